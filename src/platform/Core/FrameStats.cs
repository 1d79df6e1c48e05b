using System.Collections;

namespace GulpCity.Platform;

/// <summary>
/// Per-frame cost figures for reports and benchmarks. They cover the most recent
/// <see cref="Capacity"/> frames, so recording never allocates and a long run keeps bounded memory.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 1 << 16;

    private readonly Series<double> _ms = new(Capacity);
    private readonly Series<long> _alloc = new(Capacity);
    private readonly Series<double> _drawMs = new(Capacity);
    private readonly Series<long> _drawAlloc = new(Capacity);
    private readonly Series<long> _drawTriangles = new(Capacity);

    /// <summary>Frames recorded since the start or the last <see cref="Clear"/>.</summary>
    public int Frames { get; private set; }
    /// <summary>The recorded frame costs, oldest first.</summary>
    public IReadOnlyList<double> FrameMs => _ms;
    public IReadOnlyList<double> DrawMs => _drawMs;
    /// <summary>What each frame allocated on the main thread: its step and, in a window, its drawing.</summary>
    public IReadOnlyList<long> AllocBytes => _alloc;
    /// <summary>What each frame's drawing allocated on its own (windowed runs).</summary>
    public IReadOnlyList<long> DrawAllocBytes => _drawAlloc;
    /// <summary>Triangles each frame's drawing sent for the 3D world (windowed runs).</summary>
    public IReadOnlyList<long> DrawTriangles => _drawTriangles;
    /// <summary>Frames at the start left out of the figures (start-up, first loads).</summary>
    public int WarmupFrames { get; set; } = 30;

    internal void RecordFrame(double ms, long allocBytes)
    {
        Frames++;
        _ms.Add(ms);
        _alloc.Add(allocBytes);
    }

    /// <summary>The drawing of the frame recorded last: its time, the triangles it sent, and what it allocated, added to that frame's.</summary>
    public void RecordDraw(double ms, long allocBytes, int triangles = 0)
    {
        _drawMs.Add(ms);
        _drawAlloc.Add(allocBytes);
        _drawTriangles.Add(triangles);
        if (_alloc.Count > 0) _alloc.ReplaceLast(_alloc[^1] + allocBytes);
    }

    public void Clear()
    {
        Frames = 0;
        _ms.Clear();
        _alloc.Clear();
        _drawMs.Clear();
        _drawAlloc.Clear();
        _drawTriangles.Clear();
    }

    public (double Median, double P99, double Max) Summary(IReadOnlyList<double> values)
    {
        var v = values.Skip(Math.Min(WarmupFrames, values.Count / 2)).Order().ToArray();
        if (v.Length == 0) return (0, 0, 0);
        return (Percentile(v, 0.5), Percentile(v, 0.99), v[^1]);
    }

    public (double Median, double Max) AllocSummary() => AllocSummary(_alloc);

    public (double Median, double Max) AllocSummary(IReadOnlyList<long> values)
    {
        var v = values.Skip(Math.Min(WarmupFrames, values.Count / 2)).Select(x => (double)x).Order().ToArray();
        if (v.Length == 0) return (0, 0);
        return (Percentile(v, 0.5), v[^1]);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>A fixed ring of the latest values, read oldest first.</summary>
    private sealed class Series<T>(int capacity) : IReadOnlyList<T>
    {
        private readonly T[] _items = new T[capacity];
        private int _start;

        public int Count { get; private set; }

        public T this[int index] => _items[(_start + index) % _items.Length];

        public void Add(T value)
        {
            if (Count < _items.Length) _items[(_start + Count++) % _items.Length] = value;
            else
            {
                _items[_start] = value;
                _start = (_start + 1) % _items.Length;
            }
        }

        public void Clear() { _start = 0; Count = 0; }

        public void ReplaceLast(T value) => _items[(_start + Count - 1) % _items.Length] = value;

        public IEnumerator<T> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
