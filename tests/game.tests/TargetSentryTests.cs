/*
 * Checks the guards and the radar in running scenes, both the free run and numbered levels. The
 * guards are found by collecting the StatePatternEnemy components of the scene's objects, and the
 * tests then move the hole's walker by hand and watch the guard's state, position and flag colour
 * while the engine runs. The radar is checked through the draw commands that the GUI leaves behind
 * after a step.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "4")]
public class TargetSentryTests
{
    /// <summary>
    /// Loads the free run and runs one frame, so the scene's objects have had a step before a test
    /// looks at them. The caller owns the engine and has to dispose it.
    /// </summary>
    private static Engine FreeRun()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(TargetScene.SceneName);
        engine.Step(Engine.HeadlessFrameTime);
        return engine;
    }

    [Fact]
    public void AGuardSeesTheHoleChasesItRoundTheDistrictAndSearchesWhenItGetsAway()
    {
        using var engine = FreeRun();
        var sentries = engine.Scene.Objects.Select(o => o.GetComponent<StatePatternEnemy>()).OfType<StatePatternEnemy>().ToArray();
        Assert.Equal(TargetScene.FreeRunSentries, sentries.Length);
        var walker = engine.Scene.Find(playerSize.MoverName)!.Transform;
        // Hold the walker away from every guard's gaze first.
        walker.Position = new Vector3(0, 0, 60);
        engine.RunSeconds(0.5);
        Assert.All(sentries, s => Assert.Equal("Patrol", s.state));

        var sentry = sentries[0];
        // The walker is put 8 units along the guard's own forward direction and brought down to
        // ground height, which places it in the guard's view whichever way the patrol has turned
        // it.
        walker.Position = (sentry.Transform.Position + sentry.Transform.Forward * 8f) with { Y = 0 };
        Assert.True(engine.RunUntil(() => sentry.state == "Chase", 3));
        // The guard may lock on to a part of the hole instead of the walker itself, so the check
        // accepts what hangs below the walker.
        Assert.True(sentry.chaseTarget!.IsChildOf(walker));
        var before = Vector3.Distance(sentry.Transform.Position, walker.Position);
        engine.RunSeconds(0.5);
        Assert.True(Vector3.Distance(sentry.Transform.Position, walker.Position) < before - 1f, "the guard closes in");
        Assert.Equal(StatePatternEnemy.ChaseColor, sentry.meshRendererFlag.Material!.Color);

        walker.Position = new Vector3(0, 0, 60);
        Assert.True(engine.RunUntil(() => sentry.state == "Alert", 3));
        // The wait ends as soon as the state has changed, so one more frame is run before the
        // flag's colour is read.
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(StatePatternEnemy.AlertColor, sentry.meshRendererFlag.Material!.Color);
        Assert.True(engine.Scene.Navigation.IsBaked);
    }

    [Fact]
    public void TheRadarShowsWhatIsLeftToSwallowAndTheCars()
    {
        using var engine = FreeRun();
        // The radar is part of play; the menu over the free run hides it.
        engine.Scene.FindComponent<main>()!.play("play");
        engine.Step(Engine.HeadlessFrameTime);
        // A command without a picture yields a null name, which matches none of the names looked
        // for.
        var names = engine.Gui.Commands.Select(c => c.Picture?.Name).ToList();
        Assert.Contains("RadarBackground", names);
        Assert.True(names.Count(n => n == "RadarProp") > 50);
        Assert.Contains("RadarCar", names);
    }

    /// <summary>
    /// Level 1 has no guards, so there the loops below have nothing to check and only the guard
    /// count and the error log decide.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(10, 6)]
    public void LevelGuardsPatrolWalkableCrossingsInsideTheirDistrict(int level, int guards)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        engine.Step(Engine.HeadlessFrameTime);
        var scene = engine.Scene;
        var sentries = scene.Objects.Select(o => o.GetComponent<StatePatternEnemy>()).OfType<StatePatternEnemy>().ToArray();
        Assert.Equal(guards, sentries.Length);
        var district = TargetLevel.All[level - 1].District;
        // A row of n blocks has n + 1 streets, one on each outer side and one in each gap. For
        // example, 3 blocks of 10 with streets of 4 are 30 + 16 = 46 wide, so a waypoint must lie
        // within 23 of the centre on both axes.
        float half = (district.Blocks * district.BlockSize + (district.Blocks + 1) * district.StreetWidth) / 2f;
        // Vector3 is a value type, so these positions stay as they were while the guards walk on.
        var starts = sentries.Select(s => s.Transform.Position).ToArray();
        foreach (var s in sentries)
            Assert.All(s.wayPoints, w =>
            {
                Assert.True(MathF.Abs(w.Position.X) < half && MathF.Abs(w.Position.Z) < half, $"{w.Position} outside {half}");
                Assert.True(scene.Navigation.IsWalkable(w.Position), $"{w.Position} is not walkable");
            });
        engine.RunSeconds(2);
        for (int i = 0; i < sentries.Length; i++)
            Assert.True(Vector3.Distance(starts[i], sentries[i].Transform.Position) > 1f, $"{sentries[i].Name} stands still");
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
