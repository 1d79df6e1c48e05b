using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>Both modes played from start to end and back with the keyboard alone, and with a gamepad alone.</summary>
[Collection("statics")]
public class NavigationWalkTests
{
    /// <summary>The real arena (with a small crowd) and the target mode's screens over a few boxes.</summary>
    private static Engine NewEngine()
    {
        ArenaKit.ResetStatics();
        var engine = TargetKit.NewEngine(targets: 3);
        engine.Scenes.Register(GameSetup.ArenaSceneName, ArenaScene.Build);
        engine.Services.Add(new ArenaCrowd(12));
        return engine;
    }

    private static void Shown(Engine engine, string name) => Assert.True(engine.Scene.Find(name) != null, $"'{name}' is not shown");

    /// <summary>The options open from the focused screen's button, every option is reached, and Back returns to the opener.</summary>
    private static void OptionsThereAndBack(Engine engine, FocusWalker walk)
    {
        walk.Activate("OptionsButton");
        Shown(engine, "OptionsPanel");
        walk.ReachesAll("OptionsPanel");
        walk.Back();
        Assert.Null(engine.Scene.Find("OptionsPanel"));
        Assert.Equal("OptionsButton", walk.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryScreenOfBothModesIsPlayedWithoutTheMouse(bool pad)
    {
        using var engine = NewEngine();
        var walk = new FocusWalker(engine, pad);
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.Step(Engine.HeadlessFrameTime);
        var gm = GameManager.instance!;
        gm.time = 2;

        // The arena menu opens with PLAY in focus.
        Assert.Equal("PlayButton", walk.Focused);
        walk.ReachesAll("MainPanel");
        OptionsThereAndBack(engine, walk);
        walk.Activate("Color3");
        Assert.Equal(HoleColors.All[3], gm.playerMaterial.Color);
        walk.Activate("PlayButton");
        Assert.True(gm.isGameStarted);

        // In play: the pause button by Tab, or Start on the pad; back resumes.
        if (pad) walk.StartButton();
        else
        {
            walk.ReachesAll("GameplayPanel");
            walk.Activate("PauseButton");
        }
        Assert.True(gm.pausePanel.ActiveSelf);
        Assert.Equal("ResumeButton", walk.Focused);
        walk.ReachesAll("PausePanel");
        OptionsThereAndBack(engine, walk);
        Assert.True(gm.pausePanel.ActiveSelf, "closing the options left the match paused");
        walk.Activate("ResumeButton");
        Assert.True(gm.gameplayPanel.ActiveSelf);
        walk.Back();
        Assert.True(gm.pausePanel.ActiveSelf);
        walk.Back();
        Assert.True(gm.gameplayPanel.ActiveSelf);

        // The end card, then home and on to the target mode.
        Assert.True(engine.RunUntil(() => gm.replayButton.ActiveInHierarchy, 1200));
        Assert.Equal("ReplayButton", walk.Focused);
        walk.ReachesAll("GameOverPanel");
        walk.Activate("HomeButton");
        Assert.NotSame(gm, GameManager.instance);
        walk.Activate("TargetModeButton");
        Assert.Equal(main.MenuScene, engine.Scene.Name);
        engine.Step(Engine.HeadlessFrameTime);

        // The selection screen, the free run's menu with its swatches, and back.
        Assert.Equal("FreeRunButton", walk.Focused);
        walk.ReachesAll("MainPanel");
        OptionsThereAndBack(engine, walk);
        walk.Activate("FreeRunButton");
        Shown(engine, "FreerunMainPanel");
        Assert.Equal("PlayButton", walk.Focused);
        walk.ReachesAll("MainPanel");
        walk.Activate("ChangeButton");
        walk.ReachesAll("ChangePanel");
        walk.Activate("Color2");
        Assert.Equal(2, engine.Settings.GetInt(HoleColors.Key));
        if (pad) walk.Back();
        else walk.Activate("ChangeButton");
        Assert.Null(engine.Scene.Find("ChangePanel"));
        walk.Activate("BackButton");
        engine.Step(Engine.HeadlessFrameTime);
        Shown(engine, "SelectionPanel");

        // The level list, a level in play, its pause panel, and both of its ends.
        walk.Activate("LevelsButton");
        walk.ReachesAll("LevelListPanel");
        walk.Activate("Level1");
        Assert.Equal("1", engine.Scene.Name);
        engine.Step(Engine.HeadlessFrameTime);
        if (pad) walk.StartButton();
        else
        {
            walk.ReachesAll("ControlPanel");
            walk.Activate("PauseButton");
        }
        Assert.True(main.isPaused);
        Assert.Equal("ResumeButton", walk.Focused);
        walk.ReachesAll("PausePanel", "PauseController");
        OptionsThereAndBack(engine, walk);
        walk.Activate("ResumeButton");
        Assert.False(main.isPaused);

        TargetKit.Eat(engine, TargetKit.Targets);
        Assert.True(engine.RunUntil(() => engine.Scene.Find("LvlCompletePanel") != null, 600));
        Assert.Equal("NextButton", walk.Focused);
        walk.ReachesAll("LvlCompletePanel");
        walk.Activate("RetryButton");
        Assert.Equal("1", engine.Scene.Name);
        engine.Step(Engine.HeadlessFrameTime);
        timer.time = 0.2f;
        Assert.True(engine.RunUntil(() => engine.Scene.Find("GameOverPanel") != null, 600));
        Assert.Equal("RetryButton", walk.Focused);
        walk.ReachesAll("GameOverPanel");
        walk.Activate("MenuButton");
        engine.Step(Engine.HeadlessFrameTime);

        // Back on the level list, and from there to the arena's menu.
        Shown(engine, "LevelListPanel");
        walk.Activate("ArenaButton");
        Assert.Equal(GameSetup.ArenaSceneName, engine.Scene.Name);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal("PlayButton", walk.Focused);
    }

    [Fact]
    public void AMouseClickLeavesTheFocusWhereItWasSoEnterStillPlays()
    {
        using var engine = NewEngine();
        engine.AddInputSource(ScriptedInput.FromLines(engine, ["0.1 click Color5", "0.3 key Enter down", "0.35 key Enter up"]));
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.RunSeconds(0.5);
        var gm = GameManager.instance!;
        Assert.Equal(HoleColors.All[5], gm.playerMaterial.Color);
        Assert.True(gm.isGameStarted);
    }
}
