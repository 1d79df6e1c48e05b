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
    /// The ten levels: the first three small and on the easy band table, then ever larger districts with
    /// more targets, towers to walk round and traffic, and less time for each target. Each opens with a
    /// trail of small things down the streets from the start, enough for the first growth steps. Levels
    /// 8 and 9 grow to six blocks a side and the last to seven: with the arrows that lead a lost hole to
    /// the nearest things, the last ones left are found, and what a late level asks is speed.
    /// </summary>
    public static readonly TargetLevel[] All =
    [
        Level(1, blocks: 2, props: 3, trail: 32, towers: 0f, parks: 0.25f, parked: 2, driving: 0, easy: true, t: 90f),
        Level(2, blocks: 2, props: 6, trail: 32, towers: 0f, parks: 0.25f, parked: 4, driving: 2, easy: true, t: 100f),
        Level(3, blocks: 3, props: 4, trail: 40, towers: 0.1f, parks: 0.2f, parked: 6, driving: 3, easy: true, t: 110f),
        Level(4, blocks: 3, props: 6, trail: 64, towers: 0.15f, parks: 0.2f, parked: 10, driving: 4, easy: false, t: 120f),
        Level(5, blocks: 4, props: 5, trail: 72, towers: 0.15f, parks: 0.2f, parked: 14, driving: 6, easy: false, t: 130f),
        Level(6, blocks: 4, props: 8, trail: 72, towers: 0.2f, parks: 0.2f, parked: 18, driving: 8, easy: false, t: 140f),
        Level(7, blocks: 5, props: 6, trail: 80, towers: 0.2f, parks: 0.2f, parked: 24, driving: 10, easy: false, t: 150f),
        Level(8, blocks: 6, props: 9, trail: 80, towers: 0.2f, parks: 0.15f, parked: 40, driving: 14, easy: false, t: 175f),
        Level(9, blocks: 6, props: 11, trail: 80, towers: 0.2f, parks: 0.15f, parked: 55, driving: 18, easy: false, t: 182f),
        Level(10, blocks: 7, props: 10, trail: 80, towers: 0.2f, parks: 0.15f, parked: 70, driving: 30, easy: false, t: 218f),
    ];

    private static TargetLevel Level(int n, int blocks, int props, int trail, float towers, float parks, int parked, int driving, bool easy, float t) =>
        new(n, new TargetDistrict
        {
            Blocks = blocks, PavementPropsPerBlock = props, StartTrail = trail, TowerShare = towers, ParkShare = parks,
            ParkedCars = parked, DrivingCars = driving, Variant = n, Easy = easy,
        }, t);
}
