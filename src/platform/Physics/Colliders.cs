using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A collision shape that follows its node's world scale; solid or trigger. A collider without a
/// <see cref="Rigidbody"/> on its object or a parent is static.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>The body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full size along each local axis.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis; <see cref="Height"/> is the whole height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>A cylinder along the local y axis.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 1f;
}
