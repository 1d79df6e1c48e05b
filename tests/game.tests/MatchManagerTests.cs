/*
 * Follows a match through its states: menu, play, pause, end, replay and return to the menu.
 * ArenaKit.LoadArena stops at the menu and StartMatch goes on into play; the tests then call the
 * GameManager's button methods, let engine time pass and read panels, texts, log and settings.
 * Replay and Home load the scene again, so GameManager.instance has to be read anew after them.
 * The time-out test also compares the run report with the end screen.
 */
using System.Text.RegularExpressions;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// The match uses statics such as GameManager.instance and PlayerController.enemydied, so these
/// tests must not overlap with others that touch them. The trait only lets a test run be filtered
/// by shard.
/// </summary>
[Collection("statics"), Trait("Shard", "3")]
public class MatchManagerTests
{
    [Fact]
    public void MenuIdlesUntilPlay()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.LoadArena(engine);
        // The menu slows game time to a hundredth instead of stopping it.
        Assert.Equal(0.01f, engine.Time.TimeScale);
        Assert.True(gm.mainPanel.ActiveInHierarchy);
        Assert.False(gm.gameplayPanel.ActiveInHierarchy || gm.pausePanel.ActiveInHierarchy || gm.gameoverPanel.ActiveInHierarchy);
        Assert.False(gm.player.Enabled || gm.playercp.Enabled || gm.enemy4.Enabled || gm.enemy4cp.Enabled);
        Assert.Equal("Guest123", gm.inputField.Text);
    }

    [Fact]
    public void PausingAMinuteDoesNotShortenTheCountdown()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        engine.RunSeconds(10);
        // Reads the countdown instead of assuming a value, so the test depends only on the
        // difference before and after the pause.
        int left = gm.timerrr;
        gm.Pause();
        // RunSeconds goes on through the pause, so a countdown that ignored the pause would lose
        // 60 here.
        engine.RunSeconds(60);
        Assert.Equal(left, gm.timerrr);
        gm.Resume();
        engine.RunSeconds(5);
        Assert.Equal(left - 5, gm.timerrr);
    }

    [Fact]
    public void GameOverRunsOnceAndAsksForOneInterstitial()
    {
        using var engine = ArenaKit.NewEngine();
        using var current = engine.MakeCurrent();
        var gm = ArenaKit.StartMatch(engine);
        // The arena holds its own ad controller; the recorder listens beside it.
        var ads = engine.Scene.Find("AdsController")!.AddComponent<AdsRecorder>();
        gm.Pause();
        gm.Resume();
        // One pause and resume together ask for one ad; this one is included in the total of two
        // checked at the end.
        Assert.Equal(1, ads.ShowAdCount);

        gm.GameOver(8);
        // Repeats the call at once, and again after about six seconds below, when the home button
        // may already be due. Neither repeat may ask for another ad.
        gm.GameOver(1);
        engine.RunSeconds(5.9);
        // The buttons are held back after the end: at 5.9 seconds the home button is still hidden.
        Assert.False(gm.homeButton.ActiveInHierarchy);
        engine.RunSeconds(0.2);
        gm.GameOver(8);
        engine.RunSeconds(7);

        // One request from the pause and one from the three GameOver calls.
        Assert.Equal(2, ads.ShowAdCount);
        Assert.Equal("Time Out", gm.statusText.Value);
        Assert.True(gm.gameoverPanel.ActiveInHierarchy && gm.homeButton.ActiveInHierarchy && gm.replayButton.ActiveInHierarchy);
        Assert.False(gm.player.Enabled || gm.enemy1.Enabled || gm.enemy7.Enabled);
    }

    [Fact]
    public void TimeOutListsTheFinalStandings()
    {
        // No wandering crowd, so no hole scores and refreshes the board on its own.
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.LoadArena(engine);
        // Has to be set before StartGame so that the match runs for three seconds instead of its
        // full length.
        gm.time = 3;
        gm.StartGame();
        engine.RunSeconds(3.1);
        Assert.True(engine.Log.Contains("time finished"));
        // The end comes in two stages: the message shows as time runs out, and within the next two
        // seconds it gives way to the final list.
        Assert.True(gm.eliminatedText.GameObject.ActiveSelf);
        engine.RunSeconds(2);

        Assert.False(gm.eliminatedText.GameObject.ActiveSelf);
        Assert.Equal("Time Out", gm.statusText.Value);
        Assert.Equal("1", gm.timerText.Value);
        var scores = new int[8];
        for (int i = 0; i < 8; i++)
        {
            var line = gm.finalScoreTexts[i];
            // Row i must carry rank i + 1, a name without spaces, two spaces and the score, for
            // example "1 - Bolt  0".
            var m = Regex.Match(line.Value, $"^{i + 1} - (\\S+)  (\\d+)$");
            Assert.True(m.Success, line.Value);
            scores[i] = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Both sides are booleans, so the player's row must be white and a rival's row must
            // not be.
            Assert.Equal(m.Groups[1].Value == "Guest123", line.Color == Color.White);
        }
        Assert.Equal(scores.OrderDescending(), scores);
        // The run report keeps the finished match.
        var ended = Assert.Single(engine.Services.Get<PlayRecord>()!.Matches);
        int rank = Array.FindIndex(gm.finalScoreTexts, t => t.Value.Contains(" - Guest123  ", StringComparison.Ordinal)) + 1;
        // The end, rank and score must match exactly. BestRival is held to an upper bound:
        // Math.Max returns the second row's score unless BestRival is higher, and then the
        // comparison fails.
        Assert.Equal(("timeOut", rank, gm.player.score, scores.Skip(1).Max()), (ended.End, ended.Rank, ended.Score, Math.Max(ended.BestRival, scores.Skip(1).Max())));
        Assert.InRange(ended.Time, 2.9f, 3.1f);

        var fields = new Dictionary<string, object?>();
        // AddTo writes into the given dictionary, and the match appears under the key "match".
        engine.Services.Get<IReportSection>()!.AddTo(fields);
        var match = Assert.IsType<ArenaReport.Match>(fields["match"]);
        Assert.Equal(("over", "Time Out", 8), (match.State, match.Status, match.Standings.Length));
        Assert.Equal(scores, match.Standings.Select(s => s.Score));

        // Holes go on meeting behind the panel; the report keeps the end screen's lines.
        var lines = gm.finalScoreTexts.Select(t => t.Value).ToArray();
        // Growing one hole 30 times after the end would reorder the standings if the report read
        // the live holes instead of the finished list.
        for (int i = 0; i < 30; i++) gm.enemy3.ScaleUp();
        fields.Clear();
        engine.Services.Get<IReportSection>()!.AddTo(fields);
        var after = ((ArenaReport.Match)fields["match"]!).Standings;
        Assert.Equal(lines, after.Select(s => $"{s.Rank} - {s.Name}  {s.Score}"));
        Assert.Equal(lines, gm.finalScoreTexts.Select(t => t.Value));
    }

    [Fact]
    public void EatingAllRivalsEndsTheMatchOnce()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        // Seven equals the number of rivals, so the check for a win passes without any hole being
        // eaten. Several frames follow because the condition stays true and must still end the
        // match only once.
        PlayerController.enemydied = 7;
        engine.RunFrames(3);
        Assert.Equal(1, engine.Log.Count("all enemies Eaten"));
        Assert.True(gm.isGameOver);
        Assert.Equal(("Winner", "Every rival swallowed!"), (gm.statusText.Value, gm.eliminatedText.Value));
    }

    [Fact]
    public void ReplaySkipsTheMenuAndHomeReturnsToIt()
    {
        using var engine = ArenaKit.NewEngine();
        var first = ArenaKit.StartMatch(engine);
        engine.RunSeconds(4);
        first.Replay();
        // The scene is loaded again within these frames; until then the static instance still
        // refers to the old match.
        engine.RunFrames(2);

        var second = GameManager.instance!;
        Assert.NotSame(first, second);
        // The request to skip the menu is stored in the settings and must be back at 0 after use,
        // or a later load would skip the menu too.
        Assert.Equal(0, engine.Settings.GetInt("PlayAgain", -1));
        Assert.True(second.isGameStarted);
        // A full countdown of 200 shows that the four seconds already played were not carried
        // over.
        Assert.Equal(200, second.timerrr);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.False(second.mainPanel.ActiveInHierarchy);

        // Going home from a paused match must still leave the menu's own time scale, not the one
        // of the pause.
        second.Pause();
        second.Home();
        engine.RunFrames(2);
        var third = GameManager.instance!;
        Assert.False(third.isGameStarted);
        Assert.True(third.mainPanel.ActiveInHierarchy);
        Assert.Equal(0.01f, engine.Time.TimeScale);
    }

    /// <summary>
    /// A name of spaces only is treated like an empty one: the field is cleared and nothing is
    /// stored. A null in the last column means that the settings key must not exist.
    /// </summary>
    [Theory]
    [InlineData("Alice", "Alice", "Alice")]
    [InlineData("", "", null)]
    [InlineData("   ", "", null)]
    public void NameEditStoresOnlyANonEmptyName(string typed, string fieldAfter, string? stored)
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.LoadArena(engine);
        gm.inputField.Text = typed;
        gm.ChangePlayerName();
        Assert.Equal(fieldAfter, gm.inputField.Text);
        Assert.Equal(stored, engine.Settings.HasKey("PlayerName") ? engine.Settings.GetString("PlayerName") : null);
    }

    [Fact]
    public void ColourButtonRecoloursThePlayersMaterial()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.LoadArena(engine);
        var swatch = engine.Scene.Find("Color5")!.GetComponent<Image>()!;
        swatch.GetComponent<Button>()!.Click();
        Assert.Equal(swatch.Color, gm.playerMaterial.Color);
        // Player and manager hold the same material object, which is why recolouring it through
        // the manager shows on the player.
        Assert.Same(gm.playerMaterial, gm.player.playerMaterial);
    }
}
