/*
 * Runs an arena match with and without the autoplay bot and the rivals, and prints frame-time and
 * allocation figures to compare by eye; it asserts nothing.
 */
using GulpCity.Platform;
namespace GulpCity.Game.Tests;
[Collection("statics")]
public class DebugTmp
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Dbg(bool bot, bool rivals)
    {
        using var engine = ArenaKit.NewEngine();
        if (bot) engine.AddInputSource(GameSetup.CreateAutoplay(engine)!);
        var gm = ArenaKit.LoadArena(engine);
        gm.StartGame();
        engine.Step(1/60f);
        if (!rivals) foreach (var r in new[]{gm.enemy1,gm.enemy2,gm.enemy3,gm.enemy4,gm.enemy5,gm.enemy6,gm.enemy7}) r.Enabled = false;
        engine.RunSeconds(5);
        // Drops what the start and the five-second run-in recorded, so that the summary covers
        // just the 60 seconds that follow.
        engine.Stats.Clear();
        engine.RunSeconds(60);
        var (med, p99, max) = engine.Stats.Summary(engine.Stats.FrameMs);
        var alloc = engine.Stats.AllocSummary();
        Console.WriteLine($"STATS bot {bot} rivals {rivals} median {med:0.000} p99 {p99:0.000} max {max:0.000} alloc med {alloc.Median} max {alloc.Max} score {gm.player.score}");
    }
}
