/*
 * Passes the waterfall's interstitial calls to the ad SDK through one shared adapter, noting each
 * init, load and show in the run's report.
 */
namespace GulpCity.Game;

/// <summary>Interstitials of the ad SDK.</summary>
public sealed class N_IronSorce : IAds
{
    internal static N_IronSorce? _instance;

    /// <summary>The shared adapter; the first call also starts the SDK.</summary>
    public static N_IronSorce Instance()
    {
        if (_instance != null) return _instance;
        _instance = new N_IronSorce();
        _instance.ini();
        return _instance;
    }

    public void ini()
    {
        AdSdk.Record("I");
        AdSdk.Current?.Init(AdsConfig.IronSource);
    }

    public void LoadAds()
    {
        // An ad already waiting is kept, and the report gets no "L" entry.
        if (IsAviableIntersitial()) return;
        AdSdk.Record("L");
        AdSdk.Current?.LoadInterstitial();
    }

    public void ShowAds()
    {
        AdSdk.Record("S");
        AdSdk.Current?.ShowInterstitial();
    }

    /// <summary>
    /// Without an SDK this is false, so the waterfall tries the next network.
    /// </summary>
    public bool IsAviableIntersitial() => AdSdk.Current?.IsInterstitialReady() ?? false;
}
