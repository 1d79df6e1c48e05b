using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Where each node moved by physics steps (bodies, character controllers) stood before and after
/// the last step, so drawing can place it between the two by how far game time has run into the
/// next step: motion stays smooth although the fixed step does not divide the frame. Game code
/// keeps seeing the node's own pose; a node moved outside the steps is drawn where it is.
/// </summary>
public sealed class PoseHistory
{
    private sealed class Entry(Transform node)
    {
        public readonly Transform Node = node;
        public int Users;
        public long FromStep = -1;
        public bool Recorded;
        public Vector3 FromPosition, ToPosition;
        public Quaternion FromRotation, ToRotation;
    }

    private readonly Dictionary<Transform, Entry> _byNode = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _entries = [];
    private readonly GameTime _time;
    private long _step;

    internal PoseHistory(GameTime time) => _time = time;

    /// <summary>How far game time has run into the next physics step, 0 to 1.</summary>
    public float Blend => _time.FixedDeltaTime > 0f
        ? Math.Clamp((float)(_time.FixedAccumulator / _time.FixedDeltaTime), 0f, 1f)
        : 1f;

    internal void Track(Transform node)
    {
        if (!_byNode.TryGetValue(node, out var e))
        {
            e = new Entry(node);
            _byNode.Add(node, e);
            _entries.Add(e);
        }
        e.Users++;
    }

    internal void Untrack(Transform node)
    {
        if (!_byNode.TryGetValue(node, out var e) || --e.Users > 0) return;
        _byNode.Remove(node);
        _entries.Remove(e);
    }

    /// <summary>Before a step's fixed updates: where each node starts the step.</summary>
    internal void BeforeStep()
    {
        _step++;
        foreach (var e in _entries)
        {
            e.FromPosition = e.Node.Position;
            e.FromRotation = e.Node.Rotation;
            e.FromStep = _step;
        }
    }

    /// <summary>After the step: where it ended. A node tracked during the step has no start yet.</summary>
    internal void AfterStep()
    {
        foreach (var e in _entries)
        {
            e.Recorded = e.FromStep == _step;
            if (!e.Recorded) continue;
            e.ToPosition = e.Node.Position;
            e.ToRotation = e.Node.Rotation;
        }
    }

    /// <summary>
    /// The change that takes the node's world matrix (and its descendants') to where it is drawn,
    /// applied after it; false when the node is drawn where it is.
    /// </summary>
    public bool TryGetCorrection(Transform node, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        return _byNode.TryGetValue(node, out var e) && TryCorrect(e, Blend, out correction);
    }

    /// <summary>The corrections of every node not drawn where it is, in a list the caller reuses.</summary>
    public void CollectCorrections(List<(Transform Node, Matrix4x4 Correction)> into)
    {
        into.Clear();
        float blend = Blend;
        foreach (var e in _entries)
            if (TryCorrect(e, blend, out var c)) into.Add((e.Node, c));
    }

    /// <summary>A node's world position as drawn: between the last two steps if it or an ancestor is tracked.</summary>
    public Vector3 DrawnPosition(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
            if (TryGetCorrection(t, out var c)) return Vector3.Transform(node.Position, c);
        return node.Position;
    }

    private static bool TryCorrect(Entry e, float blend, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        if (!e.Recorded || blend >= 1f) return false;
        var position = e.Node.Position;
        var rotation = e.Node.Rotation;
        // Moved since the step (teleported by code, or not by the steps at all): drawn where it is.
        if (position != e.ToPosition || rotation != e.ToRotation) return false;
        if (e.FromPosition == e.ToPosition && e.FromRotation == e.ToRotation) return false;
        var drawnPosition = Vector3.Lerp(e.FromPosition, e.ToPosition, blend);
        var drawnRotation = Quaternion.Slerp(e.FromRotation, e.ToRotation, blend);
        correction = Matrix4x4.CreateTranslation(-position) *
                     Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) *
                     Matrix4x4.CreateFromQuaternion(drawnRotation) *
                     Matrix4x4.CreateTranslation(drawnPosition);
        return true;
    }
}
