/*
 * Runs the ads against the simulated SDK, with its load delays, video lengths and close clicks
 * played out in engine time. The first class follows one rewarded video from the facade call
 * through the controller to the closing event, by its log lines. The second plays the arena from
 * its loading scene and watches the banner and the interstitials as the game starts, pauses,
 * resumes and ends. There the SDK has to be registered before the scene is loaded, and the statics
 * are reset by hand because no AdKit is built.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class SimulatedAdsTests
{
    [Fact]
    public void RewardedVideoPlaysEndToEndThroughTheWaterfall()
    {
        using var kit = new AdKit();
        var sdk = new SimulatedAdMediation(kit.Engine, new AdSimulationSettings { LoadDelay = 0.5, VideoLength = 2 });
        // Registered before the controller is added, because the controller's set-up already
        // initialises the SDK.
        kit.Engine.Services.Add<IAdMediation>(sdk);
        kit.AddController();
        // One second is longer than the load delay of 0.5, so a video is ready when the show is
        // asked for.
        kit.Engine.RunSeconds(1);
        int from = kit.Engine.Log.History.Count;

        Monotization.ShowRewardAds();
        // The video lasts 2 seconds, so after 2.5 the reward has been granted and the click only
        // closes the ad. That is why the rewarded event comes before the closed one.
        kit.Engine.RunSeconds(2.5);
        AdKit.ClickClose(kit.Engine);

        // The simulator's own lines are left out, so that the list holds just what the game's code
        // and the message system wrote.
        var lines = kit.LinesSince(from).Where(l => !l.StartsWith("Ad SDK", StringComparison.Ordinal));
        Assert.Equal(
        [
            "ShowRewardAds", "True", "simpleIronsorce",
            "RewardedVideoAvailabilityChangedEvent +False", "RewardedVideoAdOpenedEvent",
            "RewardedVideoAdRewardedEvent", "SendMessage HandleShowResult has no receiver on 'AdsController'",
            "RewardedVideoAdClosedEvent",
        ], lines);
        Assert.False(sdk.IsShowing);
        // The first set-up initialises twice, hence two "I" records, and the show adds the "S".
        Assert.Equal(["I", "I", "S"], kit.Report.list.Select(i => i.name));
    }
}

[Collection("statics")]
public class ArenaAdsTests
{
    [Fact]
    public void BannerFollowsTheMenusAndEveryPauseShowsAnInterstitial()
    {
        AdKit.ResetStatics();
        using var engine = ArenaKit.NewEngine(crowd: 0);
        using var current = engine.MakeCurrent();
        var sdk = new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0.5 });
        engine.Services.Add<IAdMediation>(sdk);
        engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        // The loading scene moves on to the arena by itself. The static instance may still point
        // to a destroyed manager, so the wait asks for a live one.
        Assert.True(engine.RunUntil(() => GameManager.instance is { } g && !g.IsDestroyed, 2000));
        var gm = GameManager.instance!;
        engine.RunSeconds(1);
        var seen = new List<string> { $"menu banner={sdk.IsBannerShown}" };

        gm.StartGame();
        engine.RunSeconds(1);
        seen.Add($"play banner={sdk.IsBannerShown}");
        gm.Pause();
        engine.RunSeconds(1);
        seen.Add($"pause banner={sdk.IsBannerShown} ad={sdk.IsShowing}");
        // The ad counts down on real time although the game stands still.
        engine.RunSeconds(2.1);
        // The ad has now been up for 1 + 2.1 = 3.1 seconds, long enough for its close button to
        // respond.
        AdKit.ClickClose(engine);
        // Closing the ad leaves the time scale at 0: the match stays paused until Resume is
        // called.
        seen.Add($"closed ad={sdk.IsShowing} time={engine.Time.TimeScale}");
        gm.Resume();
        engine.RunSeconds(1);
        seen.Add($"resume banner={sdk.IsBannerShown}");
        gm.Pause();
        // No frame runs between the pause and this check, so the next interstitial must already be
        // loaded and open within the Pause call itself.
        seen.Add($"second pause ad={sdk.IsShowing}");

        Assert.Equal(["menu banner=True", "play banner=False", "pause banner=True ad=True", "closed ad=False time=0",
            "resume banner=False", "second pause ad=True"], seen);
        Assert.Equal(2, engine.Log.Count("simpleIronsorce"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    // The banner strip grows with the window's height; every screen it shows over keeps its top clear of it.
    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void MenusShownUnderTheBannerKeepTheirTopsClearOfIt(int width, int height)
    {
        AdKit.ResetStatics();
        using var engine = ArenaKit.NewEngine(crowd: 0);
        using var current = engine.MakeCurrent();
        // The window's size is set before the scene loads, so the menus are laid out for it from
        // the start.
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        var sdk = new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0.1, CloseDelay = 0.1 });
        engine.Services.Add<IAdMediation>(sdk);
        engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        Assert.True(engine.RunUntil(() => GameManager.instance is { } g && !g.IsDestroyed, 2000));
        var gm = GameManager.instance!;
        // Taken from the simulator's own calculation for this window, so the limit follows the
        // strip if its size rule changes.
        float strip = SimulatedAdMediation.BannerHeight(BannerSize.Standard, new System.Numerics.Vector2(width, height));
        var seen = new List<string>();
        // A missing banner fails at once, since the layout check would mean nothing without it,
        // while layout misses are collected so that one run reports every screen. Heights are
        // measured from the bottom edge, with half a pixel of tolerance: if the strip were 50 px
        // in a 720 px window, a top edge up to 670.5 would pass.
        void Check(string screen, UIElement top)
        {
            Assert.True(sdk.IsBannerShown, $"no banner over the {screen}");
            var (_, y, _, h) = top.ScreenRect;
            if (y + h > height - strip + 0.5f) seen.Add($"{screen}: top at {height - y - h:0} px, strip {strip:0} px");
            if (y < -0.5f) seen.Add($"{screen}: bottom off the screen");
        }

        engine.RunSeconds(1);
        Check("menu", gm.mainPanel.Transform.Find("Title")!.GameObject.GetComponent<UIElement>()!);
        gm.StartGame();
        engine.RunSeconds(1);
        gm.Pause();
        engine.RunSeconds(1);
        Check("pause", gm.pausePanel.Transform.Find("PauseCard")!.GameObject.GetComponent<UIElement>()!);
        // The pause also opened an interstitial; it is closed here so that it does not stay over
        // the rest of the run.
        AdKit.ClickClose(engine);
        gm.Resume();
        engine.RunSeconds(1);
        gm.GameOver(1);
        engine.RunSeconds(2.5);
        Check("game over", gm.gameoverPanel.Transform.Find("ResultsCard")!.GameObject.GetComponent<UIElement>()!);
        Assert.Empty(seen);
    }
}
