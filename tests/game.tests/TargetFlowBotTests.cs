/*
 * Runs TargetFlowBot through TargetKit's box scenes, with a scripted eater in place of the bot
 * that steers. Swallower removes tagged targets as it is polled, the scenes react while RunUntil
 * runs frames, and the tests read the outcome from the scene name, the load history, the stored
 * unlock number and the poll count.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetFlowBotTests
{
    /// <summary>Stands in for the steering bot: in play it swallows one target every second while <see cref="Eats"/>.</summary>
    private sealed class Swallower(Engine engine) : IInputSource
    {
        public bool Eats = true;
        public int Polls;
        private double _next;

        public void Poll(InputState state, double unscaledTime)
        {
            // Counted before the early return, so a swallower that eats nothing still shows how
            // often it was polled.
            Polls++;
            if (!Eats || unscaledTime < _next) return;
            _next = unscaledTime + 1;
            TargetKit.Eat(engine, 1);
        }
    }

    private static string Section(Engine engine)
    {
        var fields = new Dictionary<string, object?>();
        new TargetReport(engine).AddTo(fields);
        return fields.TryGetValue("target", out var level) ? level!.ToString()! : "";
    }

    [Fact]
    public void TheBotPicksTheLowestOpenLevelAndGoesOnFromTheEndPanel()
    {
        using var engine = TargetKit.NewEngine(targets: 3);
        engine.Settings.SetInt(gameModeSelection.UnlockKey, 2);
        var steering = new Swallower(engine);
        engine.AddInputSource(new TargetFlowBot(engine, steering));
        TargetKit.Open(engine, main.MenuScene);
        Assert.Contains("State = menu", Section(engine));

        Assert.True(engine.RunUntil(() => engine.Scene.Name == "2", 60 * 5));
        Assert.True(engine.RunUntil(() => engine.Scene.Name == "3", 60 * 15));
        Assert.Equal(3, engine.Settings.GetInt(gameModeSelection.UnlockKey));
        Assert.Contains("Scene = 3, State = playing", Section(engine));

        // A level that runs out of time is tried again.
        steering.Eats = false;
        int Loads3() => engine.Scenes.Loads.Count(l => l.Name == "3");
        Assert.Equal(1, Loads3());
        // All counts from zero, so All[2] is level 3. The budget is its whole clock plus five
        // seconds for the end panel and the reload.
        Assert.True(engine.RunUntil(() => Loads3() == 2, 60 * (int)(TargetLevel.All[2].t + 5)));
        Assert.Equal(3, engine.Settings.GetInt(gameModeSelection.UnlockKey));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void TheSteeringBotDrivesOnlyDuringPlay()
    {
        using var engine = TargetKit.NewEngine();
        var steering = new Swallower(engine) { Eats = false };
        engine.AddInputSource(new TargetFlowBot(engine, steering));
        TargetKit.Open(engine, main.MenuScene);
        engine.RunSeconds(0.3);
        Assert.Equal(0, steering.Polls);
        Assert.True(engine.RunUntil(() => engine.Scene.Name == "1", 60 * 5));
        engine.RunSeconds(2);
        // At 60 frames a second, one poll a frame gives about 120 in two seconds; the lower bound
        // leaves a second for the level to start.
        Assert.InRange(steering.Polls, 60, 120);
    }
}
