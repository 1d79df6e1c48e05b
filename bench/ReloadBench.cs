using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// Scene reloads in a window (run it under Xvfb at 1280x720): the game runs in a child process,
/// played by a script the way a player reloads. "reload" (or "reload arena"): each round starts a
/// match, drags the hole about for two seconds, pauses with Escape and goes HOME, which loads the
/// arena again. "reload freerun": each round opens the free run's menu from the target mode's
/// selection screen and goes BACK, which builds its district again. The figure is the resident set
/// the report gives at each load: after the first three reloads, after the last, and their ratio.
/// No ad fills in these runs, so a pause shows no full-window ad. Options: <c>--count N</c> reloads (100).
/// </summary>
public static class ReloadBench
{
    private const double ArenaRound = 4.5;
    private const double FreeRunRound = 2.5;

    public static int Run(string[] args)
    {
        bool freeRun = args.Length > 0 && args[0] == "freerun";
        int at = Array.IndexOf(args, "--count");
        int count = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 100;
        string dir = Path.Combine(Path.GetTempPath(), "gulpcity-reload-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        string scene = freeRun ? "mainGamePlay" : "Arena";
        double round = freeRun ? FreeRunRound : ArenaRound;
        File.WriteAllText(Path.Combine(dir, "input.txt"), freeRun ? FreeRunScript(count) : ArenaScript(count));
        // The free run's menu is reached once every level is cleared, as a player who has played them all.
        File.WriteAllText(Path.Combine(dir, "settings.json"), freeRun ? """{ "ints": { "unlock": 11 } }""" : "{}");
        string reportPath = Path.Combine(dir, "report.json");
        int exit = RunGame(["--scene", scene, "--seed", "1", "--no-record", "--input", Path.Combine(dir, "input.txt"),
            "--settings", Path.Combine(dir, "settings.json"), "--report", reportPath, "--log", Path.Combine(dir, "game.log"),
            "--seconds", (round * (count + 1) + 1).ToString(CultureInfo.InvariantCulture)]);
        if (!File.Exists(reportPath))
        {
            Console.Error.WriteLine($"reload: the game wrote no report (exit code {exit}; a window needs a display, run it under xvfb-run); its log is in {dir}");
            return 1;
        }
        var report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        var loads = report.GetProperty("scenes").EnumerateArray()
            .Where(l => l.GetProperty("name").GetString() == scene)
            .Select(l => l.GetProperty("residentMB").GetDouble()).ToList();
        int reloads = loads.Count - 1;
        if (reloads < 4)
        {
            Console.Error.WriteLine($"reload: only {reloads} reloads of '{scene}' happened; the log is in {dir}");
            return 1;
        }
        double early = loads[3], late = loads[^1];
        Console.WriteLine(FormattableString.Invariant(
            $"reload {(freeRun ? "freerun" : "arena")}: resident {early:0.0} MiB after 3 reloads, {late:0.0} MiB after {reloads} ({late / early:0.000}x), peak {report.GetProperty("peakResidentMB").GetDouble():0.0} MiB"));
        var curve = Enumerable.Range(0, loads.Count).Where(i => i % 10 == 0 || i == 3 || i == loads.Count - 1)
            .Select(i => FormattableString.Invariant($"{i}:{loads[i]:0}"));
        Console.WriteLine($"reload state: {reloads} reloads of '{scene}' in a window, no ad fills, a round every {round.ToString(CultureInfo.InvariantCulture)} s, " +
                          $"frames {report.GetProperty("frames").GetInt32()}, errors {report.GetProperty("errors").GetInt32()}, end {report.GetProperty("endReason").GetString()}; " +
                          $"resident MiB by reload {string.Join(" ", curve)}");
        return 0;
    }

    /// <summary>Each round: PLAY, a two-second drag one way and then another, Escape to pause, HOME.</summary>
    private static string ArenaScript(int count)
    {
        var script = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            double t = 0.5 + i * ArenaRound;
            Line(script, t, "click PlayButton");
            Line(script, t + 0.6, "press 640 360");
            Line(script, t + 0.7, "move 800 360");
            Line(script, t + 1.6, "move 640 520");
            Line(script, t + 2.6, "release");
            Line(script, t + 2.9, "key Escape down");
            Line(script, t + 3.0, "key Escape up");
            Line(script, t + 3.4, "click HomeButton");
        }
        return script.ToString();
    }

    /// <summary>Each round: FREE RUN on the selection screen, then BACK from its menu.</summary>
    private static string FreeRunScript(int count)
    {
        var script = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            double t = 0.5 + i * FreeRunRound;
            Line(script, t, "click FreeRunButton");
            Line(script, t + 1.0, "click BackButton");
        }
        return script.ToString();
    }

    private static void Line(StringBuilder script, double t, string what) =>
        script.Append(t.ToString("0.00", CultureInfo.InvariantCulture)).Append(' ').Append(what).Append('\n');

    /// <summary>The game's own executable (built beside the bench), so the figures are the game's with its runtime settings.</summary>
    private static int RunGame(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GulpCity.Desktop.exe" : "GulpCity.Desktop"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("GULPCITY_FEED");
        start.Environment.Remove("GULPCITY_SETTINGS");
        // No ad fills, so a pause shows no full-window ad over the HOME button.
        start.Environment[AdSimulationSettings.FillVariable] = "0";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
