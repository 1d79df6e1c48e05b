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

    /// <summary>struct rusage of the C library.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut;
        public long MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanos;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    internal static extern int GetUsage(int who, out Usage usage);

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
