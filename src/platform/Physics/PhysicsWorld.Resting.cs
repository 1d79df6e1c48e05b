using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>
/// Moving triggers that may rest (<see cref="Collider.RestsFarFromListeners"/>): while every
/// listening collider is far away, such a body stops where it stands and the physics steps nothing
/// for it; before a listener can reach it, it is placed on its node again and moves on as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The gap a listener must keep from a resting body's reach: far more than any listener moves in a step.</summary>
    private const float RestMargin = 3f;
    /// <summary>With more listeners than this, looking for them costs what resting saves: nothing rests.</summary>
    private const int MostListenersForRest = 32;

    // The listed colliders, whether each still rests, and one bit each for those looked at as they
    // moved this step: the wake pass reads a collider only when it is to be measured, woken or
    // dropped. A collider's RestSlot is its place here while its RestList is this world.
    private Collider[] _resting = new Collider[64];
    private bool[] _restAsleep = new bool[64];
    private ulong[] _restLooked = new ulong[1];
    private int _restCount;
    private readonly List<JBoundingBox> _listenerBoxes = [];
    private bool _listenerBoxesFresh;

    // Coarse ground cells near some listener, so most bodies are judged far by one look-up; a body
    // in a marked cell, or reaching farther than the cells allow for, is measured against each box.
    private const float ZoneCell = 4f;
    private const float ZoneReach = 2f;
    private const int MostZoneCells = 1 << 16;
    private bool[] _zone = [];
    private int _zoneWidth, _zoneDepth;
    private float _zoneX, _zoneZ;
    private bool _zoneWhole;

    /// <summary>
    /// For a moved collider that may rest: true when its body is left standing this step (at rest, or
    /// just placed on its node), false when it is to be driven to its node as usual.
    /// </summary>
    private bool LeftAtRest(Collider c, JBody body, Vector3 target, Quaternion rotation)
    {
        if (!c.IsTrigger || c.HasController || c.BoundBody != null) return false;
        c.RestTarget = target;
        if (c.Resting)
        {
            // Resting in this world, so listed by it.
            Looked(c.RestSlot);
            if (NearListener(c.RestCentre, target, c.RestReach)) Place(c, body, target, rotation);
            return true;
        }
        Vector3 at = body.Position;
        float reach = Reach(c.Shape!.WorldBoundingBox, at);
        if (NearListener(at, target, reach)) return false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
        c.Resting = true;
        c.Coasting = false;
        c.RestCentre = at;
        c.RestReach = reach;
        if (c.RestList != this) List(c);
        _restAsleep[c.RestSlot] = true;
        Looked(c.RestSlot);
        return true;
    }

    private void List(Collider c)
    {
        if (_restCount == _resting.Length)
        {
            Array.Resize(ref _resting, _restCount * 2);
            Array.Resize(ref _restAsleep, _restCount * 2);
            Array.Resize(ref _restLooked, _restCount * 2 / 64);
        }
        c.RestList = this;
        c.RestSlot = _restCount;
        _resting[_restCount++] = c;
    }

    private void Looked(int slot) => _restLooked[slot >> 6] |= 1UL << slot;

    /// <summary>Ends a collider's rest; the world that lists it drops it at its next wake pass.</summary>
    private static void StopResting(Collider c)
    {
        c.Resting = false;
        if (c.RestList is { } list) list._restAsleep[c.RestSlot] = false;
    }

    /// <summary>
    /// Resting bodies whose nodes stood still this step: a listener may still be coming their way.
    /// Also drops the ones that woke or left the world from the list.
    /// </summary>
    private void WakeRestingNearListeners()
    {
        int listed = _restCount;
        for (int i = listed - 1; i >= 0; i--)
        {
            if (!_restAsleep[i])
            {
                var gone = _resting[i];
                // Listed again by another world it went to (a kept object's next scene): that list stays.
                if (gone.RestList == this && gone.RestSlot == i) gone.RestList = null;
                if (gone.World == this) gone.Resting = false;
                Unlist(i);
                continue;
            }
            // The ones looked at as they moved this step are settled already.
            if ((_restLooked[i >> 6] & (1UL << i)) != 0) continue;
            var c = _resting[i];
            if (NearListener(c.RestCentre, c.RestTarget, c.RestReach))
                Place(c, c.OwnBody!, c.Transform.TransformPoint(c.Center), c.Transform.Rotation);
        }
        Array.Clear(_restLooked, 0, (listed + 63) >> 6);
        _listenerBoxesFresh = false;
    }

    /// <summary>Drops entry <paramref name="i"/>: the last one takes its place.</summary>
    private void Unlist(int i)
    {
        int last = --_restCount;
        var moved = _resting[last];
        _resting[i] = moved;
        _restAsleep[i] = _restAsleep[last];
        _resting[last] = null!;
        if (moved.RestList == this && moved.RestSlot == last) moved.RestSlot = i;
    }

    /// <summary>Puts a resting body on its node; it is driven from there from the next step on.</summary>
    private static void Place(Collider c, JBody body, Vector3 target, Quaternion rotation)
    {
        body.Position = target;
        body.Orientation = rotation;
        StopResting(c);
        c.Coasting = false;
    }

    /// <summary>Whether a listening collider's box comes within <paramref name="reach"/> and the margin of either point.</summary>
    private bool NearListener(Vector3 a, Vector3 b, float reach)
    {
        if (!_listenerBoxesFresh) GatherListenerBoxes();
        return _listenerBoxes.Count > MostListenersForRest || NearBox(a, reach) || NearBox(b, reach);
    }

    private bool NearBox(Vector3 centre, float reach)
    {
        if (reach <= ZoneReach && !_zoneWhole)
        {
            int x = (int)MathF.Floor((centre.X - _zoneX) / ZoneCell), z = (int)MathF.Floor((centre.Z - _zoneZ) / ZoneCell);
            if (x < 0 || z < 0 || x >= _zoneWidth || z >= _zoneDepth || !_zone[z * _zoneWidth + x]) return false;
        }
        float within = reach + RestMargin;
        foreach (var box in _listenerBoxes)
        {
            float dx = MathF.Max(0f, MathF.Max(box.Min.X - centre.X, centre.X - box.Max.X));
            float dy = MathF.Max(0f, MathF.Max(box.Min.Y - centre.Y, centre.Y - box.Max.Y));
            float dz = MathF.Max(0f, MathF.Max(box.Min.Z - centre.Z, centre.Z - box.Max.Z));
            if (dx * dx + dy * dy + dz * dz < within * within) return true;
        }
        return false;
    }

    private void GatherListenerBoxes()
    {
        _listenerBoxesFresh = true;
        _listenerBoxes.Clear();
        var listeners = _triggers.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].Shape is not { } shape) continue;
            // A listener moved by code may not have reached its node yet (a jump this step): it is
            // looked for both where its box stands and where the node puts it.
            var box = shape.WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max, jump = PendingMove(listeners[i]);
            _listenerBoxes.Add(new JBoundingBox(Vector3.Min(min, min + jump), Vector3.Max(max, max + jump)));
        }
        MarkZone();
    }

    /// <summary>How far a collider's node has moved from where its body stands.</summary>
    private static Vector3 PendingMove(Collider c)
    {
        if (c.OwnBody is { } own) return c.Transform.TransformPoint(c.Center) - own.Position;
        if (c.BoundBody is { Body: { } body } rb)
            return rb.Transform.Position + Vector3.Transform(rb.ComOffset, rb.Transform.Rotation) - body.Position;
        return Vector3.Zero;
    }

    /// <summary>Marks every ground cell within the margin and the zone's reach of a listener's box, seen from above.</summary>
    private void MarkZone()
    {
        _zoneWidth = _zoneDepth = 0;
        _zoneWhole = false;
        if (_listenerBoxes.Count == 0 || _listenerBoxes.Count > MostListenersForRest) return;
        const float grow = RestMargin + ZoneReach;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var box in _listenerBoxes)
        {
            x0 = MathF.Min(x0, box.Min.X - grow); z0 = MathF.Min(z0, box.Min.Z - grow);
            x1 = MathF.Max(x1, box.Max.X + grow); z1 = MathF.Max(z1, box.Max.Z + grow);
        }
        double width = Math.Floor((x1 - x0) / ZoneCell) + 1, depth = Math.Floor((z1 - z0) / ZoneCell) + 1;
        // Listeners too far apart (or too large) for a small map: every body is measured.
        if (!(width * depth <= MostZoneCells)) { _zoneWhole = true; return; }
        (_zoneX, _zoneZ, _zoneWidth, _zoneDepth) = (x0, z0, (int)width, (int)depth);
        if (_zone.Length < _zoneWidth * _zoneDepth) _zone = new bool[MostZoneCells];
        Array.Clear(_zone, 0, _zoneWidth * _zoneDepth);
        foreach (var box in _listenerBoxes)
        {
            int ax = (int)MathF.Floor((box.Min.X - grow - x0) / ZoneCell), bx = (int)MathF.Floor((box.Max.X + grow - x0) / ZoneCell);
            int az = (int)MathF.Floor((box.Min.Z - grow - z0) / ZoneCell), bz = (int)MathF.Floor((box.Max.Z + grow - z0) / ZoneCell);
            for (int z = Math.Max(0, az); z <= Math.Min(_zoneDepth - 1, bz); z++)
            for (int x = Math.Max(0, ax); x <= Math.Min(_zoneWidth - 1, bx); x++)
                _zone[z * _zoneWidth + x] = true;
        }
    }

    /// <summary>The farthest corner of a body's box from its centre: its shape stays within that however it turns.</summary>
    private static float Reach(in JBoundingBox box, Vector3 centre)
    {
        Vector3 min = box.Min, max = box.Max;
        return Vector3.Max(Vector3.Abs(min - centre), Vector3.Abs(max - centre)).Length();
    }
}
