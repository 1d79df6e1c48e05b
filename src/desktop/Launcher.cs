using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>One run of the game: options, engine, first scene, the loop (windowed or headless), and the files written at exit.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter stderr, TextWriter? stdout = null)
    {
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

        string settingsPath = options.Settings ?? SettingsStore.DefaultPath();
        bool settingsIsFolder = Directory.Exists(settingsPath);
        bool settingsIsSystem = FileKind.Of(settingsPath) == FileKind.Kind.Special;
        using var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            SettingsPath = settingsIsFolder || settingsIsSystem ? null : settingsPath,
            LogFile = options.Log ?? GameLog.DefaultFilePath(),
            StoredKeys = StoredKeys.All,
        });
        using var current = engine.MakeCurrent();
        using var signals = new StopSignals(engine.Log);
        if (settingsIsFolder) engine.Log.Warning($"Settings path '{settingsPath}' is a folder, not a file; this run starts on defaults and stores nothing");
        else if (settingsIsSystem) engine.Log.Warning($"Settings path '{settingsPath}' is not an ordinary file (a device such as /dev/null, a pipe or a system file); this run starts on defaults and stores nothing");
        GameSetup.Register(engine);
        AdsConfig.ReadEnvironment();
        engine.Services.Add<IAdMediation>(new SimulatedAdMediation(engine, AdSimulationSettings.FromEnvironment(engine.Log)));
        engine.Services.Add<IJavaBridge>(new DesktopJavaBridge(engine));
        crosspromoHelper.Configure(engine, options.Feed);
        string? sceneName = ResolveScene(engine.Scenes, options.Scene, out error);
        if (sceneName == null) return Refuse(stderr, error!, usage: false);

        DesktopWindow? window = null;
        if (!options.Headless)
        {
            // Without a display the native window code crashes instead of failing, so look first.
            if (!DisplayReachable(out string why)) return NoWindow(stderr, why);
            // The copy that takes over must own the settings file, so this one lets go of it.
            WindowRetry.Prepare(args, stderr, engine.Settings.Dispose);
            window = DesktopWindow.Open(engine, options.Size);
            if (window == null) return NoWindow(stderr, "the window did not come up ready");
            LostDisplay.Watch(() => EndOnLostDisplay(engine, options, stderr));
        }
        else
        {
            engine.Services.Add<IAppServices>(new RecordingAppServices(engine.Log) { PackageId = GameSetup.PackageId, ProductName = GameSetup.ProductName });
        }
        try
        {
            if (script != null) engine.AddInputSource(ScriptedInput.FromEvents(engine, script));
            if (options.Autoplay) AddAutoplay(engine, options.AutoplayModel);
            if (options.Headless && options.Size is var (width, height))
            {
                engine.Input.ScreenWidth = width;
                engine.Input.ScreenHeight = height;
            }
            GameOptions.Apply(engine);
            engine.Scenes.LoadNow(sceneName);
            var timedDumps = new TimedDumps(options.Dump, options.DumpAt);
            string? AfterFrame()
            {
                timedDumps.WriteDue(engine, (path, write) => TryWrite(engine, "dump", path, write));
                return signals.Received != null ? RunReport.EndSignal : EndReason(engine, options);
            }
            string endReason = window != null
                ? window.Run(AfterFrame, options.Screenshot)
                : RunHeadless(engine, AfterFrame);
            GameSetup.Exit(engine);
            engine.Log.Info($"Run ended ({endReason}) after {engine.Time.FrameCount} frames");
            int exitCode = WriteOutputs(engine, options, endReason, windowed: window != null);
            // While the window and its audio are still open, so what a component lets go of at its end still has them.
            engine.Shutdown();
            return exitCode;
        }
        finally
        {
            window?.Dispose();
        }
    }

    // Called from inside a window call, after the frame's step; the process exits with code 1 right after.
    private static void EndOnLostDisplay(Engine engine, CommandLine options, TextWriter stderr)
    {
        engine.Log.Error("The display was lost (the X server closed the connection); the run ends");
        GameSetup.Exit(engine);
        engine.Log.Info($"Run ended ({RunReport.EndDisplayLost}) after {engine.Time.FrameCount} frames");
        WriteOutputs(engine, options, RunReport.EndDisplayLost, windowed: true);
        engine.Settings.Dispose();
        engine.Log.Dispose();
        stderr.WriteLine("Gulp City: the display was lost (the X server closed the connection); progress is saved and the game ends");
    }

    // A busy X server turns a connection away now and then: the check is tried again before giving up.
    private static bool DisplayReachable(out string why)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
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

    private static string RunHeadless(Engine engine, Func<string?> afterFrame)
    {
        string? reason;
        while ((reason = afterFrame()) == null) engine.Step(Engine.HeadlessFrameTime);
        return reason;
    }

    /// <summary>Why the run ends now, or null while it goes on.</summary>
    internal static string? EndReason(Engine engine, CommandLine options)
    {
        if (engine.QuitRequested) return RunReport.EndQuit;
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
