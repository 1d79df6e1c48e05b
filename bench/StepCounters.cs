using System.Diagnostics;

namespace GulpCity.Bench;

/// <summary>
/// What the kernel and a fixed piece of arithmetic say about each step of one run: the thread's CPU
/// time in the step, whether the thread came back from the pause on another core, whether it was
/// preempted in the step, and how long 20,000 dependent multiply-adds take right before it (registers
/// only, so its time follows the core's clock and not the caches).
/// </summary>
internal sealed class StepCounters
{
    private const int ProbeRounds = 20_000;

    public readonly List<double> CpuMs = [], ProbeUs = [];
    public int Steps { get; private set; }
    public int MovedInPause { get; private set; }
    public int Preempted { get; private set; }

    private int _lastCore = -1;
    private double _cpuStart;
    private long _preemptedStart;
    private static ulong _sink;

    /// <summary>Call right before the step.</summary>
    public void Before()
    {
        long start = Stopwatch.GetTimestamp();
        ulong x = (ulong)start;
        for (int i = 0; i < ProbeRounds; i++) x = x * 6364136223846793005UL + 1442695040888963407UL;
        _sink ^= x;
        ProbeUs.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        int core = ThreadCounters.Core();
        if (_lastCore >= 0 && core != _lastCore) MovedInPause++;
        _preemptedStart = ThreadCounters.Preemptions();
        _cpuStart = ProcessCpu.ThreadMilliseconds();
    }

    /// <summary>Call right after the step.</summary>
    public void After()
    {
        CpuMs.Add(ProcessCpu.ThreadMilliseconds() - _cpuStart);
        Preempted += (int)(ThreadCounters.Preemptions() - _preemptedStart);
        _lastCore = ThreadCounters.Core();
        Steps++;
    }

    /// <summary>Forgets the warm-up's steps.</summary>
    public void Clear()
    {
        CpuMs.Clear();
        ProbeUs.Clear();
        Steps = MovedInPause = Preempted = 0;
    }

    public void Add(StepCounters other)
    {
        CpuMs.AddRange(other.CpuMs);
        ProbeUs.AddRange(other.ProbeUs);
        Steps += other.Steps;
        MovedInPause += other.MovedInPause;
        Preempted += other.Preempted;
    }

    public double MovedPercent => Steps == 0 ? 0 : 100.0 * MovedInPause / Steps;
    public double PreemptedPercent => Steps == 0 ? 0 : 100.0 * Preempted / Steps;
}
