using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>The first collider a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
}

/// <summary>
/// The scene's 3D physics world. Stepped by the engine in each fixed step: bindings changed since
/// the last step are applied, colliders moved by code follow their nodes, the bodies are simulated
/// and written back, then trigger enter and exit reports are delivered.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Rigidbody2D> _bodies2D = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<Rigidbody> _dirtyBodies = [];
    private readonly List<Rigidbody> _reshapeBodies = [];
    private readonly Dictionary<RigidBodyShape, Collider> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly TriggerTracker _triggers;
    private readonly GroundOpenings _openings;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    // A sweep that starts inside something reports it at distance zero with no normal; moving
    // out of it is allowed, so the controller escapes small penetrations instead of sticking.
    private static readonly DynamicTree.SweepCastFilterPost SweepFromOutside = static r => r.Lambda > 0f;
    private Transform? _sweepSelf;
    /// <summary>Moves of a node larger than this within one step are jumps, not motion.</summary>
    private const float TeleportDistance = 2f;
    private const float TeleportAngle = 1.5f;
    private bool _compact;
    private bool _disposed;
    private bool _warnedRay;
    private int _nextId;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world.SolveMode = scene.Engine.Options.DeterministicPhysics ? SolveMode.Deterministic : SolveMode.Regular;
        Poses = new PoseHistory(scene.Engine.Time);
        _triggers = new TriggerTracker(this);
        _openings = new GroundOpenings(this, _world);
        _world.NarrowPhaseFilter = _openings;
        var solidPairs = new SolidPairs(this);
        _world.BroadPhaseFilter = solidPairs;
        // The world filter runs on every cached pair each step; filtering in the tree as well keeps
        // trigger pairs (a dense crowd against itself) out of that cache altogether.
        _world.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && solidPairs.Filter(a, b);
        _rayFilter = proxy => OwnerOf(proxy) is { IsTrigger: false };
        _sweepFilter = proxy => OwnerOf(proxy) is { IsTrigger: false, OwnBody: not null, Moving: false } c &&
                                (_sweepSelf == null || !c.Transform.IsChildOf(_sweepSelf));
    }

    public Scene Scene { get; }
    /// <summary>Where the moving nodes stood around the last step, for drawing them between steps.</summary>
    public PoseHistory Poses { get; }

    internal DynamicTree Tree => _world.DynamicTree;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Casts a ray; triggers are ignored. True with the first collider hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_disposed) return false;
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
        {
            if (!_warnedRay) Scene.Engine.Log.Warning($"Raycast ignored: origin {origin}, direction {direction}, length {maxDistance}");
            _warnedRay = true;
            return false;
        }
        Sync();
        var dir = Vector3.Normalize(direction);
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        var owner = OwnerOf(proxy);
        if (owner == null) return false;
        hit = new RaycastHit(owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    internal void Step(float dt)
    {
        if (_disposed) return;
        Sync();
        FollowMovedColliders(dt);
        PrepareBodies(dt);
        _openings.PrepareStep();
        _world.Step(dt, Scene.Engine.Options.PhysicsThreads);
        WriteBackBodies();
        foreach (var b in _bodies2D)
            if (b.IsActiveAndEnabled) b.Integrate(dt);
        _triggers.Update();
        _triggers.Deliver(Scene.Engine);
    }

    /// <summary>
    /// End of frame: drops the registrations of removed components and binds the ones added, so a
    /// move in a later frame is motion the next step sees, even before that collider's first step.
    /// </summary>
    internal void EndFrame()
    {
        if (_disposed) return;
        if (_compact)
        {
            _compact = false;
            _colliders.RemoveAll(c => c.World != this);
            _rigidbodies.RemoveAll(rb => rb.World != this);
            _bodies2D.RemoveAll(b => b.World != this);
        }
        Sync();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) ResetState(c);
        foreach (var rb in _rigidbodies) { rb.World = null; rb.Body = null; rb.Colliders.Clear(); }
        foreach (var b in _bodies2D) b.World = null;
        _colliders.Clear();
        _rigidbodies.Clear();
        _bodies2D.Clear();
        _owners.Clear();
        _world.Dispose();
    }

    /// <summary>Triggers only report overlaps; they never push anything.</summary>
    private sealed class SolidPairs(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !IsTrigger(proxyA) && !IsTrigger(proxyB);

        // Called for every candidate pair the tree finds: a collider with its own body is read off
        // the body's tag, sparing the lookup.
        private bool IsTrigger(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape { RigidBody.Tag: Collider own } ? own.IsTrigger : physics.OwnerOf(proxy) is { IsTrigger: true };
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed) return;
        c.World = this;
        c.Id = ++_nextId;
        c.Dirty = false;
        c.Moving = false;
        _colliders.Add(c);
        MarkDirty(c);
        if (c.Openings is { Count: > 0 }) _openings.Changed(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (!_disposed) { Unbind(c); _openings.Remove(c); }
        ResetState(c);
        _compact = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed) return;
        rb.World = this;
        rb.Dirty = false;
        rb.SettingsDirty = true;
        _rigidbodies.Add(rb);
        Poses.Track(rb.Transform);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (!_disposed) RemoveBody(rb);
        rb.World = null;
        Poses.Untrack(rb.Transform);
        _compact = true;
    }

    internal void Register(Rigidbody2D b)
    {
        if (_disposed) return;
        b.World = this;
        _bodies2D.Add(b);
        Poses.Track(b.Transform);
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (b.World != this) return;
        b.World = null;
        Poses.Untrack(b.Transform);
        _compact = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || _disposed) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty || _disposed) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>Re-evaluates the colliders of an object and its children (a controller came or went).</summary>
    internal void MarkTreeDirty(Transform root)
    {
        foreach (var comp in root.GameObject.Components)
            if (comp is Collider c && c.World == this) MarkDirty(c);
        for (int i = 0; i < root.ChildCount; i++) MarkTreeDirty(root.GetChild(i));
    }

    internal void OpeningsChanged(Collider c) => _openings.Changed(c);

    internal Collider? OwnerOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && _owners.TryGetValue(s, out var c) ? c : null;

    // ---- binding colliders to bodies ----------------------------------------------------------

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
            if (c.Shape != null) _owners.Remove(c.Shape);
            c.Shape = null;
            c.BoundBody = null;
            if (c.World == this) MarkDirty(c);
        }
        rb.Colliders.Clear();
        rb.Shapes.Clear();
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
        body.Tag = c;
        // Owned before it enters the tree, so the tree's pair filter knows a trigger from the start.
        _owners[shape] = c;
        body.AddShape(shape);
        body.MotionType = c.Moving ? MotionType.Kinematic : MotionType.Static;
        PlaceOwnBody(c, body);
        c.OwnBody = body;
        c.Shape = shape;
    }

    private void Unbind(Collider c)
    {
        if (c.OwnBody != null)
        {
            if (c.Shape != null) _owners.Remove(c.Shape);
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
        foreach (var s in rb.Shapes)
        {
            _owners.Remove(s);
            body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        rb.Shapes.Clear();

        var rbT = rb.Transform;
        var inv = Quaternion.Inverse(rbT.Rotation);
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        var parts = rb.Parts;
        parts.Clear();
        foreach (var c in rb.Colliders)
        {
            var shape = c.CreateShape(Vector3.Abs(c.Transform.LossyScale));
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
            _owners[s] = c;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shape = s;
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

    // ---- per step ------------------------------------------------------------------------------

    /// <summary>
    /// Colliders without a body follow their node; once moved they count as moving colliders and
    /// become kinematic proxies, driven to the node's pose over the step so they push bodies.
    /// </summary>
    private void FollowMovedColliders(float dt)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.OwnBody;
            if (body == null) continue;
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
            if (t.LossyScale != c.BuiltScale) { Rebind(c); continue; }
            DriveKinematic(body, t.TransformPoint(c.Center), t.Rotation, dt);
        }
        for (int i = 0; i < _reshapeBodies.Count; i++) RebuildShapes(_reshapeBodies[i]);
        _reshapeBodies.Clear();
    }

    /// <summary>Sets a kinematic body's velocities so that the step carries it to the target pose; far jumps teleport.</summary>
    private static void DriveKinematic(JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        Vector3 from = body.Position;
        Quaternion fromRot = body.Orientation;
        var delta = position - from;
        var turn = rotation * Quaternion.Conjugate(fromRot);
        if (turn.W < 0f) turn = -turn;
        float angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            body.Position = position;
            body.Orientation = rotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        float s = MathF.Sin(angle * 0.5f);
        body.AngularVelocity = angle < 1e-6f || s < 1e-6f
            ? JVector.Zero
            : new Vector3(turn.X, turn.Y, turn.Z) / s * (angle / dt);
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

    /// <summary>Sweeps a capsule (axis along y) through the static colliders, ignoring triggers and the mover's own colliders.</summary>
    internal bool SweepCapsule(Transform self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out float hitDistance, out Vector3 normal, out Vector3 point)
    {
        _sweepSelf = self;
        JVector pos = center, dir = direction;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, pos, dir, distance,
            _sweepFilter, SweepFromOutside, out _, out _, out var pointB, out var n, out float lambda);
        _sweepSelf = null;
        hitDistance = lambda;
        point = pointB;
        normal = n;
        if (hit && Vector3.Dot(normal, direction) > 0f) normal = -normal;
        return hit;
    }

    /// <summary>Overlapping proxies of a world box, in a list reused by the caller.</summary>
    internal List<IDynamicTreeProxy> Query(in JBoundingBox box)
    {
        _hits.Clear();
        _world.DynamicTree.Query(_hits, box);
        return _hits;
    }
}
