/*
 * Tests the city's traffic: spawners that create cars and walkers, the way these follow their
 * waypoints, and a navigation-driven car with a delayed start. CityWorld supplies the engine, the
 * scene, the waypoint objects and the templates, and Lane hides the differences between the four
 * kinds so that one test body can follow any of them. The spawners count in static fields, so
 * separate spawners of one type share a limit. The tests mostly run the engine for a set time and
 * then compare child counts, waypoint indexes and positions.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TrafficTests
{
    /// <summary>
    /// The corners are listed in driving order, so each one is a side of length 6 away from the
    /// next and the last leads back to the first.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(6, 0, 0), new(6, 0, 6), new(0, 0, 6)];

    /// <summary>
    /// Five points on a circle of radius 5; 1.2566 radians is a fifth of a full turn.
    /// </summary>
    private static Vector3[] Pentagon() =>
        Enumerable.Range(0, 5).Select(k => new Vector3(5 * MathF.Cos(k * 1.2566f), 0, 5 * MathF.Sin(k * 1.2566f))).ToArray();

    /// <summary>A block-loop spawner: its first four children are the waypoints, child 0 is the spawn point.</summary>
    private static carSpawn BlockSpawner(CityWorld w, Template what, int limit, string name = "Spawner")
    {
        var spawner = w.Scene.CreateObject(name).AddComponent<carSpawn>();
        spawner.spawnPoint = w.Points(spawner.Transform, Square)[0].Transform;
        spawner.spawnObject = what;
        spawner.noOfInstances = limit;
        return spawner;
    }

    // Builds one lane of the kind with a single vehicle; returns the waypoints and a reader of the vehicle's index.
    private static (Vector3[] points, Func<Transform> vehicle, Func<int> index) Lane(CityWorld w, string kind, float speed)
    {
        switch (kind)
        {
            case "car":
            case "Human":
            {
                Template t = kind == "car" ? CityWorld.Make<car>("v", c => c.speed = speed) : CityWorld.Make<Human>("v", h => h.speed = speed);
                var spawner = BlockSpawner(w, t, 1);
                // Looked up on each call, because nothing has been spawned yet when Lane returns.
                // Children 0 to 3 are the waypoints, so the first vehicle is child 4.
                Transform V() => spawner.Transform.GetChild(4);
                return (Square, V, () => kind == "car" ? V().GameObject.GetComponent<car>()!.i : V().GameObject.GetComponent<Human>()!.i);
            }
            case "car1":
            {
                var s = w.Scene.CreateObject("Lane1").AddComponent<carSpawn1>();
                s.spawnPoints = w.Points(s.Transform, Pentagon());
                s.spawnObject = CityWorld.Make<car1>("v", c => c.speed = speed);
                w.Gm.sp1 = s;
                // Lane spawners hang their vehicles below the first spawn point and not below
                // themselves, so that point's first child is the vehicle.
                Transform V() => s.spawnPoints[0].Transform.GetChild(0);
                return (Pentagon(), V, () => V().GameObject.GetComponent<car1>()!.i);
            }
            default:
            {
                var s = w.Scene.CreateObject("Lane2").AddComponent<carSpawn2>();
                s.spawnPoints = w.Points(s.Transform, Pentagon());
                s.spawnObject = CityWorld.Make<car2>("v", c => c.speed = speed);
                w.Gm.sp2 = s;
                Transform V() => s.spawnPoints[0].Transform.GetChild(0);
                return (Pentagon(), V, () => V().GameObject.GetComponent<car2>()!.i);
            }
        }
    }

    [Theory]
    [InlineData("car", 4)]
    [InlineData("Human", 4)]
    [InlineData("car1", 5)]
    [InlineData("car2", 5)]
    public void Vehicles_and_walkers_visit_their_waypoints_in_order_from_1(string kind, int n)
    {
        using var w = new CityWorld();
        var (points, vehicle, index) = Lane(w, kind, 7f);
        w.Engine.Step(Engine.HeadlessFrameTime);
        // Made on the spawn point, then one frame's drive toward waypoint 1.
        Assert.True(Vector3.Distance(points[0], vehicle().Position) <= 7f * Engine.HeadlessFrameTime + 1e-4f);
        Assert.Equal(1, index());

        var visits = new List<int> { index() };
        var closest = Enumerable.Repeat(float.MaxValue, n).ToArray();
        for (int f = 0; f < 60 * 12; f++)
        {
            w.Engine.Step(Engine.HeadlessFrameTime);
            // Only changes are recorded, so the list holds one entry per waypoint headed for,
            // however many frames the drive took.
            if (index() != visits[^1]) visits.Add(index());
            for (int k = 0; k < n; k++) closest[k] = Math.Min(closest[k], Vector3.Distance(points[k], vehicle().Position));
        }

        // Starts at 1 and wraps to 0 after the last point: 1, 2, 3, 0, 1 and so on for four
        // waypoints.
        var expected = Enumerable.Range(0, visits.Count).Select(k => (k + 1) % n).ToList();
        // A vehicle that stopped early would still match a short expected list, so more than two
        // full rounds are required.
        Assert.True(visits.Count > 2 * n, $"only {visits.Count} waypoint changes");
        Assert.Equal(expected, visits);
        // The nearest approach must be almost zero: a vehicle has to land on each waypoint and may
        // not cut the corner.
        Assert.All(closest, d => Assert.True(d < 1e-3f, $"a waypoint was passed at {d}"));
    }

    [Fact]
    public void Spawners_share_one_counter_so_limits_3_and_5_make_5_in_all_and_end_after_ten_attempts()
    {
        using var w = new CityWorld();
        var thing = CityWorld.Make<Human>("walker", _ => { });
        var a = BlockSpawner(w, thing, 3, "A");
        var b = BlockSpawner(w, thing, 5, "B");
        w.Engine.RunSeconds(21);

        // The spawners take turns on the one count: A makes numbers 1 and 3, B makes 2, 4 and 5,
        // because A stops once the count has reached its limit of 3. The four waypoints are taken
        // off each child count below.
        Assert.Equal(5, carSpawn.number);
        Assert.Equal(2, a.Transform.ChildCount - 4);
        Assert.Equal(3, b.Transform.ChildCount - 4);
        // Refused attempts count too: A made only two walkers but still used up its ten tries.
        Assert.Equal(10, a.i);

        // The routines are over for good: a freed count makes nothing new.
        carSpawn.number = 0;
        w.Engine.RunSeconds(10);
        Assert.Equal(0, carSpawn.number);
        // The two spawners hold 6 and 7 children, 13 in all. Only one set of four waypoints is
        // subtracted, which leaves 9.
        Assert.Equal(9, a.Transform.ChildCount + b.Transform.ChildCount - 4);
    }

    [Fact]
    public void Spawners_hold_on_to_no_scene_once_it_is_gone()
    {
        var scene = RunSpawnersAndEnd();
        // The second collection picks up objects that the first one left waiting for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(scene.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that its locals are gone when it returns; inlined, they could keep the
    /// scene alive in the caller. The weak reference it returns does not hold the scene either.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference RunSpawnersAndEnd()
    {
        using var w = new CityWorld();
        BlockSpawner(w, CityWorld.Make<Human>("walker", _ => { }), 3);
        var lane = w.Scene.CreateObject("Lane1").AddComponent<carSpawn1>();
        lane.spawnPoints = w.Points(lane.Transform, Pentagon());
        lane.spawnObject = CityWorld.Make<car1>("v", _ => { });
        w.Engine.RunSeconds(0.1);
        // Shows that both kinds of spawner really ran, since otherwise there would have been
        // nothing for them to hold on to.
        Assert.Equal((1, 1), (carSpawn.number, carSpawn1.number));
        return new WeakReference(w.Scene);
    }

    [Fact]
    public void A_vehicle_of_speed_0_stays_where_it_was_made_facing_waypoint_1()
    {
        using var w = new CityWorld();
        var (points, vehicle, index) = Lane(w, "car", 0f);
        w.Engine.RunSeconds(3);
        Assert.Equal(points[0], vehicle().Position);
        Assert.Equal(1, index());
        // The dot product of two unit vectors is 1 when they point the same way, so the vehicle is
        // turned toward its target even though it never moves.
        Assert.True(Vector3.Dot(vehicle().Forward, Vector3.Normalize(points[1] - points[0])) > 0.9999f);
    }

    [Theory]
    [InlineData("car1")]
    [InlineData("car2")]
    public void Lane_spawners_make_one_every_5_s_and_never_more_than_10(string kind)
    {
        using var w = new CityWorld();
        var (_, vehicle, _) = Lane(w, kind, 4f);
        w.Engine.Step(Engine.HeadlessFrameTime);
        var parent = vehicle().Parent!;
        w.Engine.RunSeconds(4.9);
        Assert.Equal(1, parent.ChildCount);
        w.Engine.RunSeconds(0.2);
        Assert.Equal(2, parent.ChildCount);
        // After 65 s a vehicle every five seconds would make 14, so the 10 found below come from
        // the limit.
        w.Engine.RunSeconds(60);
        Assert.Equal(10, parent.ChildCount);

        // The children are copied first, because destroying them changes the collection being
        // walked. The empty places are not filled again: the spawner is finished after its tenth
        // vehicle.
        foreach (var v in parent.Children.ToArray()) v.GameObject.Destroy();
        w.Engine.RunSeconds(30);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void AI_car_starts_after_3_s_and_loops_1_2_1_2_never_back_to_0()
    {
        using var w = new CityWorld();
        var wps = w.Points(w.Scene.CreateObject("wps").Transform, new(0, 0, 0), new(4, 0, 0), new(4, 0, 4));
        var carObj = w.Scene.CreateObject("AICar", new Vector3(-3, 0, 0));
        var clips = carObj.AddComponent<Animation>();
        clips.AddClip("00_Stop");
        clips.AddClip("01_Run");
        var agent = carObj.AddComponent<NavMeshAgent>();
        var move = carObj.AddComponent<AICarMove>();
        move.targetAICar = carObj;
        move.targetNavMeshObjects = wps;
        carObj.AddComponent<AICarStarter>().aiCar = move;

        w.Engine.RunSeconds(2.9);
        // Checks at 2.9 s and 3.1 s enclose the start. Before it the car is stopped, and after it
        // the car stands exactly on waypoint 0 although it was created 3 units away.
        Assert.Equal("00_Stop", clips.CurrentClip);
        Assert.Equal(0f, agent.Speed);
        w.Engine.RunSeconds(0.2);
        Assert.Equal(Vector3.Zero, carObj.Transform.Position - wps[0].Transform.Position);
        w.Engine.RunSeconds(0.5);
        Assert.Equal("01_Run", clips.CurrentClip);
        Assert.Equal(AICarMove.CAR_SPEED_MAX, agent.Speed);

        var order = new List<int>();
        w.Engine.RunUntil(() =>
        {
            // Notes a target only when it differs from the last one, so five entries mean four
            // changes of target and not five frames.
            if (order.Count == 0 || order[^1] != move.targetNavMeshObjectNow) order.Add(move.targetNavMeshObjectNow);
            return order.Count >= 5;
        }, 60 * 120);
        Assert.True(order.Count >= 5);
        Assert.All(order, k => Assert.InRange(k, 1, 2));
        // With three waypoints this is 2, so it holds the index of the last waypoint and not their
        // number.
        Assert.Equal(2, move.targetNavMeshObjectCounts);
    }
}
