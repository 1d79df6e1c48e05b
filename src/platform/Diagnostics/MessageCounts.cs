namespace GulpCity.Platform;

/// <summary>Named messages a run sent (the ad and banner requests) and how many found a receiver, for the report.</summary>
public sealed class MessageCounts
{
    private readonly SortedDictionary<string, (int Sent, int Answered)> _counts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, (int Sent, int Answered)> All => _counts;

    public void Record(string message, bool answered)
    {
        _counts.TryGetValue(message, out var c);
        _counts[message] = (c.Sent + 1, c.Answered + (answered ? 1 : 0));
    }
}
