/*
 * Drives the simulated ad SDK and the engine's main loop through headless engines whose clocks
 * move only when a test steps them. Ad tests request an ad, run past its load delay, show it as an
 * overlay, then click where its close button sits and check readiness, events and who got the
 * pointer. The main loop tests check when waits and posted work run relative to those steps.
 */
using System.Collections;
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class AdSimulationTests
{
    /// <summary>
    /// Gives an SDK already initialised on a new scene; the caller must dispose the engine. The run
    /// lengths in the tests are chosen around the 3 s close delay and 5 s video set here.
    /// </summary>
    private static (Engine, Scene, SimulatedAdMediation) Sdk(double fill = 1, double delay = 1)
    {
        var (engine, scene) = TestKit.NewScene();
        var sdk = new SimulatedAdMediation(engine, new AdSimulationSettings { FillRate = fill, LoadDelay = delay, CloseDelay = 3, VideoLength = 5 });
        sdk.Init("5f3a9c1e");
        return (engine, scene, sdk);
    }

    // The close button's centre, in the bottom-left pixels input uses.
    private static Vector2 CloseButton(Engine e) => new(e.Input.ScreenWidth - 48, e.Input.ScreenHeight - 48);

    /// <summary>
    /// Scripts a press 0.01 s from now and a release 0.04 s after it, then runs 0.1 s so both have
    /// been delivered on return. The times are unscaled, so it also works with the game paused, and
    /// each call moves the clock on by 0.1 s.
    /// </summary>
    private static void Click(Engine engine, Vector2 at)
    {
        engine.AddInputSource(ScriptedInput.FromEvents(engine, ScriptedInput.Parse([
            $"{engine.Time.UnscaledTime + 0.01:0.###} press {at.X} {at.Y}", $"{engine.Time.UnscaledTime + 0.05:0.###} release"])));
        engine.RunSeconds(0.1);
    }

    [Fact]
    public void InterstitialIsReadyAfterTheLoadDelay()
    {
        var (engine, _, sdk) = Sdk(delay: 1);
        using var _e = engine;
        sdk.LoadInterstitial();
        // Checks at 0.9 s and 1.1 s bracket the 1 s delay with room for frame rounding.
        engine.RunSeconds(0.9);
        Assert.False(sdk.IsInterstitialReady());
        engine.RunSeconds(0.2);
        Assert.True(sdk.IsInterstitialReady());
    }

    [Theory]
    [InlineData(1.0, 8)]
    [InlineData(0.5, 4)]
    [InlineData(0.25, 2)]
    [InlineData(0.0, 0)]
    public void FillRateSpreadsFilledRequestsEvenly(double fill, int filled)
    {
        // With no load delay one step settles a request, so eight passes make eight requests. The
        // count is exact, not an average: at 0.25 two of the eight must be filled.
        var (engine, _, sdk) = Sdk(fill, delay: 0);
        using var _e = engine;
        int shown = 0;
        for (int i = 0; i < 8; i++)
        {
            sdk.LoadInterstitial();
            engine.Step(Engine.HeadlessFrameTime);
            if (!sdk.IsInterstitialReady()) continue;
            shown++;
            sdk.ShowInterstitial();
            // Takes off the ad just shown, the last overlay, without waiting out its countdown;
            // left in place it would keep the next request from being ready.
            engine.Overlays.Remove(engine.Overlays.Items[^1]);
        }
        Assert.Equal(filled, shown);
    }

    [Fact]
    public void ShownInterstitialCoversTheWindowTakesThePointerAndClosesOnlyAfterItsCountdown()
    {
        var (engine, scene, sdk) = Sdk(delay: 0);
        using var _e = engine;
        engine.Time.TimeScale = 0f;
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        int clicks = 0;
        var buttonObj = scene.CreateObject("Under", canvas.Transform);
        // Stretched over the canvas, so a click the ad lets through anywhere would raise the
        // count.
        buttonObj.AddComponent(new Image { Stretch = true });
        buttonObj.AddComponent(new Button()).AddListener(() => clicks++);
        sdk.LoadInterstitial();
        engine.Step(Engine.HeadlessFrameTime);
        sdk.ShowInterstitial();

        Click(engine, new Vector2(640, 360));
        // Only about 0.2 s after the show, far short of the 3 s countdown, so this click must not
        // close the ad.
        Click(engine, CloseButton(engine));
        Assert.True(sdk.IsShowing);
        Assert.Equal(0, clicks);
        // The countdown runs on unscaled time while the game stands still.
        engine.RunSeconds(3);
        Assert.Equal(0.0, engine.Time.Time);
        Assert.Contains(engine.Overlays.Gui.Commands, c => c.Text == "X");
        Click(engine, CloseButton(engine));

        Assert.False(sdk.IsShowing);
        // The click that closed the ad must not also reach the button beneath it.
        Assert.Equal(0, clicks);
        // Showing used up the loaded ad; another needs its own load.
        Assert.False(sdk.IsInterstitialReady());
        // The same spot as the first click, which the ad swallowed. That it now counts proves the
        // button worked all along, so the zeros above were the ad's doing.
        Click(engine, new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void NothingIsReadyWhileAnAdCoversTheWindow()
    {
        var (engine, _, sdk) = Sdk(delay: 0);
        using var _e = engine;
        sdk.LoadInterstitial();
        engine.RunSeconds(1);
        sdk.ShowInterstitial();
        // Requested while the window is covered: even with no delay it must not be ready until the
        // ad closes.
        sdk.LoadInterstitial();
        engine.RunSeconds(1);
        var ready = new List<bool> { sdk.IsInterstitialReady(), sdk.IsRewardedVideoAvailable() };
        // With the second already run this makes 3.1 s since the show, just past the close delay.
        engine.RunSeconds(2.1);
        Click(engine, CloseButton(engine));
        ready.AddRange([sdk.IsInterstitialReady(), sdk.IsRewardedVideoAvailable()]);
        // Both turn ready on closing with no further load call; the rewarded video is never
        // requested explicitly.
        Assert.Equal([false, false, true, true], ready);
    }

    [Fact]
    public void RewardedVideoRaisesItsEventsInOrderBetweenFrames()
    {
        var (engine, _, sdk) = Sdk(delay: 0.5);
        using var _e = engine;
        var seen = new List<string>();
        var ev = sdk.RewardedVideo;
        ev.AvailabilityChanged.Add(a => seen.Add("available " + a));
        ev.Opened.Add(() => seen.Add("opened"));
        ev.Started.Add(() => seen.Add("started"));
        ev.Ended.Add(() => seen.Add("ended"));
        ev.Rewarded.Add(p => seen.Add("rewarded " + p.RewardAmount));
        ev.Closed.Add(() => seen.Add("closed"));
        ev.ShowFailed.Add(e => seen.Add("failed " + e.Code));

        // Too early, as the 0.5 s load has not finished: the refusal arrives as a ShowFailed
        // event, not as an exception.
        sdk.ShowRewardedVideo();
        engine.RunSeconds(1);
        Assert.True(sdk.IsRewardedVideoAvailable());
        sdk.ShowRewardedVideo();
        // The second show has added nothing yet, because its events wait for a later frame instead
        // of being raised inside the call.
        Assert.Equal(["failed 509", "available True"], seen);
        // Outlasts the 5 s video, so the end and the reward come before the close click.
        engine.RunSeconds(5.1);
        Click(engine, CloseButton(engine));
        // Long enough for the next video's 0.5 s load, which gives the last availability event.
        engine.RunSeconds(1);

        Assert.Equal(["failed 509", "available True", "available False", "opened", "started", "ended", "rewarded 1", "closed", "available True"], seen);
    }

    [Fact]
    public void ARewardedVideoClosedTheMomentItEndsStillRewardsFirst()
    {
        var (engine, _, sdk) = Sdk(delay: 0);
        using var _e = engine;
        var seen = new List<string>();
        sdk.RewardedVideo.Rewarded.Add(_ => seen.Add("rewarded"));
        sdk.RewardedVideo.Closed.Add(() => seen.Add("closed"));
        engine.RunSeconds(0.1);
        sdk.ShowRewardedVideo();
        // A long frame right after the show: the close button opens before the end is due.
        engine.Step(0.2f);
        // 0.2 + 4.85 = 5.05 s since the show, so the click lands right as the 5 s video ends, the
        // tightest case for keeping the reward ahead of the close.
        engine.RunSeconds(4.85);
        Click(engine, CloseButton(engine));
        engine.RunSeconds(1);
        Assert.Equal(["rewarded", "closed"], seen);
    }

    [Fact]
    public void AFullWindowAdTakesAPressHeldSinceBeforeItOpened()
    {
        var (engine, _, sdk) = Sdk(delay: 0);
        using var _e = engine;
        sdk.LoadInterstitial();
        engine.RunSeconds(0.1);
        // A press with no release, so the pointer is still down when the ad opens.
        engine.AddInputSource(ScriptedInput.FromEvents(engine, ScriptedInput.Parse([$"{engine.Time.UnscaledTime + 0.01:0.###} press 640 360"])));
        engine.RunSeconds(0.1);
        Assert.True(engine.Input.PointerHeld);
        sdk.ShowInterstitial();
        engine.RunSeconds(0.1);
        // The script never let go; the game sees the pointer as up because the ad has taken it.
        Assert.False(engine.Input.PointerHeld);
    }

    [Fact]
    public void BannerAppearsAtTheTopWhenLoadedAndGoesWhenDestroyed()
    {
        var (engine, _, sdk) = Sdk(delay: 1);
        using var _e = engine;
        sdk.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        engine.RunSeconds(0.5);
        Assert.False(sdk.IsBannerShown);
        engine.RunSeconds(0.6);
        Assert.True(sdk.IsBannerShown);
        // Drawing commands measure Y down from the top, unlike input pixels, so a smallest Y of 0
        // means the banner touches the top edge.
        Assert.Equal(0f, engine.Overlays.Gui.Commands.Min(c => c.Y));

        sdk.DestroyBanner();
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Empty(engine.Overlays.Items);
        Assert.Empty(engine.Overlays.Gui.Commands);
        // Destroying with no banner left must do nothing; an exception here would fail the test.
        sdk.DestroyBanner();
    }

    [Fact]
    public void BannerDestroyedWhileLoadingNeverAppears()
    {
        var (engine, _, sdk) = Sdk(delay: 1);
        using var _e = engine;
        sdk.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        engine.RunSeconds(0.5);
        sdk.DestroyBanner();
        // Runs well past the 1 s mark at which the cancelled load would have shown its banner.
        engine.RunSeconds(2);
        Assert.False(sdk.IsBannerShown);
    }

    [Fact]
    public void RequestsBeforeInitialisationStartWithIt()
    {
        var (engine, _) = TestKit.NewScene();
        using var _e = engine;
        // Built directly because the Sdk helper would already have called Init.
        var sdk = new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0 });
        sdk.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        sdk.LoadInterstitial();
        // With no load delay these frames would be ample, so only the missing Init holds the
        // requests back.
        engine.RunFrames(3);
        Assert.False(sdk.IsBannerShown || sdk.IsInterstitialReady());
        sdk.Init("k");
        // A repeated Init must be ignored, which the single log line below confirms.
        sdk.Init("k");
        engine.RunFrames(2);
        Assert.True(sdk.IsBannerShown && sdk.IsInterstitialReady());
        Assert.Equal(1, engine.Log.Count("Ad SDK: initialised (app key of 1 characters)"));
    }

    /// <summary>
    /// A bad value gives way to its default and is not clamped: a delay of -1 becomes 1.5, not 0.
    /// Each bad value logs its own warning.
    /// </summary>
    [Theory]
    [InlineData("0.5", "2", 0.5, 2.0, 0)]
    [InlineData(null, null, 1.0, 1.5, 0)]
    [InlineData("1.5", "-1", 1.0, 1.5, 2)]
    [InlineData("half", "", 1.0, 1.5, 1)]
    public void SettingsComeFromTheEnvironmentWithBadValuesLogged(string? fill, string? delay, double fillRate, double loadDelay, int warnings)
    {
        using var engine = TestKit.NewEngine();
        // The lookup is passed in, so the process's real environment plays no part; any name but
        // the fill variable gets the delay text.
        var s = AdSimulationSettings.FromEnvironment(engine.Log, name => name == AdSimulationSettings.FillVariable ? fill : delay);
        Assert.Equal((fillRate, loadDelay, warnings), (s.FillRate, s.LoadDelay, engine.Log.WarningCount));
    }
}

