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
        var engine = Engine;
        if (canvas != null) canvas.TopInsetSource = screen => engine.Services.Get<IAdMediation>()?.TopBannerHeight(screen) ?? 0f;
    }
}
