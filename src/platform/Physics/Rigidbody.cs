using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A physics body for the colliders of its object: dynamic with gravity by default; kinematic
/// bodies follow their node and report the velocity the node moved with.
/// Removing the component takes effect at the end of the frame and leaves the object where it is.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds a continuous force (newtons) for the next physics step.</summary>
    public void AddForce(Vector3 force) { }

    /// <summary>Wakes the body so that it is simulated again.</summary>
    public void WakeUp() { }
}

/// <summary>A 2D body that takes forces.</summary>
public sealed class Rigidbody2D : Component
{
    public float Mass { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    public float GravityScale { get; set; } = 1f;

    public void AddForce(Vector2 force) { }
}
