/*
 * Plays stored replay files through the built executable and checks that each run still ends in
 * its recorded state. The theory starts one headless child process per fixture name, with its log,
 * report and state folder under a temporary directory that Dispose deletes. It checks the exit
 * code first, then the log line that confirms the recorded state, and last the facts in the JSON
 * report that show the run was the intended kind of match or level.
 */
using System.Diagnostics;
using System.Text.Json;

namespace GulpCity.Platform.Tests;

/// <summary>
/// Recorded runs kept as fixtures: each must still play to the state it was recorded in, so a change
/// that alters play fails here. Re-record them with tools/rerecord-replays when the change is meant.
/// </summary>
public sealed class ReplayFixtureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-fixture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("arena-match")]
    [InlineData("level-cleared")]
    [InlineData("level-timed-out")]
    public void ARecordedRunStillPlaysToItsRecordedEnd(string name)
    {
        string log = Path.Combine(_dir, "run.log"), reportPath = Path.Combine(_dir, "report.json");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "GulpCity.Desktop"))
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--replay", Path.Combine(AppContext.BaseDirectory, "Replays", name + ".replay"), "--log", log, "--report", reportPath })
            info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        // The child inherits this process's environment, so a settings path set on the test
        // machine is taken out before the start.
        info.Environment.Remove("GULPCITY_SETTINGS");
        using (var p = Process.Start(info)!)
        {
            // Only stderr is redirected, so one blocking read is enough. It comes before
            // WaitForExit because a child that fills the pipe would otherwise wait for a reader
            // while the test waits for its exit.
            string stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{name}: {stderr}{File.ReadAllText(log)}\nIf play was changed on purpose, re-record the fixtures: tools/rerecord-replays");
        }
        Assert.Contains("Replay reached the recorded state", File.ReadAllText(log));

        using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
        var r = report.RootElement;
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        switch (name)
        {
            case "arena-match":
                var match = r.GetProperty("match");
                Assert.Equal("playing", match.GetProperty("state").GetString());
                // Single also fails the test when no hole, or more than one, is marked as the
                // player's.
                var player = match.GetProperty("holes").EnumerateArray().Single(h => h.GetProperty("player").GetBoolean());
                Assert.True(player.GetProperty("score").GetInt32() > 0);
                break;
            case "level-cleared":
                Assert.Equal(("1", "cleared"), Level(r));
                break;
            case "level-timed-out":
                Assert.Equal(("1", "timeUp"), Level(r));
                Assert.Equal("timeUp", r.GetProperty("target").GetProperty("state").GetString());
                break;
        }
    }

    private static (string?, string?) Level(JsonElement report)
    {
        // Only the first entry of the levels array is read; an empty array or a missing property
        // throws and so fails the test.
        var first = report.GetProperty("levels")[0];
        return (first.GetProperty("scene").GetString(), first.GetProperty("result").GetString());
    }
}
