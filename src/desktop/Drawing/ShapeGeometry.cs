using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Desktop.Drawing;

/// <summary>A shape's corners and its triangles as corner numbers; corners are shared only within a flat face.</summary>
internal sealed class ShapeMesh(Vector3[] corners, ushort[] triangles)
{
    public Vector3[] Corners { get; } = corners;
    public ushort[] Triangles { get; } = triangles;

    /// <summary>
    /// Shares the corners of a triangle list between the triangles of one flat face, which are lit
    /// alike, and winds every triangle the same way seen from outside (a flat shape from above).
    /// </summary>
    public static ShapeMesh Weld(Vector3[] list)
    {
        var index = new Dictionary<(Vector3, Vector3), ushort>();
        var corners = new List<Vector3>();
        var triangles = new ushort[list.Length];
        for (int i = 0; i < list.Length; i += 3)
        {
            var (a, b, c) = (list[i], list[i + 1], list[i + 2]);
            var n = Vector3.Cross(b - a, c - a);
            float outward = Vector3.Dot(n, (a + b + c) / 3f);
            if (outward < -1e-6f || (MathF.Abs(outward) <= 1e-6f && n.Y < 0f))
            {
                (b, c) = (c, b);
                n = -n;
            }
            n = n.LengthSquared() > 0f ? Vector3.Round(Vector3.Normalize(n) * 1000f) : Vector3.Zero;
            Vector3[] tri = [a, b, c];
            for (int k = 0; k < 3; k++)
            {
                if (!index.TryGetValue((tri[k], n), out var corner))
                {
                    corner = (ushort)corners.Count;
                    index.Add((tri[k], n), corner);
                    corners.Add(tri[k]);
                }
                triangles[i + k] = corner;
            }
        }
        return new ShapeMesh([.. corners], triangles);
    }
}

/// <summary>The unit shapes in the game's space, centred on the node as the game expects.</summary>
internal static class ShapeGeometry
{
    /// <summary>Shapes whose longest side is under this many units are drawn with fewer facets.</summary>
    public const float SmallSize = 2.5f;
    /// <summary>
    /// Below this radius on screen, in pixels, the coarse facets stray under 0.8 of a pixel from the
    /// round outline (an eight-sided rim strays 7.6 % of its radius), so they cannot be told apart.
    /// </summary>
    public const float CoarsePixels = 10f;
    /// <summary>Below this the farthest set (six sides, 13.4 %) strays under 0.7 of a pixel.</summary>
    public const float FarPixels = 5f;

    private static readonly ShapeMesh[][] Sets =
    [
        BuildSet(rings: 8, slices: 12, round: 16, disc: 28),
        BuildSet(rings: 5, slices: 8, round: 8, disc: 12),
        BuildSet(rings: 4, slices: 6, round: 6, disc: 8),
    ];

    public static ShapeMesh Box => Sets[0][(int)PrimitiveShape.Box];

    /// <summary>True when the shape looks the same at every detail (a box, a plane).</summary>
    public static bool Flat(PrimitiveShape shape) => shape is PrimitiveShape.Box or PrimitiveShape.Plane;

    /// <summary>The shape's mesh at the given detail.</summary>
    public static ShapeMesh Of(PrimitiveShape shape, Detail detail = Detail.Fine) =>
        Sets[(int)detail][(uint)shape < (uint)Sets[0].Length ? (int)shape : (int)PrimitiveShape.Box];

    /// <summary>
    /// The detail for a shape whose longest side is <paramref name="longest"/> units and whose
    /// radius on screen is <paramref name="pixels"/>: a small one (a bin, a head) is never finer than
    /// coarse, and one few pixels across gets fewer facets still.
    /// </summary>
    public static Detail DetailFor(float longest, float pixels)
    {
        if (pixels < FarPixels) return Detail.Far;
        return pixels < CoarsePixels || longest < SmallSize ? Detail.Coarse : Detail.Fine;
    }

