using System.Diagnostics;
using System.Globalization;
using GulpCity.Desktop;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The game step of one arena match (seed 1, the player held safe, fixed 1/60 s steps) run three
/// ways, in turns: headless back to back; headless with a pause after each step that keeps 60 frames
/// a second, as a window does; and in a window (run it under Xvfb at 1280x720), drawn and capped at
/// 60 frames a second. Each figure is the step alone, drawing left out, so the lines show what the
/// window's step costs beside the headless one and how much of that the pacing alone explains.
/// </summary>
public static class StepBench
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 900;
    private const int Rounds = 2;

    private enum Way { Headless, Paced, Window }

    public static int Run(string[] args)
    {
        var ms = new Dictionary<Way, List<double>>();
        var alloc = new Dictionary<Way, List<long>>();
        var states = new Dictionary<Way, string>();
        foreach (var way in Enum.GetValues<Way>()) (ms[way], alloc[way]) = ([], []);
        for (int round = 0; round < Rounds; round++)
            foreach (var way in Enum.GetValues<Way>())
            {
                string? state = Measure(way, ms[way], alloc[way]);
                if (state == null)
                {
                    Console.Error.WriteLine("step: cannot open a window (no display?); run it under xvfb-run");
                    return 1;
                }
                states[way] = state;
            }
        foreach (var way in Enum.GetValues<Way>())
        {
            BenchLine.Print($"step {way.ToString().ToLowerInvariant()}", ms[way], alloc[way]);
            Console.WriteLine(states[way]);
        }
        double headless = BenchLine.Median(ms[Way.Headless]), paced = BenchLine.Median(ms[Way.Paced]), window = BenchLine.Median(ms[Way.Window]);
        Console.WriteLine(FormattableString.Invariant(
            $"step window vs headless: {window / headless:0.00}x; paced headless vs headless: {paced / headless:0.00}x; window vs paced headless: {window / paced:0.00}x"));
        return 0;
    }

    /// <summary>One match measured one way, its step times added to the lists; its state line, or null without a window.</summary>
    private static string? Measure(Way way, List<double> ms, List<long> alloc)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        DesktopWindow? window = null;
        if (way == Way.Window && (window = DesktopWindow.Open(engine)) == null) return null;
        try
        {
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
            engine.RunFrames(1);
            var gm = GameManager.instance!;
            gm.StartGame();
            // The player is held safe: no rival can reach its body, so the match runs on with all its rivals.
            gm.playercp.Enabled = false;
            var clock = Stopwatch.StartNew();
            Frames(engine, window, WarmupFrames, paced: way != Way.Headless);
            engine.Stats.Clear();
            engine.Stats.WarmupFrames = 0;
            Frames(engine, window, MeasuredFrames, paced: way != Way.Headless);
            ms.AddRange(engine.Stats.FrameMs);
            alloc.AddRange(engine.Stats.AllocBytes);
            string draw = window != null ? FormattableString.Invariant($", draw median {BenchLine.Median(engine.Stats.DrawMs):0.00} ms") : "";
            return string.Create(CultureInfo.InvariantCulture,
                $"step {way.ToString().ToLowerInvariant()} state: frame {engine.Time.FrameCount}, {clock.Elapsed.TotalSeconds / (WarmupFrames + MeasuredFrames) * 1000:0.0} ms a frame on the clock, " +
                $"match {(gm.IsDestroyed || gm.isGameOver ? "over" : "in play")}, time left {gm.timerrr} s, player score {gm.player.score}{draw}");
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static void Frames(Engine engine, DesktopWindow? window, int frames, bool paced)
    {
        if (window != null)
        {
            int end = (int)engine.Time.FrameCount + frames;
            window.Run(() => engine.Time.FrameCount >= end ? RunReport.EndFrames : null, null, _ => Engine.HeadlessFrameTime);
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Step(Engine.HeadlessFrameTime);
            // What is left of the frame, as the window waits it out.
            double spare = DesktopWindow.FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (paced && spare > 0) Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
    }
}
