using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>
/// A physics body for the colliders of its object and its children: dynamic with gravity by
/// default, its pose written back to the node after each step. Kinematic bodies, and bodies whose
/// object a <see cref="CharacterController"/> moves, follow their node and report the velocity the
/// node moved with over the last step. Removing the component takes effect at the end of the frame
/// and leaves the object where it is.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _warned;

    // Physics state, owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal bool Dirty;
    internal bool SettingsDirty = true;
    internal readonly List<Collider> Colliders = [];
    internal Vector3 Force;
    internal bool VelocitySet;
    internal Matrix4x4 LastPose;
    internal Vector3 LastPosition;
    /// <summary>Centre of mass of the colliders relative to the node, in the node's rotated frame.</summary>
    internal Vector3 ComOffset;
    internal readonly List<RigidBodyShape> Shapes = [];
    /// <summary>Some collider among those its shapes were last built from is a trigger.</summary>
    internal bool CarriesTrigger;
    internal readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> Parts = [];

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { WarnOnce("an invalid mass"); return; }
            _mass = value;
            SettingsDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; SettingsDirty = true; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; SettingsDirty = true; }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, float.IsFinite(value) ? value : 0f); SettingsDirty = true; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, float.IsFinite(value) ? value : 0f); SettingsDirty = true; }
    }

    /// <summary>The body's velocity; for a body its node moves, the velocity of the node over the last step.</summary>
    public Vector3 Velocity
    {
        get => Body != null && IsSimulated ? Body.Velocity : _velocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { WarnOnce("a non-finite velocity"); return; }
            _velocity = value;
            if (Body != null && IsSimulated) Body.Velocity = value;
            else VelocitySet = true;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null && IsSimulated ? Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { WarnOnce("a non-finite angular velocity"); return; }
            _angularVelocity = value;
            if (Body != null && IsSimulated) Body.AngularVelocity = value;
            else VelocitySet = true;
        }
    }

    /// <summary>Simulated by the physics engine (not moved by its node).</summary>
    internal bool IsSimulated => !_isKinematic && GameObject.GetComponent<CharacterController>() == null;

    /// <summary>Adds a continuous force (newtons) for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!MathUtil.IsFinite(force)) { WarnOnce("a non-finite force"); return; }
        Force += force;
    }

    /// <summary>Wakes the body so that it is simulated again.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Records the velocity its node moved with (bodies moved by their node).</summary>
    internal void SetMeasuredVelocity(Vector3 velocity) => _velocity = velocity;

    /// <summary>The velocity to start a fresh simulated body with.</summary>
    internal Vector3 PendingVelocity => _velocity;
    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnAttached() => Scene.Physics.Register(this);
    protected internal override void OnDetached() => World?.Unregister(this);
    protected internal override void OnEnabledChanged() => World?.MarkDirty(this);

    private void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Rigidbody on '{Name}' was given {what}; ignored");
    }
}

/// <summary>A 2D body that takes forces; integrated on its node's x and y in each physics step.</summary>
public sealed class Rigidbody2D : Component
{
    private const float Gravity = -9.81f;
    private float _mass = 1f;
    private Vector2 _force;
    private bool _warned;

    internal PhysicsWorld? World;

    public float Mass
    {
        get => _mass;
        set { if (float.IsFinite(value) && value > 0f) _mass = value; else WarnOnce("an invalid mass"); }
    }

    public Vector2 Velocity { get; set; }
    public float GravityScale { get; set; } = 1f;

    /// <summary>Adds a continuous force for the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) { WarnOnce("a non-finite force"); return; }
        _force += force;
    }

    internal void Integrate(float dt)
    {
        var v = Velocity + (_force / _mass + new Vector2(0f, Gravity * GravityScale)) * dt;
        _force = Vector2.Zero;
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) { WarnOnce("a non-finite velocity"); v = Vector2.Zero; }
        Velocity = v;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
    }

    protected internal override void OnAttached() => Scene.Physics.Register(this);
    protected internal override void OnDetached() => World?.Unregister(this);

    private void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Rigidbody2D on '{Name}' was given {what}; ignored");
    }
}
