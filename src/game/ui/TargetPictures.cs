using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>White pictures drawn in code for the target-mode menus; images tint them.</summary>
public static class TargetPictures
{
    private const int Size = 64;

    /// <summary>A padlock: a shackle arc over a square body with a keyhole.</summary>
    public static Texture Padlock() => Paint("Padlock", (x, y) =>
    {
        bool body = x >= 12 && x < 52 && y >= 28 && y < 60;
        float dx = x - 31.5f, dy = y - 28f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        bool shackle = y < 30 && r >= 11 && r <= 18;
        bool keyhole = MathF.Abs(x - 31.5f) < 3.5f && y >= 38 && y < 52;
        return (body || shackle) && !keyhole;
    });

    /// <summary>A check mark: a short stroke down to the right, then a long one up.</summary>
    public static Texture Tick() => Paint("Tick", (x, y) =>
        Near(x, y, 10, 34, 26, 50) || Near(x, y, 26, 50, 54, 16));

    private static bool Near(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float along = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float px = ax + along * vx - x, py = ay + along * vy - y;
        return px * px + py * py <= 36f;
    }

    private static Texture Paint(string name, Func<int, int, bool> inside) =>
        Pictures.Paint(name, Size, (x, y) => inside(x, y) ? Color.White : Color.Clear);
}
