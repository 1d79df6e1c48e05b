using System.Globalization;

namespace GulpCity.Game;

/// <summary>
/// One level of the target mode as data: its district, its time limit <paramref name="t"/>, how
/// many "aboveGround" targets stand in it, and whether the hole grows on the easy band table.
/// </summary>
public sealed record TargetLevel(int Number, int Blocks, int Seed, float t, int Targets, bool easy)
{
    public string Name => Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The ten levels: each a larger or busier district with more targets per second to eat.</summary>
    public static readonly TargetLevel[] All =
    [
        new(1, 2, 101, 60f, 12, true),
        new(2, 2, 102, 70f, 18, true),
        new(3, 2, 103, 80f, 26, true),
        new(4, 3, 104, 90f, 36, false),
        new(5, 3, 105, 100f, 48, false),
        new(6, 3, 106, 110f, 62, false),
        new(7, 4, 107, 120f, 78, false),
        new(8, 4, 108, 130f, 96, false),
        new(9, 4, 109, 140f, 116, false),
        new(10, 5, 110, 150f, 140, false),
    ];
}
