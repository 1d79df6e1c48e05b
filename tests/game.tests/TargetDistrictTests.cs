/*
 * Builds districts from TargetDistrict descriptions and checks what ends up in the scene: how
 * dense it is, whether the start is playable, whether it can be repeated, how its parts are wired
 * and where it ends. Most tests go through Build, which registers a scene and loads it at once;
 * one registers its own scene to receive the TargetPlay handed out during the build.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetDistrictTests
{
    /// <summary>
    /// The name comes from the number of scenes registered so far, so one engine can build several
    /// districts. Registering raises that number, hence the minus one: the first is registered as
    /// District0 at count 0 and loaded at count 1.
    /// </summary>
    private static Scene Build(Engine engine, TargetDistrict district)
    {
        engine.Scenes.Register("District" + engine.Scenes.Count, s => TargetScene.BuildDistrict(s, district));
        return engine.Scenes.LoadNow("District" + (engine.Scenes.Count - 1));
    }

    [Fact]
    public void The_free_run_is_a_dense_city_with_traffic_and_towers_that_stay()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        var scene = Build(engine, TargetDistrict.FreeRun);
        Assert.InRange(scene.FindGameObjectsWithTag("aboveGround").Length, 1400, 1600);
        Assert.Equal(40, scene.FindGameObjectsWithTag("cars").Length);
        var buildings = scene.Objects.Where(o => o.Name == "Building").ToList();
        Assert.Contains(buildings, b => b.Tag == "aboveGround");
        // Untagged buildings can't be swallowed as props, and at least one of them must be 14 or
        // more high.
        Assert.Contains(buildings, b => b.Tag == GameObject.Untagged && b.Transform.LocalScale.Y >= 14f);
        Assert.NotNull(scene.Find(playerSize.MoverName));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void A_hole_starts_among_enough_things_it_can_swallow_at_once_for_its_first_growth_steps(int level)
    {
        // Level 0 stands for the free run; levels count from 1, so level 4 reads index 3.
        var district = level == 0 ? TargetDistrict.FreeRun : TargetLevel.All[level - 1].District;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var scene = Build(engine, district);
        var start = scene.Find(playerSize.MoverName)!.Transform.Position;
        // Nine tenths of the opening's diameter at band 1: with a hole scale of 5 that is 9 times
        // HoleRadius.
        float fit = 2f * TargetScene.HoleRadius * SizeBands.All[0].HoleScale * 0.9f;
        int near = scene.FindGameObjectsWithTag("aboveGround").Count(o =>
            System.Numerics.Vector3.Distance(o.Transform.Position with { Y = 0 }, start) < 12f && TargetAutoplayBot.Footprint(o) <= fit);
        // The first band step takes 11 swallows on the easy table and 20 on the other.
        int needed = district.Easy ? 11 : 20;
        // Asks for twice the swallows needed, so 22 things on the easy table and 40 on the other.
        Assert.True(near >= 2 * needed, $"{near} small things within 12 units of the start");
    }

    [Fact]
    public void A_description_gives_the_same_district_every_time_and_its_counts_shape_it()
    {
        var small = new TargetDistrict { Blocks = 3, PavementPropsPerBlock = 4, ParkedCars = 5, DrivingCars = 6, Variant = 2 };
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        // ToList reads the first scene now; a lazy query would run only after the second district
        // had loaded. The comparison covers order as well as names, tags and positions.
        var first = Build(engine, small).Objects.Select(o => (o.Name, o.Tag, o.Transform.Position)).ToList();
        var again = Build(engine, small);
        Assert.Equal(first, again.Objects.Select(o => (o.Name, o.Tag, o.Transform.Position)));
        Assert.Equal(6, again.FindGameObjectsWithTag("cars").Length);
        Assert.Equal(5, again.Objects.Count(o => o.Name.StartsWith("ParkedCar", StringComparison.Ordinal)));
        // Three blocks a side make 9 blocks.
        Assert.Equal(9 * 4, again.Objects.Count(o => o.Name == "Lamp"));

        // Only Variant differs, so it alone must change the layout.
        var other = Build(engine, small with { Variant = 3 });
        Assert.NotEqual(first, other.Objects.Select(o => (o.Name, o.Tag, o.Transform.Position)));
    }

    [Fact]
    public void The_play_can_be_handed_to_a_level_scene()
    {
        TargetPlay? play = null;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scenes.Register("Level", s => TargetScene.BuildDistrict(s, new TargetDistrict { Blocks = 2, Easy = true }, p => play = p));
        engine.Scenes.LoadNow("Level");
        Assert.NotNull(play);
        Assert.True(play!.Size.easy);
        // Size and trigger must share one counter, or the score that swallows raise would not be
        // the one that sets the hole's size.
        Assert.Same(play.Counter, play.Size.score);
        Assert.Same(play.Counter, play.Trigger.counter);
        Assert.Equal(playerSize.MoverName, play.Walker.Name);
    }

    private sealed class HoldKey(Key key) : IInputSource
    {
        /// <summary>
        /// Sets the key again on each poll and never releases it.
        /// </summary>
        public void Poll(InputState state, double unscaledTime) => state.SetKey(key, true);
    }

    [Fact]
    public void The_walker_cannot_leave_the_district()
    {
        // No props or cars, so nothing stands in the walker's way to the edge.
        var district = new TargetDistrict { Blocks = 2, PavementPropsPerBlock = 0, ParkedCars = 0, DrivingCars = 0 };
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.AddInputSource(new HoldKey(Key.Left));
        var scene = Build(engine, district);
        var walker = scene.Find(playerSize.MoverName)!;
        engine.RunSeconds(20);
        // Rebuilds the layout from the district's own measures to get its half width. The range's
        // lower end also proves that the walker reached the edge instead of stopping short.
        var city = new CityLayout { Blocks = 2, BlockSize = district.BlockSize, StreetWidth = district.StreetWidth };
        // Screen left is +x; the walker stops at the bounds, on the ground.
        Assert.InRange(walker.Transform.Position.X, city.Half, city.Half + CityBounds.Margin);
        Assert.Equal(0f, walker.Transform.Position.Y, 2);
    }
}
