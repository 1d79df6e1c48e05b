namespace GulpCity.Game;

/// <summary>The stand-by network with nothing behind it: available once asked to load, and "showing" only clears that.</summary>
public sealed class N_CustomAds : IAds
{
    internal static N_CustomAds? _instance;

    public bool hasAd;

    public static N_CustomAds Instance() => _instance ??= new N_CustomAds();

    public void ini() { }

    public void LoadAds() => hasAd = true;

    public void ShowAds() => hasAd = false;

    public bool IsAviableIntersitial() => hasAd;
}
