using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The game's part of the run report: each mode adds its fields when its scene is the active one.</summary>
public sealed class GameReport(params IReportSection[] sections) : IReportSection
{
    public void AddTo(IDictionary<string, object?> fields)
    {
        foreach (var section in sections) section.AddTo(fields);
    }
}
