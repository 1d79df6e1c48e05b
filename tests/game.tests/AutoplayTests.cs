/*
 * Lets the autoplay bot go through the game's whole loop as an input source: start, play, time
 * out, dismiss an ad, replay, return home and start again. Replay and Home bring in a new
 * GameManager, so the test fetches the static instance again after each instead of keeping the
 * first one. The nested overlay stands over the end panel and records how the bot closes it.
 */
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
        // Shortened before the bot starts the match, so that the time-out comes quickly.
        gm.time = 6;

        var start = gm.player.Transform.Position;
        Assert.True(engine.RunUntil(() => gm.isGameStarted, 120));
        engine.RunSeconds(3);
        Assert.True(Vector3.Distance(gm.player.Transform.Position, start) > 5f);
        Assert.True(engine.RunUntil(() => gm.replayButton.ActiveInHierarchy, 60 * 12));
        Assert.True(engine.Log.Contains("time finished"));
        Assert.Equal("Time Out", gm.statusText.Value);
        // A line must look like "1 - Name  25": rank, a name without spaces, two spaces, then the
        // score.
        for (int i = 0; i < 8; i++) Assert.Matches(new Regex($"^{i + 1} - \\S+  \\d+$"), gm.finalScoreTexts[i].Value);

        // An ad covers the end panel: the bot closes it from its button, then presses Replay itself.
        var ad = new CoveringAd(engine.Overlays);
        engine.Overlays.Add(ad);
        Assert.True(engine.RunUntil(() => ad.Closed, 60 * 3));
        Assert.Equal(1, ad.Clicks);
        // The old manager also counts as started, so the new one is recognised by being a
        // different object.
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

    /// <summary>A full-window ad that closes only from its button at the top right.</summary>
    private sealed class CoveringAd(OverlayLayer layer) : Overlay
    {
        public bool Closed;
        public int Clicks;
        public override bool IsModal => true;
        public override bool Contains(Vector2 point, Vector2 screen) => true;
        /// <summary>
        /// On a 1280-wide screen this is (1240, 40).
        /// </summary>
        public override Vector2? CloseButtonCentre(Vector2 screen) => new(screen.X - 40, 40);
        public override void Draw(Gui gui, Vector2 screen, double unscaledTime) { }
        public override void OnClick(Vector2 point, Vector2 screen, double unscaledTime)
        {
            // Counted before the distance test, so a total of one shows that the bot's first click
            // hit the button.
            Clicks++;
            if (Vector2.Distance(point, CloseButtonCentre(screen)!.Value) > 10) return;
            Closed = true;
            layer.Remove(this);
        }
    }
}
