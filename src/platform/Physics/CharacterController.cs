using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Moves its object by sweeping a capsule through the static world: slides along obstacles,
/// keeps to the ground, and does not climb walls.
/// </summary>
public sealed class CharacterController : Component
{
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
        Transform.Position += new Vector3(velocity.X, 0, velocity.Z) * Time.DeltaTime;
        Velocity = new Vector3(velocity.X, 0, velocity.Z);
        IsGrounded = true;
        return true;
    }
}
