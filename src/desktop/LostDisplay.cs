using System.Runtime.InteropServices;

namespace GulpCity.Desktop;

/// <summary>
/// When the X server goes away (closed, crashed, the session ended), Xlib calls its I/O error
/// handler and then exits the process with code 1, from inside whichever window call noticed.
/// The handler set here ends the run first, as a quit would: progress saved, report written,
/// a message for the player. Window calls come after the frame's step, so the frame is whole.
/// </summary>
internal static unsafe class LostDisplay
{
    private static Action? _onLost;

    /// <summary>Runs <paramref name="onLost"/> once if the display is lost; the process then exits with code 1.</summary>
    public static void Watch(Action onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // The window code has loaded the library already; without it there is no X display to lose.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out IntPtr set)) return;
        _onLost = onLost;
        _ = ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnIOError);
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(IntPtr display)
    {
        var onLost = Interlocked.Exchange(ref _onLost, null);
        // Nothing may escape into native code: the process would end without a word.
        try { onLost?.Invoke(); }
        catch (Exception ex) { Console.Error.WriteLine($"Gulp City: the display was lost and the run could not be closed cleanly: {ex.Message}"); }
        return 0;
    }
}
