/*
 * Checks that a recorded run can be played back to the same result, and that replay files are
 * written, refused and pruned correctly. The round-trip tests start the executable twice through
 * Start, first to record and then to replay, and compare the JSON dumps of both processes as text.
 * The format, option and clean-up tests call the launcher, recorder and reader inside the test
 * process, where errors can be read from a StringWriter. Files go into a temporary folder made for
 * the test instance, apart from the screenshot folders, which their own test removes.
 */
using System.Diagnostics;
using System.IO.Compression;
using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

/// <summary>Recording a run and playing it back, as a player or CI would, in separate processes.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string P(string name) => Path.Combine(_dir, name);

    private (int Code, string Err) Start(string args) => Start(args, out _);

    private (int Code, string Err) Start(string args, out string output)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "GulpCity.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // DIR is replaced first and the text is then split at spaces, so a single argument cannot
        // contain one. Going through ArgumentList passes each piece on without shell quoting.
        foreach (var a in args.Replace("DIR", _dir).Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = P("state");
        info.Environment["XDG_CONFIG_HOME"] = P("config");
        info.Environment.Remove("GULPCITY_SETTINGS");
        // With the feed and settings variables removed and both XDG folders redirected, the
        // recording run and the replay start from the same surroundings, whatever the test machine
        // has set.
        info.Environment.Remove("GULPCITY_FEED");
        using var p = Process.Start(info)!;
        // Both pipes are read at once while the child runs. Waiting for the exit first, or reading
        // one pipe to its end before the other, could hang as soon as the child fills the pipe
        // nobody reads.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        output = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
    public void AScriptedRunReplaysToByteIdenticalDumpsFromItsOwnSettings()
    {
        // The stored name fills the menu's name field, so a replay that read --settings would differ.
        File.WriteAllText(P("played.json"), """{"strings":{"PlayerName":"Grace"}}""");
        // These settings differ from the recorded ones in the name and also hold an unlock value,
        // so a replay that used them would start from other data. The text is kept to compare the
        // file with afterwards.
        const string theirs = """{"strings":{"PlayerName":"Mallory"},"ints":{"unlock":4}}""";
        File.WriteAllText(P("theirs.json"), theirs);
        // The stored name is Grace. One Backspace press leaves Grac and typing Hopper makes
        // GracHopper, the text looked for in the dump below. Later lines add a held arrow key, a
        // pointer drag and gamepad input, so several kinds of event pass through the recording.
        File.WriteAllLines(P("input.txt"),
        [
            "0.2 click NameField", "0.3 key Backspace down", "0.35 key Backspace up", "0.5 type  Hopper", "0.9 key Enter down", "0.95 key Enter up",
            "1.5 key Left down", "2.5 key Left up", "2.6 press 640 360", "2.8 move 720 300", "3.4 release",
            "3.45 pad lefty 0.9", "3.55 pad lefty 0", "3.7 pad button start down", "3.75 pad button start up",
        ]);
        var (code, err) = Start("--headless --scene Arena --seconds 4 --seed 9 --settings DIR/played.json --input DIR/input.txt "
            + "--record DIR/run.replay --log DIR/a.log --dump DIR/a.json --dump-at 1.2");
        Assert.True(code == 0, err);

        (code, err) = Start("--headless --replay DIR/run.replay --settings DIR/theirs.json --log DIR/b.log --dump DIR/b.json --dump-at 1.2");
        Assert.True(code == 0, err);
        // --dump-at 1.2 writes an extra dump with the time in its name. Comparing it as well shows
        // that the runs agree in the middle, not just at the end.
        Assert.Equal(File.ReadAllText(P("a-1.2.json")), File.ReadAllText(P("b-1.2.json")));
        Assert.Equal(File.ReadAllText(P("a.json")), File.ReadAllText(P("b.json")));
        // The run really took its input, and the replay stored nothing over the other settings.
        Assert.Contains("GracHopper", File.ReadAllText(P("a.json")));
        Assert.Equal(theirs, File.ReadAllText(P("theirs.json")));
        // Four seconds at 60 frames a second make frame 240, and the last word is the reason the
        // run ended. The newline belongs to the check, since the reader treats an end line without
        // one as cut off.
        Assert.EndsWith("240 end seconds\n", File.ReadAllText(P("run.replay")));
        Assert.Contains("pad button Start down", File.ReadAllText(P("run.replay")));
        Assert.Contains("Replay reached the recorded state at frame 240", File.ReadAllText(P("b.log")));

        // Other input leads to another end: the replay says so and fails.
        File.WriteAllText(P("other.replay"), File.ReadAllText(P("run.replay")).Replace("type \"Hopper\"", "type \"Lovelace\""));
        (code, _) = Start("--headless --replay DIR/other.replay --log DIR/c.log");
        // Only the typed name was changed, so the file still parses and plays through. The failure
        // comes from comparing end states, and its exit code 1 differs from the usage code a
        // damaged file gives.
        Assert.Equal(1, code);
        Assert.Contains("Replay ended in another state than the recording at frame 240", File.ReadAllText(P("c.log")));
    }

    [Fact]
    public void ARunTheHumanModelPlaysReplaysExactly()
    {
        // The replay below is given no scene, seed, length or autoplay option, so the recording
        // has to supply whatever the human model's run depended on.
        var (code, err) = Start("--headless --scene Arena --autoplay human --seconds 4 --seed 2 --settings DIR/s.json --record DIR/h.replay --log DIR/a.log --dump DIR/a.json");
        Assert.True(code == 0, err);
        (code, err) = Start("--headless --replay DIR/h.replay --log DIR/b.log --dump DIR/b.json");
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllText(P("a.json")), File.ReadAllText(P("b.json")));
    }

    [Fact]
    public void ABugReportHoldsARecordingThatReplaysTheRunWithItsLogReportAndSettings()
    {
        File.WriteAllText(P("settings.json"), """{"strings":{"PlayerName":"Ada"}}""");
        var (code, err) = Start("--headless --scene Arena --autoplay --seconds 1.5 --settings DIR/settings.json --log DIR/run.log --dump DIR/a.json --bug-report", out string output);
        Assert.True(code == 0, err);
        // Single makes the test fail if the run left no report or more than one. The folder lies
        // under the redirected XDG_STATE_HOME, so reports from earlier runs cannot be picked up.
        string zipPath = Directory.GetFiles(P("state/gulpcity"), "bug-*.zip").Single();
        Assert.Contains($"Bug report: {zipPath}", output);
        // The clipboard goes with the game, so at exit the path is printed and logged, never claimed copied.
        Assert.DoesNotContain("Copied to the clipboard", File.ReadAllText(P("run.log")));
        Assert.Contains("it is in this log and on the terminal", File.ReadAllText(P("run.log")));

        using (var zip = ZipFile.OpenRead(zipPath))
        {
            // The entry names are sorted before the comparison, so their order in the archive does
            // not matter, but an extra or missing entry fails.
            Assert.Equal(["gulpcity.log", "recording.replay", "report.json", "settings.json"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
            zip.GetEntry("recording.replay")!.ExtractToFile(P("from-zip.replay"));
            string Text(string entry) => new StreamReader(zip.GetEntry(entry)!.Open()).ReadToEnd();
            Assert.Contains("Scene 'Arena' loaded", Text("gulpcity.log"));
            // 1.5 seconds at 60 frames a second are 90 frames, so the report in the archive covers
            // the whole run.
            Assert.Contains("\"frames\": 90", Text("report.json"));
            Assert.Equal(File.ReadAllText(P("settings.json")), Text("settings.json"));
        }
        (code, err) = Start("--headless --replay DIR/from-zip.replay --log DIR/b.log --dump DIR/b.json");
        Assert.True(code == 0, err);
        Assert.Equal(File.ReadAllText(P("a.json")), File.ReadAllText(P("b.json")));
    }

    // The environment is outside input: a value with a line break must come back as it was, not forge header lines.
    [Fact]
    public void AnEnvironmentValueWithLineBreaksComesBackExactly()
    {
        // Written out raw, the first value would put a line reading seed 5 into the header. The
        // real seed is 4, so the last assertion would notice if that line were taken for the seed.
        // The second value adds quotes and a non-ASCII letter.
        var env = new Dictionary<string, string> { ["GULPCITY_AD_FILL"] = "0.5\nseed 5", ["GULPCITY_PRIVACY_LINK"] = "https://x.example/\"p\" \u00e9" };
        var header = new ReplayHeader
        {
            Version = "1.0.0", Seed = 4, Scene = "Arena", Width = 1280, Height = 720, Windowed = false,
            Settings = """{"ints":{},"floats":{},"strings":{}}""", Environment = env,
        };
        var recorder = new ReplayRecorder(P("env.replay"), header, new GameLog { WriteToConsole = false });
        // One frame and a Finish call complete the file. The state text has 32 characters because
        // the reader expects 32 hexadecimal digits there.
        recorder.BeginFrame(1, 1 / 60f);
        recorder.Finish("frames", new string('0', 32));
        var read = Replay.Read(P("env.replay"), "1.0.0");
        Assert.Equal(env, read.Header.Environment);
        Assert.Equal(4, read.Header.Seed);
    }

    // A fixed name in the shared temporary folder can be a planted link: the picture would overwrite what it points at.
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ABugReportsPictureGoesToAFreshFolderOnlyThisUserCanEnter()
    {
        // Two calls are needed to show that each one gets a folder of its own; a single path could
        // not reveal a shared name.
        string first = DesktopWindow.PrivateShotPath(), second = DesktopWindow.PrivateShotPath();
        try
        {
            Assert.NotEqual(Path.GetDirectoryName(first), Path.GetDirectoryName(second));
            foreach (var shot in new[] { first, second })
            {
                // The call creates the folder but not the picture, so the path must still be free.
                // The mode below is 0700: the owner may read, write and enter, and group and
                // others have no rights.
                Assert.False(File.Exists(shot));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(shot)!));
            }
        }
        finally
        {
            // Delete without the recursive flag throws if the folder holds anything, so this also
            // requires that nothing was left inside.
            Directory.Delete(Path.GetDirectoryName(first)!);
            Directory.Delete(Path.GetDirectoryName(second)!);
        }
    }

    private const string Recording = """
        gulpcity-replay 1
        version 1.0.0
        seed 4
        scene Arena
        size 1280x720
        windowed no
        settings {"ints":{},"floats":{},"strings":{}}
        frames
        1 step 0.016666668
        2 move 640 360
        2 press
        3 key Left down
        3 type "a b"
        5 release
        6 end frames

        """;

    // Another version's file and every kind of damage stop before the run, naming the line.
    [Theory]
    [InlineData("version 1.0.0", "version 0.9.0", "line 2: recorded by Gulp City 0.9.0; this is version 1.0.0")]
    [InlineData("gulpcity-replay 1", "gulpcity-replay 7", "line 1: not a Gulp City replay")]
    [InlineData("2 press", "2 pres", "line 11: unknown event '2 pres'")]
    [InlineData("3 key Left down", "3 key Sideways down", "line 12: unknown event")]
    [InlineData("3 key Left down", "3 key Left,Right down", "line 12: unknown event")]
    [InlineData("5 release", "1 release", "line 14: frame 1 comes after frame 3")]
    [InlineData("6 end frames\n", "6 end frames\n7 press\n", "line 16: a line after the end line")]
    [InlineData("6 end frames\n", "6 end fr", "line 15: the line is cut off")]
    [InlineData("1 step 0.016666668", "1 step fast", "line 9: expected a time step")]
    [InlineData("size 1280x720", "size 1280", "line 5: the size is not WIDTHxHEIGHT")]
    [InlineData("size 1280x720", "size 100000x720", "line 5: the size is not WIDTHxHEIGHT")]
    [InlineData("2 move 640 360", "2 size 1280x100000", "line 10: unknown event")]
    [InlineData("seed 4\n", "", "line 7: the header has no 'seed' line")]
    [InlineData("settings {\"ints\":{},", "settings {\"ints\":{]", "line 7: the settings copy is not a JSON object")]
    [InlineData("\"strings\":{}}", "\"strings\":{\"PlayerName\":\"\\ud800\"}}", "line 7: the settings copy holds an escape that is not a character")]
    [InlineData("\"strings\":{}}", "\"strings\":{\"\\udc00\":\"x\"}}", "line 7: the settings copy holds an escape that is not a character")]
    [InlineData("3 type \"a b\"", "3 type \"a b", "line 13: unknown event")]
    [InlineData("6 end frames\n", "6 state 12ab\n6 end frames\n", "line 15: expected the state as 32 hexadecimal digits")]
    public void AnotherVersionsFileOrADamagedOneStopsWithTheLineAndExitTwo(string find, string replace, string message)
    {
        // A checkout with Windows line endings would put carriage returns into the raw string;
        // without them the patterns ending in a newline match everywhere.
        string text = Recording.Replace("\r", "");
        // Replace does nothing when its pattern is absent, so this stops a case from running on an
        // undamaged recording after the sample text is edited.
        Assert.Contains(Unescape(find), text);
        File.WriteAllText(P("r.replay"), text.Replace(Unescape(find), Unescape(replace)));
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--replay", P("r.replay"), "--log", P("r.log")], stderr, environment: TestKit.NoEnvironment);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.True(stderr.ToString().Contains($"replay '{P("r.replay")}': {message}"), stderr.ToString());
        // Stack trace lines begin with this text, so the user must get the message alone and not
        // an exception dump.
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n");

    [Theory]
    [InlineData("--seed 3", "--replay takes no --seed")]
    [InlineData("--autoplay", "--replay takes no --autoplay")]
    [InlineData("--frames 9", "--replay takes no --frames")]
    [InlineData("--record DIR/again.replay", "--replay takes no --record")]
    public void AReplayRefusesWhatItsRecordingDecides(string option, string message)
    {
        // No r.replay is written in this test, so the conflicting option has to be reported even
        // though there is no recording to read.
        var stderr = new StringWriter();
        var args = $"--headless --replay DIR/r.replay {option}".Replace("DIR", _dir).Split(' ');
        Assert.Equal(Launcher.ExitUsage, Launcher.Run(args, stderr, environment: TestKit.NoEnvironment));
        Assert.Contains(message, stderr.ToString());
    }

    [Fact]
    public void WindowedRunsKeepTheirFiveNewestRecordings()
    {
        string folder = P("replays");
        Directory.CreateDirectory(folder);
        // The names carry their dates, from 20260100 to 20260106, so their order by name is also
        // their order by age.
        for (int i = 0; i < 7; i++) File.WriteAllText(Path.Combine(folder, $"run-2026010{i}-120000-000.replay"), "");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        // A copy still running holds its recording open, as the recorder does: that one stays.
        using var live = new FileStream(Path.Combine(folder, "run-20260101-120000-000.replay"), FileMode.Open, FileAccess.Write, FileShare.Read);
        // Room is made for the new recording, so four closed ones may stay: 03 to 06. Of the older
        // three, 00 and 02 are deleted and 01 survives because it is held open. The returned path
        // is missing from the listing below, so NewPath only picks the name and leaves creating
        // the file to its caller.
        string next = Recordings.NewPath(new GameLog { WriteToConsole = false }, folder, new DateTime(2026, 2, 1, 9, 30, 0))!;
        Assert.Equal(Path.Combine(folder, "run-20260201-093000-000.replay"), next);
        Assert.Equal(["notes.txt", "run-20260101-120000-000.replay", "run-20260103-120000-000.replay", "run-20260104-120000-000.replay", "run-20260105-120000-000.replay",
            "run-20260106-120000-000.replay"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
