using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Keeps the screen UI of its canvas out from under a banner across the top of the window: while
/// one is asked for or shown, the canvas fits the screen below its strip, so titles and top rows stay readable.
/// </summary>
public sealed class BannerClearance : Component
{
    // Asked at every layout, so the strip is kept from the first drawn frame, before the banner has loaded.
    protected override void OnAttached()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.TopInsetSource = static screen => AdSdk.Current?.TopBannerHeight(screen) ?? 0f;
    }
}
