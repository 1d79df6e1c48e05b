using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

[Collection(LauncherCollection.Name)]
public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // /dev/full accepts the open and fails every write, as a disk that fills during play does.
    [Fact]
    public void AFailedWriteWarnsOnceAndTheGameGoesOnWithoutTheFile()
    {
        using var log = new GameLog { KeepHistory = true, WriteToConsole = false };
        log.OpenFile("/dev/full");
        for (int i = 0; i < 5; i++) log.Info($"line {i}");
        log.Warning("still here");
        Assert.Equal(1, log.History.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Cannot write the log file '/dev/full'")));
        Assert.True(log.Contains("still here"));

        int code = Launcher.Run(["--headless", "--frames", "30", "--log", "/dev/full", "--settings", Path.Combine(_dir, "s.json"),
            "--report", Path.Combine(_dir, "report.json")], new StringWriter(), environment: TestKit.NoEnvironment);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.True(File.Exists(Path.Combine(_dir, "report.json")));
    }

    [Fact]
    public void ThePreviousRunsLogIsKeptBesideTheNewOne()
    {
        string path = Path.Combine(_dir, "gulpcity.log");
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var log = new GameLog { WriteToConsole = false };
            log.OpenFile(path);
            log.Info($"{run} run");
        }
        Assert.Equal(["third run"], File.ReadAllLines(path));
        Assert.Equal(["second run"], File.ReadAllLines(GameLog.PreviousPath(path)));
        Assert.Equal(path + ".1", GameLog.PreviousPath(path));
    }

    [Fact]
    public void ASecondRunningCopyLogsBesideTheFirstsLiveLogAndLeavesItAlone()
    {
        string path = Path.Combine(_dir, "gulpcity.log");
        using var first = new GameLog { WriteToConsole = false };
        first.OpenFile(path);
        first.Info("first starts");
        using (var second = new GameLog { WriteToConsole = false, KeepHistory = true })
        {
            second.OpenFile(path);
            second.Info("second runs");
            Assert.NotEqual(path, second.FilePath);
            Assert.Contains(second.History, l => l.Level == LogLevel.Warning && l.Text.Contains("in use by another running copy"));
        }
        first.Info("first goes on");
        Assert.Equal(["first starts", "first goes on"], File.ReadAllLines(path));
        Assert.False(File.Exists(GameLog.PreviousPath(path)));
        Assert.Contains("second runs", File.ReadAllText(Path.Combine(_dir, $"gulpcity-{Environment.ProcessId}.log")));
    }

    // An ordinary open of a named pipe waits until something reads it, which held the game at start.
    [Fact]
    public async Task ANamedPipeIsLoggedToWhileReadAndWithoutAReaderTheGameStartsWithoutIt()
    {
        string pipe = Path.Combine(_dir, "pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        using (var alone = new GameLog { WriteToConsole = false, KeepHistory = true })
        {
            // A hang shows as a timeout rather than a test run that never ends.
            await Task.Run(() => alone.OpenFile(pipe)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Null(alone.FilePath);
            Assert.Contains(alone.History, l => l.Level == LogLevel.Warning && l.Text.Contains($"Cannot write the log file '{pipe}': nothing is reading it"));
        }

        // Opened for both ways, the test's end never waits, and it is the pipe's reader from here on.
        using var reader = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
        using (var log = new GameLog { WriteToConsole = false })
        {
            log.OpenFile(pipe);
            log.Info("through the pipe");
            Assert.Equal(pipe, log.FilePath);
        }
        Assert.Equal("through the pipe", new StreamReader(reader).ReadLine());

        // A bug report never reads a piped log or recording back: the read would wait on this run's own pipe.
        using var engine = new Engine(new EngineOptions { LogToConsole = false, LogFile = pipe });
        string? zip = await Task.Run(() => BugReport.Write(engine, pipe, null, "quit", windowed: false, folder: _dir)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.NotNull(zip);
    }
}
