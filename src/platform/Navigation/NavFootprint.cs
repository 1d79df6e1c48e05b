/*
 * Flattens a collider onto the X/Z plane and answers whether a ground point lies within a given
 * margin of that shadow. Of picks the route by shape: FromPoints projects corner points and wraps
 * them with ConvexHull, while FromCapsule reduces the shape to a core segment and a radius. Both
 * end in the private constructor, which derives Bounds, and Covers then tests whichever form was
 * stored. The world matrix is read once and the fields never change, so a collider that moves
 * afterwards needs a new footprint.
 */
using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The ground shadow of a static collider, grown by the agent radius: a convex polygon (boxes and
/// cylinders, any rotation) or a segment with a radius (capsules and spheres). Built at bake time only.
/// </summary>
internal sealed class NavFootprint
{
    /// <summary>
    /// At 16 sides the ring radius is scaled by 1/cos(pi/16), about 1.02, so corners stick out by
    /// roughly 2%.
    /// </summary>
    private const int CylinderSides = 16;

    /// <summary>
    /// An empty hull marks the segment form; the constructor and Covers both branch on its length.
    /// </summary>
    private readonly Vector2[] _hull;
    private readonly Vector2 _segA, _segB;
    /// <summary>
    /// Margin around the stored shape: only the growth for a hull, but the scaled body radius plus
    /// the growth for a segment.
    /// </summary>
    private readonly float _radius;

    private NavFootprint(Vector2[] hull, Vector2 segA, Vector2 segB, float radius, float bottom, float top)
    {
        _hull = hull;
        _segA = segA;
        _segB = segB;
        _radius = radius;
        Bottom = bottom;
        Top = top;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        if (hull.Length > 0)
            foreach (var p in hull) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        else
        {
            lo = Vector2.Min(segA, segB);
            hi = Vector2.Max(segA, segB);
        }
        Bounds = (lo - new Vector2(radius), hi + new Vector2(radius));
    }

    /// <summary>
    /// World heights of the collider itself; the growth widens the shadow sideways only.
    /// </summary>
    public float Bottom { get; }
    public float Top { get; }
    public (Vector2 Lo, Vector2 Hi) Bounds { get; }

    /// <summary>The footprint of a collider, or null for a shape this grid does not know.</summary>
    public static NavFootprint? Of(Collider collider, float grow)
    {
        var m = collider.Transform.WorldMatrix;
        switch (collider)
        {
            case BoxCollider box:
            {
                var h = box.Size / 2f;
                var corners = new Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    // The low three bits of i choose the signs: i = 5 (binary 101) gives +X, -Y,
                    // +Z.
                    var local = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                    corners[i] = Vector3.Transform(local, m);
                }
                return FromPoints(corners, grow);
            }
            case CylinderCollider cyl:
            {
                // Circumscribed rings, so the polygon never undercuts the round side.
                float r = cyl.Radius / MathF.Cos(MathF.PI / CylinderSides);
                var points = new Vector3[2 * CylinderSides];
                for (int i = 0; i < CylinderSides; i++)
                {
                    float a = 2f * MathF.PI * i / CylinderSides;
                    var ring = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    // Both end rings are projected because a tilted cylinder shifts them apart on
                    // the ground.
                    points[2 * i] = Vector3.Transform(cyl.Center + ring + new Vector3(0, -cyl.Height / 2f, 0), m);
                    points[2 * i + 1] = Vector3.Transform(cyl.Center + ring + new Vector3(0, cyl.Height / 2f, 0), m);
                }
                return FromPoints(points, grow);
            }
            case CapsuleCollider cap:
                return FromCapsule(m, cap.Center, cap.Radius, cap.Height, grow);
            case SphereCollider sphere:
                return FromCapsule(m, sphere.Center, sphere.Radius, 0f, grow, sphere: true);
            default:
                return null;
        }
    }

    public bool Covers(Vector2 p)
    {
        if (_hull.Length == 0) return DistanceToSegmentSquared(p, _segA, _segB) <= _radius * _radius;
        bool inside = true;
        float r2 = _radius * _radius;
        for (int i = 0; i < _hull.Length; i++)
        {
            var a = _hull[i];
            var b = _hull[(i + 1) % _hull.Length];
            // Being outside one edge can't end the loop, as a later edge may be within the margin.
            // For a unit square with margin 0.5, (1.3, 0.5) fails the right edge's side test but
            // is 0.3 from it, so it is covered.
            if (Cross(b - a, p - a) < 0f) inside = false;
            if (DistanceToSegmentSquared(p, a, b) <= r2) return true;
        }
        return inside;
    }

    private static NavFootprint FromPoints(Vector3[] points, float grow)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        var flat = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            bottom = Math.Min(bottom, points[i].Y);
            top = Math.Max(top, points[i].Y);
            flat[i] = new Vector2(points[i].X, points[i].Z);
        }
        return new NavFootprint(ConvexHull(flat), default, default, grow, bottom, top);
    }

    private static NavFootprint FromCapsule(Matrix4x4 m, Vector3 center, float radius, float height, float grow, bool sphere = false)
    {
        var ax = Vector3.TransformNormal(Vector3.UnitX, m).Length();
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m).Length();
        float scaleY = ay.Length();
        float r = radius * (sphere ? Math.Max(Math.Max(ax, az), scaleY) : Math.Max(ax, az));
        // Height includes the round caps: height 2 and radius 0.5 at scale 1 leave a half-segment
        // of 0.5. A sphere passes height 0, so its segment shrinks to a point.
        float half = Math.Max(0f, height * scaleY / 2f - r);
        // A Y axis scaled to almost nothing has no usable direction, and dividing by its length
        // would spoil the end points.
        var up = scaleY > 1e-9f ? ay / scaleY : Vector3.UnitY;
        var c = Vector3.Transform(center, m);
        var a = c - up * half;
        var b = c + up * half;
        return new NavFootprint([], new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), r + grow,
            Math.Min(a.Y, b.Y) - r, Math.Max(a.Y, b.Y) + r);
    }

    /// <summary>Counter-clockwise convex hull (monotone chain).</summary>
    private static Vector2[] ConvexHull(Vector2[] points)
    {
        var sorted = (Vector2[])points.Clone();
        // The chain needs points ordered by X, then Y; sorting a clone leaves the caller's array
        // alone.
        Array.Sort(sorted, static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new Vector2[2 * sorted.Length];
        int k = 0;
        foreach (var p in sorted)
        {
            while (k >= 2 && Cross(hull[k - 1] - hull[k - 2], p - hull[k - 2]) <= 0f) k--;
            hull[k++] = p;
        }
        // The return pass starts before the last point, which is already on the hull, and the
        // lower limit stops it popping the finished first chain. Popping on a zero cross product
        // also drops the doubled corners an upright box projects.
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            var p = sorted[i];
            while (k >= lower && Cross(hull[k - 1] - hull[k - 2], p - hull[k - 2]) <= 0f) k--;
            hull[k++] = p;
        }
        // The return pass ends on the starting point again, so that repeat is cut off.
        return hull[..Math.Max(1, k - 1)];
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping t measures to the nearer end when p lies past the segment; a near-zero length
        // uses a instead of dividing by zero.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
