using System.Numerics;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>Conversions at the boundary between the game's world and raylib's.</summary>
internal static class Convert
{
    /// <summary>The game's z runs the other way: a point (x, y, z) is drawn at (x, y, -z).</summary>
    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(this GulpCity.Platform.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RColor Alpha(this RColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round((float.IsFinite(v) ? v : 0f) * 255f), 0f, 255f);
}
