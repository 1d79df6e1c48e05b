namespace GulpCity.Bench;

/// <summary>Prints a benchmark figure in the one comparable line format.</summary>
public static class BenchLine
{
    public static void Print(string scenario, IReadOnlyList<double> stepMs, IReadOnlyList<long> allocBytes)
    {
        var ms = stepMs.Order().ToArray();
        var alloc = allocBytes.Select(a => (double)a).Order().ToArray();
        Console.WriteLine(FormattableString.Invariant(
            $"{scenario}: median {Pct(ms, 0.5):0.000} ms, p99 {Pct(ms, 0.99):0.000} ms, alloc {Pct(alloc, 0.5):0} B/frame"));
    }

    /// <summary>The middle value (the lower of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v[(v.Length - 1) / 2];
    }

    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
