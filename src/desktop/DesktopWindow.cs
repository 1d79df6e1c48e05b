using System.Diagnostics;
using GulpCity.Desktop.Drawing;
using GulpCity.Game;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>The game window: real frame time capped at 60 fps, fullscreen on request, drawing after each frame.</summary>
internal sealed class DesktopWindow : IWindowControl, IDisposable
{
    /// <summary>Raylib's own chatter stays out of the game log; its warnings still reach the console.</summary>
    public const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;
    internal const double FrameSeconds = 1.0 / 60.0;

    private readonly Engine _engine;
    private readonly Drawer _drawer;
    private readonly RaylibAudio _audio;

    private readonly bool _takeInput;
    private readonly WindowInput? _input;

    private DesktopWindow(Engine engine, bool takeInput)
    {
        _takeInput = takeInput;
        _engine = engine;
        _drawer = new Drawer(engine.Log);
        _audio = new RaylibAudio(engine.Log);
        engine.Services.Add<IAudio>(_audio);
        engine.Services.Add<IWindowControl>(this);
        // A replay may come from another player's machine: it plays their clicks on store and privacy
        // links without starting this machine's browser or filling its clipboard, as a headless run does.
        engine.Services.Add<IAppServices>(takeInput
            ? new DesktopAppServices(engine, GameSetup.PackageId, GameSetup.ProductName)
            : new RecordingAppServices(engine.Log) { PackageId = GameSetup.PackageId, ProductName = GameSetup.ProductName });
        // A replay's input comes from its recording only.
        if (takeInput) engine.AddInputSource(_input = new WindowInput(engine.Log));
    }

    /// <summary>
    /// Opens the window, or returns null when it did not come up ready. A display the window library
    /// cannot open hands the run to another try (<see cref="WindowRetry"/>).
    /// </summary>
    public static unsafe DesktopWindow? Open(Engine engine, (int Width, int Height)? size = null, bool takeInput = true)
    {
        var (width, height) = size ?? (1280, 720);
        RaylibLog.Route(engine.Log);
        Raylib.SetTraceLogLevel(RaylibLogLevel);
        // No multisampling: on software GL it costs more than half the frame, and flat facets read cleanly without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        RaylibLog.Opening = true;
        Raylib.InitWindow(width, height, "Gulp City");
        RaylibLog.Opening = false;
        if (!Raylib.IsWindowReady() || Raylib.GetWindowHandle() == null)
        {
            Raylib.CloseWindow();
            return null;
        }
        // Escape belongs to the game (back / quit), not to raylib's built-in exit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        return new DesktopWindow(engine, takeInput);
    }

    /// <summary>
    /// Steps and draws until <paramref name="endReason"/> names a reason; the last frame can be saved as PNG.
    /// <paramref name="step"/> turns the real time since the last frame into the frame's step (a replay's are recorded).
    /// </summary>
    public string Run(Func<string?> endReason, string? screenshotPath, Func<float, float> step)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - FrameSeconds;
        while (true)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            float delta = (float)(frameStart - last);
            last = frameStart;
            _engine.Step(step(delta));
            _audio.Update();
            string? reason = endReason();
            bool bugKey = BugReportKey != null && (_input?.BugReportKey ?? Raylib.IsKeyPressed(KeyboardKey.F12));
            // Closing the window of a replay ends it early: nothing else reads the window then.
            if (reason == null && !_takeInput && Raylib.WindowShouldClose()) reason = RunReport.EndQuit;

            long drawStart = Stopwatch.GetTimestamp();
            long drawBytes = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            _drawer.Draw(_engine);
            drawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
            if (reason != null && screenshotPath != null) ScreenshotFailed = !SaveScreenshot(screenshotPath);
            bool lastShot = reason != null && KeepLastFrame;
            string shot = bugKey || lastShot ? PrivateShotPath() : "";
            if (bugKey || lastShot) SaveScreenshot(shot);
            Raylib.EndDrawing();
            if (lastShot) LastFrameShot = shot;
            if (bugKey) BugReportKey!(shot);
            _engine.Stats.RecordDraw(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds, drawBytes, _drawer.Triangles);
            if (reason != null) return reason;

            double spare = FrameSeconds - (clock.Elapsed.TotalSeconds - frameStart);
            if (spare > 0) Raylib.WaitTime(spare);
        }
    }

    /// <summary>
    /// Where a bug report's picture goes: a new folder of its own that only this user can enter, under
    /// a name no one can guess. A fixed name in the shared temporary folder could be a link someone
    /// planted there, and the picture would overwrite whatever it points at.
    /// </summary>
    internal static string PrivateShotPath() => Path.Combine(Directory.CreateTempSubdirectory("gulpcity-shot-").FullName, "frame.png");

    /// <summary>Called when the player presses F12, with a screenshot of the frame just drawn.</summary>
    public Action<string>? BugReportKey { get; set; }
    /// <summary>Saves the last frame for a bug report at exit; it ends up at <see cref="LastFrameShot"/>.</summary>
    public bool KeepLastFrame { get; set; }
    public string? LastFrameShot { get; private set; }
    /// <summary>The picture asked for at the end could not be saved (the error is logged); the run then fails.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Fullscreen is a borderless window over the whole screen, so switching is quick and keeps the GL context.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (value == _fullscreen) return;
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = value;
        }
    }

    private bool _fullscreen;

    private bool SaveScreenshot(string path)
    {
        // Flush the batch so the picture holds everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path))
            {
                _engine.Log.Info($"Screenshot saved to {path}");
                return true;
            }
            _engine.Log.Error($"Cannot save the screenshot '{path}'{(Directory.Exists(path) ? ": it is a folder" : "")}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Cannot save the screenshot '{path}': {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
    }

    public void Dispose()
    {
        _drawer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
