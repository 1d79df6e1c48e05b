using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Platform;

/// <summary>
/// Lets bodies fall through round openings in ground colliders. Contact points between the ground
/// and a body that lie inside an opening are dropped, the rest kept, so a box over the rim tips in
/// while one wholly on the ground, or one wider than the opening, rests. Sleeping bodies and cached
/// contact points would keep a body standing on thin air, so each step the bodies near an opening
/// are woken and their cached ground points inside it cleared.
/// </summary>
internal sealed class GroundOpenings(PhysicsWorld physics, World world) : INarrowPhaseFilter
{
    /// <summary>How far beyond the rim bodies are watched.</summary>
    private const float Margin = 1f;

    private readonly List<Collider> _grounds = [];

    public void Changed(Collider ground)
    {
        bool has = ground.Openings is { Count: > 0 } && ground.World == physics;
        bool listed = _grounds.Contains(ground);
        if (has && !listed) _grounds.Add(ground);
        else if (!has && listed) _grounds.Remove(ground);
        UseFilter();
    }

    public void Remove(Collider ground)
    {
        _grounds.Remove(ground);
        UseFilter();
    }

    /// <summary>The world asks the filter about every contact it finds; with no opening anywhere there is nothing to ask.</summary>
    private void UseFilter() => world.NarrowPhaseFilter = _grounds.Count > 0 ? this : null;

    public void PrepareStep()
    {
        // Following openings move first; one whose node is gone removes itself (and maybe its ground).
        for (int g = _grounds.Count - 1; g >= 0; g--)
        {
            var openings = _grounds[g].Openings!;
            for (int i = openings.Count - 1; i >= 0; i--) openings[i].FollowNode();
        }
        foreach (var ground in _grounds)
        {
            var groundBody = ground.Shape?.RigidBody;
            if (groundBody == null) continue;
            var top = ground.Shape!.WorldBoundingBox;
            foreach (var opening in ground.Openings!)
            {
                float r = opening.Radius + Margin;
                var c = opening.Center;
                var box = new JBoundingBox(new JVector(c.X - r, top.Min.Y - Margin, c.Z - r),
                    new JVector(c.X + r, top.Max.Y + 2f * Margin, c.Z + r));
                var hits = physics.Query(box);
                for (int i = 0; i < hits.Count; i++)
                {
                    if (hits[i] is not RigidBodyShape s) continue;
                    var body = s.RigidBody;
                    if (body == groundBody || body.MotionType != MotionType.Dynamic) continue;
                    body.SetActivationState(true);
                    ClearCachedPointsInside(body, groundBody, ground);
                }
            }
        }
    }

    private static void ClearCachedPointsInside(JBody body, JBody groundBody, Collider ground)
    {
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter.Body1 != groundBody && arbiter.Body2 != groundBody) continue;
            ref var data = ref arbiter.Handle.Data;
            var origin = arbiter.Body1.Position;
            ClearIfInside(ref data, ContactData.MaskContact0, origin + data.Contact0.RelativePosition1, ground);
            ClearIfInside(ref data, ContactData.MaskContact1, origin + data.Contact1.RelativePosition1, ground);
            ClearIfInside(ref data, ContactData.MaskContact2, origin + data.Contact2.RelativePosition1, ground);
            ClearIfInside(ref data, ContactData.MaskContact3, origin + data.Contact3.RelativePosition1, ground);
        }
    }

    private static void ClearIfInside(ref ContactData data, uint mask, JVector point, Collider ground)
    {
        if ((data.UsageMask & mask) != 0 && Inside(ground, point)) data.UsageMask &= ~mask;
    }

    private static bool Inside(Collider ground, in JVector point)
    {
        foreach (var opening in ground.Openings!)
            if (opening.Contains(point)) return true;
        return false;
    }

    private static Collider? GroundOf(RigidBodyShape shape) =>
        shape.RigidBody.Tag is Collider { Openings.Count: > 0 } c ? c : null;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var ground = GroundOf(shapeA);
        var other = shapeB;
        if (ground == null)
        {
            ground = GroundOf(shapeB);
            other = shapeA;
        }
        if (ground == null || !NearOpening(ground, other.WorldBoundingBox)) return true;

        Unsafe.SkipInit(out CollisionManifold manifold);
        manifold.BuildManifold(shapeA, shapeB, pointA, pointB, normal);
        var pa = manifold.ManifoldA;
        var pb = manifold.ManifoldB;
        for (int i = 0; i < manifold.Count; i++)
        {
            var mid = (pa[i] + pb[i]) * 0.5f;
            if (Inside(ground, mid)) continue;
            world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody,
                pa[i], pb[i], normal, ContactData.SolveMode.None);
        }
        return false;
    }

    private static bool NearOpening(Collider ground, in JBoundingBox box)
    {
        foreach (var opening in ground.Openings!)
        {
            var c = opening.Center;
            float x = Math.Clamp(c.X, box.Min.X, box.Max.X) - c.X;
            float z = Math.Clamp(c.Z, box.Min.Z, box.Max.Z) - c.Z;
            if (x * x + z * z < opening.Radius * opening.Radius) return true;
        }
        return false;
    }
}
