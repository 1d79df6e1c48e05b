using System.Diagnostics;

namespace GulpCity.Platform.Tests;

/// <summary>The real executable, started as a player or CI would start it.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-process-").FullName;

    internal string Dir => _dir;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal (int Code, string Out, string Err) Start(string args, IDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(StartInfo(args, env))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private ProcessStartInfo StartInfo(string args, IDictionary<string, string?>? env = null)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "GulpCity.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args.Replace("DIR", _dir).Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
        // Nothing of the test machine's own folders is touched.
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config");
        info.Environment.Remove("GULPCITY_SETTINGS");
        // Nor any network: without a feed address the game asks for nothing.
        info.Environment.Remove("GULPCITY_FEED");
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        return info;
    }

    // Stopped from outside, the run still finishes its frame, saves and reports, and exits 0.
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task ASignalEndsTheRunWithItsReport(string signal)
    {
        string log = Path.Combine(_dir, "run.log"), report = Path.Combine(_dir, "report.json");
        var info = StartInfo($"--headless --scene Arena --frames 100000000 --settings DIR/s.json --log {log} --report {report}");
        // A shell without job control starts background work with SIGINT ignored, and nohup ignores
        // SIGHUP; the game rightly keeps what it inherits, so env restores the signals under test.
        info.ArgumentList.Insert(0, info.FileName);
        info.ArgumentList.Insert(0, "--default-signal=INT,HUP,TERM");
        info.FileName = "env";
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene 'Arena' loaded")) && DateTime.UtcNow < deadline && !p.HasExited)
            p.WaitForExit(50);
        using (var kill = Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the run did not end on the signal");
        Assert.True(p.ExitCode == 0, await stderr);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("signal", json.RootElement.GetProperty("endReason").GetString());
        Assert.Contains($"SIG{signal} received", File.ReadAllText(log));
        Assert.False(File.Exists(Path.Combine(_dir, "s.json.lock")));
    }

    // Warnings go to the terminal; a terminal that takes nothing must not end the run.
    [Fact]
    public void ATerminalThatTakesNothingDoesNotStopTheGame()
    {
        File.WriteAllText(Path.Combine(_dir, "bad.json"), "{\"ints\": {\"a\": 1, \"a\": 2}}");
        var info = StartInfo("--headless --frames 30 --settings DIR/bad.json --log DIR/run.log --report DIR/report.json");
        info.ArgumentList.Insert(0, info.FileName);
        info.ArgumentList.Insert(0, "exec \"$0\" \"$@\" >/dev/full 2>/dev/full");
        info.ArgumentList.Insert(0, "-c");
        info.FileName = "/bin/sh";
        using var p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("WARNING: Settings file", File.ReadAllText(Path.Combine(_dir, "run.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void WithoutADisplayTheWindowedRunSaysSoAndExitsOne(string? display)
    {
        var (code, _, err) = Start("--seconds 1", new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, code);
        Assert.Contains("no window could be opened (no display", err);
        var (headless, _, _) = Start("--headless --seconds 0.2", new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(0, headless);
    }

    [Fact]
    public void TheTerminalShowsWarningsAndErrorsWhileTheDefaultLogFileHoldsEveryLinePrefixed()
    {
        // A repeated key gives a warning at start; the scene load is an info line.
        Directory.CreateDirectory(Path.Combine(_dir, "config", "gulpcity"));
        File.WriteAllText(Path.Combine(_dir, "config", "gulpcity", "settings.json"), "{\"ints\": {\"a\": 1, \"a\": 2}}");
        var (code, stdout, stderr) = Start("--headless --scene Arena --seconds 0.5");
        Assert.Equal(0, code);
        string terminal = stdout + stderr;
        Assert.Contains("WARNING: Settings file", terminal);
        Assert.DoesNotContain("Scene 'Arena' loaded", terminal);
        Assert.DoesNotContain("[f ", terminal);

        var log = File.ReadAllLines(Path.Combine(_dir, "state", "gulpcity", "gulpcity.log"));
        Assert.Contains("[f 0 t 0.00] Scene 'Arena' loaded", log);
        Assert.Contains(log, l => l.StartsWith("[f 0 t 0.00] WARNING: Settings file", StringComparison.Ordinal));
        Assert.Matches(@"^\[f 30 t \d+\.\d\d\] Run ended \(seconds\) after 30 frames$", log[^1]);
    }

    [Fact]
    public void WithNoFeedConfiguredTheTerminalStaysQuietAndTheLogSaysSoOnce()
    {
        var (code, stdout, stderr) = Start("--headless --scene mainGamePlay --seconds 0.5 --log DIR/run.log",
            new Dictionary<string, string?> { ["GULPCITY_FEED"] = null });
        Assert.Equal(0, code);
        Assert.Equal("", stdout + stderr);
        var feedLines = File.ReadAllLines(Path.Combine(_dir, "run.log")).Where(l => l.Contains("romotion", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[f 0 t 0.00] No cross-promotion feed is configured: the promotion views stay hidden"], feedLines);
    }
}

/// <summary>Two whole runs of one seed, in a class of its own so the other process tests need not wait for it.</summary>
public sealed class ProcessDeterminismTests : IDisposable
{
    private readonly ProcessTests _runs = new();

    public void Dispose() => _runs.Dispose();

    // Physics, navigation and the crowd all play in the arena; one seed must give one match.
    [Fact]
    public async Task TwoRunsOfOneSeedGiveByteIdenticalDumps()
    {
        string Run(string name)
        {
            var (code, _, err) = _runs.Start($"--headless --scene Arena --autoplay --seconds 40 --seed 5 --settings DIR/{name}.json --log DIR/{name}.log --dump DIR/{name}-dump.json");
            Assert.True(code == 0, err);
            return File.ReadAllText(Path.Combine(_runs.Dir, name + "-dump.json"));
        }
        // The two runs go side by side: neither waits for the other, and still they must agree.
        string[] dumps = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));
        string first = dumps[0], second = dumps[1];
        Assert.Equal(first, second);
        // The match really played: the bot's hole has eaten.
        using var dump = System.Text.Json.JsonDocument.Parse(first);
        var player = dump.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "PlayerController");
        Assert.True(player.GetProperty("score").GetInt32() > 0);
    }
}
