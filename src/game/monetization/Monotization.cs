using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The one way gameplay asks for ads and banners: each operation finds the ad or banner object of
/// the running scene by name and sends it a named message. When the object is not in the scene the
/// call does nothing, so the caller's work goes on undisturbed.
/// </summary>
public static class Monotization
{
    private const string AdsController = "AdsController";
    private const string BannerController = "BannerController";

    public static void ShowBannerAd()
    {
        Log("Banner - Show");
        Send(BannerController, "showBanner");
    }

    public static void HideBannerAd()
    {
        Log("Banner - Hide");
        Send(BannerController, "hideBanner");
    }

    public static void LoadAds()
    {
        Send(AdsController, "LoadAd");
        LoadRewardAds();
    }

    public static void LoadRewardAds() => Send(AdsController, "LoadAd_Rewards");

    public static void ShowAds() => Send(AdsController, "ShowAd");

    public static void ShowAdsNonFB() => Send(AdsController, "ShowAdNonFB");

    public static void ShowRewardAds()
    {
        Log("ShowRewardAds");
        Send(AdsController, "ShowAd_Reward");
    }

    public static void BroadcastReward() => Send(AdsController, "HandleShowResult");

    private static void Log(string line) => Engine.Current?.Log.Info(line);

    private static void Send(string target, string message)
    {
        var engine = Engine.Current;
        if (engine == null) return;
        bool answered = engine.Scenes.ActiveScene?.Find(target)?.SendMessage(message) ?? false;
        engine.Messages.Record(message, answered);
    }
}
