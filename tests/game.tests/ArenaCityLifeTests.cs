/*
 * Runs the arena's streets and crowd without a screen and checks where everything ends up.
 * BuildCity makes a seeded world, the engine runs it for simulated time, and All then gathers
 * components by type so that counts and positions can be judged against the CityLayout. The car
 * counter is static and outlives a world, which is why the class shares a test collection. Lane
 * geometry is tested on plain points, without a world.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "4")]
public class ArenaCityLifeTests
{
    private static CityWorld BuildCity(CityLayout city)
    {
        var w = new CityWorld(seed: 3);
        // Navigation is baked over the whole square from -Half to Half before Build adds the
        // crowd, whose members carry NavMeshAgents.
        w.Scene.Navigation.Bake(new Vector3(-city.Half, 0, -city.Half), new Vector3(city.Half, 0, city.Half));
        ArenaCityLife.Build(w.Scene, city, w.Gm);
        return w;
    }

    /// <summary>Stands in for a hole's trigger volume: records the tags that come into it.</summary>
    private sealed class TriggerProbe : Component
    {
        public readonly List<string> Entered = [];
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject.Tag);
    }

    private static List<T> All<T>(Scene scene) where T : Component =>
        scene.Objects.Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    [Fact]
    public void A_minute_of_city_life_keeps_traffic_capped_on_the_streets_and_the_crowd_spread()
    {
        var city = new CityLayout();
        using var w = BuildCity(city);
        w.Engine.RunFrames(1);
        // The probe sits on the first crowd member's target, so a Crowd tag recorded later shows
        // that walkers come within 3 units of a goal.
        var hole = w.Scene.CreateObject("probe", w.Scene.FindGameObjectsWithTag("Crowd")[0].GetComponent<HumanAgentAI>()!.target!.Position);
        hole.AddComponent<SphereCollider>().IsTrigger = true;
        hole.GetComponent<SphereCollider>()!.Radius = 3f;
        hole.AddComponent<Rigidbody>().IsKinematic = true;
        var probe = hole.AddComponent<TriggerProbe>();
        w.Engine.RunSeconds(60);

        Assert.Equal(10, All<car1>(w.Scene).Count);
        Assert.Equal(10, All<car2>(w.Scene).Count);
        var spawners = w.Gm.humanSpawns.Append(w.Gm.sp!).ToList();
        // Children beyond a spawner's first four count as made. Their sum must match the static
        // counter and stay within the largest single noOfInstances, not the total of them, so the
        // spawners share one cap.
        int made = spawners.Sum(s => s.Transform.ChildCount - 4);
        Assert.Equal(carSpawn.number, made);
        Assert.InRange(made, 1, spawners.Max(s => s.noOfInstances));
        Assert.NotEmpty(All<car>(w.Scene));
        Assert.NotEmpty(All<Human>(w.Scene));

        var vehicles = All<car>(w.Scene).Cast<Component>().Concat(All<car1>(w.Scene)).Concat(All<car2>(w.Scene))
            .Concat(All<AICarMove>(w.Scene)).ToList();
        Assert.All(vehicles, v => Assert.True(city.IsOnStreet(v.Transform.Position), $"{v.Name} left the streets"));
        Assert.All(All<Human>(w.Scene), h => Assert.True(OnPavement(city, h.Transform.Position), $"{h.Name} left the pavement"));

        var crowd = w.Scene.FindGameObjectsWithTag("Crowd");
        Assert.Equal(ArenaCityLife.DefaultCrowdSize, crowd.Length);
        Assert.Contains("Crowd", probe.Entered);
        Assert.All(crowd, c =>
        {
            Assert.NotNull(c.GetComponent<HumanAgentAI>()?.target);
            Assert.NotNull(c.GetComponent<NavMeshAgent>());
            Assert.True(c.GetComponent<CapsuleCollider>()!.IsTrigger);
            Assert.NotNull(c.GetComponent<SkinnedMeshRenderer>()?.Material);
        });
        float cell = city.BlockSize + city.StreetWidth;
        // Floors each position to a grid of one block plus one street, so distinct pairs count the
        // occupied cells.
        int cells = crowd.Select(c => (MathF.Floor(c.Transform.Position.X / cell), MathF.Floor(c.Transform.Position.Z / cell))).Distinct().Count();
        Assert.True(cells >= 25, $"the crowd is bunched in {cells} cells");
        var targets = crowd[0].GetComponent<HumanAgentAI>()!.totalTargets;
        Assert.Equal(ArenaCityLife.TargetCount, targets.Distinct().Count());
        Assert.Equal(0, w.Engine.Log.ErrorCount);
    }

    // Inside a block, within the pavement band along its edge.
    private static bool OnPavement(CityLayout city, Vector3 p)
    {
        // Shifts the city to start at 0, wraps by one street plus block, and puts the block's edge
        // at 0. With a street of 10 and a block of 30, a shifted 45 gives 5 - 10 = -5, on the
        // street, and 52 gives 12 - 10 = 2, inside the block.
        float Local(float v) => (v + city.Half) % (city.BlockSize + city.StreetWidth) - city.StreetWidth;
        float x = Local(p.X), z = Local(p.Z);
        bool inside = x >= 0 && x <= city.BlockSize && z >= 0 && z <= city.BlockSize;
        float toEdge = MathF.Min(MathF.Min(x, city.BlockSize - x), MathF.Min(z, city.BlockSize - z));
        return inside && toEdge <= ArenaCity.PavementWidth;
    }

    [Fact]
    public void Paused_city_life_stands_still()
    {
        using var w = BuildCity(new CityLayout());
        w.Engine.RunSeconds(12);
        w.Engine.Time.TimeScale = 0f;
        // A vehicle standing on a corner as the pause begins still turns toward its next waypoint.
        w.Engine.Step(Engine.HeadlessFrameTime);
        // The snapshot is compared as a sequence, so an object added or removed during the pause
        // fails the test too.
        var before = w.Scene.Objects.Select(o => o.Transform.Position).ToArray();
        w.Engine.RunSeconds(10);
        Assert.Equal(before, w.Scene.Objects.Select(o => o.Transform.Position));
    }

    [Fact]
    public void Lanes_keep_to_the_right_hand_side_of_the_road()
    {
        Vector3[] centre = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];
        // The first leg runs toward +X with its lane at z = -2, the second toward +Z with its lane
        // at x = 12, so this loop grows outward by 2 on both axes.
        Assert.Equal([new(-2, 0, -2), new(12, 0, -2), new(12, 0, 12), new(-2, 0, 12)], ArenaCityLife.LaneLoop(centre, 2f));
    }
}
