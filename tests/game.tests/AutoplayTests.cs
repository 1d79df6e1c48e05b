using System.Numerics;
using System.Text.RegularExpressions;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class AutoplayTests
{
    [Fact]
    public void BotPlaysAMatchToTheEndPressesReplayAndPlaysAgainAfterHome()
    {
        using var engine = ArenaKit.NewEngine();
        engine.AddInputSource(GameSetup.CreateAutoplay(engine)!);
        var gm = ArenaKit.LoadArena(engine);
        gm.time = 6;

        var start = gm.player.Transform.Position;
        Assert.True(engine.RunUntil(() => gm.isGameStarted, 120));
        engine.RunSeconds(3);
        Assert.True(Vector3.Distance(gm.player.Transform.Position, start) > 5f);
        Assert.True(engine.RunUntil(() => gm.replayButton.ActiveInHierarchy, 60 * 12));
        Assert.True(engine.Log.Contains("time finished"));
        Assert.Equal("Time Out", gm.statusText.Value);
        for (int i = 0; i < 8; i++) Assert.Matches(new Regex($"^{i + 1} - \\S+  \\d+$"), gm.finalScoreTexts[i].Value);

        // The bot presses Replay itself.
        Assert.True(engine.RunUntil(() => GameManager.instance is { isGameStarted: true } next && next != gm, 60 * 3));
        engine.RunSeconds(2);
        var replayed = GameManager.instance!;
        Assert.True(replayed.isGameStarted);
        Assert.True(Vector3.Distance(replayed.player.Transform.Position, start) > 3f);

        replayed.Home();
        engine.RunFrames(2);
        var home = GameManager.instance!;
        Assert.False(home.isGameStarted);
        Assert.True(engine.RunUntil(() => home.isGameStarted, 120));
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
