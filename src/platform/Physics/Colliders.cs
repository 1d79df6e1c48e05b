using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>
/// A collision shape that follows its node's world scale; solid or trigger. A collider without a
/// <see cref="Rigidbody"/> on its object or a parent is static, yet it follows its node when code
/// or an agent moves it (it then counts as a moving collider for trigger reports). Moves within the
/// frame that adds it only place it; any later move is motion, reported in the step that sees it.
/// A collider switched off, on an inactive object or destroyed takes no part from the next physics
/// step on; an overlap it was in ends there with an exit report to both sides.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private List<GroundOpening>? _openings;

    // Physics state, owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Id;
    internal bool Dirty;
    internal RigidBodyShape? Shape;
    internal JBody? OwnBody;
    internal Rigidbody? BoundBody;
    internal bool HasController;
    internal bool Moving;
    /// <summary>A kinematic proxy with velocities set last step, to be stopped if its node rests.</summary>
    internal bool Coasting;
    /// <summary>The last step that followed this collider to its node.</summary>
    internal int FollowedStep;
    internal Matrix4x4 LastPose;
    internal Vector3 BuiltScale;
    /// <summary>The placement on its body the shape was built for (see the world's placement stamp).</summary>
    internal long BuiltStamp;
    /// <summary>Shape position relative to the body, in the body's frame (bodies shared by several colliders).</summary>
    internal Vector3 BodyOffset;
    internal bool Warned;
    /// <summary>The body rests away from every listener (see <see cref="RestsFarFromListeners"/>).</summary>
    internal bool Resting;
    /// <summary>The world whose list of resting bodies holds this collider; a world gone or left behind does not count.</summary>
    internal PhysicsWorld? RestList;
    /// <summary>Its place in that list.</summary>
    internal int RestSlot;
    /// <summary>Where the resting body stands, and the radius about it that holds its shape however it turns.</summary>
    internal Vector3 RestCentre;
    internal float RestReach;
    /// <summary>Where its node placed the shape when last looked at.</summary>
    internal Vector3 RestTarget;

    /// <summary>
    /// For a moving trigger that only others listen to (a pedestrian among thousands): while no
    /// listening collider is within a few units of it, its body rests in the physics where it stood,
    /// and it is placed on its node again before one can reach it, so trigger reports come as
    /// before. A ray that takes triggers sees such a collider where its body rests.
    /// </summary>
    public bool RestsFarFromListeners { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkDirty(); }
    }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!MathUtil.IsFinite(value)) { WarnOnce("a non-finite centre"); return; }
            _center = value;
            MarkDirty();
        }
    }

    /// <summary>The body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The openings cut into this (ground) collider.</summary>
    internal List<GroundOpening>? Openings => _openings;

    /// <summary>
    /// Cuts a round opening into this collider: contacts of bodies whose contact point lies inside
    /// the circle (seen from above) are ignored, so they drop through.
    /// </summary>
    public GroundOpening AddOpening(Vector3 center, float radius)
    {
        var opening = new GroundOpening(this, center, radius);
        (_openings ??= []).Add(opening);
        World?.OpeningsChanged(this);
        return opening;
    }

    /// <summary>
    /// Cuts a round opening that follows <paramref name="node"/> by itself: before each physics step
    /// its centre moves to the node's world position and its radius becomes <paramref name="radius"/>
    /// times the node's world scale (the larger of x and z). It goes when the node's object is destroyed.
    /// </summary>
    public GroundOpening AddOpening(Transform node, float radius)
    {
        var opening = AddOpening(node.Position, radius);
        opening.Follow(node, radius);
        return opening;
    }

    internal void RemoveOpening(GroundOpening opening)
    {
        if (_openings == null || !_openings.Remove(opening)) return;
        World?.OpeningsChanged(this);
    }

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal override void OnAttached() => Scene.Physics.Register(this);
    protected internal override void OnDetached()
    {
        World?.Unregister(this);
        if (Scene.HasNavigation) Scene.Navigation.RemoveObstacle(this);
    }

    protected internal override void OnEnabledChanged() => MarkDirty();

    protected void MarkDirty() => World?.MarkDirty(this);

    internal void WarnOnce(string what)
    {
        if (Warned) return;
        Warned = true;
        Log.Warning($"{GetType().Name} on '{Name}' has {what}; using a safe value");
    }

    /// <summary>A size usable by the physics engine: finite and positive; anything else is logged once.</summary>
    internal float SafeSize(float value)
    {
        const float min = 0.01f;
        if (float.IsFinite(value) && value >= min) return value;
        WarnOnce("an invalid size");
        return min;
    }
}

/// <summary>A round opening in a ground collider; move or resize it at any time.</summary>
public sealed class GroundOpening
{
    private readonly Collider _owner;
    private Vector3 _center;
    private float _radius;

    internal GroundOpening(Collider owner, Vector3 center, float radius)
    {
        _owner = owner;
        Center = center;
        Radius = radius;
    }

    public Vector3 Center
    {
        get => _center;
        set { if (MathUtil.IsFinite(value)) _center = value; else _owner.WarnOnce("a non-finite opening centre"); }
    }

    public float Radius
    {
        get => _radius;
        set { if (float.IsFinite(value) && value >= 0f) _radius = value; else _owner.WarnOnce("an invalid opening radius"); }
    }

    public bool Removed { get; private set; }

    /// <summary>The node this opening follows, if any.</summary>
    public Transform? Node { get; private set; }
    private float _nodeRadius;

    internal void Follow(Transform node, float radius)
    {
        Node = node;
        _nodeRadius = radius;
        FollowNode();
    }

    /// <summary>Moves a following opening to its node, or removes it once the node is gone.</summary>
    internal void FollowNode()
    {
        if (Node == null) return;
        if (Node.GameObject.IsDestroyed) { Remove(); return; }
        var scale = Vector3.Abs(Node.LossyScale);
        Center = Node.Position;
        Radius = _nodeRadius * MathF.Max(scale.X, scale.Z);
    }

    /// <summary>Whether a world point lies inside the opening, seen from above.</summary>
    internal bool Contains(Vector3 point)
    {
        float dx = point.X - _center.X, dz = point.Z - _center.Z;
        return dx * dx + dz * dz < _radius * _radius;
    }

    public void Remove()
    {
        if (Removed) return;
        Removed = true;
        _owner.RemoveOpening(this);
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along each local axis.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(SafeSize(_size.X * scale.X), SafeSize(_size.Y * scale.Y), SafeSize(_size.Z * scale.Z));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(SafeSize(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

/// <summary>A capsule along the local y axis; <see cref="Height"/> is the whole height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = SafeSize(_radius * MathF.Max(scale.X, scale.Z));
        float h = SafeSize(_height * scale.Y);
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }
}

/// <summary>A cylinder along the local y axis.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(SafeSize(_height * scale.Y), SafeSize(_radius * MathF.Max(scale.X, scale.Z)));
}
