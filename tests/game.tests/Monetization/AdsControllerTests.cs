/*
 * Drives the ads controller with a recording SDK and reads which network answered from the log
 * lines written after a marked position. Each test sets the SDK's readiness flags, then calls load
 * and show in the order under test: the SDK is tried first and the stand-by N_CustomAds answers
 * when the SDK has nothing. The network queues are static and outlive a scene, so the class sits
 * in the "statics" collection, whose tests xUnit does not run in parallel with each other.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class AdsControllerTests
{
    [Fact]
    public void ReadySdkInterstitialIsShownFirstAndTheStandByIsNotAsked()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        var controller = kit.AddController();
        controller.LoadAd();
        // LoadAd has already given the stand-by an ad, so from here both networks could answer and
        // only their order decides.
        sdk.InterstitialReady = true;
        int from = kit.Engine.Log.History.Count;

        controller.ShowAd();

        Assert.Equal(1, sdk.Count("ShowInterstitial"));
        Assert.Equal(["simpleIronsorce"], kit.LinesSince(from));
        // The stand-by still holds its ad. Had it been asked to show, the ad would have been used
        // up, as a second show after one load demonstrates in the next test.
        Assert.True(N_CustomAds.Instance().hasAd);
    }

    [Fact]
    public void WithoutAnSdkAdTheStandByAnswersOnceAfterALoad()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        var controller = kit.AddController();
        int from = kit.Engine.Log.History.Count;

        controller.ShowAd();
        // Nothing has been loaded yet and the SDK is not ready, so the show passes through both
        // networks without a log line.
        Assert.Empty(kit.LinesSince(from));
        controller.LoadAd();
        controller.ShowAd();
        // One load is good for one stand-by ad. This second show finds none left, which is why the
        // expected list holds a single line.
        controller.ShowAd();

        Assert.Equal(["simpleCustomeAds"], kit.LinesSince(from));
        Assert.Equal(0, sdk.Count("ShowInterstitial"));
    }

    [Fact]
    public void NonFacebookWaterfallMatchesTheConfiguredOne()
    {
        var sdk = new RecordingAdMediation { InterstitialReady = true };
        using var kit = new AdKit(sdk);
        var controller = kit.AddController();
        int from = kit.Engine.Log.History.Count;
        // The SDK is ready from the start and answers this show; the one after the load falls to
        // the stand-by, the same order that ShowAd follows.
        controller.ShowAdNonFB();
        controller.LoadAd();
        controller.ShowAdNonFB();
        Assert.Equal(["simpleIronsorce", "simpleCustomeAds"], kit.LinesSince(from));
    }

    [Fact]
    public void AdLogLabelGrowsByTwoLinesPerShownAd()
    {
        var sdk = new RecordingAdMediation { InterstitialReady = true };
        using var kit = new AdKit(sdk);
        var label = kit.Scene.CreateObject("AdLog").AddComponent(new Text { Value = "log" });
        var controller = kit.AddController(label);
        int from = kit.Engine.Log.History.Count;
        controller.ShowAd();
        controller.LoadAd();
        controller.ShowAd();
        // Each shown ad appends a line break, the network's line, another line break and a row of
        // hashes, so two ads add four lines to the starting "log". With a label attached the text
        // goes there instead of the engine log, as the next check confirms.
        Assert.Equal("log\nsimpleIronsorce\n##################\nsimpleCustomeAds\n##################", label.Value);
        Assert.Empty(kit.LinesSince(from));
    }

    [Fact]
    public void LaterSetUpsKeepTheQueuesAndInitialiseTheSdkAgain()
    {
        var sdk = new RecordingAdMediation();
        using var kit = new AdKit(sdk);
        kit.AddController();
        // Both queues are remembered so that the checks after the reload can compare the objects
        // themselves, not just their contents.
        var queue = AdsController._NetWorks;
        var rewards = AdsController.R_NetWorks;
        // Created on first use and then prepared by the set-up: the first start initialises twice.
        Assert.Equal(2, sdk.Count("Init " + AdsConfig.DefaultAppKey));

        kit.Engine.Scenes.ReloadActiveScene();
        kit.Engine.Step(Engine.HeadlessFrameTime);
        kit.AddController();

        Assert.Same(queue, AdsController._NetWorks);
        Assert.Same(rewards, AdsController.R_NetWorks);
        Assert.Equal([NetworkType.Ironsorce, NetworkType.CustomeAds], AdsController._NetWorks);
        // Two initialisations from the first start plus one from the second make three: a later
        // set-up finds the network already created and only prepares it again.
        Assert.Equal(3, sdk.Count("Init " + AdsConfig.DefaultAppKey));
        // Set-ups must not stack event handlers on the SDK. With two handlers, one finished video
        // would be reported twice.
        Assert.Equal(1, sdk.RewardedVideo.Rewarded.HandlerCount);
    }

    [Fact]
    public void ReadinessReportNamesEveryInterstitialNetwork()
    {
        var sdk = new RecordingAdMediation { InterstitialReady = true };
        using var kit = new AdKit(sdk);
        var controller = kit.AddController();
        int from = kit.Engine.Log.History.Count;
        controller.printQueuePeek();
        // The lines follow the queue's order. No LoadAd has run, so the stand-by reports False
        // while the SDK reports its ready flag.
        Assert.Equal(["Ironsorce has ad =True", "CustomeAds has ad =False"], kit.LinesSince(from));
    }

    [Fact]
    public void RewardedWaterfallRunsTheSelfCheckAndShowsAnAvailableVideo()
    {
        var sdk = new RecordingAdMediation { VideoAvailable = true };
        using var kit = new AdKit(sdk);
        var controller = kit.AddController();
        int from = kit.Engine.Log.History.Count;
        controller.ShowAd_Reward();
        // The filter drops the initialisation and other calls, leaving just the two whose order
        // matters: the self-check comes before the video.
        Assert.Equal(["Validate", "ShowRewardedVideo"], sdk.Calls.Where(c => c is "Validate" or "ShowRewardedVideo"));
        Assert.Equal(["True", "simpleIronsorce"], kit.LinesSince(from));
    }
}