public class MainLoopTests
{
    private sealed class Waiter : Component
    {
        public int Ticks;
        protected override void Start() => StartCoroutine(Tick());
        private IEnumerator Tick()
        {
            // One wait object serves each pass, so it has to start afresh whenever it is yielded;
            // otherwise ticks would come faster than one a second.
            var wait = new WaitForSecondsRealtime(1f);
            while (true) { yield return wait; Ticks++; }
        }
    }

    [Fact]
    public void UnscaledWaitsRunWhileTheGameIsPaused()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _e = engine;
        engine.Time.TimeScale = 0f;
        var w = scene.CreateObject("w").AddComponent<Waiter>();
        // Ticks fall at 1, 2 and 3 s; the extra 0.05 s absorbs frame rounding without reaching a
        // fourth.
        engine.RunSeconds(3.05);
        Assert.Equal(3, w.Ticks);
        Assert.Equal(0.0, engine.Time.Time);
    }

    [Fact]
    public void PostedWorkRunsBetweenFramesInOrderAfterItsDelay()
    {
        var (engine, _) = TestKit.NewScene();
        using var _e = engine;
        var ran = new List<string>();
        engine.MainLoop.Post(() => ran.Add("late"), 0.5);
        // Work posted by running work waits for a later step, so a callback that keeps reposting
        // itself cannot hold up a frame.
        engine.MainLoop.Post(() => { ran.Add("a"); engine.MainLoop.Post(() => ran.Add("posted by a")); });
        // The exception is logged as one error and must not stop "b", queued behind it.
        engine.MainLoop.Post(() => throw new InvalidOperationException("boom"));
        engine.MainLoop.Post(() => ran.Add("b"));
        Assert.Empty(ran);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(["a", "b"], ran);
        engine.RunSeconds(0.6);
        // "late" was posted first but is due only at 0.5 s, so it runs last.
        Assert.Equal(["a", "b", "posted by a", "late"], ran);
        Assert.Equal(1, engine.Errors());
    }

    [Fact]
    public async Task WorkPostedFromAnotherThreadRunsOnTheMainThread()
    {
        var (engine, _) = TestKit.NewScene();
        using var _e = engine;
        int postedOn = -1, ranOn = -1;
        await Task.Run(() =>
        {
            postedOn = Environment.CurrentManagedThreadId;
            engine.MainLoop.Post(() => ranOn = Environment.CurrentManagedThreadId);
        });
        // Read after the await, which may resume on a different thread: the main thread here is
        // whichever one calls Step.
        int stepping = Environment.CurrentManagedThreadId;
        Assert.Equal(-1, ranOn);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(stepping, ranOn);
    }
}
