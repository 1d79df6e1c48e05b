using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// What recording costs a frame: the arena played by the autoplay bot, once without a recording
/// and once with one, twice each in turn so both meet the same machine. The frame steps vary a
/// little, as a window's do, so each frame writes its step and the bot's drag moves, the most a
/// recording writes. The state line says what was measured and that both runs played the same game.
/// </summary>
public static class RecordBench
{
    private const int MeasuredFrames = 1200;
    private const double WarmupSeconds = 5;

    public static int Run(string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), $"gulpcity-bench-{Environment.ProcessId}.replay");
        var off = new List<double>();
        var on = new List<double>();
        var offAlloc = new List<long>();
        var onAlloc = new List<long>();
        string offState = "", onState = "";
        long bytes = 0;
        try
        {
            // Off, on, on, off: neither order gets the warmer process.
            for (int round = 0; round < 4; round++)
            {
                if (round is 0 or 3) offState = Measure(null, off, offAlloc);
                else onState = Measure(file, on, onAlloc);
            }
            bytes = new FileInfo(file).Length;
        }
        finally
        {
            File.Delete(file);
        }
        BenchLine.Print("record off", off, offAlloc);
        BenchLine.Print("record on", on, onAlloc);
        Console.WriteLine($"record state: {MeasuredFrames} frames a run, two runs each; without: {offState}; with: {onState}; "
            + $"same game: {offState == onState}; recording {bytes} bytes, {bytes / (double)(MeasuredFrames + WarmupSeconds * 60):0} B/frame");
        return 0;
    }

    private static string Measure(string? recording, List<double> frameMs, List<long> alloc)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        GameSetup.Register(engine);
        engine.AddInputSource(GameSetup.CreateAutoplay(engine)!);
        using var recorder = recording == null ? null : new ReplayRecorder(recording, new ReplayHeader
        {
            Version = GameSetup.Version, Seed = 1, Scene = GameSetup.ArenaSceneName, Width = 1280, Height = 720,
            Windowed = true, Settings = engine.Settings.ToJson(),
        }, engine.Log);
        if (recorder != null) engine.Record(recorder);
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        int frame = 0;
        float Step() => Engine.HeadlessFrameTime * (1 + 0.01f * (frame++ % 7 - 3));
        int warmup = (int)(WarmupSeconds * 60);
        for (int i = 0; i < warmup; i++) engine.Step(Step());
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        for (int i = 0; i < MeasuredFrames; i++) engine.Step(Step());
        frameMs.AddRange(engine.Stats.FrameMs);
        alloc.AddRange(engine.Stats.AllocBytes);
        recorder?.Finish("frames", Replay.StateOf(engine));
        var gm = GameManager.instance!;
        return $"match {(gm.isGameStarted ? "started" : "not started")}, player score {gm.player.score}, game time {engine.Time.Time:0.00} s";
    }
}
