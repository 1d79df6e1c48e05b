using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace GulpCity.Platform;

/// <summary>
/// Asks the processor to start loading an object's memory now, for a loop over thousands of
/// objects (a crowd's components) to have the next ones at hand when it reaches them. A hint only:
/// nothing is read, and where the processor has no such instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(at + 64 * k);
    }
}
