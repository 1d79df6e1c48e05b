using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>Binding colliders to engine bodies: one body per Rigidbody, or a static/kinematic body of their own.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Applies every binding change made since the last step (or query).</summary>
    internal void Sync()
    {
        if (_disposed) return;
        while (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyBodies.Count; i++) RebuildBody(_dirtyBodies[i]);
            _dirtyBodies.Clear();
            for (int i = 0; i < _dirtyColliders.Count; i++) Rebind(_dirtyColliders[i]);
            _dirtyColliders.Clear();
        }
        for (int i = 0; i < _reshapeBodies.Count; i++) RebuildShapes(_reshapeBodies[i]);
        _reshapeBodies.Clear();
    }

    private void RebuildBody(Rigidbody rb)
    {
        rb.Dirty = false;
        bool wanted = rb.World == this && rb.IsActiveAndEnabled;
        if (!wanted) { RemoveBody(rb); return; }
        if (rb.Body != null) return;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsSimulated ? MotionType.Dynamic : MotionType.Kinematic;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.Body = body;
        rb.ComOffset = Vector3.Zero;
        rb.SettingsDirty = true;
        rb.LastPose = rb.Transform.WorldMatrix;
        rb.LastPosition = rb.Transform.Position;
        rb.VelocitySet = true;
        MarkTreeDirty(rb.Transform);
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == null) return;
        foreach (var c in rb.Colliders)
        {
            c.Shape = null;
            c.BoundBody = null;
            if (c.World == this) MarkDirty(c);
        }
        rb.Colliders.Clear();
        rb.Shapes.Clear();
        ListenersChanged();
        _reshapeBodies.Remove(rb);
        _world.Remove(rb.Body);
        rb.Body = null;
    }

    private void Rebind(Collider c)
    {
        c.Dirty = false;
        Unbind(c);
        if (c.World != this || !c.IsActiveAndEnabled) return;
        c.HasController = c.GameObject.GetComponentInParent<CharacterController>() != null;
        c.BuiltScale = c.Transform.LossyScale;
        ListenersChanged();
        var rb = BodyFor(c);
        if (rb != null)
        {
            c.BoundBody = rb;
            rb.Colliders.Add(c);
            QueueReshape(rb);
            return;
        }
        var shape = c.CreateShape(Vector3.Abs(c.BuiltScale));
        var body = _world.CreateRigidBody();
        // Owned before it enters the tree, so the tree's pair filter knows a trigger from the start.
        body.Tag = c;
        c.Shape = shape;
        body.AddShape(shape);
        body.MotionType = c.Moving ? MotionType.Kinematic : MotionType.Static;
        PlaceOwnBody(c, body);
        Watch(c);
        c.OwnBody = body;
    }

    /// <summary>Has the node tell this collider of its moves; a second collider on the node makes it tell them all.</summary>
    private void Watch(Collider c)
    {
        var t = c.Transform;
        if (t.PhysicsWatcher is not { } other || other == c || other.World == null || other.IsDestroyed) t.PhysicsWatcher = c;
        else t.ManyPhysicsWatchers = true;
        t.PhysicsWatchWorld = this;
    }

    private void Unbind(Collider c)
    {
        StopResting(c);
        if (c.OwnBody != null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        else if (c.BoundBody != null)
        {
            c.BoundBody.Colliders.Remove(c);
            QueueReshape(c.BoundBody);
            c.BoundBody = null;
        }
        c.Shape = null;
    }

    private static void ResetState(Collider c)
    {
        StopResting(c);
        c.World = null;
        c.Shape = null;
        c.OwnBody = null;
        c.BoundBody = null;
        c.Dirty = false;
    }

    /// <summary>The nearest body carrying this collider: a simulated Rigidbody on the object or a parent.</summary>
    private Rigidbody? BodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this && rb.Body != null) return rb;
        }
        return null;
    }

    private void QueueReshape(Rigidbody rb)
    {
        if (!_reshapeBodies.Contains(rb)) _reshapeBodies.Add(rb);
    }

    /// <summary>
    /// Rebuilds the shapes of a body from its colliders. The body's origin sits at their common
    /// centre of mass, so props tip over an edge the way they look.
    /// </summary>
    private void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        foreach (var s in rb.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        rb.Shapes.Clear();
        rb.CarriesTrigger = false;

        var rbT = rb.Transform;
        var inv = Quaternion.Inverse(rbT.Rotation);
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        var parts = rb.Parts;
        parts.Clear();
        foreach (var c in rb.Colliders)
        {
            c.BuiltScale = c.Transform.LossyScale;
            c.BuiltStamp = PlacementStamp(c.Transform, rbT);
            var shape = c.CreateShape(Vector3.Abs(c.BuiltScale));
            var rel = Vector3.Transform(c.Transform.TransformPoint(c.Center) - rbT.Position, inv);
            var relRot = inv * c.Transform.Rotation;
            shape.CalculateMassInertia(out _, out _, out float mass);
            comSum += rel * mass;
            massSum += mass;
            parts.Add((c, shape, rel, relRot));
        }
        var com = massSum > 0f ? comSum / massSum : Vector3.Zero;
        foreach (var (c, shape, rel, relRot) in parts)
        {
            var offset = rel - com;
            RigidBodyShape s = offset.LengthSquared() < 1e-10f && MathF.Abs(relRot.W) > 0.999999f
                ? shape
                : new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(relRot));
            // Owned before it enters the tree, as with a body of its own.
            c.Shape = s;
            rb.CarriesTrigger |= c.IsTrigger;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            rb.Shapes.Add(s);
        }
        // Keep the node where it is while the body's origin moves to the new centre of mass.
        var nodePos = rbT.Position;
        var rot = rbT.Rotation;
        rb.ComOffset = com;
        body.Position = nodePos + Vector3.Transform(com, rot);
        body.Orientation = rot;
        rb.SettingsDirty = true;
        parts.Clear();
    }

    private static void PlaceOwnBody(Collider c, JBody body)
    {
        var t = c.Transform;
        body.Position = t.TransformPoint(c.Center);
        body.Orientation = t.Rotation;
        c.LastPose = t.WorldMatrix;
    }
}
