using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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

/// <summary>Ray casts, sweeps, box queries and the pair filter.</summary>
public sealed partial class PhysicsWorld
{
    // A ray that starts inside a collider reports it at distance zero; like a sweep it passes out
    // of it and reports what lies beyond.
    private static readonly DynamicTree.RayCastFilterPost RayFromOutside = static r => r.Lambda > 0f;

    /// <summary>
    /// Casts a ray; triggers, and any collider the ray starts inside, are ignored. True with the
    /// first collider hit within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        _rayAccept = null;
        return CastRay(origin, direction, maxDistance, out hit);
    }

    /// <summary>
    /// Casts a ray that meets only the colliders <paramref name="accept"/> takes, triggers included
    /// (a guard that sees solid things and the player's trigger volume); the others let it pass.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Predicate<Collider> accept)
    {
        // Read by the tree's filter during this cast only; the plain cast clears it.
        _rayAccept = accept;
        return CastRay(origin, direction, maxDistance, out hit);
    }

    private bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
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
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, RayFromOutside, out var proxy, out var normal, out float lambda))
            return false;
        var owner = OwnerOf(proxy);
        if (owner == null) return false;
        hit = new RaycastHit(owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// The tree's pair filter, asked for every candidate pair in every step: two shapes of one body
    /// never meet, and triggers only report overlaps, never push anything.
    /// </summary>
    private static bool SolidPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        return bodyA != bodyB && !IsTrigger(a, bodyA) && !IsTrigger(b, bodyB);
    }

    /// <summary>A body of its own has one shape, its collider's; a Rigidbody says whether it carries any trigger before its shapes are searched.</summary>
    private static bool IsTrigger(RigidBodyShape shape, JBody body) => body.Tag switch
    {
        Rigidbody rb => rb.CarriesTrigger && OwnerOf(shape) is { IsTrigger: true },
        Collider own => own.IsTrigger,
        _ => false,
    };

    /// <summary>Sweeps a capsule (axis along y) through the static colliders, ignoring triggers and the mover's own colliders.</summary>
    internal bool SweepCapsule(Transform self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out float hitDistance, out Vector3 normal, out Vector3 point, out Collider? collider)
    {
        _sweepSelf = self;
        JVector pos = center, dir = direction;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, pos, dir, distance,
            _sweepFilter, SweepFromOutside, out var proxy, out _, out var pointB, out var n, out float lambda);
        _sweepSelf = null;
        collider = hit ? OwnerOf(proxy) : null;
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
