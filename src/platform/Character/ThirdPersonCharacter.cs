using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A walking character mover: <see cref="Move"/> takes a stick direction (length 0 to 1) and the
/// object walks there on the ground through the <see cref="CharacterController"/> on the same object,
/// turning toward where it walks. Its ground speed is what the walk animation covers in a second at
/// full stick (<see cref="AnimationSpeed"/>) times <see cref="MoveSpeedMultiplier"/>.
/// </summary>
public sealed class ThirdPersonCharacter : Component
{
    private Vector3 _move;
    private CharacterController? _controller;
    private bool _warned;

    /// <summary>Scales the ground speed of the walk.</summary>
    public float MoveSpeedMultiplier { get; set; } = 1f;

    /// <summary>Ground speed of the walk animation at full stick, units per second.</summary>
    public float AnimationSpeed { get; set; } = 4f;

    /// <summary>Degrees per second the character turns toward its walking direction.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>The horizontal velocity of the last step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Walks along <paramref name="move"/> (its y ignored, its length clamped to 1) from the next physics step on.</summary>
    public void Move(Vector3 move)
    {
        var flat = new Vector3(move.X, 0f, move.Z);
        if (!MathUtil.IsFinite(flat)) flat = Vector3.Zero;
        float length = flat.Length();
        _move = length > 1f ? flat / length : flat;
    }

    protected override void Start() => _controller = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        if (_controller == null || _controller.IsDestroyed)
        {
            if (!_warned) Log.Warning($"ThirdPersonCharacter on '{Name}' has no CharacterController; it stands still");
            _warned = true;
            return;
        }
        float multiplier = float.IsFinite(MoveSpeedMultiplier) ? Math.Max(MoveSpeedMultiplier, 0f) : 0f;
        var wanted = _move * AnimationSpeed * multiplier;
        _controller.SimpleMove(wanted);
        Velocity = new Vector3(_controller.Velocity.X, 0f, _controller.Velocity.Z);
        if (_move.LengthSquared() > 1e-6f) Turn(Time.DeltaTime);
    }

    private void Turn(float dt)
    {
        var target = MathUtil.LookRotation(_move);
        var from = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, target)), 0f, 1f)) * (180f / MathF.PI);
        float t = angle < 1e-3f ? 1f : Math.Min(1f, TurnSpeed * dt / angle);
        Transform.Rotation = Quaternion.Slerp(from, target, t);
    }
}
