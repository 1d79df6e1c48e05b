using System.Numerics;

namespace GulpCity.Game;

/// <summary>Line-of-sight tests between the camera and a point, against shapes placed as unit boxes.</summary>
public static class Sightline
{
    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the unit box placed by <paramref name="body"/>.</summary>
    public static bool Crosses(in Matrix4x4 body, Vector3 a, Vector3 b)
    {
        if (!Matrix4x4.Invert(body, out var inverse)) return false;
        var from = Vector3.Transform(a, inverse);
        var d = Vector3.Transform(b, inverse) - from;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], v = d[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -0.5f || o > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - o) / v, t1 = (0.5f - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>Distance from a point to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Distance(Vector3 point, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float length = d.LengthSquared();
        float t = length > 0f ? Math.Clamp(Vector3.Dot(point - a, d) / length, 0f, 1f) : 0f;
        return Vector3.Distance(point, a + d * t);
    }
}
