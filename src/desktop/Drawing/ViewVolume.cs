using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// The camera's view volume in game coordinates, to skip shapes that cannot be seen and to tell
/// how large on screen those that can be seen are.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toLocal;
    private readonly float _near, _far;
    // Unit normals of the side planes in camera space (looking along +z), as (cos, sin) of each half-angle.
    private readonly float _cosH, _sinH, _cosV, _sinV;
    /// <summary>Pixels on screen of one unit of size one unit in front of the lens.</summary>
    private readonly float _focal;

    /// <summary>The camera's lens placed at <paramref name="eye"/>, turned by <paramref name="rotation"/>, drawing <paramref name="pixelsHigh"/> rows.</summary>
    public ViewVolume(Camera camera, Vector3 eye, Quaternion rotation, float pixelsHigh)
    {
        _eye = eye;
        _toLocal = Quaternion.Inverse(rotation);
        _near = camera.NearClip;
        _far = camera.FarClip;
        float halfV = camera.FieldOfView * MathUtil.Deg2Rad / 2f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * camera.Aspect);
        (_sinH, _cosH) = MathF.SinCos(halfH);
        (_sinV, _cosV) = MathF.SinCos(halfV);
        _focal = pixelsHigh / (2f * MathF.Tan(halfV));
    }

    public bool Sees(Vector3 centre, float radius) => Sees(centre, radius, out _);

    /// <summary>Whether the sphere may be in view; <paramref name="pixelsPerUnit"/> is the screen scale of its nearest part.</summary>
    public bool Sees(Vector3 centre, float radius, out float pixelsPerUnit)
    {
        var p = Vector3.Transform(centre - _eye, _toLocal);
        pixelsPerUnit = _focal / MathF.Max(p.Z - radius, _near);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (MathF.Abs(p.X) * _cosH - p.Z * _sinH > radius) return false;
        return MathF.Abs(p.Y) * _cosV - p.Z * _sinV <= radius;
    }
}
