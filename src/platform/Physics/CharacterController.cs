using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Moves its object by sweeping a capsule through the static world: it lifts by the step offset,
/// slides horizontally along obstacles, then settles back onto the ground, so it steps onto kerbs,
/// keeps to the ground and does not climb walls. Only solid static colliders block it (the ground,
/// kerbs, buildings); triggers, colliders on a <see cref="Rigidbody"/> (loosened props, cars) and
/// colliders moved by code do not, so they can fall into an opening around it.
/// </summary>
public sealed class CharacterController : Component
{
    private const float Gravity = 9.81f;
    private const float MaxFallSpeed = 50f;
    private const float Skin = 0.01f;
    /// <summary>Surfaces steeper than this (normal's y below it) are walls, not ground.</summary>
    private const float GroundNormalY = 0.6f;
    private const int SlideIterations = 4;
    /// <summary>
    /// Height changes within this, on the ground, are not motion: the skin the sweeps keep, and
    /// rounding noise from settling back onto the same ground.
    /// </summary>
    private const float SettleTolerance = 1.5f * Skin;

    private float _fallSpeed;
    private bool _warned;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public Vector3 Center { get; set; } = new(0, 1, 0);
    /// <summary>Highest ledge it steps onto.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The velocity of the last move.</summary>
    public Vector3 Velocity { get; private set; }
    public bool IsGrounded { get; private set; }

    /// <summary>Moves with a horizontal velocity (units per second) for the current step; gravity is applied.</summary>
    public bool SimpleMove(Vector3 velocity)
    {
        float dt = Time.DeltaTime;
        if (!MathUtil.IsFinite(velocity)) { WarnOnce("a non-finite velocity"); velocity = Vector3.Zero; }
        if (dt <= 0f) { Velocity = Vector3.Zero; return IsGrounded; }

        var world = Scene.Physics;
        world.Sync();
        var scale = Vector3.Abs(Transform.LossyScale);
        float radius = Safe(Radius * MathF.Max(scale.X, scale.Z));
        float half = MathF.Max(Safe(Height * scale.Y) * 0.5f - radius, 0f);
        var offset = Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);
        var start = Transform.Position;
        var p = start + offset;
        float step = MathF.Max(StepOffset, 0f);

        _fallSpeed = IsGrounded ? 0f : MathF.Min(_fallSpeed + Gravity * dt, MaxFallSpeed);
        float lift = Move(world, radius, half, ref p, Vector3.UnitY, step + Skin);
        var lifted = p;
        Slide(world, radius, half, ref p, new Vector3(velocity.X, 0f, velocity.Z) * dt);
        float fall = lift + _fallSpeed * dt;
        bool grounded = Settle(world, radius, half, ref p, fall + step, fall, out float edgeY);
        float bottom = start.Y + offset.Y - half - radius;
        // Lifted by the step, it can pass over the top edge of a low wall beside it (a post, a
        // mailbox) and then not come down again. Slid a hair above its own height instead, it
        // keeps to the wall's face and goes on along it.
        if (!grounded && edgeY > bottom + step + Skin)
        {
            p = start + offset;
            float hop = Move(world, radius, half, ref p, Vector3.UnitY, 2f * Skin);
            Slide(world, radius, half, ref p, new Vector3(velocity.X, 0f, velocity.Z) * dt);
            float drop = hop + _fallSpeed * dt;
            grounded = Settle(world, radius, half, ref p, drop + step, drop, out edgeY);
        }
        // Resting on an edge higher than a step means riding up a wall: take the move back.
        if (!grounded && edgeY > bottom + step + Skin)
        {
            p = lifted;
            grounded = Settle(world, radius, half, ref p, fall + step, fall, out _);
        }

