namespace GulpCity.Game;

/// <summary>
/// A target-mode district described as data: the size of its street grid and how much stands in it.
/// Build one with <see cref="TargetScene.BuildDistrict"/>; the same description always gives the
/// same district. Every block gets pavement props and, by its kind, houses, towers, a park or a
/// plaza; towers are too big to swallow and stay, everything else is "aboveGround".
/// </summary>
public sealed record TargetDistrict
{
    /// <summary>The free run: a dense city of about 1,500 props and 40 driving cars.</summary>
    public static readonly TargetDistrict FreeRun = new();

    /// <summary>Blocks along each side of the square grid.</summary>
    public int Blocks { get; init; } = 8;
    public float BlockSize { get; init; } = 16f;
    public float StreetWidth { get; init; } = 8f;
    /// <summary>Small props (bins, hydrants, signs, benches, pebbles…) along the pavements of each block.</summary>
    public int PavementPropsPerBlock { get; init; } = 12;
    /// <summary>Share of blocks (0 to 1) that hold towers too big to swallow.</summary>
    public float TowerShare { get; init; } = 0.2f;
    public float ParkShare { get; init; } = 0.2f;
    /// <summary>Parked cars ("aboveGround") along the kerbs, and cars driving block loops ("cars").</summary>
    public int ParkedCars { get; init; } = 70;
    public int DrivingCars { get; init; } = 40;
    /// <summary>
    /// Small props laid on the four streets out of the start crossing: the first growth step comes
    /// in the opening seconds, and the trails lead a new hole out to the blocks.
    /// </summary>
    public int StartTrail { get; init; } = 80;
    /// <summary>Varies the layout between districts of the same size.</summary>
    public int Variant { get; init; }
    /// <summary>Whether the hole grows by the fixed band table (true) or the computed one.</summary>
    public bool Easy { get; init; }

    /// <summary>The street grid this district is built on; it has at least one block.</summary>
    public CityLayout Layout => new() { Blocks = Math.Max(1, Blocks), BlockSize = BlockSize, StreetWidth = StreetWidth };
}
