using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>One run of the game: options, engine, first scene, the loop (windowed or headless), and the files written at exit.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <param name="environment">
    /// Reads the run's environment variables (the settings and state folders, the display, the feed, the ads'
    /// settings); the process's own when null. Tests pass their own, so a developer's never reach them.
    /// </param>
    public static int Run(IReadOnlyList<string> args, TextWriter stderr, TextWriter? stdout = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return Refuse(stderr, error!, usage: true);
        if (options.Help)
        {
            (stdout ?? Console.Out).WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        List<ScriptedInput.Event>? script = null;
        if (options.Input != null)
        {
            try { script = ScriptedInput.ParseFile(options.Input); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Refuse(stderr, $"input script '{options.Input}': {ex.Message}", usage: false);
            }
        }

        Replay? replay = null;
        if (options.Replay != null)
        {
            try { replay = Replay.Read(options.Replay, GameSetup.Version); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Refuse(stderr, $"replay '{options.Replay}': {ex.Message}", usage: false);
            }
        }

        string settingsPath = options.Settings ?? SettingsStore.DefaultPath(environment);
        string stateFolder = GameLog.StateFolder(environment);
        // A path ending in a slash names a folder even before it exists: saving there could never work.
        bool settingsIsFolder = replay == null && (Directory.Exists(settingsPath) || Path.EndsInDirectorySeparator(settingsPath));
        bool settingsIsSystem = replay == null && FileKind.Of(settingsPath) == FileKind.Kind.Special;
        using var engine = new Engine(new EngineOptions
        {
            Seed = replay?.Header.Seed ?? options.Seed,
            // A replay starts from the recorded settings and stores nothing over the player's.
            SettingsJson = replay?.Header.Settings,
            SettingsPath = settingsIsFolder || settingsIsSystem ? null : settingsPath,
            LogFile = options.Log ?? GameLog.DefaultFilePath(stateFolder),
            StoredKeys = StoredKeys.All,
        });
        using var current = engine.MakeCurrent();
        using var signals = new StopSignals(engine.Log);
        if (settingsIsFolder) engine.Log.Warning($"Settings path '{settingsPath}' is a folder, not a file; this run starts on defaults and stores nothing");
        else if (settingsIsSystem) engine.Log.Warning($"Settings path '{settingsPath}' is not an ordinary file (a device such as /dev/null, a pipe or a system file); this run starts on defaults and stores nothing");
        if (replay != null) engine.Log.Info($"Replaying '{options.Replay}' ({replay.LastFrame} frames, recorded {(replay.Header.Windowed ? "in a window" : "headless")}); settings from the recording");
        if (replay is { EndReason: null }) engine.Log.Warning($"Replay '{options.Replay}' has no end line (the recorded run did not finish); it plays to its last recorded frame, {replay.LastFrame}");
        Func<string, string?> played = replay != null ? replay.Header.Environment.GetValueOrDefault : environment;
        GameSetup.Register(engine);
        AdsConfig.ReadEnvironment(played);
        engine.Services.Add<IAdMediation>(new SimulatedAdMediation(engine, AdSimulationSettings.FromEnvironment(engine.Log, played)));
        engine.Services.Add<IJavaBridge>(new DesktopJavaBridge(engine));
        crosspromoHelper.Configure(engine, replay?.Header.Feed ?? options.Feed, environment);
        string? sceneName = ResolveScene(engine.Scenes, replay?.Header.Scene ?? options.Scene, out error);
        if (sceneName == null) return Refuse(stderr, error!, usage: false);

        DesktopWindow? window = null;
        if (!options.Headless)
        {
            // Without a display the native window code crashes instead of failing, so look first.
            if (!DisplayReachable(environment("DISPLAY"), out string why)) return NoWindow(stderr, why);
            // The copy a retry starts takes over the settings file and the log: this run lets go of both first.
            WindowRetry.Prepare(args, stderr, () =>
            {
                engine.Log.Info("The window system refused the display; another try takes over");
                engine.Settings.Dispose();
                engine.Log.Dispose();
            });
            window = DesktopWindow.Open(engine, replay != null ? RecordedWindowSize(replay) : options.Size, takeInput: replay == null);
            if (window == null) return NoWindow(stderr, "the window did not come up ready");
            LostDisplay.Watch(() => EndOnLostDisplay(engine, options, stderr));
        }
        else
        {
            engine.Services.Add<IAppServices>(new RecordingAppServices(engine.Log) { PackageId = GameSetup.PackageId, ProductName = GameSetup.ProductName });
        }
        ReplayRecorder? recorder = null;
        bool exitFailed = false;
        try
        {
            if (script != null) engine.AddInputSource(ScriptedInput.FromEvents(engine, script));
            if (options.Autoplay) AddAutoplay(engine, options.AutoplayModel);
            if (replay != null) engine.AddInputSource(new ReplayInput(engine, replay));
            var size = replay != null ? (replay.Header.Width, replay.Header.Height) : options.Headless ? options.Size : null;
            if (size is var (width, height))
            {
                engine.Input.ScreenWidth = width;
                engine.Input.ScreenHeight = height;
            }
            GameOptions.Apply(engine);
            recorder = StartRecording(engine, options, sceneName, windowed: window != null, played, stateFolder);
            WebTiming.Attach(engine, replay);
            engine.Scenes.LoadNow(sceneName);
            var timedDumps = new TimedDumps(options.Dump, options.DumpAt);
            string? AfterFrame()
            {
                GameOptions.FollowKeys(engine);
                timedDumps.WriteDue(engine, (path, write) => TryWrite(engine, "dump", path, write));
                return signals.Received != null ? RunReport.EndSignal : EndReason(engine, options, replay);
            }
            Func<float, float> step = replay != null ? _ => replay.StepAt(engine.Time.FrameCount + 1) : static real => real;
            string? recording = recorder?.Path ?? options.Replay;
            if (window != null)
            {
                window.KeepLastFrame = options.BugReport;
                window.BugReportKey = shot => ReportBug(engine, recording, shot, "running", windowed: true, atExit: false, stateFolder);
            }
            string endReason = window != null
                ? window.Run(AfterFrame, options.Screenshot, step)
                : RunHeadless(engine, AfterFrame, step);
            recorder?.Finish(endReason, Replay.StateOf(engine));
            if (replay != null && !ReachedRecordedState(engine, replay)) exitFailed = true;
            GameSetup.Exit(engine);
            engine.Log.Info($"Run ended ({endReason}) after {engine.Time.FrameCount} frames");
            int exitCode = WriteOutputs(engine, options, endReason, windowed: window != null);
            // A recording asked for and not written whole (none at all when the file would not open) fails the run, as a report does.
            if (exitFailed || (options.Record != null && recorder is not { Failed: false })) exitCode = ExitFailed;
            if (!timedDumps.AllWritten(engine)) exitCode = ExitFailed;
            if (window is { ScreenshotFailed: true }) exitCode = ExitFailed;
            if (options.BugReport && ReportBug(engine, recording, window?.LastFrameShot, endReason, windowed: window != null, atExit: true, stateFolder) is { } zip)
                (stdout ?? Console.Out).WriteLine($"Bug report: {zip}");
            // While the window and its audio are still open, so what a component lets go of at its end still has them.
            engine.Shutdown();
            return exitCode;
        }
        finally
        {
            recorder?.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>A replay that ran to its end checks it reached the state the recorded run ended in; a difference is an error.</summary>
    private static bool ReachedRecordedState(Engine engine, Replay replay)
    {
        if (replay.State == null || engine.Time.FrameCount != replay.LastFrame) return true;
        string state = Replay.StateOf(engine);
        if (state == replay.State)
        {
            engine.Log.Info($"Replay reached the recorded state at frame {replay.LastFrame}");
            return true;
        }
        engine.Log.Error($"Replay ended in another state than the recording at frame {replay.LastFrame} (recorded {replay.State}, replayed {state}): play has changed since it was recorded");
        return false;
    }

    /// <summary>
    /// Writes a bug report zip. During play its path shows in a notice and goes on the clipboard. At exit
    /// the path is only logged and printed: the clipboard belongs to the running window and goes with it.
    /// </summary>
    private static string? ReportBug(Engine engine, string? recording, string? screenshot, string endReason, bool windowed, bool atExit, string stateFolder)
    {
        string? zip = BugReport.Write(engine, recording, screenshot, endReason, windowed, stateFolder);
        if (screenshot != null) DeleteShot(screenshot);
        if (zip == null) return null;
        if (atExit)
        {
            engine.Log.Info("The bug report's path is not copied at exit, as the clipboard closes with the game: it is in this log and on the terminal");
            return zip;
        }
        NoticeOverlay.Show(engine, $"Bug report saved, path copied: {ShortPath(zip)}", 6);
        engine.Services.Get<IAppServices>()?.CopyToClipboard(zip);
        return zip;
    }

    // The picture's folder was made for it alone, so it goes with it.
    private static void DeleteShot(string screenshot)
    {
        try { Directory.Delete(Path.GetDirectoryName(screenshot)!, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The home folder reads as ~, so the notice stays short.
    private static string ShortPath(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>
    /// The recording of this run: to --record's file, or for a windowed run to the state folder
    /// (unless --no-record), as does a run with --bug-report; a replay records nothing of its own.
    /// </summary>
    private static ReplayRecorder? StartRecording(Engine engine, CommandLine options, string sceneName, bool windowed, Func<string, string?> environment, string stateFolder)
    {
        // A bug report holds the run's recording, so a headless run with --bug-report records too.
        string? path = options.Record ?? ((windowed || options.BugReport) && !options.NoRecord && options.Replay == null
            ? Recordings.NewPath(engine.Log, Recordings.Folder(stateFolder)) : null);
        if (path == null) return null;
        var env = new Dictionary<string, string>();
        foreach (var name in RecordedEnvironment)
            if (environment(name) is { } value) env[name] = value;
        var header = new ReplayHeader
        {
            Version = GameSetup.Version, Seed = options.Seed, Scene = sceneName,
            Width = engine.Input.ScreenWidth, Height = engine.Input.ScreenHeight, Windowed = windowed,
            Settings = engine.Settings.ToJson(), Feed = crosspromoHelper.Api, Environment = env,
        };
        var recorder = new ReplayRecorder(path, header, engine.Log);
        if (!recorder.IsRecording) return null;
        engine.Record(recorder);
        engine.Log.Info($"Recording this run to {path}");
        return recorder;
    }

    /// <summary>The environment that changes how a run plays. The ads' app key stays out: it is a secret and changes nothing in play.</summary>
    private static readonly string[] RecordedEnvironment =
        [AdSimulationSettings.FillVariable, AdSimulationSettings.DelayVariable, AdsConfig.PrivacyLinkVariable];

    /// <summary>A windowed replay opens at the recorded window's first size.</summary>
    private static (int, int) RecordedWindowSize(Replay replay)
    {
        foreach (var (_, e) in replay.Events)
            if (e.Kind == InputEvent.Kinds.Size) return ((int)e.X, (int)e.Y);
        return (replay.Header.Width, replay.Header.Height);
    }

    // Called from inside a window call, after the frame's step; the process exits with code 1 right after.
    private static void EndOnLostDisplay(Engine engine, CommandLine options, TextWriter stderr)
    {
        engine.Log.Error("The display was lost (the X server closed the connection); the run ends");
        engine.Recorder?.Finish(RunReport.EndDisplayLost, Replay.StateOf(engine));
        GameSetup.Exit(engine);
        engine.Log.Info($"Run ended ({RunReport.EndDisplayLost}) after {engine.Time.FrameCount} frames");
        WriteOutputs(engine, options, RunReport.EndDisplayLost, windowed: true);
        engine.Settings.Dispose();
        engine.Log.Dispose();
        stderr.WriteLine("Gulp City: the display was lost (the X server closed the connection); progress is saved and the game ends");
    }

    // A busy X server turns a connection away now and then: the check is tried again before giving up.
    private static bool DisplayReachable(string? display, out string why)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (DisplayProbe.IsReachable(display, out why)) return true;
            if (string.IsNullOrWhiteSpace(display) || !WindowRetry.CanRetry(attempt)) return false;
            Thread.Sleep(TimeSpan.FromSeconds(WindowRetry.PauseSeconds));
        }
    }

    private static int NoWindow(TextWriter stderr, string why)
    {
        stderr.WriteLine($"Gulp City: no window could be opened ({why}); use --headless with --frames or --seconds to run without one");
        return ExitFailed;
    }

    private static int Refuse(TextWriter stderr, string message, bool usage)
    {
        stderr.WriteLine($"Gulp City: {message}");
        if (usage) stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }

    /// <summary>The scene to start in: a registered name or a build index; none given means the loading screen.</summary>
    internal static string? ResolveScene(SceneManager scenes, string? requested, out string? error)
    {
        error = null;
        if (requested == null) return scenes.NameOf(0);
        if (scenes.IndexOf(requested) >= 0) return requested;
        if (int.TryParse(requested, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
            && scenes.NameOf(index) is { } byIndex)
            return byIndex;
        var known = string.Join(", ", Enumerable.Range(0, scenes.Count).Select(i => $"{i} {scenes.NameOf(i)}"));
        error = $"unknown scene '{requested}' (scenes: {known})";
        return null;
    }

    private static void AddAutoplay(Engine engine, string model)
    {
        var bot = GameSetup.CreateAutoplay(engine, model);
        if (bot == null) engine.Log.Info("Autoplay is not available in this build; the run goes on without it");
        else engine.AddInputSource(bot);
    }

    private static string RunHeadless(Engine engine, Func<string?> afterFrame, Func<float, float> step)
    {
        string? reason;
        while ((reason = afterFrame()) == null) engine.Step(step(Engine.HeadlessFrameTime));
        return reason;
    }

    /// <summary>Why the run ends now, or null while it goes on; a replay ends where the recorded run did, for the same reason.</summary>
    internal static string? EndReason(Engine engine, CommandLine options, Replay? replay = null)
    {
        if (engine.QuitRequested) return RunReport.EndQuit;
        if (replay != null && engine.Time.FrameCount >= replay.LastFrame) return replay.EndReason ?? RunReport.EndFrames;
        if (options.Frames is int frames && engine.Time.FrameCount >= frames) return RunReport.EndFrames;
        // The clock sums float frame times; a hair of slack keeps "--seconds 1" at 60 headless frames.
        if (options.Seconds is double seconds && engine.Time.UnscaledTime >= seconds - 1e-6) return RunReport.EndSeconds;
        return null;
    }

    private static int WriteOutputs(Engine engine, CommandLine options, string endReason, bool windowed)
    {
        bool ok = true;
        // The dump first, so a failure to write it is counted in the report's errors.
        if (options.Dump != null) ok &= TryWrite(engine, "dump", options.Dump, () => SceneDump.Write(engine, options.Dump));
        if (options.Report != null) ok &= TryWrite(engine, "report", options.Report, () => RunReport.Write(engine, options.Report, endReason, windowed));
        return ok ? ExitOk : ExitFailed;
    }

    private static bool TryWrite(Engine engine, string what, string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Cannot write the {what} '{path}': {ex.Message}");
            return false;
        }
    }
}
