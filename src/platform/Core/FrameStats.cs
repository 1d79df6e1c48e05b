namespace GulpCity.Platform;

/// <summary>Per-frame cost figures for reports and benchmarks.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(1 << 16);
    private readonly List<long> _alloc = new(1 << 16);
    private readonly List<double> _drawMs = new(1 << 16);

    public int Frames => _ms.Count;
    public IReadOnlyList<double> FrameMs => _ms;
    public IReadOnlyList<double> DrawMs => _drawMs;
    public IReadOnlyList<long> AllocBytes => _alloc;
    /// <summary>Frames at the start left out of the figures (start-up, first loads).</summary>
    public int WarmupFrames { get; set; } = 30;

    internal void RecordFrame(double ms, long allocBytes)
    {
        _ms.Add(ms);
        _alloc.Add(allocBytes);
    }

    public void RecordDraw(double ms) => _drawMs.Add(ms);

    public void Clear()
    {
        _ms.Clear();
        _alloc.Clear();
        _drawMs.Clear();
    }

    public (double Median, double P99, double Max) Summary(IReadOnlyList<double> values)
    {
        var v = values.Skip(Math.Min(WarmupFrames, values.Count / 2)).Order().ToArray();
        if (v.Length == 0) return (0, 0, 0);
        return (Percentile(v, 0.5), Percentile(v, 0.99), v[^1]);
    }

    public (double Median, double Max) AllocSummary()
    {
        var v = _alloc.Skip(Math.Min(WarmupFrames, _alloc.Count / 2)).Select(x => (double)x).Order().ToArray();
        if (v.Length == 0) return (0, 0);
        return (Percentile(v, 0.5), v[^1]);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
