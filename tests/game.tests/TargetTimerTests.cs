/*
 * Tests the timer component apart from a level: its countdown, the two ways a scene can end, and
 * what each end stores. LoneTimer builds it with bare objects for its texts and panels, and the
 * tests then play the rest of the game by setting the static main.startPlay, main.isPaused,
 * timer.over and blackHoleGameplay.eaten. Time up offers a result to the stored best, and a clear
 * raises the stored unlock. An end shows its image first and its panel after a delay.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetTimerTests
{
    private const float Frame = Engine.HeadlessFrameTime;

    /// <summary>A timer on its own, so a test drives the shared play state by hand.</summary>
    private static timer LoneTimer(Engine engine, float t)
    {
        var scene = engine.Scenes.CreateEmpty();
        // Creates a named object that is shown or hidden from the start, so a later check of
        // ActiveSelf can only pass if the timer switched it.
        GameObject Obj(string name, bool shown)
        {
            var o = scene.CreateObject(name);
            o.SetActive(shown);
            return o;
        }
        // The instance is filled in before it is added, so the limit and the references are in
        // place by its first frame.
        var clock = scene.CreateObject("Timer").AddComponent(new timer
        {
            t = t,
            timerText = Obj("TimerText", true).AddComponent<Text>(),
            gameOverText = Obj("GameOverText", true).AddComponent<Text>(),
            controlPanel = Obj("ControlPanel", true),
            gameOverPanel = Obj("GameOverPanel", false),
            gameOverImage = Obj("GameOverImage", false),
            lvlCompletePanel = Obj("LvlCompletePanel", false),
            lvlCompleteImage = Obj("LvlCompleteImage", false),
        });
        // One frame is run before the timer is handed out, so the tests change the shared state of
        // a timer that has already been stepped.
        engine.Step(Frame);
        return clock;
    }

    [Fact]
    public void SixtySecondsCountDownFromSixtyAndEndTheFrameAfterZero()
    {
        using var engine = TargetKit.NewEngine();
        var clock = LoneTimer(engine, 60);
        main.startPlay = true;
        engine.Step(Frame);
        // The first frame of play must still show 60; a display that simply cut off the fraction
        // would already drop to 59.
        Assert.Equal("60", clock.timerText.Value);

        Assert.True(engine.RunUntil(() => timer.time <= 0, 60 * 61));
        string last = clock.timerText.Value;
        Assert.Equal(timer.Whole(timer.time), last);
        Assert.Equal("0", last);
        // The frame that reaches zero only shows it. The end is seen one frame later, and the text
        // must not change again then.
        Assert.False(clock.gameOverImage.ActiveSelf);
        engine.Step(Frame);
        Assert.True(clock.gameOverImage.ActiveSelf && !clock.controlPanel.ActiveSelf);
        Assert.Equal(last, clock.timerText.Value);

        // The panel follows 2.5 s after the end was seen, the image at once.
        engine.RunSeconds(2.45);
        Assert.False(clock.gameOverPanel.ActiveSelf);
        // The checks at 2.45 s and 2.55 s enclose the delay of 2.5 s from both sides.
        engine.RunSeconds(0.1);
        Assert.True(clock.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void PauseFreezesTheCountdownWhereItStopped()
    {
        using var engine = TargetKit.NewEngine();
        LoneTimer(engine, 20);
        main.startPlay = true;
        Assert.True(engine.RunUntil(() => timer.time <= 12.4f, 60 * 10));
        float at = timer.time;
        main.isPaused = true;
        // The pause lasts longer than the 12.4 s left on the clock, so a countdown that ran on
        // would have reached its end.
        engine.RunSeconds(15);
        Assert.Equal(at, timer.time);
        main.isPaused = false;
        engine.RunSeconds(1);
        // Compared to three decimals, because the second is made up of many small float
        // subtractions.
        Assert.Equal(at - 1f, timer.time, 3);
    }

    /// <summary>
    /// Five swallowed give 5 × 7 = 35. That replaces a best of 28, equals 35 and stays below 40, so
    /// only the first case changes the store.
    /// </summary>
    [Theory]
    [InlineData(28f, 35f)]
    [InlineData(35f, 35f)]
    [InlineData(40f, 40f)]
    public void TimeUpOffersEatenTimesSevenToTheBest(float storedBest, float bestAfter)
    {
        var dir = Directory.CreateTempSubdirectory("gulpcity-best-").FullName;
        try
        {
            string file = Path.Combine(dir, "settings.json");
            using var engine = TargetKit.NewEngine(settingsPath: file);
            engine.Settings.SetFloat(timer.HighScoreKey, storedBest);
            engine.Settings.Flush();
            // The starting best has been written by the flush, so the file is removed. If one
            // exists at the end, the timer's own change caused it.
            File.Delete(file);
            var clock = LoneTimer(engine, 0.5f);
            blackHoleGameplay.eaten = 5;
            main.startPlay = true;
            engine.RunSeconds(2);

            Assert.Equal("35", clock.gameOverText.Value);
            Assert.Equal(bestAfter, engine.Settings.GetFloat(timer.HighScoreKey));
            // Only a better result is written: an equal or lower one leaves the file alone, every frame.
            engine.Settings.Flush();
            Assert.Equal(storedBest < 35f, File.Exists(file));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void TheTimeUpTextsAreRewrittenOnlyWhenTheResultMoves()
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetFloat(timer.HighScoreKey, 20f);
        var clock = LoneTimer(engine, 0.1f);
        clock.bestText = clock.timerText.GameObject.AddComponent<Text>();
        blackHoleGameplay.eaten = 2;
        main.startPlay = true;
        engine.RunSeconds(0.5);
        Assert.Equal(("14", "Best 20"), (clock.gameOverText.Value, clock.bestText.Value));

        // The marker text survives only if the timer writes nothing while the result stays at 14.
        clock.gameOverText.Value = clock.bestText.Value = "kept";
        engine.RunSeconds(0.5);
        Assert.Equal(("kept", "kept"), (clock.gameOverText.Value, clock.bestText.Value));

        // A prop that still falls in after time up raises the result and, past the best, the best.
        blackHoleGameplay.eaten = 4;
        // The result becomes 4 × 7 = 28, which now passes the best of 20, so one frame has to
        // update both texts and the stored value.
        engine.Step(Frame);
        Assert.Equal(("28", "Best 28"), (clock.gameOverText.Value, clock.bestText.Value));
        Assert.Equal(28f, engine.Settings.GetFloat(timer.HighScoreKey));
    }

    /// <summary>
    /// The larger of unlockNum and the stored number remains: 4 against 3 gives 4, and 4 against 6
    /// keeps 6.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 4)]
    [InlineData(4, 6, 6)]
    [InlineData(0, 0, 0)]
    public void ClearingRaisesTheStoredUnlockToTheChosenProgress(int unlockNum, int stored, int after)
    {
        using var engine = TargetKit.NewEngine();
        engine.Settings.SetInt(gameModeSelection.UnlockKey, stored);
        var clock = LoneTimer(engine, 30);
        gameModeSelection.unlockNum = unlockNum;
        timer.over = true;
        engine.Step(Frame);
        Assert.Equal(after, engine.Settings.GetInt(gameModeSelection.UnlockKey));
        // The test did not start play, so it is the clear that turns it on. A clear also leaves
        // the best alone, as the missing key below shows.
        Assert.True(main.startPlay);
        Assert.True(clock.lvlCompleteImage.ActiveSelf && !clock.controlPanel.ActiveSelf);
        Assert.False(engine.Settings.HasKey(timer.HighScoreKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheFirstEndOfASceneRevealsItsPanel(bool clearedFirst)
    {
        using var engine = TargetKit.NewEngine();
        var clock = LoneTimer(engine, 1);
        if (clearedFirst) timer.over = true;
        else main.startPlay = true;
        // With a limit of 1 s, 0.1 s is enough to see the clear with time still left, and 1.2 s is
        // enough to run out of time.
        engine.RunSeconds(clearedFirst ? 0.1 : 1.2);
        // The other end: the countdown ran on after the clear, or the level is cleared after time up.
        if (!clearedFirst) { main.startPlay = false; timer.over = true; }
        // After an early clear 0.9 s remain on the clock, and a time-up panel would follow 2.5 s
        // later. Four seconds cover both, so a panel still hidden then was held back.
        engine.RunSeconds(4);

        Assert.True(clock.gameOverImage.ActiveSelf && clock.lvlCompleteImage.ActiveSelf);
        Assert.Equal(clearedFirst, clock.lvlCompletePanel.ActiveSelf);
        Assert.Equal(!clearedFirst, clock.gameOverPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NoTimeLimitEndsInTheFirstFrameOfPlay(float t)
    {
        using var engine = TargetKit.NewEngine();
        var clock = LoneTimer(engine, t);
        // Without play even a limit of zero or less ends nothing. Once play starts, the end comes
        // in that same frame, with a result of 0 × 7.
        engine.RunFrames(5);
        Assert.False(clock.gameOverImage.ActiveSelf);
        main.startPlay = true;
        engine.Step(Frame);
        Assert.True(clock.gameOverImage.ActiveSelf);
        Assert.Equal("0", clock.gameOverText.Value);
    }
}
