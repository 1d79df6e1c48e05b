/*
 * Plays the target mode in the game's real scenes, which TargetKit.NewGameEngine registers, rather
 * than over the kit's boxes. A test loads a scene, steps a frame so that its components have run,
 * then drives it by input, button or bot and reads the components together with the static state
 * in main, timer and blackHoleGameplay. Those statics are shared by all engines in the process, so
 * both classes belong to the "statics" collection, whose tests xUnit runs one after another.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "3")]
public class TargetLevelsTests
{
    [Fact]
    public void TenLevelsEachOpenInPlayWithMoreTargetsAndTimeThanTheLast()
    {
        using var engine = TargetKit.NewGameEngine();
        int before = 0;
        float limit = 0;
        foreach (var level in TargetLevel.All)
        {
            engine.Scenes.LoadNow(level.Name);
            engine.Step(Engine.HeadlessFrameTime);
            var m = engine.Scene.FindComponent<main>()!;
            Assert.True(main.startPlay, level.Name);
            // The comparison is strict and starts from zero, so the first level needs at least one
            // target and a tie between neighbours fails.
            Assert.True(m.totalTarget > before, $"level {level.Name}: {m.totalTarget} targets after {before}");
            Assert.Equal(level.Number <= 3, engine.Scene.FindComponent<playerSize>()!.easy);
            Assert.Equal(level.t, engine.Scene.FindComponent<timer>()!.t);
            Assert.True(level.t > limit, $"level {level.Name}: {level.t} s after {limit} s");
            limit = level.t;
            Assert.Same(engine.Scene.FindComponent<onTriggerDestroy>(), m.on);
            before = m.totalTarget;
        }
        // The history spans all ten loads, so a level that announced its start twice would push
        // the count past ten.
        Assert.Equal(10, engine.Log.Count("playing"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void TheWalkerMovesOnlyWhileTheLevelRuns()
    {
        using var engine = TargetKit.NewGameEngine();
        var keys = new TestPointer();
        engine.AddInputSource(keys);
        engine.Scenes.LoadNow(main.MenuScene);
        engine.Step(Engine.HeadlessFrameTime);
        var walker = engine.Scene.Find(playerSize.MoverName)!;
        var start = walker.Transform.Position;
        // The key stays held to the end of the test, so each standstill below comes from the state
        // of play and not from missing input.
        keys.Keys.Add(Key.Up);
        engine.RunSeconds(1);
        Assert.Equal(start, walker.Transform.Position);
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        Assert.False(radar.Enabled);

        engine.Scene.FindComponent<gameModeSelection>()!.slect(gameModeSelection.FreeRunWord);
        engine.Scene.FindComponent<main>()!.play("play");
        engine.RunSeconds(1);
        var moved = walker.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(start, moved) > 1f);
        Assert.True(radar.Enabled);

        engine.Scene.FindComponent<main>()!.play("pause");
        engine.RunSeconds(1);
        Assert.Equal(moved, walker.Transform.Position);

        // Time up with the key still held: the walker stops, so nothing more is eaten.
        engine.Scene.FindComponent<main>()!.play("cancel");
        // The clock runs out within the next second, and the position is sampled only after that,
        // so the last steps before time up do not count.
        timer.time = 0.3f;
        engine.RunSeconds(1);
        var stopped = walker.Transform.Position;
        engine.RunSeconds(1);
        Assert.Equal(stopped, walker.Transform.Position);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void TheArenaMenuOpensTheTargetModeAndItsSelectionScreenLeadsBack()
    {
        using var engine = TargetKit.NewGameEngine();
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.Step(Engine.HeadlessFrameTime);
        TargetKit.Click(engine, "TargetModeButton");
        engine.RunFrames(2);
        Assert.Equal(main.MenuScene, engine.Scene.Name);
        Assert.True(engine.Scene.FindComponent<gameModeSelection>()!.selectionPanel!.ActiveInHierarchy);
        TargetKit.Click(engine, "ArenaButton");
        engine.RunFrames(2);
        Assert.Equal(GameSetup.ArenaSceneName, engine.Scene.Name);
    }
}

[Collection("statics"), Trait("Shard", "4")]
public class TargetAutoplayFlowTests
{
    [Fact]
    public void WithEveryLevelClearedTheBotPlaysTheFreeRunAgainAfterItsRetry()
    {
        using var engine = TargetKit.NewGameEngine();
        // Eleven is one past the last level, which leaves the bot no open level to pick, so it
        // turns to the free run.
        engine.Settings.SetInt(gameModeSelection.UnlockKey, 11);
        engine.AddInputSource(GameSetup.CreateAutoplay(engine)!);
        engine.Scenes.LoadNow(main.MenuScene);
        Assert.True(engine.RunUntil(() => main.startPlay, 60 * 5));
        // The flow after the clock runs out is the claim, not the two minutes before it.
        timer.time = 5f;
        // LoadNow above made the first load of this scene, so a count of two means the retry has
        // reloaded it.
        Assert.True(engine.RunUntil(() => engine.Scenes.Loads.Count(l => l.Name == main.MenuScene) == 2, 60 * 20));
        Assert.True(engine.RunUntil(() => main.startPlay, 60 * 5));
        engine.RunSeconds(10);
        var walker = engine.Scene.Find(playerSize.MoverName)!;
        Assert.True(blackHoleGameplay.eaten > 0);
    }
}
