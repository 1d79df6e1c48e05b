using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The radar's pictures, drawn in code: round icons, a see-through background and a heading arrow.</summary>
public static class RadarPictures
{
    /// <summary>A round icon in <paramref name="color"/> with a dark rim.</summary>
    public static Texture Dot(string name, Color color, int size) =>
        Paint(name, size, (d, _) =>
        {
            float r = size / 2f;
            if (d > r) return Color.Clear;
            var inner = d < r - 1.5f ? color : new Color(0.05f, 0.05f, 0.08f, 1f);
            return inner.WithAlpha(Math.Clamp(r - d, 0f, 1f));
        });

    /// <summary>
    /// A faint disc with range rings and a cross. It lies over the icons, so it stays mostly
    /// transparent; outside the inscribed circle it is clear.
    /// </summary>
    public static Texture Background(int size) =>
        Paint("RadarBackground", size, (d, p) =>
        {
            float r = size / 2f;
            if (d > r) return Color.Clear;
            var ring = new Color(0.55f, 0.9f, 0.7f, 0.8f);
            if (d > r - 3f) return ring;
            if (MathF.Abs(d - r * 0.66f) < 0.8f || MathF.Abs(d - r * 0.33f) < 0.8f) return ring.WithAlpha(0.45f);
            if (MathF.Abs(p.X) < 0.6f || MathF.Abs(p.Y) < 0.6f) return ring.WithAlpha(0.3f);
            return new Color(0.05f, 0.12f, 0.1f, 0.22f);
        });

    /// <summary>An arrow pointing up (the heading), with a pale rim so it reads on any ground.</summary>
    public static Texture Arrow(int size) =>
        Paint("RadarArrow", size, (_, p) =>
        {
            // Triangle tip at the top, base across the lower third, notched at the back.
            float h = size / 2f;
            float y = (p.Y + h) / size;              // 0 at the top, 1 at the bottom
            float halfWidth = y * h * 0.75f;
            bool inside = y > 0.05f && y < 0.85f && MathF.Abs(p.X) < halfWidth && !(y > 0.62f && MathF.Abs(p.X) < (y - 0.62f) * h * 1.6f);
            if (!inside) return Color.Clear;
            bool rim = MathF.Abs(p.X) > halfWidth - 2f || y < 0.12f;
            return rim ? Color.White : new Color(1f, 0.8f, 0.2f, 1f);
        });

    /// <summary>Fills a square picture from a function of the distance to its centre and the offset from it (y down).</summary>
    private static Texture Paint(string name, int size, Func<float, Vector2, Color> pixel)
    {
        float c = (size - 1) / 2f;
        return Pictures.Paint(name, size, (x, y) =>
        {
            var offset = new Vector2(x - c, y - c);
            return pixel(offset.Length(), offset);
        });
    }
}
