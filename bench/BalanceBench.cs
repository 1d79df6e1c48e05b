/*
 * Turns many headless game runs into printed tables for judging how hard the game is. Run reads
 * the options, lists the cases and has Play start this same executable once per case, with a
 * leading word that marks the child. Each child leaves a JSON report in a temporary folder, and
 * Play returns it, or null when it can't be read. The reports are then paired with their cases by
 * index, and the Print methods pick out their own kind and set the figures beside the targets.
 * Nothing is printed until all the runs have ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using GulpCity.Desktop;
using GulpCity.Game;

namespace GulpCity.Bench;

/// <summary>
/// The balance tables: every level over seeds 1–10 for both autoplay models, the free run's start
/// with the human model, and arena matches over seeds 1–20 with the human model (plus an idle player),
/// each a headless run of the game in a process of its own, a few at a time. Prints each table and
/// the targets it is held to.
/// </summary>
public static class BalanceBench
{
    /// <summary>
    /// Play puts this word ahead of the game's own arguments, and IsRunWord recognises it, so both
    /// sides of the process start depend on the same value.
    /// </summary>
    private const string RunWord = "balance-run";
    private static readonly string[] Models = [PlayRecord.Expert, PlayRecord.Human];

    /// <summary>
    /// Args holds just the scene and the length; Play adds the seed, the file paths and the input
    /// source. Level is 0 outside the level runs, and Model is empty for the idle player, which
    /// gets no autoplay.
    /// </summary>
    private sealed record Case(string Kind, string Model, int Seed, int Level, string[] Args);

    /// <summary>One headless game run in this process (the child side of <see cref="Run"/>).</summary>
    public static int RunOne(string[] args) => Launcher.Run(args, Console.Error);

    /// <summary>
    /// Returns 2 for arguments it can't use, before any run starts, and 0 once the tables are
    /// printed. Failed runs don't change the exit code; they show in the state line's count and in
    /// the tables.
    /// </summary>
    public static int Run(string[] args)
    {
        // A third of the logical processors, rounded down but at least one: 16 give 5 runs at a
        // time, and 2 give 1 rather than 0.
        int jobs = Math.Max(1, Environment.ProcessorCount / 3);
        string only = "all";
        // The level and model choices narrow the level runs alone; the free and arena runs use the
        // human model whatever was asked.
        var levels = TargetLevel.All.ToList();
        string[] models = Models;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int j) && j > 0) jobs = j;
            else if (args[i] is "levels" or "free" or "arena") only = args[i];
            else if (args[i] == "--level" && i + 1 < args.Length) levels = [.. args[++i].Split(',').Select(n => TargetLevel.All.FirstOrDefault(l => l.Name == n)).OfType<TargetLevel>()];
            else if (args[i] == "--model" && i + 1 < args.Length && Models.Contains(args[i + 1])) models = [args[++i]];
            else
            {
                Console.Error.WriteLine("usage: bench balance [levels|free|arena] [--level N,M,...] [--model expert|human] [--jobs N]");
                return 2;
            }
        }
        // The process id in the name keeps two benches running at once out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "gulpcity-balance-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // A case's index here is its identity from now on: it names the run's files and its slot
        // in the reports. Seeds are added in rising order, which the tables rely on for their
        // columns.
        var runs = new List<Case>();
        if (only is "all" or "levels")
            foreach (var model in models)
            foreach (var level in levels)
            for (int seed = 1; seed <= 10; seed++)
                runs.Add(new Case("level", model, seed, level.Number, ["--scene", level.Name, "--seconds", Num(level.t + 0.5f)]));
        if (only is "all" or "free")
            for (int seed = 1; seed <= 10; seed++)
                runs.Add(new Case("free", PlayRecord.Human, seed, 0, ["--scene", TargetScene.SceneName, "--seconds", "126"]));
        if (only is "all" or "arena")
            for (int seed = 1; seed <= 20; seed++)
            {
                runs.Add(new Case("arena", PlayRecord.Human, seed, 0, ["--scene", GameSetup.ArenaSceneName, "--seconds", "215"]));
                // The idle player clicks play at 0.5 s, so 21 s leave about 20.5 s of match,
                // enough for the table's check at 20 s.
                runs.Add(new Case("idle", "", seed, 0, ["--scene", GameSetup.ArenaSceneName, "--seconds", "21"]));
            }
        var watch = Stopwatch.StartNew();
        var reports = new JsonElement?[runs.Count];
        // Each run writes only the slot of its own index, so the array needs no lock and the
        // finishing order doesn't matter. The call returns when all runs are done.
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => reports[i] = Play(dir, i, runs[i]));
        Console.WriteLine($"balance state: {runs.Count} headless runs, {jobs} at a time, {watch.Elapsed.TotalSeconds:0} s; failed runs: {reports.Count(r => r == null)}");
        var results = runs.Zip(reports).ToList();
        if (only is "all" or "levels") PrintLevels(results, models, levels);
        if (only is "all" or "free") PrintFree(results);
        if (only is "all" or "arena") PrintArena(results);
        // By now the tables are out, so a file still in use costs no more than a leftover folder.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Runs one case in a child process and waits for it. The outcome is judged by the report file
    /// alone, not by the exit code: a missing or malformed report gives null.
    /// </summary>
    private static JsonElement? Play(string dir, int i, Case run)
    {
        // All files of a run share this stem, so runs going on side by side don't overwrite one
        // another.
        string stem = Path.Combine(dir, i.ToString(CultureInfo.InvariantCulture));
        // The free run is played from its menu once every level is cleared; the others start afresh.
        File.WriteAllText(stem + "-settings.json", run.Kind == "free" ? """{ "ints": { "unlock": 11 } }""" : "{}");
        var args = new List<string>(run.Args) { "--headless", "--seed", run.Seed.ToString(CultureInfo.InvariantCulture),
            "--settings", stem + "-settings.json", "--report", stem + "-report.json", "--log", stem + ".log" };
        if (run.Kind == "idle")
        {
            File.WriteAllText(stem + "-input.txt", "0.5 click PlayButton\n");
            args.AddRange(["--input", stem + "-input.txt"]);
        }
        else args.AddRange(["--autoplay", run.Model]);
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Started as "dotnet GulpCity.Bench.dll", the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
        start.ArgumentList.Add(RunWord);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A child inherits this process's environment; both variables are removed so that values
        // set in the calling shell don't reach the runs.
        start.Environment.Remove("GULPCITY_FEED");
        start.Environment.Remove("GULPCITY_SETTINGS");
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Clone gives an element that no longer depends on the document it was parsed from, so it
        // can be kept until the tables are printed.
        try { return JsonDocument.Parse(File.ReadAllText(stem + "-report.json")).RootElement.Clone(); }
        catch (Exception ex) when (ex is IOException or JsonException) { return null; }
    }

    public static bool IsRunWord(string word) => word == RunWord;

    private static void PrintLevels(List<(Case Run, JsonElement? Report)> results, string[] models, List<TargetLevel> levels)
    {
        Console.WriteLine();
        Console.WriteLine("levels: per seed 1-10, c<N> = cleared with N % of the time left, t<N> = time up with N % eaten");
        foreach (var model in models)
        {
            Console.WriteLine($"{model,-6} lvl  time  targets s/thing | " + string.Join(" ", Enumerable.Range(1, 10).Select(s => $"{"s" + s,4}")) + " | cleared  median left");
            foreach (var level in levels)
            {
                var cells = new List<string>();
                var left = new List<double>();
                int cleared = 0, targets = Targets(level);
                // The filter keeps the order of the run list, so the cells fall under their seed
                // headings. The median is taken over cleared runs only.
                foreach (var (run, report) in results.Where(r => r.Run.Kind == "level" && r.Run.Model == model && r.Run.Level == level.Number))
                {
                    var (cell, share) = LevelCell(report, level);
                    cells.Add(cell);
                    if (share is double s) { cleared++; left.Add(s); }
                }
                string median = left.Count > 0 ? $"{Median(left):0}%" : "-";
                // Seconds per thing is the time limit shared among the targets: 60 s and 40
                // targets give 1.50. The lower bound of 1 avoids dividing by zero in a level
                // without any.
                Console.WriteLine($"{"",-6} {level.Number,3} {level.t,4:0} s {targets,8} {level.t / Math.Max(1, targets),7:0.00} | " + string.Join(" ", cells.Select(c => $"{c,4}")) + $" | {cleared,4}/10  {median,6}");
            }
        }
    }

    // A level run's cell, and the share of time left when it was cleared.
    private static (string Cell, double? Left) LevelCell(JsonElement? report, TargetLevel level)
    {
        // A question mark stands for a run without a report, a dash for a report with no entry for
        // this level.
        if (report is not { } r) return ("?", null);
        // With no match this yields a default element whose kind is Undefined, not null, hence the
        // test on ValueKind below.
        var entry = r.GetProperty("levels").EnumerateArray().FirstOrDefault(e => e.GetProperty("scene").GetString() == level.Name);
        if (entry.ValueKind != JsonValueKind.Object) return ("-", null);
        if (entry.GetProperty("result").GetString() == "cleared")
        {
            // With 15 s left of 60 the share is 25 and the cell reads c25.
            double share = 100.0 * entry.GetProperty("timeLeft").GetDouble() / level.t;
            return ($"c{share:0}", share);
        }
        // The percentage counts only if the report's target section names this same level;
        // otherwise -1 leads to the cell "t?".
        int percent = r.TryGetProperty("target", out var end) && end.GetProperty("scene").GetString() == level.Name ? end.GetProperty("percent").GetInt32() : -1;
        return (percent >= 0 ? $"t{percent}" : "t?", null);
    }

    // What a level gives to swallow, counted in the scene as built.
    private static int Targets(TargetLevel level)
    {
        using var engine = new GulpCity.Platform.Engine(new GulpCity.Platform.EngineOptions { LogToConsole = false });
        GameSetup.Register(engine);
        return engine.Scenes.LoadNow(level.Name).CountWithTag(main.TargetTag);
    }

    private static void PrintFree(List<(Case Run, JsonElement? Report)> results)
    {
        Console.WriteLine();
        Console.WriteLine("free run (human): seconds to size band 2 and band 3 per seed 1-10; wanted: band 2 by 15 s and band 3 by 60 s in 9 of 10");
        var b2 = new List<string>();
        var b3 = new List<string>();
        int good = 0;
        foreach (var (_, report) in results.Where(r => r.Run.Kind == "free"))
        {
            var bands = FreeRunBands(report);
            b2.Add(bands.Band2 is double x ? $"{x:0}" : "-");
            b3.Add(bands.Band3 is double y ? $"{y:0}" : "-");
            // Comparing a null time gives false, so a run that never reached a band, or has no
            // report, is not on time.
            if (bands.Band2 <= 15 && bands.Band3 <= 60) good++;
        }
        Console.WriteLine("band 2 | " + string.Join(" ", b2.Select(c => $"{c,4}")));
        Console.WriteLine("band 3 | " + string.Join(" ", b3.Select(c => $"{c,4}")) + $" | on time {good}/10");
    }

    private static (double? Band2, double? Band3) FreeRunBands(JsonElement? report)
    {
        if (report is not { } r) return (null, null);
        var entry = r.GetProperty("levels").EnumerateArray().FirstOrDefault(e => e.GetProperty("scene").GetString() == TargetScene.SceneName);
        if (entry.ValueKind != JsonValueKind.Object) return (null, null);
        var bands = entry.GetProperty("bandTimes");
        // The array counts from zero, so index 1 is band 2 and index 2 is band 3.
        return (Time(bands, 1), Time(bands, 2));
    }

    private static double? Time(JsonElement bands, int k) =>
        bands.GetArrayLength() > k && bands[k].ValueKind == JsonValueKind.Number ? bands[k].GetDouble() : null;

    private static void PrintArena(List<(Case Run, JsonElement? Report)> results)
    {
        Console.WriteLine();
        Console.WriteLine("arena (human), first match per seed: end, time, rank, score, best rival");
        int early = 0, top3 = 0, wins = 0;
        var best = new List<double>();
        foreach (var (run, report) in results.Where(r => r.Run.Kind == "arena"))
        {
            // A run without a finished match adds to none of the tallies, yet the totals below are
            // still given out of 20.
            if (report is not { } r || r.GetProperty("matches").GetArrayLength() == 0)
            {
                Console.WriteLine($"  seed {run.Seed,2}: no finished match");
                continue;
            }
            var m = r.GetProperty("matches")[0];
            string end = m.GetProperty("end").GetString()!;
            double time = m.GetProperty("time").GetDouble();
            int rank = m.GetProperty("rank").GetInt32();
            int rival = m.GetProperty("bestRival").GetInt32();
            if (end == "swallowed" && time < 60) early++;
            if (rank <= 3) top3++;
            if (rank == 1) wins++;
            best.Add(rival);
            Console.WriteLine($"  seed {run.Seed,2}: {end,-9} {time,5:0} s  rank {rank}  score {m.GetProperty("score").GetInt32(),4}  best rival {rival,4}");
        }
        // Alive means a readable report with no finished match and a current one still being
        // played; a failed run therefore counts as not alive.
        int idleAlive = results.Count(x => x.Run.Kind == "idle" && x.Report is { } r && r.GetProperty("matches").GetArrayLength() == 0
            && r.TryGetProperty("match", out var match) && match.GetProperty("state").GetString() == "playing");
        Console.WriteLine($"swallowed before 60 s {early}/20 (at most 4) | top three {top3}/20 (at least 8) | wins {wins}/20 (at least 3) | best rival median {(best.Count > 0 ? Median(best) : 0):0} (at least 20) | idle alive at 20 s {idleAlive}/20 (all)");
    }

    /// <summary>
    /// Averages the two middle values of an even count, so 10, 20, 30, 40 give 25, where
    /// BenchLine.Median would give 20. The list must not be empty; both callers check that first.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in the child's arguments, 60.5 and not 60,5,
    /// whatever the machine's locale.
    /// </summary>
    private static string Num(float x) => x.ToString(CultureInfo.InvariantCulture);
}
