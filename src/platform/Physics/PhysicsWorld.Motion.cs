using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>Per step: colliders and bodies driven by their nodes, and simulated bodies written back.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A node carrying colliders with bodies of their own changed its world placement: they are
    /// looked at in the next step. Only the node is listed here, so a move (thousands of walkers a
    /// frame) does not reach for the collider's memory; the next step does, once.
    /// </summary>
    internal void NodeMoved(Transform node)
    {
        // An unloaded world lists nothing, so a node kept across the load is free to be listed by the next.
        if (_disposed) return;
        node.MoveListed = true;
        _movedNodes.Add(node);
    }

    /// <summary>
    /// Colliders without a body follow their node; once moved they count as moving colliders and
    /// become kinematic proxies, driven to the node's pose over the step so they push bodies. Only
    /// those whose node changed since the last step, or that moved in it, are looked at: the
    /// thousands of standing ones cost nothing. Colliders carried by a body follow a change of their
    /// scale or of their placement on the body.
    /// </summary>
    private void FollowMovedColliders(float dt)
    {
        foreach (var rb in _rigidbodies)
        {
            var carried = rb.Colliders;
            for (int i = 0; i < carried.Count; i++) FollowOnBody(carried[i], rb);
        }
        // Those moved since the last step first, each looked at as its node is taken from the list
        // (one visit to its memory), then those that moved in the last step and not since.
        int step = ++_followSteps;
        (_coasted, _coasting) = (_coasting, _coasted);
        _coasting.Clear();
        for (int i = 0; i < _movedNodes.Count; i++)
        {
            var node = _movedNodes[i];
            node.MoveListed = false;
            if (!node.ManyPhysicsWatchers) { FollowMoved(node.PhysicsWatcher!, node, step, dt); continue; }
            var comps = node.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c) FollowMoved(c, node, step, dt);
        }
        _movedNodes.Clear();
        for (int i = 0; i < _coasted.Count; i++) FollowMoved(_coasted[i], _coasted[i].Transform, step, dt);
        _coasted.Clear();
        WakeRestingNearListeners();
        for (int i = 0; i < _reshapeBodies.Count; i++) RebuildShapes(_reshapeBodies[i]);
        _reshapeBodies.Clear();
    }

    /// <summary>Drives a collider's own body to its node, once a step; <paramref name="t"/> is the collider's node.</summary>
    private void FollowMoved(Collider c, Transform t, int step, float dt)
    {
        if (c.FollowedStep == step) return;
        c.FollowedStep = step;
        var body = c.OwnBody;
        if (body == null || c.World != this) return;
        var pose = t.WorldMatrix;
        bool moved = pose != c.LastPose;
        if (!moved && !c.Coasting) return;
        c.Coasting = moved;
        if (!moved) { DriveKinematic(body, body.Position, body.Orientation, dt); return; }
        c.LastPose = pose;
        if (!c.Moving)
        {
            c.Moving = true;
            body.MotionType = MotionType.Kinematic;
        }
        if (t.LossyScale != c.BuiltScale) { _coasting.Add(c); Rebind(c); return; }
        var target = t.TransformPoint(c.Center);
        // A body left standing has no velocity to stop, so it need not be looked at next step.
        if (c.RestsFarFromListeners && LeftAtRest(c, body, target, t.Rotation)) return;
        _coasting.Add(c);
        DriveKinematic(body, target, t.Rotation, dt);
    }

    private void FollowOnBody(Collider c, Rigidbody rb)
    {
        long stamp = PlacementStamp(c.Transform, rb.Transform);
        if (stamp < 0) MarkDirty(c);
        else if (c.Transform.LossyScale != c.BuiltScale) QueueReshape(rb);
        else if (stamp != c.BuiltStamp) PlaceOnBody(c, rb, stamp);
    }

    /// <summary>
    /// Moves a carried shape to its node's new placement on the body without rebuilding it (a hole
    /// turning its pit every frame); the body's centre of mass stays where it was built.
    /// </summary>
    private void PlaceOnBody(Collider c, Rigidbody rb, long stamp)
    {
        if (c.Shape is not TransformedShape shape || rb.Body == null) { QueueReshape(rb); return; }
        var rbT = rb.Transform;
        var inv = Quaternion.Inverse(rbT.Rotation);
        var rel = Vector3.Transform(c.Transform.TransformPoint(c.Center) - rbT.Position, inv);
        shape.Translation = rel - rb.ComOffset;
        shape.Transformation = JMatrix.CreateFromQuaternion(inv * c.Transform.Rotation);
        c.BuiltStamp = stamp;
        rb.Body.SetActivationState(true);
    }

    /// <summary>
    /// The newest change ticket of the nodes between a collider and its body's node, which place the
    /// collider on the body; -1 when the body's node is no longer above it.
    /// </summary>
    private static long PlacementStamp(Transform collider, Transform body)
    {
        long stamp = 0;
        for (var t = collider; t != body; t = t.Parent)
        {
            if (t == null) return -1;
            stamp = Math.Max(stamp, t.Version);
        }
        return stamp;
    }

    /// <summary>Sets a kinematic body's velocities so that the step carries it to the target pose; far jumps teleport.</summary>
    private static void DriveKinematic(JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 from = body.Position;
        Quaternion fromRot = body.Orientation;
        var delta = position - from;
        // Most movers only slide (walkers, plates): no turn to measure.
        var turn = Quaternion.Identity;
        float angle = 0f;
        if (rotation != fromRot)
        {
            turn = rotation * Quaternion.Conjugate(fromRot);
            if (turn.W < 0f) turn = -turn;
            angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        }
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        if (angle < 1e-6f) { body.AngularVelocity = JVector.Zero; return; }
        float s = MathF.Sin(angle * 0.5f);
        body.AngularVelocity = s < 1e-6f ? JVector.Zero : new Vector3(turn.X, turn.Y, turn.Z) / s * (angle / dt);
    }

    private void PrepareBodies(float dt)
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body == null) continue;
            bool simulated = rb.IsSimulated;
            if (rb.SettingsDirty) ApplySettings(rb, body, simulated, dt);
            var t = rb.Transform;
            var pose = t.WorldMatrix;
            if (!simulated)
            {
                var pos = t.Position;
                rb.SetMeasuredVelocity((pos - rb.LastPosition) / dt);
                rb.LastPosition = pos;
                rb.LastPose = pose;
                DriveKinematic(body, pos + Vector3.Transform(rb.ComOffset, t.Rotation), t.Rotation, dt);
                continue;
            }
            if (pose != rb.LastPose)
            {
                // Moved by code: the body jumps to the node.
                body.Position = t.Position + Vector3.Transform(rb.ComOffset, t.Rotation);
                body.Orientation = t.Rotation;
                rb.LastPose = pose;
            }
            if (rb.VelocitySet)
            {
                rb.VelocitySet = false;
                body.Velocity = rb.PendingVelocity;
                body.AngularVelocity = rb.PendingAngularVelocity;
            }
            if (rb.Force != Vector3.Zero)
            {
                JVector f = rb.Force;
                body.AddForce(f);
                body.SetActivationState(true);
                rb.Force = Vector3.Zero;
            }
        }
    }

    private static void ApplySettings(Rigidbody rb, JBody body, bool simulated, float dt)
    {
        rb.SettingsDirty = false;
        var motion = simulated ? MotionType.Dynamic : MotionType.Kinematic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (!simulated) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            else rb.VelocitySet = true;
        }
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        body.SetMassInertia(rb.Mass);
        body.SetActivationState(true);
    }

    private void WriteBackBodies()
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body;
            if (body == null || !body.IsActive || body.MotionType != MotionType.Dynamic) continue;
            Vector3 pos = body.Position;
            Quaternion rot = body.Orientation;
            var t = rb.Transform;
            if (!MathUtil.IsFinite(pos) || !float.IsFinite(rot.W))
            {
                // A blown-up body goes back to its last good pose at rest.
                body.Position = t.Position + Vector3.Transform(rb.ComOffset, t.Rotation);
                body.Orientation = t.Rotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            t.SetPositionAndRotation(pos - Vector3.Transform(rb.ComOffset, rot), rot);
            rb.LastPose = t.WorldMatrix;
        }
    }
}
