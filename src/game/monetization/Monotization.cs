namespace GulpCity.Game;

/// <summary>Asks the scene's ad and banner controllers for ads by named messages; silent when they are absent.</summary>
public static class Monotization
{
    private const string AdsController = "AdsController";
    private const string BannerController = "BannerController";

    public static void ShowBannerAd() { Log("Banner - Show"); Send(BannerController, "showBanner"); }
    public static void HideBannerAd() { Log("Banner - Hide"); Send(BannerController, "hideBanner"); }

    public static void LoadAds()
    {
        Send(AdsController, "LoadAd");
        LoadRewardAds();
    }

    public static void LoadRewardAds() => Send(AdsController, "LoadAd_Rewards");
    public static void ShowAds() => Send(AdsController, "ShowAd");
    public static void ShowAdsNonFB() => Send(AdsController, "ShowAdNonFB");
    public static void ShowRewardAds() { Log("ShowRewardAds"); Send(AdsController, "ShowAd_Reward"); }
    public static void BroadcastReward() => Send(AdsController, "HandleShowResult");

    private static void Log(string line) => GulpCity.Platform.Engine.Current?.Log.Info(line);

    private static void Send(string target, string message) =>
        GulpCity.Platform.Engine.Current?.Scenes.ActiveScene?.Find(target)?.SendMessage(message);
}
