using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The ad waterfall on the scene object "AdsController": it prepares and preloads every listed
/// network and shows the first one with an ad ready. Reached only by named messages from
/// <see cref="Monotization"/>. The network lists are built once per process, by the first
/// controller that starts, and never change after.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>On-screen ad log; unwired, ad log lines go to the log.</summary>
    public Text? text;
    public static Queue<NetworkType>? _NetWorks;
    public static Queue<NetworkType>? R_NetWorks;

    protected override void Start()
    {
        _NetWorks ??= new Queue<NetworkType>(AdsConfig.NetWorks());
        R_NetWorks ??= new Queue<NetworkType>(AdsConfig.RewardsNetWorks());
        foreach (var n in _NetWorks) NetworkFactory.Network(n, GameObject).ini();
        foreach (var n in R_NetWorks) NetworkFactory.Network_Rewards(n, GameObject).ini();
    }

    public void LoadAd()
    {
        if (_NetWorks == null) return;
        foreach (var n in _NetWorks) NetworkFactory.Network(n, GameObject).LoadAds();
    }

    public void LoadAd_Rewards()
    {
        if (R_NetWorks == null) return;
        foreach (var n in R_NetWorks) NetworkFactory.Network_Rewards(n, GameObject).LoadAds();
    }

    public void ShowAd() => Waterfall(_NetWorks, NetworkFactory.Network, skip: null);

    public void ShowAdNonFB() => Waterfall(_NetWorks, NetworkFactory.Network, skip: NetworkType.Facebook);

    public void ShowAd_Reward()
    {
        AdSdk.Current?.ValidateIntegration();
        Waterfall(R_NetWorks, NetworkFactory.Network_Rewards, skip: null);
    }

    /// <summary>Diagnostic: each interstitial network's readiness.</summary>
    public void printQueuePeek()
    {
        if (_NetWorks == null) return;
        foreach (var n in _NetWorks)
            Log.Info(n + " has ad =" + (NetworkFactory.Network(n, GameObject).IsAviableIntersitial() ? "True" : "False"));
    }

    /// <summary>Appends one entry to the ad log.</summary>
    public void Show(string msg)
    {
        if (text == null)
        {
            Log.Info(msg);
            return;
        }
        text.Value = text.Value + "\n" + msg;
        text.Value = text.Value + "\n##################";
    }

    // Each network is asked once, front to back; the first with an ad shows it.
    private void Waterfall(Queue<NetworkType>? networks, Func<NetworkType, GameObject, IAds> adapter, NetworkType? skip)
    {
        if (networks == null) return;
        foreach (var n in networks)
        {
            if (n == skip) continue;
            var ads = adapter(n, GameObject);
            if (!ads.IsAviableIntersitial()) continue;
            ads.ShowAds();
            Show("simple" + n);
            return;
        }
    }
}
