using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GulpCity.Desktop;

/// <summary>
/// Keeps the sound library's own error lines off the terminal. On a machine without a sound card,
/// ALSA prints a few dozen lines while the audio code probes for a device; the game already says
/// in its log that it runs silent, so those lines are noise.
/// </summary>
internal static unsafe class AlsaErrors
{
    /// <summary>Installs a handler that drops ALSA's messages; false where ALSA is not installed.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return false;
        // The library stays loaded: the audio code opens the same one, so the handler holds for it.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return false;
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> quiet = &Drop;
        return ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)quiet) == 0;
    }

    // ALSA's handler takes (file, line, function, error, format, ...); the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
