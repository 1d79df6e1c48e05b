using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The banner object's link to the SDK: its start asks for a banner at the top, its destruction removes it.</summary>
public sealed class FB_Banner : Component
{
    protected override void OnAttached() => GameObject.DontDestroyOnLoad();

    protected override void Start() => Load(GameObject);

    protected override void OnDestroy() => tryToDispose();

    public void Load(GameObject gameobject) => AdSdk.Current?.LoadBanner(BannerSize.Standard, BannerPosition.Top);

    public void tryToDispose() => AdSdk.Current?.DestroyBanner();

    /// <summary>Does nothing: a banner is hidden by destroying its object.</summary>
    public void HideBanner() { }
}