    private static ShapeMesh[] BuildSet(int rings, int slices, int round, int disc)
    {
        var cylinder = BuildCylinder(round);
        var sphere = BuildSphere(rings, slices);
        var set = new ShapeMesh[Enum.GetValues<PrimitiveShape>().Length];
        set[(int)PrimitiveShape.Box] = ShapeMesh.Weld(BuildBox());
        set[(int)PrimitiveShape.Cylinder] = ShapeMesh.Weld(cylinder);
        set[(int)PrimitiveShape.Cone] = ShapeMesh.Weld(BuildCone(round));
        set[(int)PrimitiveShape.Sphere] = ShapeMesh.Weld(sphere);
        set[(int)PrimitiveShape.Plane] = ShapeMesh.Weld([new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)]);
        set[(int)PrimitiveShape.Disc] = ShapeMesh.Weld(BuildDisc(disc));
        // Height 1, diameter 0.5: a cylinder with a round cap at each end.
        set[(int)PrimitiveShape.Capsule] = ShapeMesh.Weld(
        [
            .. Transformed(cylinder, Matrix4x4.CreateScale(0.5f)),
            .. Transformed(sphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            .. Transformed(sphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, -0.25f, 0)),
        ]);
        return set;
    }

    private static Vector3[] Transformed(Vector3[] shape, Matrix4x4 m) => [.. shape.Select(v => Vector3.Transform(v, m))];

    private static Vector3[] BuildBox()
    {
        var list = new List<Vector3>();
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                // Two axes across the face, the third fixed at ±0.5.
                Vector3 Corner(float u, float v)
                {
                    var c = new float[3];
                    c[axis] = side * 0.5f;
                    c[(axis + 1) % 3] = u;
                    c[(axis + 2) % 3] = v;
                    return new Vector3(c[0], c[1], c[2]);
                }
                Quad(list, Corner(-0.5f, -0.5f), Corner(0.5f, -0.5f), Corner(0.5f, 0.5f), Corner(-0.5f, 0.5f));
            }
        return [.. list];
    }

    private static Vector3 Rim(int i, int slices, float y, float radius = 0.5f)
    {
        var (s, c) = MathF.SinCos(i * MathF.Tau / slices);
        return new Vector3(c * radius, y, s * radius);
    }

    private static Vector3[] BuildCylinder(int slices)
    {
        var list = new List<Vector3>();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < slices; i++)
        {
            Vector3 a0 = Rim(i, slices, -0.5f), b0 = Rim(i + 1, slices, -0.5f);
            Vector3 a1 = Rim(i, slices, 0.5f), b1 = Rim(i + 1, slices, 0.5f);
            Quad(list, a0, b0, b1, a1);
            list.AddRange([top, a1, b1, bottom, b0, a0]);
        }
        return [.. list];
    }

    private static Vector3[] BuildCone(int slices)
    {
        var list = new List<Vector3>();
        var apex = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        for (int i = 0; i < slices; i++)
        {
            Vector3 a = Rim(i, slices, -0.5f), b = Rim(i + 1, slices, -0.5f);
            list.AddRange([a, b, apex, bottom, b, a]);
        }
        return [.. list];
    }

    private static Vector3[] BuildSphere(int rings, int slices)
    {
        var list = new List<Vector3>();
        Vector3 At(int ring, int slice)
        {
            var (sinLat, cosLat) = MathF.SinCos(MathF.PI * ring / rings - MathF.PI / 2);
            var (s, c) = MathF.SinCos(slice * MathF.Tau / slices);
            return new Vector3(c * cosLat, sinLat, s * cosLat) * 0.5f;
        }
        for (int ring = 0; ring < rings; ring++)
            for (int slice = 0; slice < slices; slice++)
            {
                Vector3 a = At(ring, slice), b = At(ring, slice + 1), c = At(ring + 1, slice + 1), d = At(ring + 1, slice);
                // The poles' bands are fans: one of each quad's triangles there has no area.
                if (ring > 0) list.AddRange([a, b, c]);
                if (ring < rings - 1) list.AddRange([a, c, d]);
            }
        return [.. list];
    }

    private static Vector3[] BuildDisc(int segments)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < segments; i++) list.AddRange([Vector3.Zero, Rim(i + 1, segments, 0), Rim(i, segments, 0)]);
        return [.. list];
    }

    private static void Quad(List<Vector3> list, Vector3 a, Vector3 b, Vector3 c, Vector3 d) => list.AddRange([a, b, c, a, c, d]);
}
