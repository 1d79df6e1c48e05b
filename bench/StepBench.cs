using System.Diagnostics;
using System.Globalization;
using GulpCity.Desktop;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The game step of one arena match (seed 1, the player held safe, fixed 1/60 s steps) run five ways,
/// in turns: headless back to back; headless with a pause after each step that keeps 60 frames a
/// second, slept as a window sleeps; the same pause spent busy on the core; that busy pause after
/// first walking more memory than the caches hold; and in a window (run it under Xvfb at 1280x720),
/// drawn and capped at 60 frames a second. Each figure is the step alone, drawing left out, with the
/// thread's counters beside it, and two closing lines tell what they show: whether the window's step
/// does more than a paced one, and whether its cost follows the clock, the core or the caches.
/// </summary>
public static class StepBench
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 900;
    private const int Rounds = 2;
    // Twice the largest cache the machines here show, so nothing the step left behind survives.
    private const int FlushBytes = 64 << 20;

    private enum Way { Headless, Paced, Busy, Flushed, Window }

    private static readonly byte[] Flush = new byte[FlushBytes];

    private sealed class Figures
    {
        public readonly List<double> Ms = [];
        public readonly List<long> Alloc = [];
        public readonly StepCounters Counters = new();
        public string State = "";
    }

    public static int Run(string[] args)
    {
        var figures = Enum.GetValues<Way>().ToDictionary(w => w, _ => new Figures());
        for (int round = 0; round < Rounds; round++)
            foreach (var way in Enum.GetValues<Way>())
                if (!Measure(way, figures[way]))
                {
                    Console.Error.WriteLine("step: cannot open a window (no display?); run it under xvfb-run");
                    return 1;
                }
        foreach (var (way, f) in figures)
        {
            BenchLine.Print($"step {Name(way)}", f.Ms, f.Alloc);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.State}; thread on a core {BenchLine.Median(f.Counters.CpuMs):0.000} ms of the step (median), " +
                $"probe {BenchLine.Median(f.Counters.ProbeUs):0.0} us, back on another core after the pause {f.Counters.MovedPercent:0.0} % of steps, " +
                $"preempted in {f.Counters.PreemptedPercent:0.0} %"));
        }
        double Step(Way w) => BenchLine.Median(figures[w].Ms);
        double Probe(Way w) => BenchLine.Median(figures[w].Counters.ProbeUs);
        double headless = Step(Way.Headless), paced = Step(Way.Paced), window = Step(Way.Window);
        Console.WriteLine(FormattableString.Invariant(
            $"step window vs headless: {window / headless:0.00}x; paced headless vs headless: {paced / headless:0.00}x; window vs paced headless: {window / paced:0.00}x"));
        var w = figures[Way.Window];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step story: the window's step costs {window / paced:0.00}x the paced headless step, on a core {100 * BenchLine.Median(w.Counters.CpuMs) / window:0} % of it; " +
            $"the probe before the step takes {Probe(Way.Paced) / Probe(Way.Headless):0.00}x (paced) and {Probe(Way.Window) / Probe(Way.Headless):0.00}x (window) its back-to-back time, " +
            $"so the clock {(Math.Max(Probe(Way.Paced), Probe(Way.Window)) / Probe(Way.Headless) < 1.1 ? "is not slower" : "is slower")} after a pause"));
        double busy = Step(Way.Busy), flushed = Step(Way.Flushed), keptCore = Math.Max(busy, flushed);
        // Keeping the core and its clock through the pause must save most of the sleep's cost to count as the cause.
        string verdict = keptCore < headless + 0.75 * (paced - headless)
            ? $"keeping the core saves {1 - (keptCore - headless) / (paced - headless):P0} of what the sleep adds"
            : "what the pause costs is the caches it lets go, not the core or the clock";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step story: kept busy on its core through the pause (back on another core {figures[Way.Busy].Counters.MovedPercent:0.0} % of steps, asleep {figures[Way.Paced].Counters.MovedPercent:0.0} %) " +
            $"the step costs {busy / headless:0.00}x headless, with {FlushBytes >> 20} MB walked in that pause {flushed / headless:0.00}x, asleep {paced / headless:0.00}x: {verdict}"));
        return 0;
    }

    private static string Name(Way way) => way.ToString().ToLowerInvariant();

    /// <summary>One match measured one way, its figures added; false without a window.</summary>
    private static bool Measure(Way way, Figures f)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        DesktopWindow? window = null;
        if (way == Way.Window && (window = DesktopWindow.Open(engine)) == null) return false;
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
            var counters = new StepCounters();
            Frames(engine, window, WarmupFrames, way, counters);
            engine.Stats.Clear();
            engine.Stats.WarmupFrames = 0;
            counters.Clear();
            Frames(engine, window, MeasuredFrames, way, counters);
            f.Ms.AddRange(engine.Stats.FrameMs);
            f.Alloc.AddRange(engine.Stats.AllocBytes);
            f.Counters.Add(counters);
            string draw = window != null ? FormattableString.Invariant($", draw median {BenchLine.Median(engine.Stats.DrawMs):0.00} ms") : "";
            f.State = string.Create(CultureInfo.InvariantCulture,
                $"step {Name(way)} state: frame {engine.Time.FrameCount}, {clock.Elapsed.TotalSeconds / (WarmupFrames + MeasuredFrames) * 1000:0.0} ms a frame on the clock, " +
                $"match {(gm.IsDestroyed || gm.isGameOver ? "over" : "in play")}, time left {gm.timerrr} s, player score {gm.player.score}{draw}");
            return true;
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static void Frames(Engine engine, DesktopWindow? window, int frames, Way way, StepCounters counters)
    {
        if (window != null)
        {
            int end = (int)engine.Time.FrameCount + frames;
            window.Run(
                () => { counters.After(); return engine.Time.FrameCount >= end ? RunReport.EndFrames : null; },
                null,
                _ => { counters.Before(); return Engine.HeadlessFrameTime; });
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            counters.Before();
            engine.Step(Engine.HeadlessFrameTime);
            counters.After();
            // What is left of the frame, as the window waits it out.
            double Spare() => DesktopWindow.FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (way == Way.Paced && Spare() > 0) Thread.Sleep(TimeSpan.FromSeconds(Spare()));
            // A plain loop: a spin hint would let the machine's hypervisor hand the core to another.
            if (way == Way.Flushed) WalkFlush();
            if (way is Way.Busy or Way.Flushed) while (Spare() > 0) { }
        }
    }

    /// <summary>Writes one byte in every cache line of a buffer larger than the caches.</summary>
    private static void WalkFlush()
    {
        for (int i = 0; i < Flush.Length; i += 64) Flush[i]++;
    }
}
