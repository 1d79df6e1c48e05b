/*
 * Runs the human-like bots in a headless engine and checks what they chase, how late they react,
 * when they flee and whether a seed repeats a run. Two tests stand on the bare field that Field
 * builds and drop crates into it; the others play the arena and level 1. Game time moves only when
 * a test runs frames, so delays are read from the engine's clock. The classes of the "statics"
 * collection run one after another, because the game keeps static values that outlive an engine.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The human model plays with a person's limits: what is on screen, seen a reaction time late, with the game's one random source.</summary>
[Collection("statics")]
public class HumanModelTests
{
    // The target-mode walker on an empty field, the human bot at the drag.
    private static (Engine Engine, HumanTargetBot Bot, Scene Scene) Field()
    {
        // Static, so a value left by an earlier test would carry over; it is set before the scene
        // is built.
        onTriggerDestroy.inc = 1;
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        engine.Scenes.Register("Field", s =>
        {
            var ground = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
            ground.Transform.LocalScale = new Vector3(300, 1, 300);
            ground.AddComponent<BoxCollider>();
            TargetScene.BuildPlay(s, Vector3.Zero, easy: true);
            return [1f];
        });
        var bot = new HumanTargetBot(engine, new GameRandom(1));
        engine.AddInputSource(bot);
        var scene = engine.Scenes.LoadNow("Field");
        engine.RunFrames(2);
        // The caller owns the engine and must dispose it.
        return (engine, bot, scene);
    }

    private static GameObject Crate(Scene scene, Vector3 at)
    {
        var crate = scene.CreateObject("Crate", at);
        crate.Tag = onTrigger.AboveGroundTag;
        crate.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        crate.AddComponent<BoxCollider>();
        return crate;
    }

    [Fact]
    public void A_thing_outside_the_view_is_never_chased_and_one_inside_is()
    {
        var (engine, bot, scene) = Field();
        using var _ = engine;
        var walker = scene.Find(playerSize.MoverName)!;
        var camera = scene.MainCamera!;
        // Just off the screen's bottom edge, the only thing on the field: the bot wanders and never takes it up.
        var hidden = Crate(scene, new Vector3(0, 0, 25));
        for (int f = 0; f < 180; f++)
        {
            engine.RunFrames(1);
            // Checks the test's own premise: if the crate came into view, chasing it would be
            // allowed and the next assertion would mean nothing.
            Assert.False(HumanEye.InView(camera, hidden.Transform.Position), "the wander brought it into view");
            Assert.NotSame(hidden, bot.Goal);
        }

        // The flattened forward is not normalised, so the crate lands nearer than 3: with a camera
        // pitched 45 degrees, about 0.71 * 3 = 2.1 away.
        var shown = Crate(scene, walker.Transform.Position + camera.Transform.Forward with { Y = 0 } * 3f);
        Assert.True(HumanEye.InView(camera, shown.Transform.Position));
        Assert.True(engine.RunUntil(() => bot.Goal == shown, 60), "a thing in view is not chased");
    }

    [Fact]
    public void What_comes_into_view_is_acted_on_only_a_reaction_time_later()
    {
        var (engine, bot, scene) = Field();
        using var _ = engine;
        var walker = scene.Find(playerSize.MoverName)!;
        var camera = scene.MainCamera!;
        engine.RunSeconds(1);
        var crate = Crate(scene, walker.Transform.Position + camera.Transform.Forward with { Y = 0 } * 4f);
        // Read before the next frame runs, so the delay counts from the moment the crate exists.
        double shownAt = engine.Time.UnscaledTime;
        // NaN stands for "not chased yet"; the loop ends at the first chase or after one second.
        double chasedAt = double.NaN;
        while (engine.Time.UnscaledTime - shownAt < 1.0 && double.IsNaN(chasedAt))
        {
            engine.RunFrames(1);
            if (bot.Goal == crate) chasedAt = engine.Time.UnscaledTime;
        }
        Assert.False(double.IsNaN(chasedAt), "never chased");
        double delay = chasedAt - shownAt;
        // Seen a reaction time ago, and the drag is re-aimed only every 0.2 s.
        Assert.InRange(delay, 0.3, HumanEye.ReactionTime + HumanHand.HoldSeconds + 0.05);
    }

    [Fact]
    public void In_the_arena_it_runs_from_a_stronger_rival_it_sees()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        var steering = new HumanArenaSteering(new GameRandom(1));
        engine.AddInputSource(new AutoplayBot(engine, steering));
        var player = gm.player.Transform;
        var rival = gm.enemy3;
        rival.score = 50;
        rival.GetComponent<NavMeshAgent>()!.Warp(player.Position + new Vector3(6, 0, 0));
        Assert.True(HumanEye.InView(engine.Scene.MainCamera!, rival.Transform.Position));
        // About 6 after the warp, so the gap has to pass about 9 in a second and a half: the
        // Fleeing flag alone is not enough.
        float before = Vector3.Distance(player.Position, rival.Transform.Position);

        engine.RunSeconds(1.5);
        Assert.True(steering.Fleeing);
        Assert.False(gm.isGameOver);
        Assert.True(Vector3.Distance(player.Position, rival.Transform.Position) > before + 3f);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_another()
    {
        static List<Vector3> Play(int seed)
        {
            using var engine = TargetKit.NewGameEngine();
            // Reseeded before the bot is made and the level loaded, so that draws made by either
            // come from this seed.
            engine.Random.Reseed(seed);
            engine.AddInputSource(GameSetup.CreateAutoplay(engine, PlayRecord.Human)!);
            var scene = engine.Scenes.LoadNow("1");
            var walker = scene.Find(playerSize.MoverName)!;
            var trace = new List<Vector3>();
            for (int s = 0; s < 16; s++)
            {
                engine.RunSeconds(0.5);
                trace.Add(walker.Transform.Position);
            }
            Assert.Equal(0, engine.Log.ErrorCount);
            return trace;
        }
        var first = Play(3);
        // The 16 positions, half a second apart, must match exactly, with no tolerance, though
        // each run has a fresh engine.
        Assert.Equal(first, Play(3));
        Assert.NotEqual(first, Play(4));
        // A hole that stood still would repeat its run trivially, so the first sample and the last
        // must lie apart.
        Assert.True(Vector3.Distance(first[0], first[^1]) > 3f, "the hole hardly moved");
    }
}
