/*
 * Drives the target mode's menus, panels and clock in TargetKit's small scenes. A test opens a
 * scene, clicks buttons by name or hands main.play a word, runs frames, and reads the UI
 * components and the static play state. Loading a scene builds new components, so a TargetUi taken
 * before a load describes the old scene and has to be fetched again with TargetKit.Ui. The statics
 * outlive an engine: NewEngine resets them, and the shared collection keeps these tests from
 * running side by side.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetMenuTests
{
    [Fact]
    public void TheFreeRunSceneOpensInItsMenuAndALevelInPlay()
    {
        using var engine = TargetKit.NewEngine();
        var menu = TargetKit.Open(engine, main.MenuScene);
        Assert.False(main.startPlay);
        Assert.True(menu.Main.mainPanel.ActiveSelf && !menu.Main.pauseBtn.ActiveSelf);
        Assert.False(engine.Log.Contains("playing"));
        engine.RunSeconds(1);
        // A second of frames has passed in the menu and the clock still reads its full value, so
        // only play may spend time.
        Assert.Equal(TargetHud.FreeRunSeconds, timer.time);

        var level = TargetKit.Open(engine, "3");
        Assert.Equal(1, engine.Log.Count("playing"));
        Assert.True(main.startPlay && level.Main.pauseBtn.ActiveSelf && !level.Main.mainPanel.ActiveSelf);
        // Open has already run one frame, and in a level that frame counts as play, so the clock
        // stands a little below the limit of level 3.
        Assert.True(timer.time < TargetLevel.All[2].t);
    }

    [Fact]
    public void ASceneWithoutTargetsIsClearedInItsFirstFrameEvenBeforePlay()
    {
        using var engine = TargetKit.NewEngine(targets: 0);
        var ui = TargetKit.Open(engine, main.MenuScene);
        // With no boxes nothing is left to eat in the first frame, and the clear does not wait for
        // startPlay. The menu panel therefore stays active along with the level-complete image.
        Assert.True(timer.over);
        Assert.True(ui.Timer.lvlCompleteImage.ActiveSelf);
        Assert.True(ui.Main.mainPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true, main.OkLabel)]
    [InlineData(2, false, main.ChangeLabel)]
    [InlineData(3, true, main.OkLabel)]
    public void ChangeOpensAndClosesTheColourPanel(int times, bool open, string label)
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        TargetKit.Click(engine, "FreeRunButton");
        // Each click flips the panel, so an odd number leaves it open with the OK label and an
        // even number closes it: three clicks go open, closed, open.
        for (int i = 0; i < times; i++) TargetKit.Click(engine, "ChangeButton");
        Assert.Equal((open, label), (ui.Main.changePanel.ActiveSelf, ui.Main.changeTxt.Value));
    }

    [Fact]
    public void PauseFreezesThePlayAndCancelResumesIt()
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, "1");
        engine.RunSeconds(2);
        TargetKit.Click(engine, "PauseButton");
        float at = timer.time;
        // No frame runs between the click and these checks, so pausing has to take effect in the
        // click itself.
        Assert.True(main.isPaused && ui.Main.pausePanel.ActiveSelf && ui.Main.controller.ActiveSelf && !ui.Main.pauseBtn.ActiveSelf);
        Assert.Equal(0f, engine.Time.TimeScale);
        engine.RunSeconds(5);
        // RunSeconds still runs frames at a time scale of zero, so exact equality shows that the
        // clock follows scaled time.
        Assert.Equal(at, timer.time);

        TargetKit.Click(engine, "ResumeButton");
        Assert.False(main.isPaused || ui.Main.pausePanel.ActiveSelf || ui.Main.controller.ActiveSelf);
        Assert.True(ui.Main.pauseBtn.ActiveSelf);
        engine.RunSeconds(1);
        // Compared to three decimals because the clock is a float that is lowered frame by frame
        // and gathers rounding error.
        Assert.Equal(at - 1f, timer.time, 3);
    }

    /// <summary>
    /// The palette holds eight colours, 0 to 7, so these are the first index past its end and the
    /// last before its start.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void AnIndexOutsideThePaletteChangesNothing(int index)
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        var before = ui.Main.playerColor.Color;
        ui.Main.change(index);
        // Asks whether the key exists instead of reading its value, so storing even the default
        // colour would fail here.
        Assert.False(engine.Settings.HasKey(HoleColors.Key));
        Assert.Equal(before, ui.Main.playerColor.Color);
        Assert.True(ui.Main.Check[0].ActiveSelf);
        Assert.Equal(1, ui.Main.Check.Count(c => c.ActiveSelf));
    }

    /// <summary>
    /// Index 6 lies inside the palette but past the end of one shortened array, first the check
    /// marks and then the player swatches. Either array being too short has to stop the change
    /// before anything is stored or painted.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 6)]
    [InlineData(8, 5, 6)]
    public void AColourBeyondTheScenesSwatchesChangesNothing(int checks, int colours, int index)
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        ui.Main.Check = ui.Main.Check[..checks];
        ui.Main.player = ui.Main.player[..colours];
        var before = ui.Main.playerColor.Color;
        ui.Main.change(index);
        Assert.False(engine.Settings.HasKey(HoleColors.Key));
        Assert.Equal(before, ui.Main.playerColor.Color);
        Assert.True(ui.Main.Check[0].ActiveSelf);
    }

    [Fact]
    public void AChosenColourIsStoredAndWornInTheNextScene()
    {
        using var engine = TargetKit.NewEngine();
        TargetKit.Open(engine, main.MenuScene);
        TargetKit.Click(engine, "FreeRunButton");
        TargetKit.Click(engine, "ChangeButton");
        TargetKit.Click(engine, "Color3");
        Assert.Equal(3, engine.Settings.GetInt(HoleColors.Key));

        // The second scene has UI objects of its own, so the colour can only reach it through the
        // settings.
        var level = TargetKit.Open(engine, "2");
        // Comparing all eight marks also proves that the default mark at index 0 has gone out.
        Assert.Equal([false, false, false, true, false, false, false, false], level.Main.Check.Select(c => c.ActiveSelf));
        Assert.Equal(HoleColors.All[3], level.Main.playerColor.Color);
    }

    [Fact]
    public void AStoredColourOutsideThePaletteShowsNoMark()
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(HoleColors.Key, 9);
        var ui = TargetKit.Open(engine, main.MenuScene);
        Assert.DoesNotContain(ui.Main.Check, c => c.ActiveSelf);
        // Black is the colour TargetKit gives the hole's material when it builds a scene.
        Assert.Equal(Color.Black, ui.Main.playerColor.Color);
    }

    /// <summary>
    /// The null row leaves the key unset, which has to read as zero. A whole number shows no
    /// decimals, while 35.5 keeps its one.
    /// </summary>
    [Theory]
    [InlineData(null, "Best 0")]
    [InlineData(35f, "Best 35")]
    [InlineData(35.5f, "Best 35.5")]
    public void TheMenuShowsTheStoredBest(float? best, string shown)
    {
        using var engine = TargetKit.NewEngine();
        if (best is { } b) engine.Settings.SetFloat(timer.HighScoreKey, b);
        Assert.Equal(shown, TargetKit.Open(engine, main.MenuScene).Main.highScore.Value);
    }

    [Fact]
    public void RetryPlaysOnTheCurrentSceneAndReloadsTheMenuScene()
    {
        using var engine = TargetKit.NewEngine();
        var first = TargetKit.Open(engine, main.MenuScene);
        // The word starts play on the current scene at once, and the reload follows in the next
        // step. Both effects are checked in that order, which is why the first group of checks
        // comes before any frame.
        first.Main.play("retry");
        Assert.True(main.startPlay && !first.Main.mainPanel.ActiveSelf && first.Main.pauseBtn.ActiveSelf);
        engine.Step(Engine.HeadlessFrameTime);
        var second = TargetKit.Ui(engine);
        Assert.NotSame(first.Main, second.Main);
        Assert.True(first.Main.IsDestroyed);
        Assert.Equal(main.MenuScene, engine.Scene.Name);
        engine.Step(Engine.HeadlessFrameTime);
        // The word by itself brings the menu back after the reload, whereas the RetryButton
        // clicked in the next test leads straight into another run.
        Assert.False(main.startPlay);
        Assert.True(second.Main.mainPanel.ActiveSelf);
    }

    [Fact]
    public void TheFreeRunsRetryButtonPlaysItAgainAndItsMenuButtonLeadsBackToTheSelection()
    {
        using var engine = TargetKit.NewEngine();
        TargetKit.Open(engine, main.MenuScene);
        TargetKit.Click(engine, "FreeRunButton");
        TargetKit.Click(engine, "PlayButton");
        // Less than one frame is left, so time is up almost at once; the three seconds then cover
        // the wait before the panel with the RetryButton appears.
        timer.time = 0.01f;
        engine.RunSeconds(3);
        TargetKit.Click(engine, "RetryButton");
        engine.RunFrames(2);
        var again = TargetKit.Ui(engine);
        Assert.True(main.startPlay && !again.Main.mainPanel.ActiveSelf && again.Main.controlPanel.ActiveSelf);
        Assert.Equal(1, engine.Log.Count("playing"));
        // Precision 0 compares whole seconds, which allows for the frames already played since the
        // reload.
        Assert.Equal(TargetHud.FreeRunSeconds, timer.time, 0);

        TargetKit.Click(engine, "PauseButton");
        TargetKit.Click(engine, "MenuButton");
        engine.RunFrames(2);
        var menu = TargetKit.Ui(engine);
        Assert.False(main.startPlay);
        Assert.True(menu.Selection.selectionPanel!.ActiveInHierarchy);
        // From the free run the way back ends at the selection with the level list closed; a
        // level's MenuButton opens that list instead.
        Assert.False(menu.Selection.lvlSlecPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void AReturnNoteIsReadByItsOwnEngineOnce()
    {
        using var noted = TargetKit.NewEngine();
        using var other = TargetKit.NewEngine();
        // Both engines are alive and only one gets the notes. The other opens its menu first, so
        // notes kept in one shared place would be used up by the wrong engine.
        TargetReturn.Of(noted).FreeRunAgain = true;
        TargetReturn.Of(noted).LevelListAgain = true;

        var fresh = TargetKit.Open(other, main.MenuScene);
        Assert.True(fresh.Main.mainPanel.ActiveSelf);
        Assert.False(fresh.Selection.openList);
        var reloaded = TargetKit.Open(noted, main.MenuScene);
        Assert.False(reloaded.Main.mainPanel.ActiveSelf);
        Assert.True(reloaded.Selection.openList);
        // The load before this one has used up both notes, so the same engine now gets the plain
        // menu.
        var next = TargetKit.Open(noted, main.MenuScene);
        Assert.True(next.Main.mainPanel.ActiveSelf);
        Assert.False(next.Selection.openList);
    }

    [Fact]
    public void ALevelsMenuButtonOpensTheLevelListWithTheNextLevelOpen()
    {
        using var engine = TargetKit.NewEngine();
        TargetKit.Open(engine, "1");
        TargetKit.Eat(engine, TargetKit.Targets);
        engine.RunSeconds(3);
        TargetKit.Click(engine, "MenuButton");
        engine.RunFrames(2);
        var menu = TargetKit.Ui(engine);
        Assert.Equal(main.MenuScene, engine.Scene.Name);
        Assert.True(menu.Selection.lvlSlecPanel!.ActiveInHierarchy);
        Assert.Equal(gameModeSelection.FreerunBtnOpen, menu.Selection.freerunBtn!.Transform.LocalPosition);
        // Clearing level 1 opens just the next one: level 2 is free and level 3 stays locked.
        Assert.False(menu.Selection.IsLocked(2));
        Assert.True(menu.Selection.IsLocked(3));
    }

    [Fact]
    public void AnUnknownWordDoesNothing()
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        // Words are matched by case, so "Play" is not the "play" that starts a run.
        ui.Main.play("Play");
        ui.Main.play("");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.False(main.startPlay);
        // The same component after a step shows that no reload was requested either.
        Assert.Same(ui.Main, TargetKit.Ui(engine).Main);
    }

    [Fact]
    public void TheBarShowsTheShareOfTargetsEatenAndTheLastOneClearsTheLevel()
    {
        using var engine = TargetKit.NewEngine(targets: 4);
        var ui = TargetKit.Open(engine, "1");
        Assert.Equal((4, "0%"), (ui.Main.totalTarget, ui.Main.percentage!.Value));
        TargetKit.Eat(engine, 1);
        engine.RunFrames(2);
        // One of four eaten is 1 / 4 = 0.25, shown as 25%, with three left.
        Assert.Equal(("25%", "3 left", 0.25f), (ui.Main.percentage.Value, ui.Main.target!.Value, ui.Main.fillArea!.FillAmount));
        Assert.False(timer.over);
        TargetKit.Eat(engine, 3);
        engine.RunFrames(2);
        Assert.Equal((100, 1f), (ui.Main.percent, ui.Main.fill));
        Assert.True(timer.over && ui.Timer.lvlCompleteImage.ActiveSelf);
        // The clock stops at the clear, and the panel says what the level took.
        float left = timer.time;
        engine.RunSeconds(3);
        Assert.Equal(left, timer.time);
        Assert.Equal($"4 eaten, {timer.Whole(left)} s to spare", ui.Timer.clearText!.Value);
    }

    [Fact]
    public void ALevelsGameOverPanelSaysHowMuchOfItWasEaten()
    {
        using var engine = TargetKit.NewEngine(targets: 4);
        var ui = TargetKit.Open(engine, "1");
        TargetKit.Eat(engine, 1);
        timer.time = 0.01f;
        engine.RunSeconds(3);
        Assert.True(ui.Timer.gameOverPanel.ActiveSelf);
        // One of four targets was eaten before the clock ran out, hence 25%.
        Assert.Equal("25% of the level eaten", ui.Main.overText!.Value);
    }

    [Fact]
    public void EscapeAsksFirstAndPausesTheLevelThenASecondEscapeWithinTwoSecondsQuits()
    {
        using var engine = TargetKit.NewEngine();
        var keys = new TestPointer();
        engine.AddInputSource(keys);
        var ui = TargetKit.Open(engine, "1");
        // The key is down for one step and up for the next, so every tap counts as a new press and
        // not as one long hold.
        void Tap()
        {
            keys.Keys.Add(Key.Escape);
            engine.Step(Engine.HeadlessFrameTime);
            keys.Keys.Remove(Key.Escape);
            engine.Step(Engine.HeadlessFrameTime);
        }

        Tap();
        Assert.False(engine.QuitRequested);
        Assert.True(main.isPaused);
        Assert.True(ui.Main.pausePanel.ActiveSelf);
        Assert.Contains(engine.Overlays.Items, o => o is NoticeOverlay { Text: main.QuitPrompt });

        // Too late: the prompt has gone, so this Escape asks again.
        engine.RunSeconds(2.2);
        // The level is paused by now, yet the notice still expires, so its time must not stop
        // along with play.
        Assert.DoesNotContain(engine.Overlays.Items, o => o is NoticeOverlay);
        Tap();
        Assert.False(engine.QuitRequested);

        // This falls within two seconds of the second prompt, so the tap after it confirms the
        // quit instead of asking again.
        engine.RunSeconds(1.5);
        Tap();
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void TheSceneRunsAtFullSpeedWhenEnteredFromTheSlowedArenaMenu()
    {
        using var engine = TargetKit.NewEngine();
        // The time scale belongs to the engine and carries over from scene to scene, so the new
        // scene has to set it back to 1 itself.
        engine.Time.TimeScale = 0.01f;
        TargetKit.Open(engine, main.MenuScene);
        Assert.Equal(1f, engine.Time.TimeScale);
    }
}
