using System.Numerics;
using GulpCity.Platform;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>Writes a renderer's triangles, and the soft shadow under it, into a batch.</summary>
internal static class RendererGeometry
{
    private const float ShadowAlpha = 0.32f;
    private const float ShadowLift = 0.015f;
    /// <summary>Shadows narrower than this are drawn with fewer sides: most are pebbles and bins seen from afar.</summary>
    private const float SmallShadow = 1f;
    /// <summary>Under this radius a shadow is too small to read from the hole's camera: none is drawn.</summary>
    private const float TinyShadow = 0.2f;
    /// <summary>
    /// A shadow under this radius on screen, in pixels, is too faint to see (a third dark at its
    /// centre, clear at its rim): far away, none is drawn.
    /// </summary>
    public const float FarShadowPixels = 2.5f;
    /// <summary>A shape whose whole reach is under this many pixels on screen is too small to see: it is not drawn.</summary>
    public const float TinyPixels = 0.5f;
    private static readonly Vector2[] ShadowRim = Rim(8);
    private static readonly Vector2[] SmallShadowRim = Rim(6);

    private static Vector2[] Rim(int segments) => [.. Enumerable.Range(0, segments)
        .Select(i => { var (s, c) = MathF.SinCos(i * MathF.Tau / segments); return new Vector2(c, s); })];

    /// <summary>The shape's placement in the game's world: its scale and offset inside the node, then the node.</summary>
    public static Matrix4x4 Body(Renderer r, in Matrix4x4 nodeWorld) =>
        Matrix4x4.CreateScale(r.ShapeScale) * Matrix4x4.CreateTranslation(r.Offset) * nodeWorld;

    /// <summary>Centre and radius of a sphere around the shape (a unit shape's half diagonal, a person's height).</summary>
    public static (Vector3 Centre, float Radius) Bounds(Renderer r, in Matrix4x4 body)
    {
        var axes = new Vector3(
            new Vector3(body.M11, body.M12, body.M13).Length(),
            new Vector3(body.M21, body.M22, body.M23).Length(),
            new Vector3(body.M31, body.M32, body.M33).Length());
        if (r is SkinnedMeshRenderer person)
        {
            float size = person.Height * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));
            return (body.Translation + new Vector3(0, size / 2, 0), size * 0.6f);
        }
        return (body.Translation, axes.Length() * 0.5f);
    }

    /// <summary>The shape's longest side in the world.</summary>
    public static float Longest(in Matrix4x4 body) => MathF.Max(new Vector3(body.M11, body.M12, body.M13).Length(),
        MathF.Max(new Vector3(body.M21, body.M22, body.M23).Length(), new Vector3(body.M31, body.M32, body.M33).Length()));

    /// <summary>The shape's detail when one unit of it covers <paramref name="pixelsPerUnit"/> pixels on screen.</summary>
    public static Detail DetailOf(in Matrix4x4 body, float pixelsPerUnit)
    {
        float longest = Longest(body);
        return ShapeGeometry.DetailFor(longest, longest / 2 * pixelsPerUnit);
    }

    public static TriangleBatch.Run Shape(PrimitiveShape shape, in Matrix4x4 body, RColor color, TriangleBatch into, Detail detail) =>
        into.Append(ShapeGeometry.Of(shape, detail), body, color);

    /// <summary>
    /// A little person standing on the node's origin: legs swing with the walk, arms against them.
    /// The head is a small sphere, coarse even near, and fewer facets still a few pixels across.
    /// </summary>
    public static void Person(SkinnedMeshRenderer p, in Matrix4x4 body, RColor clothes, TriangleBatch into, float pixelsPerUnit)
    {
        float h = p.Height;
        float swing = MathF.Sin(p.WalkPhase) * p.WalkAmount * 0.6f;
        var skin = p.SkinColor.ToRaylib();
        var legs = p.LegColor.ToRaylib();
        Limb(new Vector3(0.13f, 0.46f, 0.15f) * h, new Vector3(-0.085f, 0.46f, 0) * h, swing, body, legs, into);
        Limb(new Vector3(0.13f, 0.46f, 0.15f) * h, new Vector3(0.085f, 0.46f, 0) * h, -swing, body, legs, into);
        into.Append(ShapeGeometry.Box, Matrix4x4.CreateScale(new Vector3(0.34f, 0.32f, 0.2f) * h) *
            Matrix4x4.CreateTranslation(new Vector3(0, 0.62f, 0) * h) * body, clothes);
        Limb(new Vector3(0.08f, 0.3f, 0.09f) * h, new Vector3(-0.215f, 0.77f, 0) * h, -swing * 0.8f, body, clothes, into);
        Limb(new Vector3(0.08f, 0.3f, 0.09f) * h, new Vector3(0.215f, 0.77f, 0) * h, swing * 0.8f, body, clothes, into);
        var head = Matrix4x4.CreateScale(0.22f * h) * Matrix4x4.CreateTranslation(0, 0.9f * h, 0) * body;
        into.Append(ShapeGeometry.Of(PrimitiveShape.Sphere, DetailOf(head, pixelsPerUnit)), head, skin);
    }

    /// <summary>A box hanging down from a joint, turned about the joint's x axis.</summary>
    private static void Limb(Vector3 size, Vector3 joint, float angle, in Matrix4x4 body, RColor color, TriangleBatch into) =>
        into.Append(ShapeGeometry.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -size.Y / 2, 0) *
            Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(joint) * body, color);

    /// <summary>
    /// The ground disc under a small thing standing on or above the ground: a dark core and a rim
    /// that fades to nothing. Returns the disc's centre and radius, or a radius of 0 for none.
    /// </summary>
    public static (Vector3 Centre, float Radius, float Alpha) ShadowOf(Renderer r, in Matrix4x4 body, Vector3 lossyScale)
    {
        if (r is MeshRenderer { Shape: PrimitiveShape.Plane or PrimitiveShape.Disc }) return default;
        var centre = body.Translation;
        var scale = lossyScale * r.ShapeScale;
        float radius = r is SkinnedMeshRenderer person ? 0.3f * person.Height * MathF.Abs(scale.X)
            : 0.8f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float bottom = r is SkinnedMeshRenderer ? centre.Y : centre.Y - MathF.Abs(scale.Y) / 2;
        if (radius < TinyShadow || radius > 6f || bottom < -0.05f || bottom > 12f) return default;
        return (new Vector3(centre.X, ShadowLift, centre.Z), radius, ShadowAlpha * (1f - bottom / 12f));
    }

    /// <summary>
    /// Writes a shadow disc, a single fan fading from its dark centre to a clear rim; returns its
    /// triangles' run. Small ones have fewer sides: most are pebbles and bins seen from afar.
    /// </summary>
    public static TriangleBatch.Run Shadow(Vector3 centre, float radius, float alpha, TriangleBatch into)
    {
        var dark = new RColor((byte)0, (byte)0, (byte)0, (byte)(alpha * 255));
        var clear = new RColor((byte)0, (byte)0, (byte)0, (byte)0);
        var rim = radius < SmallShadow ? SmallShadowRim : ShadowRim;
        int segments = rim.Length;
        int first = into.Begin(1 + segments, 3 * segments), start = into.IndexEnd;
        into.Corner(centre, dark);
        foreach (var a in rim) into.Corner(centre + new Vector3(a.X * radius, 0, a.Y * radius), clear);
        for (int i = 0; i < segments; i++) into.Triangle(first, first + 1 + i, first + 1 + (i + 1) % segments);
        return new TriangleBatch.Run(into.CurrentPage, start, 3 * segments);
    }

}