        // Settling back onto the same ground leaves the skin gap or rounding noise in the height;
        // kept, it would read as a vertical velocity of a character that stands or walks on the flat.
        var moved = p - (start + offset);
        if (grounded && MathF.Abs(moved.Y) < SettleTolerance) moved.Y = 0f;
        Transform.Position = start + moved;
        Velocity = moved / dt;
        IsGrounded = grounded;
        if (grounded) _fallSpeed = 0f;
        return grounded;
    }

    /// <summary>
    /// Lowers the capsule onto what lies within <paramref name="reach"/> below (so it keeps to the
    /// ground down a kerb); with nothing there it drops by <paramref name="fall"/>. True on walkable ground.
    /// </summary>
    private bool Settle(PhysicsWorld world, float radius, float half, ref Vector3 p, float reach, float fall, out float contactY)
    {
        contactY = float.NegativeInfinity;
        if (!world.SweepCapsule(Transform, radius, half, p, -Vector3.UnitY, reach + Skin, out float d, out var n, out var point, out _))
        {
            p.Y -= fall;
            return false;
        }
        p.Y -= MathF.Max(d - Skin, 0f);
        contactY = point.Y;
        return n.Y >= GroundNormalY;
    }

    /// <summary>Moves straight until something is in the way; returns the distance moved.</summary>
    private float Move(PhysicsWorld world, float radius, float half, ref Vector3 p, Vector3 dir, float distance)
    {
        if (distance <= 0f) return 0f;
        float moved = world.SweepCapsule(Transform, radius, half, p, dir, distance + Skin, out float d, out _, out _, out _)
            ? MathF.Max(MathF.Min(d - Skin, distance), 0f)
            : distance;
        p += dir * moved;
        return moved;
    }

    /// <summary>Horizontal collide-and-slide: what a wall blocks is projected along it, never up it.</summary>
    private void Slide(PhysicsWorld world, float radius, float half, ref Vector3 p, Vector3 move)
    {
        for (int i = 0; i < SlideIterations; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) return;
            var dir = move / len;
            if (!world.SweepCapsule(Transform, radius, half, p, dir, len + Skin, out float d, out var n, out _, out var hit))
            {
                p += move;
                return;
            }
            float travel = Math.Clamp(d - Skin, 0f, len);
            p += dir * travel;
            var left = dir * (len - travel);
            var wall = new Vector3(n.X, 0f, n.Z);
            if (wall.LengthSquared() < 1e-8f) return;
            wall = Vector3.Normalize(wall);
            move = left - wall * Vector3.Dot(left, wall);
            if (hit != null && !OnBoxFace(hit, n)) move = AroundEdge(left, wall, move);
        }
    }

    /// <summary>Whether a sweep met one of a box's flat faces, rather than its edge, a corner or a round side.</summary>
    private static bool OnBoxFace(Collider hit, Vector3 normal)
    {
        if (hit is not BoxCollider) return false;
        var local = Vector3.Abs(Vector3.Transform(normal, Quaternion.Inverse(hit.Transform.Rotation)));
        return MathF.Max(local.X, MathF.Max(local.Y, local.Z)) >= 0.999f;
    }

    /// <summary>
    /// At an edge or a round side the plain slide is the part of the move across the contact
    /// normal, nothing when pushed straight at it: a hole steered diagonally into a block's corner
    /// or at a tree trunk would stand still. It goes round instead, at least as fast as it would
    /// slide along a face met at 45°, to the side the push leans to (either, when it leans to none).
    /// </summary>
    internal static Vector3 AroundEdge(Vector3 left, Vector3 wall, Vector3 slid)
    {
        float least = left.Length() * MathF.Sqrt(0.5f);
        float along = slid.Length();
        if (along >= least) return slid;
        var tangent = along > 1e-6f ? slid / along : new Vector3(-wall.Z, 0f, wall.X);
        return tangent * least;
    }

    private float Safe(float size)
    {
        if (float.IsFinite(size) && size >= 0.01f) return size;
        WarnOnce("an invalid size");
        return 0.01f;
    }

    protected internal override void OnAttached()
    {
        Scene.Physics.MarkTreeDirty(Transform);
        Scene.Physics.Poses.Track(Transform);
    }

    protected internal override void OnDetached()
    {
        if (!Scene.HasPhysics) return;
        Scene.Physics.MarkTreeDirty(Transform);
        Scene.Physics.Poses.Untrack(Transform);
    }

    private void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"CharacterController on '{Name}' was given {what}; using a safe value");
    }
}
