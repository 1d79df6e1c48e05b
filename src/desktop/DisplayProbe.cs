using System.Runtime.InteropServices;

namespace GulpCity.Desktop;

/// <summary>Whether the X display named by DISPLAY lets this process in, checked before any native window code runs.</summary>
internal static class DisplayProbe
{
    // The window library crashes instead of failing when the server refuses the connection
    // (a missing authority file, say), so the probe opens and closes a real connection first.
    public static unsafe bool IsReachable(string? display, out string why)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = ""; return true; }
        if (string.IsNullOrWhiteSpace(display)) { why = "no display: DISPLAY is not set"; return false; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) { why = "no display: libX11.so.6 is not installed"; return false; }
        // The library stays loaded: the window code loads it next anyway.
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            why = "no display: libX11.so.6 lacks XOpenDisplay";
            return false;
        }
        IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero) { why = $"no display: the X server on DISPLAY '{display}' does not answer or refuses the connection"; return false; }
        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        why = "";
        return true;
    }
}
