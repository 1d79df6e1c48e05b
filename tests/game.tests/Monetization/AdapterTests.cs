/*
 * Checks the adapters that stand between the game and the ad SDK: which one a network type gets,
 * when it loads or shows, and what it logs. Each test builds an AdKit, usually around a
 * RecordingAdMediation, fetches a shared adapter through Instance or NetworkFactory and compares
 * the recorded calls, report entries or log lines. The SDK must be in the kit before the first
 * Instance call, since that call already initialises it.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// The adapters are static singletons that AdKit resets, so a test running in parallel could lose
/// its adapter halfway.
/// </summary>
[Collection("statics")]
public class AdapterTests
{
    [Theory]
    [InlineData(NetworkType.CustomeAds, typeof(N_CustomAds))]
    [InlineData(NetworkType.ChartBoost, typeof(N_IronSorce))]
    [InlineData(NetworkType.UnityAd, typeof(N_IronSorce))]
    [InlineData(NetworkType.Facebook, typeof(N_IronSorce))]
    [InlineData(NetworkType.AppLovin, typeof(N_IronSorce))]
    [InlineData(NetworkType.Orgy, typeof(N_IronSorce))]
    [InlineData(NetworkType.Ironsorce, typeof(N_IronSorce))]
    public void FactoryMapsEveryKindToItsSharedAdapter(NetworkType type, Type adapter)
    {
        using var kit = new AdKit(new RecordingAdMediation());
        var ads = NetworkFactory.Network(type, null);
        Assert.IsType(adapter, ads);
        // Apart from CustomeAds, the listed types must share one object with Ironsorce, not merely
        // its class. Rewarded ads go further: each listed type, CustomeAds included, gets the same
        // R_IronSource.
        Assert.Same(ads, NetworkFactory.Network(type == NetworkType.CustomeAds ? type : NetworkType.Ironsorce, null));
        Assert.Same(R_IronSource.Instance(), NetworkFactory.Network_Rewards(type, null));
    }

    [Fact]
    public void StandByAdapterIsAvailableOnlyBetweenALoadAndAShow()
    {
        // This adapter works without an SDK, so the kit gets none.
        using var kit = new AdKit();
        var ads = N_CustomAds.Instance();
        var seen = new List<bool> { ads.IsAviableIntersitial() };
        ads.LoadAds();
        seen.Add(ads.IsAviableIntersitial());
        ads.ShowAds();
        seen.Add(ads.IsAviableIntersitial());
        // Two loads followed by one show leave nothing available, so a load sets a flag and does
        // not add to a stock.
        ads.LoadAds();
        ads.LoadAds();
        ads.ShowAds();
        seen.Add(ads.IsAviableIntersitial());
        Assert.Equal([false, true, false, false], seen);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void InterstitialLoadIsAskedOnlyWhenNoneIsReady(bool ready, int loads)
    {
        var sdk = new RecordingAdMediation { InterstitialReady = ready };
        using var kit = new AdKit(sdk);
        N_IronSorce.Instance().LoadAds();
        Assert.Equal(loads, sdk.Count("LoadInterstitial"));
        // The report must agree with the SDK: a load that is skipped because one is ready leaves
        // no "L" entry either.
        Assert.Equal(loads, kit.Report.list.Count(i => i.name == "L"));
    }

    [Fact]
    public void RewardedShowNeedsATrueAnswerAndUsesItOnce()
    {
        var sdk = new RecordingAdMediation { VideoAvailable = true };
        using var kit = new AdKit(sdk);
        var ads = R_IronSource.Instance();
        // The SDK has a video, but the adapter has not been asked yet, so this show must do
        // nothing.
        ads.ShowAds();
        Assert.Equal(0, sdk.Count("ShowRewardedVideo"));
        // A true answer permits a single show. Of the two calls that follow, only the first
        // reaches the SDK, although the video is still available.
        Assert.True(ads.IsAviableIntersitial());
        ads.ShowAds();
        ads.ShowAds();
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
        // A false answer gives no permission, so the count stays at one.
        sdk.VideoAvailable = false;
        Assert.False(ads.IsAviableIntersitial());
        ads.ShowAds();
        Assert.Equal(1, sdk.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void InstanceInitialisesTheSdkOnceAndAnExplicitIniAgain()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        var first = N_IronSorce.Instance();
        Assert.Same(first, N_IronSorce.Instance());
        // Comparing the whole list shows that two Instance calls lead to one Init and to no other
        // SDK call.
        Assert.Equal(["Init " + AdsConfig.DefaultAppKey], sdk.Calls);
        // Unlike Instance, ini does not check for an earlier run: it calls the SDK again and adds
        // a second "I" to the report.
        first.ini();
        Assert.Equal(2, sdk.Count("Init " + AdsConfig.DefaultAppKey));
        Assert.Equal(["I", "I"], kit.Report.list.Select(i => i.name));
    }

    [Fact]
    public void RewardedHandlersRegisterOnceHoweverOftenIniRuns()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        var ads = R_IronSource.Instance();
        ads.ini();
        ads.ini();
        var events = sdk.RewardedVideo;
        // A handler registered twice would answer each event twice, and a single video would then
        // pass on two rewards.
        Assert.All(new[] { events.Opened.HandlerCount, events.Closed.HandlerCount, events.AvailabilityChanged.HandlerCount,
            events.Started.HandlerCount, events.Ended.HandlerCount, events.Rewarded.HandlerCount, events.ShowFailed.HandlerCount },
            n => Assert.Equal(1, n));
    }

    [Fact]
    public void RewardedEventsWriteTheirLogLines()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        // A bare object with the facade's name, so the reward message finds its target but no
        // method to receive it.
        kit.Scene.CreateObject("AdsController");
        R_IronSource.Instance();
        // Taken after Instance, so lines written while setting up stay out of the comparison.
        int from = kit.Engine.Log.History.Count;
        var events = sdk.RewardedVideo;
        events.AvailabilityChanged.Raise(false);
        events.AvailabilityChanged.Raise(true);
        events.Opened.Raise();
        events.Started.Raise();
        events.Ended.Raise();
        events.Rewarded.Raise(SimulatedAdMediation.DefaultPlacement);
        events.ShowFailed.Raise(new AdError(509, "No ads to show"));
        events.Closed.Raise();
        // Seven events... lines are expected in the order raised. Started and Ended have handlers
        // but write nothing, and Rewarded accounts for two lines: its own and the one about the
        // missing receiver.
        Assert.Equal(
        [
            "RewardedVideoAvailabilityChangedEvent +False",
            "RewardedVideoAvailabilityChangedEvent +True",
            "RewardedVideoAdOpenedEvent",
            "RewardedVideoAdRewardedEvent",
            // The reward reaches the facade, and nothing in the game answers it.
            "SendMessage HandleShowResult has no receiver on 'AdsController'",
            "RewardedVideoAdShowFailedEventcode: 509, description: No ads to show",
            "RewardedVideoAdClosedEvent",
        ], kit.LinesSince(from));
    }

    [Fact]
    public void AvailabilityAnswerIsLoggedAsTrueOrFalse()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        var ads = R_IronSource.Instance();
        int from = kit.Engine.Log.History.Count;
        ads.IsAviableIntersitial();
        sdk.VideoAvailable = true;
        ads.IsAviableIntersitial();
        // Each availability question writes one line holding just the answer, so asking has a
        // visible effect in the log.
        Assert.Equal(["False", "True"], kit.LinesSince(from));
    }

    [Fact]
    public void ConfiguredListsAreFreshEachCall()
    {
        var list = AdsConfig.NetWorks();
        Assert.Equal([NetworkType.Ironsorce, NetworkType.CustomeAds], list);
        // Emptying the returned list must not touch the configuration, so NetWorks has to build a
        // new list for each call. The comparison also fixes the order, with Ironsorce ahead of
        // CustomeAds.
        list.Clear();
        Assert.Equal([NetworkType.Ironsorce, NetworkType.CustomeAds], AdsConfig.NetWorks());
        Assert.Equal([NetworkType.Ironsorce], AdsConfig.RewardsNetWorks());
    }
}
