using System.Globalization;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The arena frame in a match in play: the player held safe (no rival can reach its body, so the
/// match never ends early), the rivals steering and the crowd being collected, with the crowd scaled
/// by <c>--crowd N</c>. With several sizes (<c>--crowd 400,5000</c>) each is measured in two rounds
/// taken in turn, and the last line gives the cost of the largest against the smallest. Beside each
/// figure a line says what was measured (the fewest rivals steering in any measured frame), so an
/// idle or finished match cannot pass for a busy one.
/// </summary>
public static class ArenaBench
{
    private const int MeasuredFrames = 720;
    private const double WarmupSeconds = 5;
    private const int Rounds = 2;

    public static int Run(string[] args)
    {
        int[] crowds = [ArenaCityLife.DefaultCrowdSize];
        int at = Array.IndexOf(args, "--crowd");
        if (at >= 0 && (at + 1 >= args.Length || !TryCrowds(args[at + 1], out crowds)))
        {
            Console.Error.WriteLine("arena: --crowd needs non-negative whole numbers, separated by commas");
            return 2;
        }
        int rounds = crowds.Length > 1 ? Rounds : 1;
        var ms = crowds.ToDictionary(c => c, _ => new List<double>());
        var alloc = crowds.ToDictionary(c => c, _ => new List<long>());
        var states = new Dictionary<int, string>();
        for (int round = 0; round < rounds; round++)
            foreach (int crowd in crowds)
                states[crowd] = Measure(crowd, ms[crowd], alloc[crowd]);
        foreach (int crowd in crowds)
        {
            BenchLine.Print($"arena crowd {crowd}", ms[crowd], alloc[crowd]);
            Console.WriteLine(states[crowd]);
        }
        if (crowds.Length > 1)
        {
            int small = crowds.Min(), large = crowds.Max();
            Console.WriteLine(FormattableString.Invariant(
                $"arena crowd {large} vs {small}: {BenchLine.Median(ms[large]) / BenchLine.Median(ms[small]):0.0}x ({(double)large / Math.Max(small, 1):0.0}x the people)"));
        }
        return 0;
    }

    private static bool TryCrowds(string text, out int[] crowds)
    {
        var parts = text.Split(',');
        crowds = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], out crowds[i]) || crowds[i] < 0) return false;
        crowds = crowds.Distinct().ToArray();
        return true;
    }

    /// <summary>One match with <paramref name="crowd"/> people, its measured frames added to the lists; returns its state line.</summary>
    private static string Measure(int crowd, List<double> ms, List<long> alloc)
    {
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
        ms.AddRange(engine.Stats.FrameMs);
        alloc.AddRange(engine.Stats.AllocBytes);
        return State(engine, gm, fewestSteering);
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
