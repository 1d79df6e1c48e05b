/*
 * Drives the level selection menu from stored progress to a loaded, cleared or failed level. A
 * test builds its own engine through TargetKit, puts the progress under
 * gameModeSelection.UnlockKey where it needs one, opens a scene, and then acts by calling the
 * selection component or by clicking buttons by name. A chosen level is loaded by a later engine
 * step, so the tests step before they read the scene name or fetch the UI of the new scene.
 * Progress and best result live in the engine settings, while unlockNum and startPlay are static
 * and shared by whatever runs in the process.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the game keeps play state in static members such as gameModeSelection.unlockNum,
/// main.startPlay and timer.time.
/// </summary>
[Collection("statics"), Trait("Shard", "4")]
public class TargetSelectionTests
{
    /// <summary>
    /// The stored number is the highest open level, and level 1 is open even at 0. So 5 opens
    /// levels 1 to 5, and 11, one past the last level, opens all ten.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(11, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void LockMarksFollowTheStoredProgress(int stored, int[] open)
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(gameModeSelection.UnlockKey, stored);
        var ui = TargetKit.Open(engine, main.MenuScene);
        // Mark i sits on level i + 2.
        for (int i = 0; i < ui.Selection.unlock.Length; i++)
            Assert.Equal(ui.Selection.unlock[i].Transform.Parent!.GameObject.Name, "Level" + (i + 2));
        var unlocked = Enumerable.Range(1, 10).Where(l => !ui.Selection.IsLocked(l));
        Assert.Equal(open, unlocked);
    }

    /// <summary>
    /// A choice n above the stored number stores n and sets unlockNum to n + 1: 2 with "5" gives 5
    /// and 6. A choice at or below it leaves the store alone and unlockNum at 0. Numbers without a
    /// level still count as progress up to 99, which gives 99 and 100, while 100, "Five" and "-3"
    /// change nothing. A null in the last column means that the menu stays.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 1, 2, "1")]
    [InlineData(2, "2", 2, 0, "2")]
    [InlineData(2, "5", 5, 6, "5")]
    [InlineData(3, "100", 3, 0, null)]
    [InlineData(3, "101", 3, 0, null)]
    [InlineData(0, "11", 11, 12, null)]
    [InlineData(0, "99", 99, 100, null)]
    [InlineData(50, "60", 60, 61, null)]
    [InlineData(60, "50", 60, 0, null)]
    [InlineData(0, "Five", 0, 0, null)]
    [InlineData(0, "-3", 0, 0, null)]
    public void AChoiceBeyondTheProgressRaisesIt(int stored, string word, int storedAfter, int unlockNumAfter, string? loaded)
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(gameModeSelection.UnlockKey, stored);
        var ui = TargetKit.Open(engine, main.MenuScene);
        ui.Selection.slect(word);
        // Both values are read before the next step, so slect has to set them during the call
        // itself and not when the level loads.
        Assert.Equal((storedAfter, unlockNumAfter), (engine.Settings.GetInt(gameModeSelection.UnlockKey), gameModeSelection.unlockNum));
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(loaded ?? main.MenuScene, engine.Scene.Name);
        // The scene name alone could not tell a menu that stayed from one that was loaded again;
        // the same main component can.
        if (loaded == null) Assert.Same(ui.Main, TargetKit.Ui(engine).Main);
    }

    /// <summary>
    /// Free run is played in the menu scene itself: the UI fetched at the start is still the live
    /// one after both clicks, with only its panels switched.
    /// </summary>
    [Fact]
    public void FreeRunOpensItsPanel()
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        TargetKit.Click(engine, "FreeRunButton");
        var s = ui.Selection;
        Assert.False(s.selectionPanel!.ActiveSelf);
        Assert.True(s.freerunMainPanel!.ActiveInHierarchy && s.playBtn!.ActiveInHierarchy && s.changeBtn!.ActiveInHierarchy);
        TargetKit.Click(engine, "PlayButton");
        Assert.True(main.startPlay && !ui.Main.mainPanel.ActiveSelf && ui.Main.pauseBtn.ActiveSelf);
    }

    /// <summary>
    /// The second click is the point of the test: a shift applied on each click would carry the
    /// buttons past 414 and 271.
    /// </summary>
    [Fact]
    public void TheLevelListMovesTheModeButtonsUpOnceAndForAll()
    {
        using var engine = TargetKit.NewEngine();
        var ui = TargetKit.Open(engine, main.MenuScene);
        var s = ui.Selection;
        TargetKit.Click(engine, "LevelsButton");
        TargetKit.Click(engine, "LevelsButton");
        Assert.True(s.lvlSlecPanel!.ActiveInHierarchy && s.selectionPanel!.ActiveSelf);
        // A new window size lays the screen out again; the buttons stay where the list put them.
        engine.Input.ScreenWidth = 1920;
        engine.Input.ScreenHeight = 1080;
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(new Vector3(0, 414, 0), s.freerunBtn!.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 271, 0), s.lvlSlecBtn!.Transform.LocalPosition);
    }

    /// <summary>
    /// With progress 2, the Level5 button refuses and names level 4 as the one to clear. A null
    /// note means that the label keeps the text it had when the menu opened, and a null level means
    /// that the menu stays.
    /// </summary>
    [Theory]
    [InlineData(2, "Level5", null, "Clear level 4 to open level 5.")]
    [InlineData(2, "Level2", "2", null)]
    [InlineData(0, "Level1", "1", null)]
    [InlineData(0, "Level2", null, "Clear level 1 to open level 2.")]
    public void ALockedLevelButtonDoesNotStartItsLevelAndSaysWhatOpensIt(int stored, string button, string? loaded, string? note)
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(gameModeSelection.UnlockKey, stored);
        var ui = TargetKit.Open(engine, main.MenuScene);
        // The note shares its label with the tagline, so the starting text is kept to recognise a
        // label that was not touched.
        string tagline = ui.Selection.lockedNote!.Value;
        TargetKit.Click(engine, "LevelsButton");
        TargetKit.Click(engine, button);
        Assert.Equal(note ?? tagline, ui.Selection.lockedNote.Value);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(loaded ?? main.MenuScene, engine.Scene.Name);
        // Calling slect directly with a level beyond the progress would raise it, so an unchanged
        // number shows that a locked button does not get that far.
        if (loaded == null) Assert.Equal(stored, engine.Settings.GetInt(gameModeSelection.UnlockKey));
    }

    /// <summary>
    /// Follows the progress through two levels. Choosing level 1 stores 1 and sets unlockNum to 2,
    /// clearing it stores 2, the next button starts level 2 with unlockNum 3, and clearing that
    /// stores 3. Back in the menu levels 1 to 3 are open and 4 is locked.
    /// </summary>
    [Fact]
    public void ClearingTheChosenLevelOpensTheNextAndItsNextButtonPlaysIt()
    {
        using var engine = TargetKit.NewEngine();
        TargetKit.Open(engine, main.MenuScene);
        TargetKit.Click(engine, "LevelsButton");
        TargetKit.Click(engine, "Level1");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal((1, 2), (engine.Settings.GetInt(gameModeSelection.UnlockKey), gameModeSelection.unlockNum));

        // The UI is fetched again after each scene change, because the components found earlier
        // belong to the scene that was left.
        var level = TargetKit.Ui(engine);
        TargetKit.Eat(engine, TargetKit.Targets);
        // The complete panel is revealed with a delay, so time has to pass before it can be
        // checked and its button clicked.
        engine.RunSeconds(3);
        Assert.Equal(2, engine.Settings.GetInt(gameModeSelection.UnlockKey));
        Assert.True(level.Timer.lvlCompletePanel.ActiveSelf);
        TargetKit.Click(engine, "NextButton");
        engine.RunFrames(2);
        Assert.Equal(("2", 3), (engine.Scene.Name, gameModeSelection.unlockNum));

        // Level 2 was not beyond the progress when chosen; clearing it still opens level 3.
        TargetKit.Eat(engine, TargetKit.Targets);
        engine.RunSeconds(3);
        Assert.Equal(3, engine.Settings.GetInt(gameModeSelection.UnlockKey));
        TargetKit.Click(engine, "MenuButton");
        engine.RunFrames(2);
        var menu = TargetKit.Ui(engine);
        Assert.Equal(main.MenuScene, engine.Scene.Name);
        Assert.Equal([false, false, false, true], new[] { 1, 2, 3, 4 }.Select(menu.Selection.IsLocked));
    }

    [Theory]
    [InlineData(4, 4)] // an earlier level cleared again never lowers the progress
    [InlineData(2, 3)] // the newest open level, chosen after a restart, opens the next when cleared
    public void ALevelChosenAgainAfterARestartStoresItsOwnProgress(int stored, int afterClear)
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(gameModeSelection.UnlockKey, stored);
        var ui = TargetKit.Open(engine, main.MenuScene);
        ui.Selection.slect("2");
        // Level 2 is not beyond either stored number, so the choice leaves nothing in unlockNum.
        // The clear has to work from the level played: level 2 offers 3, which replaces 2 but not
        // 4.
        Assert.Equal(0, gameModeSelection.unlockNum);
        engine.Step(Engine.HeadlessFrameTime);
        TargetKit.Eat(engine, TargetKit.Targets);
        engine.RunSeconds(3);
        Assert.Equal(afterClear, engine.Settings.GetInt(gameModeSelection.UnlockKey));
    }

    [Fact]
    public void ALevelsRetryPlaysTheSameLevelAgain()
    {
        using var engine = TargetKit.NewEngine();
        TargetKit.Open(engine, "4");
        // TargetLevel.All counts from 0, so index 3 is level 4. Its time limit plus 3 seconds lets
        // the clock run out and the delayed panel appear.
        engine.RunSeconds(TargetLevel.All[3].t + 3);
        TargetKit.Click(engine, "RetryButton");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal("4", engine.Scene.Name);
        // One step brings the level back, and this second one lets it run a frame, after which
        // play is on and the clock stands within 0.1 s of the full limit.
        engine.Step(Engine.HeadlessFrameTime);
        Assert.True(main.startPlay);
        Assert.True(timer.time > TargetLevel.All[3].t - 0.1f);
    }

    [Fact]
    public void ProgressAndBestSurviveARestart()
    {
        var dir = Directory.CreateTempSubdirectory("gulpcity-flow-").FullName;
        string file = Path.Combine(dir, "settings.json");
        try
        {
            // The first engine is disposed at the end of this block, before the second one opens
            // the same file, so the later checks see only what reached the disk.
            using (var engine = TargetKit.NewEngine(settingsPath: file))
            {
                TargetKit.Open(engine, main.MenuScene).Selection.chooseLevel(1);
                engine.Step(Engine.HeadlessFrameTime);
                TargetKit.Eat(engine, TargetKit.Targets);
                engine.RunSeconds(3);
                TargetKit.Click(engine, "NextButton");
                engine.RunFrames(2);
                // Three swallowed at seven points each give the 21 expected below. The targets
                // eaten in level 1 must not be part of it, so the count has to start again with
                // the new level.
                TargetKit.Eat(engine, 3);
                engine.RunSeconds(TargetLevel.All[1].t + 1);
                Assert.Equal("21", TargetKit.Ui(engine).Timer.gameOverText.Value);
            }
            using var again = TargetKit.NewEngine(settingsPath: file);
            var ui = TargetKit.Open(again, main.MenuScene);
            Assert.Equal("Best 21", ui.Main.highScore.Value);
            // Clearing level 1 opened level 2, but level 2 ended by time, so level 3 stays locked.
            Assert.False(ui.Selection.IsLocked(2));
            Assert.True(ui.Selection.IsLocked(3));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
