namespace GulpCity.Platform;

/// <summary>What a recorded run started from: everything besides its input that decides how it plays.</summary>
public sealed record ReplayHeader
{
    public required string Version { get; init; }
    public required int Seed { get; init; }
    public required string Scene { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Recorded in a window (else headless).</summary>
    public required bool Windowed { get; init; }
    /// <summary>The stored settings as they were at start, as <see cref="SettingsStore.ToJson"/> writes them.</summary>
    public required string Settings { get; init; }
    /// <summary>The cross-promotion feed's address, as the run chose it.</summary>
    public string Feed { get; init; } = "";
    /// <summary>Environment variables that change how the run plays (ad fill and delay), by name.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
}
