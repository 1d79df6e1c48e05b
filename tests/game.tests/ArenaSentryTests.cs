/*
 * Plays headless matches with no crowd to check the plaza sentries and the rivals' radar. Each
 * test gets its own engine from ArenaKit and advances it by hand, so simulated time passes only
 * when the test steps it. The sentry test moves the player in and out of view and reads back the
 * state name and flag colour. The radar tests read what the engine produced: the GUI commands of a
 * frame, or the JSON written by the scene dump.
 */
using System.Numerics;
using System.Text.Json;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps matches that share the
/// game's static values from overlapping.
/// </summary>
[Collection("statics")]
public class ArenaSentryTests
{
    [Fact]
    public void APlazaSentryChasesThePlayerItSeesThenSearchesWhenItEscapesAndTheMatchGoesOn()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        var sentries = engine.Scene.Objects.Select(o => o.GetComponent<StatePatternEnemy>()).OfType<StatePatternEnemy>().ToArray();
        Assert.Equal(ArenaSentries.Count, sentries.Length);
        Assert.All(sentries, s => Assert.Equal("Patrol", s.state));
        Assert.All(sentries[0].wayPoints, w => Assert.True(engine.Scene.Navigation.IsWalkable(w.Position), $"{w.Position} is not walkable"));
        var start = sentries[0].Transform.Position;
        engine.RunSeconds(1);
        // Straight-line distance after one second; a sentry that stood still or had no usable path
        // would stay under 2 units.
        Assert.True(Vector3.Distance(start, sentries[0].Transform.Position) > 2f, "the sentry walks its round");

        var sentry = sentries[0];
        var player = gm.player.Transform;
        // The facing is read once and reused for both placements below, although the sentry may
        // turn while it chases.
        var ahead = sentry.Transform.Forward;
        // Eight units straight ahead puts the player in view, and Y = 0 keeps it on the ground
        // whatever the sentry's height.
        player.Position = (sentry.Transform.Position + ahead * 8f) with { Y = 0 };
        Assert.True(engine.RunUntil(() => sentry.state == "Chase", 3));
        // One more frame passes before the colour is read, so the check does not depend on whether
        // the flag is painted before or after the state changes.
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(StatePatternEnemy.ChaseColor, sentry.meshRendererFlag.Material!.Color);

        // Forty units is five times the distance at which it was seen, far enough for the sentry
        // to lose it.
        player.Position = (sentry.Transform.Position + ahead * 40f) with { Y = 0 };
        Assert.True(engine.RunUntil(() => sentry.state == "Alert", 3));
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(StatePatternEnemy.AlertColor, sentry.meshRendererFlag.Material!.Color);
        Assert.False(gm.isGameOver);
        Assert.True(gm.player.Enabled);
    }

    [Fact]
    public void TheRivalsRadarShowsOnlyDuringTheMatch()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.LoadArena(engine);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.DoesNotContain(engine.Gui.Commands, c => c.Picture?.Name == "RadarBackground");

        gm.StartGame();
        engine.RunSeconds(0.5);
        var pictures = engine.Gui.Commands.Select(c => c.Picture?.Name).ToList();
        Assert.Contains("RadarBackground", pictures);
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        var rivals = EnemyController.RivalTags.Select(t => engine.Scene.FindWithTag(t)!).ToArray();
        // Only rivals within 80% of the radar's reach count, so one near the rim cannot make the
        // expected number too high.
        int inRange = rivals.Count(r => Vector3.Distance(r.Transform.Position, gm.player.Transform.Position) < radar.Distance * radar.Scale * 0.8f);
        // Without this the next check would prove nothing: with zero in range, any number of blips
        // would pass.
        Assert.True(inRange > 0);
        Assert.True(pictures.Count(p => p != null && p.StartsWith("Rival", StringComparison.Ordinal)) >= inRange);
    }

    [Fact]
    public void TheDumpShowsEachSentrysStateAndTheRadarsSquare()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        ArenaKit.StartMatch(engine);
        var stream = new MemoryStream();
        // Disposing the writer flushes its buffered JSON, so this must end before the stream is
        // read.
        using (var writer = new Utf8JsonWriter(stream)) SceneDump.WriteTo(writer, engine);
        var objects = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("objects").EnumerateArray().ToList();
        var components = objects.SelectMany(o => o.GetProperty("components").EnumerateArray()).ToList();
        var states = components.Where(c => c.GetProperty("type").GetString() == nameof(StatePatternEnemy)).Select(c => c.GetProperty("state").GetString());
        // Comparing whole sequences checks the number of sentries as well as their states.
        Assert.Equal(Enumerable.Repeat("Patrol", ArenaSentries.Count), states);
        // The radar of the match; the end's fading copy of the HUD holds another.
        var radar = Assert.Single(objects.Where(o => o.GetProperty("active").GetBoolean()).SelectMany(o => o.GetProperty("components").EnumerateArray()),
            c => c.GetProperty("type").GetString() == nameof(RadarSystem));
        var corner = radar.GetProperty("inposition").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Bottom right of the 1280 x 720 screen, clear of the edge markers.
        Assert.Equal(new[] { 1280f - 200 - 60, 720f - 200 - 60 }, corner);
        // The corner above subtracts this same 200 from each side: 1280 - 200 - 60 = 1020 and 720
        // - 200 - 60 = 460.
        Assert.Equal(200f, radar.GetProperty("Size").GetSingle());
    }
}
