/*
 * Drives the loading screen frame by frame and checks its bar, its text and the scene it hands
 * over to. Start builds an engine with the loading scene as number 0 and optional test scenes
 * behind it, and the caller has to dispose that engine; Shown steps it and collects the texts. Two
 * sources write the same bar: a timed fill adding 0.17 every two seconds, and a scene load that
 * carries it from one half to the end. The last test uses the game's own scene list instead.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class LoadingTests
{
    private static IEnumerable<float> Yields(Scene scene, float[] progress)
    {
        // Each value handed out is one progress report of the scene build; the scene itself stays
        // empty.
        foreach (var p in progress) yield return p;
    }

    /// <summary>The loading screen as scene 0, then test scenes whose builds yield the given progress.</summary>
    private static (Engine, Loading) Start(float[]? scene1, float[]? scene2 = null, float startFill = 0f)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        // Registration order gives the scene numbers, so the loading screen must come first, then
        // "One" as 1 and "Two" as 2.
        engine.Scenes.Register(GameSetup.LoadingSceneName, LoadingScene.Build);
        if (scene1 != null) engine.Scenes.Register("One", s => Yields(s, scene1));
        if (scene2 != null) engine.Scenes.Register("Two", s => Yields(s, scene2));
        var scene = engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        var loading = scene.FindComponent<Loading>()!;
        // Set before any frame has run, so the timed fill adds its steps on top of this value.
        loading.slider.FillAmount = startFill;
        return (engine, loading);
    }

    /// <summary>The percentage text after each frame, consecutive repeats folded.</summary>
    private static List<string> Shown(Engine engine, Loading loading, int frames)
    {
        var shown = new List<string>();
        // Finishing a load destroys the loading screen, so the loop may end before the given
        // number of frames.
        for (int i = 0; i < frames && !loading.IsDestroyed; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            // The last frame's text counts too, though the screen is gone at its end.
            if (shown.Count == 0 || shown[^1] != loading.progressText.Value) shown.Add(loading.progressText.Value);
        }
        return shown;
    }

    [Theory]
    [InlineData(0f, new[] { "0%", "17%", "34%", "51%" })]
    [InlineData(0.1f, new[] { "0%", "27%", "44%", "61%" })]
    public void TheTimedFillAddsAStepEveryTwoSeconds(float startFill, string[] expected)
    {
        var (engine, loading) = Start(scene1: null, startFill: startFill);
        using var _ = engine;
        // Eight seconds leave room after the third step at about six, which shows that no fourth
        // step follows. With a start fill of 0.1 the text still opens at 0% and first shows the
        // fill when a step lands: 0.1 + 0.17 gives 27%.
        Assert.Equal(expected, Shown(engine, loading, 8 * 60));
        Assert.Equal(startFill + 0.51f, loading.slider.FillAmount, 4);
        // No scene 1 in this list: nothing loads and the screen stays.
        Assert.Single(engine.Scenes.Loads);
    }

    /// <summary>Set up in frame 1, the steps land in frames 121, 241 and 361: 2 seconds apart.</summary>
    [Theory]
    [InlineData(120, 0f), InlineData(121, 0.17f)]
    [InlineData(240, 0.17f), InlineData(241, 0.34f)]
    [InlineData(360, 0.34f), InlineData(361, 0.51f)]
    public void EachStepLandsTwoSecondsAfterTheLast(int frames, float fill)
    {
        var (engine, loading) = Start(scene1: null);
        using var _ = engine;
        engine.RunFrames(frames);
        Assert.Equal(fill, loading.slider.FillAmount, 4);
    }

    [Fact]
    public void TheBackgroundLoadDrivesTheBarFromHalfWayTiesGoingToEven()
    {
        var (engine, loading) = Start(scene1: [0.01f, 0.03f, 0.5f, 0.9f]);
        using var _ = engine;
        // Frame 360 is the last one before the third step, so the text still stands at 34% and the
        // next frame starts the load.
        engine.RunFrames(6 * 60);
        Assert.Equal("34%", loading.progressText.Value);
        // The frame of the third step writes 51%, then the load starting at 0 shows 50% over it.
        Assert.Equal(["50%", "52%", "75%", "95%"], Shown(engine, loading, 10));
        Assert.Equal("One", engine.Scene.Name);
        Assert.Equal(1, engine.Scene.BuildIndex);
        // Picks the progress values out of the log by their shape, short and starting with a
        // digit. The leading 0 comes from the load itself, before the first value of the build.
        Assert.Equal(["0", "0.01", "0.03", "0.5", "0.9"], engine.Log.History.Where(l => l.Text.Length < 5 && char.IsDigit(l.Text[0])).Select(l => l.Text));
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.505 is 50.5 percent and becomes 50, while 0.515 is 51.5
    /// and becomes 52. The load test above relies on this for its progress values 0.01 and 0.03.
    /// </summary>
    [Theory]
    [InlineData(0.505f, "50%")]
    [InlineData(0.515f, "52%")]
    [InlineData(0.17f, "17%")]
    [InlineData(1f, "100%")]
    public void PercentageRoundsHalfToEven(float fill, string text) => Assert.Equal(text, Loading.Percentage(fill));

    [Fact]
    public void LoadLevelLoadsAnotherSceneWhileTheFillRuns()
    {
        var (engine, loading) = Start(scene1: [0.5f], scene2: [0.2f, 0.4f, 0.6f]);
        using var _ = engine;
        engine.RunFrames(60);
        loading.LoadLevel(2);
        // No frame has run since the call, so LoadLevel itself must have moved the bar to one
        // half.
        Assert.Equal("50%", loading.progressText.Value);
        Assert.Equal(0.5f, loading.slider.FillAmount);
        engine.RunFrames(10);
        Assert.Equal(["Loading", "Two"], engine.Scenes.Loads.Select(l => l.Name));
        Assert.Equal(2, engine.Scene.BuildIndex);
    }

    [Fact]
    public void AnUnknownSceneNumberStartsNothing()
    {
        var (engine, loading) = Start(scene1: [0.5f]);
        using var _ = engine;
        engine.RunFrames(60);
        loading.LoadLevel(7);
        // In all 70 frames pass, fewer than the 121 the first timed step needs, so a bar that
        // moves here could only have been moved by LoadLevel.
        engine.RunFrames(10);
        Assert.Equal("0%", loading.progressText.Value);
        Assert.Equal(0f, loading.slider.FillAmount);
        Assert.Single(engine.Scenes.Loads);
    }

    [Fact]
    public void TheGameOpensOnTheLoadingScreenAndLoadsSceneOneAfterSixSeconds()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(engine.Scenes.NameOf(0)!);
        // Fetched before the run, because the loading screen is gone once the next scene has taken
        // over.
        var fill = engine.Scene.FindComponent<Loading>()!.slider;
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(engine.RunUntil(() => engine.Scenes.Loads.Count == 2, 20 * 60));
        var load = engine.Scenes.Loads[1];
        Assert.Equal(1, load.Index);
        // The third fill step falls just after six seconds; the upper bound leaves slack for the
        // load that follows it.
        Assert.InRange(load.Time, 6.0, 8.0);
        Assert.Contains("Banner - Show", engine.Log.History.Select(l => l.Text));
    }
}
