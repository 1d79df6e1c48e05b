using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Rewarded videos of the ad SDK; it shows only after an availability answer of true, once per answer.</summary>
public sealed class R_IronSource : IAds
{
    internal static R_IronSource? _instance;

    /// <summary>The last availability answer.</summary>
    public bool hasAd;

    /// <summary>The shared adapter; the first call also registers its event handlers.</summary>
    public static R_IronSource Instance()
    {
        if (_instance != null) return _instance;
        _instance = new R_IronSource();
        _instance.ini();
        return _instance;
    }

    /// <summary>Registers the rewarded-video handlers; the SDK ignores a handler already registered.</summary>
    public void ini()
    {
        var events = AdSdk.Current?.RewardedVideo;
        if (events == null) return;
        events.Opened.Add(RewardedVideoAdOpenedEvent);
        events.Closed.Add(RewardedVideoAdClosedEvent);
        events.AvailabilityChanged.Add(RewardedVideoAvailabilityChangedEvent);
        events.Started.Add(RewardedVideoAdStartedEvent);
        events.Ended.Add(RewardedVideoAdEndedEvent);
        events.Rewarded.Add(RewardedVideoAdRewardedEvent);
        events.ShowFailed.Add(RewardedVideoAdShowFailedEvent);
    }

    // The SDK fetches rewarded videos by itself.
    public void LoadAds() { }

    public void ShowAds()
    {
        if (!hasAd) return;
        hasAd = false;
        AdSdk.Record("S");
        AdSdk.Current?.ShowRewardedVideo();
    }

    public bool IsAviableIntersitial()
    {
        hasAd = AdSdk.Current?.IsRewardedVideoAvailable() ?? false;
        Log(hasAd ? "True" : "False");
        return hasAd;
    }

    public void RewardedVideoAdOpenedEvent() => Log("RewardedVideoAdOpenedEvent");

    public void RewardedVideoAdClosedEvent() => Log("RewardedVideoAdClosedEvent");

    public void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log("RewardedVideoAvailabilityChangedEvent +" + (available ? "True" : "False"));

    public void RewardedVideoAdStartedEvent() { }

    public void RewardedVideoAdEndedEvent() { }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log("RewardedVideoAdRewardedEvent");
        Monotization.BroadcastReward();
    }

    public void RewardedVideoAdShowFailedEvent(AdError error) => Log("RewardedVideoAdShowFailedEvent" + error);

    private static void Log(string line) => Engine.Current?.Log.Info(line);
}
