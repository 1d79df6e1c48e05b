using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Shows and hides the one banner, on the scene object "BannerController": showing creates the
/// banner object from its template, hiding destroys it. The controller and its banner survive scene
/// loads, so the scene holding it is loaded once per process (the loading screen).
/// </summary>
public sealed class BannerController : Component
{
    public Template Banner = null!;
    public GameObject? newBanner;

    protected override void OnAttached() => GameObject.DontDestroyOnLoad();

    public void showBanner()
    {
        if (newBanner is { IsDestroyed: false, IsDestroyPending: false }) return;
        newBanner = Instantiate(Banner, Vector3.Zero, Quaternion.Identity);
    }

    public void hideBanner()
    {
        if (newBanner is { IsDestroyed: false }) Destroy(newBanner);
        newBanner = null;
    }
}
