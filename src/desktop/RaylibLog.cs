using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>
/// Raylib's messages, routed into the game's log: its warnings and errors stay visible there (and so
/// on the terminal), its chatter stays out. While the window opens, a refused display is handed to
/// <see cref="WindowRetry"/> before the library goes on without one.
/// </summary>
internal static unsafe class RaylibLog
{
    private static GameLog? _log;

    /// <summary>True while the window is being opened.</summary>
    public static bool Opening { get; set; }

    public static void Route(GameLog log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)DesktopWindow.RaylibLogLevel) return;
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (Opening)
        {
            // Every word of a failed open is kept in the log; the terminal gets one line at the end.
            _log?.Info("raylib: " + message);
            if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)) WindowRetry.TakeOver("the window system refused the display");
            return;
        }
        if (level >= (int)TraceLogLevel.Error) _log?.Error("raylib: " + message);
        else _log?.Warning("raylib: " + message);
    }
}
