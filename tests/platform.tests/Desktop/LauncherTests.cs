/*
 * Runs the desktop launcher inside the test process as a command line would, and judges it by exit
 * code, printed text and the files it leaves. Many tests go through Run, which expands
 * placeholders in an argument string and adds settings and log paths in the test's own temporary
 * folder. Tests about the settings file or the default folders call Launcher.Run directly, because
 * Run would add paths of its own. Where a pipe or device could block the launcher, it runs on
 * another task with a time limit.
 */
using System.Text.Json;
using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

[Collection(LauncherCollection.Name)]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each row of a theory starts with an empty
    /// folder and no settings file, and Dispose removes the folder again.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gulpcity-launcher-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Errors) Run(string args) => Run(args, new StringWriter());

    /// <summary>
    /// Expands DIR to the temporary folder, then splits on spaces, so neither an argument nor that
    /// folder's path may contain one. Returns the exit code with what was written to standard
    /// error; the log has to be read from run.log.
    /// </summary>
    private (int Code, string Errors) Run(string args, TextWriter stdout, Func<string, string?>? environment = null)
    {
        var stderr = new StringWriter();
        // EMPTY and BLANK stand for an empty and an all-space argument.
        var list = args.Replace("DIR", _dir).Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a switch { "EMPTY" => "", "BLANK" => "  ", _ => a }).ToArray();
        // These go after the caller's arguments, which the bad-option rows rely on: in "--headless
        // --frames" the next word is --settings, and it must not be taken as the frame count.
        string[] files = ["--settings", Path.Combine(_dir, "settings.json")];
        // A --log given by the caller stays the only one, so rows can test that option itself.
        if (!list.Contains("--log")) files = [.. files, "--log", Path.Combine(_dir, "run.log")];
        int code = Launcher.Run([.. list, .. files], stderr, stdout, environment ?? TestKit.NoEnvironment);
        return (code, stderr.ToString());
    }

    /// <summary>
    /// Some limits show only by comparing rows. A --dump-at time equal to --seconds is already too
    /// late, in whichever order the two options come. The times 1.0001 and 1.0002 clash because
    /// both shorten to -1 in the file name. Paths are compared after resolving "./", and a clash is
    /// named in a fixed order, --log before --record, not in the order given.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless --frames", "option --frames needs a value")]
    [InlineData("--headless --frames --seconds 2", "option --frames needs a value")]
    [InlineData("--headless --frames ten", "--frames needs a positive whole number")]
    [InlineData("--headless --seconds -1", "--seconds needs a positive number")]
    [InlineData("--headless", "--headless needs --frames or --seconds")]
    [InlineData("--headless --frames 3 --screenshot DIR/a.png", "--screenshot needs a window")]
    [InlineData("--headless --frames 3 --scene Nowhere", "unknown scene 'Nowhere' (scenes: 0 Loading, 1 Arena, 2 mainGamePlay, 3 1, 4 2,")]
    [InlineData("--headless --frames 3 --scene 99", "unknown scene '99'")]
    [InlineData("--headless --frames 3 --input DIR/missing.txt", "input script 'DIR/missing.txt'")]
    [InlineData("--headless --frames 3 --dump-at 1,2", "--dump-at needs --dump PATH")]
    [InlineData("--headless --frames 3 --dump DIR/d.json --dump-at 1,x", "--dump-at needs times in seconds")]
    [InlineData("--headless --frames 3 --dump DIR/d.json --dump-at -1", "--dump-at needs times in seconds")]
    [InlineData("--headless --frames 3 --size 1080", "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless --frames 3 --size 0x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless --frames 3 --size 99999x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless --frames 3 --size -5x720", "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless --frames 3 --feed ftp://127.0.0.1/feed", "--feed needs an https address")]
    [InlineData("--headless --frames 3 --feed feed.example.com", "--feed needs an https address")]
    [InlineData("--headless --frames 3 --feed http://feed.example.com/", "--feed needs an https address")]
    [InlineData("--screenshot EMPTY --seconds 1", "--screenshot needs a path")]
    [InlineData("--screenshot BLANK --seconds 1", "--screenshot needs a path")]
    [InlineData("--headless --frames 3 --report EMPTY", "--report needs a path")]
    [InlineData("--headless --frames 3 --log DIR/settings.json", "--settings and --log name the same file")]
    [InlineData("--headless --frames 3 --report DIR/./settings.json", "--settings and --report name the same file")]
    [InlineData("--headless --frames 3 --input DIR/in.txt --dump DIR/in.txt", "--input and --dump name the same file")]
    [InlineData("--headless --frames 3 --record DIR/r.replay --log DIR/r.replay", "--log and --record name the same file")]
    [InlineData("--headless --frames 3 --dump BLANK", "--dump needs a path")]
    [InlineData("--headless --frames 3 --log EMPTY", "--log needs a path")]
    [InlineData("--headless --frames 3 --settings BLANK", "--settings needs a path")]
    [InlineData("--headless --frames 3 --input EMPTY", "--input needs a path")]
    [InlineData("--headless --seconds 2 --dump DIR/d.json --dump-at 1,2", "--dump-at time 2 is not before the end of the run")]
    [InlineData("--headless --dump DIR/d.json --dump-at 0.5,3 --seconds 2", "--dump-at time 3 is not before the end of the run")]
    [InlineData("--headless --frames 3 --dump DIR/d.json --dump-at 1.0001,1.0002", "would write the same file (-1)")]
    [InlineData("--headless --frames 3 --dump DIR/d.json --dump-at 2,2", "would write the same file (-2)")]
    [InlineData("--headless --frames 3 --autoplay robot", "--autoplay takes expert or human, not 'robot'")]
    public void BadOptionsExitWithUsageCodeAndMessage(string args, string message)
    {
        var (code, errors) = Run(args);
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains(message.Replace("DIR", _dir), errors);
        // A .NET stack trace line begins with these characters: bad input must give a message, not
        // an exception dump.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void BadInputScriptNamesTheLine()
    {
        File.WriteAllLines(Path.Combine(_dir, "in.txt"), ["0.5 move 10 10", "", "1.0 wave hello"]);
        var (code, errors) = Run("--headless --frames 3 --input DIR/in.txt");
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains("line 3: unknown event", errors);
    }

    // The launcher reads only the environment it is handed, so a developer's own GULPCITY_FEED never reaches these runs.
    [Theory]
    [InlineData(null, "No cross-promotion feed is configured")]
    [InlineData("http://127.0.0.1:9/", "Cross-promotion feed: http://127.0.0.1:9")]
    public void TheFeedComesFromTheEnvironmentTheLauncherIsHanded(string? feed, string line)
    {
        // With feed null the dictionary stays empty and GetValueOrDefault returns null, which is
        // how an unset variable looks to the launcher.
        var environment = new Dictionary<string, string>();
        if (feed != null) environment[GulpCity.Game.crosspromoHelper.ApiEnvironmentVariable] = feed;
        var (code, errors) = Run("--headless --frames 1", new StringWriter(), environment.GetValueOrDefault);
        Assert.True(code == Launcher.ExitOk, errors);
        Assert.Contains(line, File.ReadAllText(Path.Combine(_dir, "run.log")));
    }

    // The log, the recording and the bug report go to the state folder, and the window to the display,
    // of the environment the launcher is handed: a developer's own never reach these runs.
    [Fact]
    public void TheStateFolderAndTheDisplayComeFromTheEnvironmentTheLauncherIsHanded()
    {
        string state = Path.Combine(_dir, "state"), settings = Path.Combine(_dir, "settings.json");
        // Only XDG_STATE_HOME is set and no --log or --record is passed, so the launcher has to
        // derive both paths from it.
        var environment = new Dictionary<string, string> { ["XDG_STATE_HOME"] = state };
        var stdout = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "2", "--bug-report", "--settings", settings], new StringWriter(), stdout, environment.GetValueOrDefault);
        Assert.Equal(Launcher.ExitOk, code);
        string folder = Path.Combine(state, "gulpcity");
        Assert.True(File.Exists(Path.Combine(folder, "gulpcity.log")));
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "replays"), "run-*.replay"));
        Assert.Contains($"Bug report: {folder}/bug-", stdout.ToString());

        var stderr = new StringWriter();
        // Leaving out --headless asks for a window, and with no DISPLAY in the environment that
        // must end as a failed run, not as a usage error.
        code = Launcher.Run(["--seconds", "1", "--settings", settings, "--log", Path.Combine(_dir, "run.log")], stderr, environment: TestKit.NoEnvironment);
        Assert.Equal(Launcher.ExitFailed, code);
        Assert.Contains("no window could be opened (no display: DISPLAY is not set)", stderr.ToString());
    }

    // F11 goes through the game's input, so it is recorded, and the replay switches fullscreen where the run did.
    [Fact]
    public void F11IsStoredShownOnTheOpenOptionsAndRepeatedByTheReplay()
    {
        // At 0.6 s the options card opened at 0.3 s is already showing, so its caption has to
        // change while it is open.
        File.WriteAllLines(Path.Combine(_dir, "in.txt"), ["0.3 click OptionsButton", "0.6 key F11 down", "0.65 key F11 up"]);
        var (code, errors) = Run("--headless --scene Arena --seconds 1 --input DIR/in.txt --record DIR/r.replay --dump DIR/a.json");
        Assert.True(code == Launcher.ExitOk, errors);
        Assert.Contains("\"fullscreen\": 1", File.ReadAllText(Path.Combine(_dir, "settings.json")));
        using (var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "a.json"))))
        {
            var caption = dump.RootElement.GetProperty("objects").EnumerateArray()
                .Single(o => o.GetProperty("path").GetString()!.EndsWith("OptionsCard/Fullscreen/Caption", StringComparison.Ordinal));
            Assert.Equal("ON", caption.GetProperty("components")[0].GetProperty("text").GetString());
        }

        (code, errors) = Run("--headless --replay DIR/r.replay --dump DIR/b.json");
        Assert.True(code == Launcher.ExitOk, errors);
        // The replay was given no scene, length or input script, so these come from the recording.
        // By now settings.json holds fullscreen 1; a replay that began from that value would
        // switch it off and the dumps would differ.
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "a.json")), File.ReadAllText(Path.Combine(_dir, "b.json")));
    }

    [Fact]
    public void HeadlessRunByIndexWritesReportAndDump()
    {
        // The out folder does not exist beforehand, so the launcher has to create it for both
        // files.
        var (code, errors) = Run("--headless --scene 0 --seconds 0.5 --seed 7 --autoplay human --report DIR/out/report.json --dump DIR/out/dump.json");
        Assert.True(code == Launcher.ExitOk, errors);
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "out", "report.json")));
        var r = report.RootElement;
        Assert.Equal("Loading", r.GetProperty("scenes")[0].GetProperty("name").GetString());
        Assert.Equal(0, r.GetProperty("scenes")[0].GetProperty("index").GetInt32());
        // Headless time advances 60 frames a second, so 0.5 s gives 30 frames.
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        Assert.Equal("seconds", r.GetProperty("endReason").GetString());
        // Nothing is drawn without a window, so the report leaves the drawing time out rather than
        // giving zero.
        Assert.False(r.TryGetProperty("drawMs", out _));
        Assert.Equal("human", r.GetProperty("player").GetProperty("model").GetString());
        Assert.Equal(0, r.GetProperty("matches").GetArrayLength());
        using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "out", "dump.json")));
        Assert.Equal("Loading", dump.RootElement.GetProperty("scene").GetString());
    }

    // An output asked for and not written fails the run: the log says which, the exit code says so.
    [Theory]
    [InlineData("--report DIR", "Cannot write the report")]
    [InlineData("--dump /dev/full", "Cannot write the dump")]
    [InlineData("--record DIR", "Cannot record this run")]
    [InlineData("--record /dev/full", "Cannot record this run")]
    // A named pipe nothing reads: the recording held the start, a big dump the end, and a report vanished into the pipe.
    [InlineData("--report PIPE", "nothing is reading it")]
    [InlineData("--dump PIPE", "nothing is reading it")]
    [InlineData("--record PIPE", "nothing is reading it")]
    // Timed dumps: one past the run's end, and one whose file is a folder.
    [InlineData("--dump DIR/d.json --dump-at 0.02,1", "--dump-at 1 came after the run ended at 0.05 s")]
    [InlineData("--dump DIR/blocked.json --dump-at 0.02", "Cannot write the dump")]
    public async Task AnOutputThatCannotBeWrittenEndsTheRunWithExitOne(string option, string line)
    {
        // A timed dump puts its time before the extension, so the 0.02 s dump of blocked.json
        // finds a folder in its place. The folder is made for each row, but only the last one
        // meets it.
        Directory.CreateDirectory(Path.Combine(_dir, "blocked-0.02.json"));
        if (option.EndsWith("PIPE", StringComparison.Ordinal)) option = option.Replace("PIPE", MakePipe());
        // A hang shows as a timeout rather than a test run that never ends.
        var (code, errors) = await Task.Run(() => Run($"--headless --frames 3 {option}")).WaitAsync(TimeSpan.FromSeconds(30));
        // With --frames 3 the run lasts 3/60 = 0.05 s, the end time quoted in the row for
        // --dump-at 1. There the late time is found only when the run is over, hence ExitFailed,
        // while with --seconds it is refused at the start with ExitUsage.
        Assert.True(code == Launcher.ExitFailed, errors);
        Assert.Contains(line, File.ReadAllText(Path.Combine(_dir, "run.log")));
    }

    /// <summary>
    /// The numbered scenes sit two places after their names: "1" is at index 3 and "10" at 12. So
    /// "1" must give the scene of that name, not Arena at index 1, while "11" names no scene, is
    /// read as an index and gives "9".
    /// </summary>
    [Theory]
    [InlineData("1", "1", 3)]
    [InlineData("10", "10", 12)]
    [InlineData("11", "9", 11)]
    [InlineData("Arena", "Arena", 1)]
    public void ASceneNameWinsOverABuildIndex(string requested, string name, int index)
    {
        var engine = TestKit.NewEngine();
        GulpCity.Game.GameSetup.Register(engine);
        Assert.Equal(name, Launcher.ResolveScene(engine.Scenes, requested, out _));
        Assert.Equal(index, engine.Scenes.IndexOf(name));
    }

    // A path ending in a slash is a folder too, before it exists: it made one and then failed every save.
    [Theory]
    [InlineData("")]
    [InlineData("new/")]
    public void SettingsFolderGivesDefaultsNotAFailure(string below)
    {
        var stderr = new StringWriter();
        // Path.Combine with an empty second part returns the folder itself, and with "new/" it
        // keeps the closing slash, the only sign that a folder is meant.
        int code = Launcher.Run(["--headless", "--frames", "2", "--settings", Path.Combine(_dir, below), "--log", Path.Combine(_dir, "run.log")], stderr,
            environment: TestKit.NoEnvironment);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("is a folder", File.ReadAllText(Path.Combine(_dir, "run.log")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "new")));
    }

    // Keeping a damaged file aside moves it and saving replaces it: never for device or kernel files.
    [Theory]
    [InlineData("/dev/null", true)]
    [InlineData("/dev/../dev/zero", true)]
    [InlineData("/proc/self/status", true)]
    [InlineData("/sys/kernel/notes", true)]
    [InlineData("/tmp/gulpcity/settings.json", false)]
    [InlineData("/home/devon/settings.json", false)]
    [InlineData("relative/settings.json", false)]
    public void DeviceAndKernelFilesAreNeverUsedAsTheSettingsFile(string path, bool system) =>
        Assert.Equal(system, FileKind.IsSystemPath(path));

    /// <summary>
    /// Makes a named pipe with the Unix mkfifo command and returns its path. The fixed name allows
    /// one pipe per test case.
    /// </summary>
    private string MakePipe()
    {
        string pipe = Path.Combine(_dir, "pipe");
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe);
        mkfifo.WaitForExit();
        // Stops here if no pipe was made, so a later refusal cannot come from a missing file.
        Assert.Equal(FileKind.Kind.Special, FileKind.Of(pipe));
        return pipe;
    }

    // A device never ends and a pipe blocks until someone writes: both are refused before any read.
    [Theory]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "PIPE")]
    [InlineData("--input", "BIG")]
    [InlineData("--replay", "/dev/zero")]
    [InlineData("--replay", "PIPE")]
    [InlineData("--replay", "BIG")]
    public async Task AnInputScriptOrReplayThatIsADeviceAPipeOrTooLargeIsRefused(string option, string input)
    {
        bool script = option == "--input";
        if (input == "PIPE") input = MakePipe();
        if (input == "BIG")
        {
            input = Path.Combine(_dir, "big.txt");
            using var big = File.Create(input);
            // One byte over the limit, set as a length without writing content. The stream closes
            // at the end of this block, before the launcher opens the file.
            big.SetLength((script ? ScriptedInput.MaxFileBytes : Replay.MaxFileBytes) + 1);
        }
        // A hang shows as a timeout rather than a test run that never ends.
        var (code, errors) = await Task.Run(() => Run(script ? $"--headless --frames 3 --input {input}" : $"--headless --replay {input}"))
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Launcher.ExitUsage, code);
        Assert.Contains($"{(script ? "input script" : "replay")} '{input}': ", errors);
        // A device or pipe is refused for its kind, the big file for its size; the file name
        // chosen in MakePipe tells them apart here.
        Assert.Contains(input == "/dev/zero" || input.EndsWith("pipe") ? "not an ordinary file" : "above the limit", errors);
    }

    [Fact]
    public async Task ASettingsFileThatIsAPipeGivesDefaultsWithAWarning()
    {
        string pipe = MakePipe();
        var stderr = new StringWriter();
        int code = await Task.Run(() => Launcher.Run(["--headless", "--frames", "2", "--settings", pipe, "--log", Path.Combine(_dir, "run.log")], stderr, environment: TestKit.NoEnvironment))
            .WaitAsync(TimeSpan.FromSeconds(30));
        // Unlike a script or replay, an unusable settings file does not stop the run: it goes on
        // with defaults and exits with ExitOk.
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Contains("is not an ordinary file", File.ReadAllText(Path.Combine(_dir, "run.log")));
    }

    /// <summary>
    /// The last row would be refused for lacking --frames or --seconds if help did not come first.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    public void HelpPrintsTheUsageAndExitsZero(string args)
    {
        var stdout = new StringWriter();
        var (code, errors) = Run(args, stdout);
        Assert.Equal(Launcher.ExitOk, code);
        Assert.Equal("", errors);
        Assert.StartsWith("usage: GulpCity.Desktop", stdout.ToString());
        foreach (var option in new[] { "--dump-at", "--size", "--log", "--help" }) Assert.Contains(option, stdout.ToString());
    }

    [Fact]
    public void DumpsAtGivenTimesAndAtExit()
    {
        var (code, errors) = Run("--headless --scene Arena --seconds 1.5 --dump DIR/d.json --dump-at 0.5,1");
        Assert.True(code == Launcher.ExitOk, errors);
        double GameTime(string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, file)));
            return doc.RootElement.GetProperty("gameTime").GetDouble();
        }
        // The time 1 becomes d-1.json, without decimals, and d.json is the one written at exit.
        // The pattern leaves out settings.json.
        Assert.Equal(["d-0.5.json", "d-1.json", "d.json"], Directory.GetFiles(_dir, "d*.json").Select(Path.GetFileName).Order());
        // The times inside the files must rise too, which shows that each holds its own moment and
        // not a copy of the last state.
        Assert.True(GameTime("d-0.5.json") < GameTime("d-1.json") && GameTime("d-1.json") < GameTime("d.json"));
    }

    /// <summary>
    /// Here --autoplay stands without a value, so the launcher must not take --seconds as the
    /// player's name. The rows differ only in the window's size, one portrait and one landscape,
    /// and expect a different divideFactor for each.
    /// </summary>
    [Theory]
    [InlineData("1080x1920", 21)]
    [InlineData("1280x720", 25)]
    public void SizeSetsTheHeadlessScreen(string size, int divideFactor)
    {
        // The bot presses PLAY, so the hole has set itself up for the screen.
        var (code, errors) = Run($"--headless --scene Arena --autoplay --seconds 1.5 --size {size} --dump DIR/d.json");
        Assert.True(code == Launcher.ExitOk, errors);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "d.json")));
        var player = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "PlayerController");
        Assert.Equal(divideFactor, player.GetProperty("divideFactor").GetInt32());
    }

    /// <summary>
    /// The time goes before the last extension only, so run.dump.json gives run.dump-3.json, and at
    /// the end when there is none. Folders are kept, 3 is written without decimals, and 0.125 keeps
    /// all three of its own.
    /// </summary>
    [Theory]
    [InlineData("d.json", 20.5, "d-20.5.json")]
    [InlineData("out/run.dump.json", 3, "out/run.dump-3.json")]
    [InlineData("plain", 0.125, "plain-0.125")]
    public void ATimedDumpNamesItsTimeBeforeTheExtension(string path, double time, string expected) =>
        Assert.Equal(expected, TimedDumps.PathAt(path, time));
}
