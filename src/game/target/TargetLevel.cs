using System.Globalization;

namespace GulpCity.Game;

/// <summary>
/// One level of the target mode as data: its district (layout, how many targets stand in it, and
/// whether the hole grows on the easy band table) and its time limit <paramref name="t"/>.
/// </summary>
public sealed record TargetLevel(int Number, TargetDistrict District, float t)
{
    public string Name => Number.ToString(CultureInfo.InvariantCulture);
    public bool easy => District.Easy;

    /// <summary>
    /// The ten levels: the first three small and on the easy table, then ever larger districts with
    /// more targets, towers to walk round and traffic, and less time for each target.
    /// </summary>
    public static readonly TargetLevel[] All =
    [
        Level(1, blocks: 2, props: 3, towers: 0f, parks: 0.25f, parked: 2, driving: 0, easy: true, t: 90f),
        Level(2, blocks: 2, props: 5, towers: 0f, parks: 0.25f, parked: 4, driving: 2, easy: true, t: 100f),
        Level(3, blocks: 3, props: 4, towers: 0.1f, parks: 0.2f, parked: 6, driving: 3, easy: true, t: 110f),
        Level(4, blocks: 3, props: 6, towers: 0.15f, parks: 0.2f, parked: 10, driving: 4, easy: false, t: 120f),
        Level(5, blocks: 4, props: 5, towers: 0.15f, parks: 0.2f, parked: 14, driving: 6, easy: false, t: 130f),
        Level(6, blocks: 4, props: 7, towers: 0.2f, parks: 0.2f, parked: 18, driving: 8, easy: false, t: 140f),
        Level(7, blocks: 5, props: 6, towers: 0.2f, parks: 0.2f, parked: 24, driving: 10, easy: false, t: 150f),
        Level(8, blocks: 5, props: 8, towers: 0.2f, parks: 0.15f, parked: 30, driving: 14, easy: false, t: 160f),
        Level(9, blocks: 6, props: 8, towers: 0.2f, parks: 0.15f, parked: 40, driving: 18, easy: false, t: 170f),
        Level(10, blocks: 6, props: 10, towers: 0.25f, parks: 0.15f, parked: 50, driving: 24, easy: false, t: 180f),
    ];

    private static TargetLevel Level(int n, int blocks, int props, float towers, float parks, int parked, int driving, bool easy, float t) =>
        new(n, new TargetDistrict
        {
            Blocks = blocks, PavementPropsPerBlock = props, TowerShare = towers, ParkShare = parks,
            ParkedCars = parked, DrivingCars = driving, Variant = n, Easy = easy,
        }, t);
}
