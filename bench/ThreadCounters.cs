using System.Runtime.InteropServices;

namespace GulpCity.Bench;

/// <summary>
/// What the kernel tells about the calling thread: the core it runs on and how often its core was
/// taken from it. The virtual cores of the machines here show no hardware counters (cycles,
/// instructions, cache misses read "not supported"), so these are the counters there are.
/// </summary>
public static class ThreadCounters
{
    private const int ThreadUsage = 1;

    [DllImport("libc", EntryPoint = "sched_getcpu")]
    private static extern int GetCpu();

    /// <summary>The core the thread runs on now, or -1 where the system cannot tell.</summary>
    public static int Core()
    {
        try { return GetCpu(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    /// <summary>How often the thread has been preempted (its core taken while it could run), or 0 where the system cannot tell.</summary>
    public static long Preemptions()
    {
        try { return ProcessCpu.GetUsage(ThreadUsage, out var u) == 0 ? u.InvoluntarySwitches : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
