using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>Per step: colliders and bodies driven by their nodes, and simulated bodies written back.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A node carrying colliders with bodies of their own changed its world placement: they are looked at in the next step.</summary>
    internal static void NodeMoved(Transform node)
    {
        if (!node.ManyPhysicsWatchers) { Queue(node.PhysicsWatcher!); return; }
        var comps = node.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) Queue(c);
    }

    private static void Queue(Collider c)
    {
        if (c.MoveQueued || c.OwnBody == null || c.World is not { } world) return;
        c.MoveQueued = true;
        world._moved.Add(c);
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
        foreach (var c in _coasting)
            if (!c.MoveQueued) { c.MoveQueued = true; _moved.Add(c); }
        _coasting.Clear();
        for (int i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.MoveQueued = false;
            var body = c.OwnBody;
            if (body == null || c.World != this) continue;
            var t = c.Transform;
            var pose = t.WorldMatrix;
            bool moved = pose != c.LastPose;
            if (!moved && !c.Coasting) continue;
            c.Coasting = moved;
            if (!moved) { DriveKinematic(body, body.Position, body.Orientation, dt); continue; }
            c.LastPose = pose;
            if (!c.Moving)
            {
                c.Moving = true;
                body.MotionType = MotionType.Kinematic;
            }
            if (t.LossyScale != c.BuiltScale) { _coasting.Add(c); Rebind(c); continue; }
            var target = t.TransformPoint(c.Center);
            // A body left standing has no velocity to stop, so it need not be looked at next step.
            if (c.RestsFarFromListeners && LeftAtRest(c, body, target, t.Rotation)) continue;
            _coasting.Add(c);
            DriveKinematic(body, target, t.Rotation, dt);
        }
        _moved.Clear();
        WakeRestingNearListeners();
        for (int i = 0; i < _reshapeBodies.Count; i++) RebuildShapes(_reshapeBodies[i]);
        _reshapeBodies.Clear();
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
