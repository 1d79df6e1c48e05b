using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>The arena frame in play with the crowd scaled by <c>--crowd N</c>.</summary>
public static class ArenaBench
{
    private const int MeasuredFrames = 1200;

    public static int Run(string[] args)
    {
        int crowd = ArenaCityLife.CrowdSize;
        int at = Array.IndexOf(args, "--crowd");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out crowd) || crowd < 0))
        {
            Console.Error.WriteLine("arena: --crowd needs a non-negative whole number");
            return 2;
        }
        ArenaCityLife.CrowdSize = crowd;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.RunFrames(1);
        GameManager.instance!.StartGame();
        // Warm up past the first path plans and spawns, then measure steady play.
        engine.RunSeconds(10);
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        engine.RunFrames(MeasuredFrames);
        BenchLine.Print($"arena crowd {crowd}", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        return 0;
    }
}
