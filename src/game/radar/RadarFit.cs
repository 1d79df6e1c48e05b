using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Sizes a radar to the window: the radar's pixel size and corner offset, as set for a 1280 x 720
/// screen, grow and shrink with the screen as the UI canvas does (by the smaller of the two ratios),
/// while it keeps showing the same stretch of the world and the same range. It runs after the camera
/// rig and the other ordinary steps, and just before the radar places its square, so a resized window
/// moves the square in the same frame whichever of the two was added first.
/// </summary>
[UpdateOrder(RadarSystem.Order - 1)]
public class RadarFit : Component
{
    public static readonly Vector2 ReferenceScreen = new(1280, 720);

    public RadarSystem radar = null!;

    private float _size, _scale, _distance;
    private Vector2 _offset;
    private int _width, _height;

    protected override void Update()
    {
        if (radar == null || radar.IsDestroyed) return;
        int width = Input.ScreenWidth, height = Input.ScreenHeight;
        if (width == _width && height == _height) return;
        if (_width == 0) (_size, _scale, _distance, _offset) = (radar.Size, radar.Scale, radar.Distance, radar.PositionOffset);
        (_width, _height) = (width, height);
        // 1 on a 1280 x 720 screen.
        float factor = MathF.Max(MathF.Min(width / ReferenceScreen.X, height / ReferenceScreen.Y), 0.01f);
        radar.Size = _size * factor;
        radar.PositionOffset = _offset * factor;
        // World units per pixel shrink as the pixels grow, so the square covers the same ground and reaches as far.
        radar.Scale = _scale / factor;
        radar.Distance = _distance * factor;
    }
}
