using System.Globalization;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The arena frame in a match in play: the player held safe (no rival can reach its body, so the
/// match never ends early), the rivals steering and the crowd being collected, with the crowd scaled
/// by <c>--crowd N</c>. A second line says what was measured (the fewest rivals steering in any
/// measured frame), so an idle or finished match cannot pass for a busy one.
/// </summary>
public static class ArenaBench
{
    private const int MeasuredFrames = 720;
    private const double WarmupSeconds = 5;

    public static int Run(string[] args)
    {
        int crowd = ArenaCityLife.DefaultCrowdSize;
        int at = Array.IndexOf(args, "--crowd");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out crowd) || crowd < 0))
        {
            Console.Error.WriteLine("arena: --crowd needs a non-negative whole number");
            return 2;
        }
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        GameSetup.Register(engine);
        engine.Services.Add(new ArenaCrowd(crowd));
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.RunFrames(1);
        var gm = GameManager.instance!;
        gm.StartGame();
        // The player is held safe: no rival can reach its body, so the match runs on with all its rivals.
        gm.playercp.Enabled = false;
        // Warm up past the first path plans and spawns.
        engine.RunSeconds(WarmupSeconds);
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        EnemyController[] rivals = [gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7];
        int fewestSteering = rivals.Length;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            fewestSteering = Math.Min(fewestSteering, RivalsSteering(rivals));
        }
        BenchLine.Print($"arena crowd {crowd}", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        Console.WriteLine(State(engine, gm, fewestSteering));
        return 0;
    }

    /// <summary>Rivals still in the match (not absorbed) whose agent follows a path this frame.</summary>
    private static int RivalsSteering(EnemyController[] rivals)
    {
        int n = 0;
        foreach (var rival in rivals)
            if (rival.Enabled && rival.agent is { HasPath: true } or { PathPending: true }) n++;
        return n;
    }

    private static string State(Engine engine, GameManager gm, int fewestSteering)
    {
        if (gm.IsDestroyed || gm.isGameOver) return "arena state: the match is over; the figures above are not of a match in play";
        int followers = engine.Scene.FindGameObjectsWithTag(HumanAgentAI.FollowerTag).Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"arena state: time left {gm.timerrr} s, rivals steering {fewestSteering}, followers {followers}, player score {gm.player.score}");
    }
}
