using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Keeps the screen UI of its canvas out from under a banner shown across the top of the window:
/// while one is up the canvas fits the screen below it, so titles and top rows stay readable.
/// </summary>
public sealed class BannerClearance : Component
{
    private Canvas? _canvas;

    protected override void Start() => _canvas = GetComponent<Canvas>();

    // After the frame's steps, so a banner shown or removed this frame moves the layout before it is drawn.
    protected override void LateUpdate()
    {
        if (_canvas == null) return;
        var input = Input;
        _canvas.TopInset = AdSdk.Current?.TopBannerHeight(new Vector2(input.ScreenWidth, input.ScreenHeight)) ?? 0f;
    }
}
