using System.Runtime.InteropServices;

namespace GulpCity.Bench;

/// <summary>
/// CPU time used, to the microsecond: by the whole process (every thread, the software rasteriser's
/// too) and by the calling thread alone. On a busy shared machine a frame's wall time mostly says
/// how long it waited for a core; its CPU time says how much work it was, and the drawing thread's
/// share is the part no other core can take over.
/// </summary>
public static class ProcessCpu
{
    private const int ThreadClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        // The rest of struct rusage: fourteen longs this class does not read.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanos;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, out Usage usage);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int GetClock(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU the process has used so far, or NaN where the system cannot tell.</summary>
    public static double Milliseconds()
    {
        try
        {
            if (GetUsage(0, out var u) != 0) return double.NaN;
            return (u.UserSeconds + u.SystemSeconds) * 1e3 + (u.UserMicros + u.SystemMicros) / 1e3;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    /// <summary>Milliseconds of CPU the calling thread has used so far, or NaN where the system cannot tell.</summary>
    public static double ThreadMilliseconds()
    {
        try
        {
            if (GetClock(ThreadClock, out var t) != 0) return double.NaN;
            return t.Seconds * 1e3 + t.Nanos / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
