using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>How the run looked and sounded, over every scene it played: the frames the hole was hidden and each sound played.</summary>
public sealed class FeelStats(Engine engine) : IReportSection
{
    public int HoleHiddenFrames { get; private set; }

    public void HoleHidden() => HoleHiddenFrames++;

    public void AddTo(IDictionary<string, object?> fields)
    {
        fields["holeHiddenFrames"] = HoleHiddenFrames;
        fields["sounds"] = new SortedDictionary<string, int>(Sounds.Of(engine).Played.ToDictionary(), StringComparer.Ordinal);
    }
}
