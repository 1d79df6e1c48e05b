/*
 * Times the navigation grid of a generated city: baking it, taking obstacles out, planning single
 * paths, and whole frames with many agents walking. Run goes through the cases in turn, and each
 * builds its own engine from the same seed. Measure branches by mode: the bake case returns after
 * repeated bakes, the plan case after single requests, and the crowd and chase cases go on to run
 * frames. There Walker sets destinations while LapDriver moves the hole that chasers follow.
 */
using System.Numerics;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// Navigation alone: a city grid of buildings, crowds wandering between street points and followers
/// chasing a hole that drives round the blocks. Agents set their destination every frame, as game code does.
/// </summary>
public static class NavBench
{
    private const int Frames = 1200;

    public static int Run(string[] args)
    {
        int crowd = 5000;
        int at = Array.IndexOf(args, "--crowd");
        // A missing value, text that is no whole number and anything below 1 end the run with code
        // 2 before a case starts; without the option the crowd stays at 5,000.
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out crowd) || crowd < 1))
        {
            Console.Error.WriteLine("nav: --crowd needs a positive whole number");
            return 2;
        }

        Measure("nav bake", 1, Mode.Bake);
        MeasureCarve("nav carve");
        Measure("nav plan", 1, Mode.Plan);
        Measure("nav crowd 200", 200, Mode.Crowd);
        Measure($"nav crowd {crowd}", crowd, Mode.Crowd);
        Measure("nav chase 200", 200, Mode.Chase);
        Measure($"nav chase {crowd}", crowd, Mode.Chase);
        return 0;
    }

    private enum Mode { Bake, Plan, Crowd, Chase }

    /// <summary>
    /// Runs one case in a fresh engine; agents matters only in the crowd and chase modes, as the
    /// other two return before the loop that reads it.
    /// </summary>
    private static void Measure(string name, int agents, Mode mode)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 7 });
        var scene = engine.Scenes.CreateEmpty("nav");
        var layout = new CityLayout();
        // The city takes this method's first draws from the seeded generator, so its buildings
        // come out the same in each case; a draw added before this would change them.
        BuildCity(scene, layout, engine.Random);
        var min = new Vector3(-layout.Half, 0, -layout.Half);
        var max = new Vector3(layout.Half, 0, layout.Half);
        if (mode == Mode.Bake)
        {
            var bakeMs = new List<double>();
            var bakeAlloc = new List<long>();
            for (int i = 0; i < 20; i++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t = System.Diagnostics.Stopwatch.GetTimestamp();
                scene.Navigation.Bake(min, max);
                bakeMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                bakeAlloc.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
            // Per bake, not per frame: the figure's unit reads "B/frame" in the shared line format.
            BenchLine.Print(name, bakeMs, bakeAlloc);
            var grid = scene.Navigation;
            Console.WriteLine(FormattableString.Invariant(
                $"{name}: per bake, {grid.CellCount} cells of {grid.CellSize:0.###}, {grid.ObstacleCount} obstacles"));
            return;
        }
        scene.Navigation.Bake(min, max);
        var points = StreetPoints(scene, layout, engine.Random, 64);
        if (mode == Mode.Plan)
        {
            MeasurePlans(name, scene, points, engine.Random);
            return;
        }
        // The hole starts at the corner where LapDriver's lap begins. It is there in the crowd
        // mode too, where no agent follows it.
        var hole = scene.CreateObject("hole", new Vector3(layout.StreetCenter(0), 0, layout.StreetCenter(0)));
        hole.AddComponent(new LapDriver { layout = layout });
        for (int i = 0; i < agents; i++)
        {
            var start = points[engine.Random.Range(0, points.Length)].Position + new Vector3(engine.Random.Range(-2f, 2f), 0, engine.Random.Range(-2f, 2f));
            var obj = scene.CreateObject("agent", start);
            // Chasers at 20 units per second outrun the hole's 8, so they can catch it and then
            // keep steering at a moving target.
            var agent = obj.AddComponent(new NavMeshAgent
            {
                Speed = mode == Mode.Chase ? 20f : 3.5f,
                Acceleration = mode == Mode.Chase ? 60f : 8f,
                AngularSpeed = mode == Mode.Chase ? 140f : 120f,
            });
            agent.Warp(start);
            obj.AddComponent(new Walker { agent = agent, points = points, chase = mode == Mode.Chase ? hole.Transform : null });
        }

        // These 120 frames, in which the agents ask for their first paths, stay out of the
        // figures. The navigation counters are not reset, so their values at this point are
        // subtracted from those at the end.
        engine.RunFrames(120);
        engine.Stats.Clear();
        long plans = scene.Navigation.PlanCount;
        long expansions = scene.Navigation.ExpansionCount;
        engine.RunFrames(Frames);
        BenchLine.Print(name, engine.Stats.FrameMs, engine.Stats.AllocBytes);
        Console.WriteLine(FormattableString.Invariant($"{name}: {(scene.Navigation.PlanCount - plans) / (double)Frames:0.0} plans/frame, {(scene.Navigation.ExpansionCount - expansions) / (double)Frames:0} cells searched/frame"));
    }

    /// <summary>
    /// Cost of opening the ground one swallowed prop blocked: 600 street props (benches, bins,
    /// crates) baked with the city, then taken out one by one while 200 agents hold paths.
    /// </summary>
    private static void MeasureCarve(string name)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 7 });
        var scene = engine.Scenes.CreateEmpty("nav");
        var layout = new CityLayout();
        BuildCity(scene, layout, engine.Random);
        var props = new List<GameObject>();
        for (int i = 0; i < 600; i++)
        {
            float along = engine.Random.Range(-layout.Half + 2f, layout.Half - 2f);
            float street = layout.StreetCenter(engine.Random.Range(0, layout.Blocks + 1)) + engine.Random.Range(-3f, 3f);
            // Even props lie along streets that run in x, odd ones along z, up to 3 units off the
            // centre line. Centred at 0.5 and 1 high, each stands on the slab's top at 0.
            var p = i % 2 == 0 ? new Vector3(along, 0.5f, street) : new Vector3(street, 0.5f, along);
            var prop = scene.CreateObject("prop", p);
            prop.AddComponent(new BoxCollider { Size = new Vector3(engine.Random.Range(0.5f, 2f), 1f, engine.Random.Range(0.5f, 1f)) });
            props.Add(prop);
        }
        var nav = scene.Navigation;
        // Baked after the props are placed, so that the grid holds them as obstacles to take out
        // below.
        nav.Bake(new Vector3(-layout.Half, 0, -layout.Half), new Vector3(layout.Half, 0, layout.Half));
        var points = StreetPoints(scene, layout, engine.Random, 64);
        for (int i = 0; i < 200; i++)
        {
            var obj = scene.CreateObject("agent", points[i % points.Length].Position);
            var agent = obj.AddComponent(new NavMeshAgent());
            agent.Warp(obj.Transform.Position);
            obj.AddComponent(new Walker { agent = agent, points = points });
        }
        engine.RunFrames(60);
        var ms = new List<double>();
        var alloc = new List<long>();
        long freedBefore = nav.FreeCellCount;
        long plans = nav.PlanCount;
        foreach (var prop in props)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            // Only the removal is timed; the frame run after it, in which agents can plan again,
            // lies outside the figure. The loop does not destroy the prop's object.
            nav.RemoveObstacle(prop);
            ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            engine.RunFrames(1);
        }
        BenchLine.Print(name, ms, alloc);
        Console.WriteLine(FormattableString.Invariant(
            $"{name}: per prop taken out, {props.Count} props, {(nav.FreeCellCount - freedBefore) / (double)props.Count:0.0} cells freed each, {(nav.PlanCount - plans) / (double)props.Count:0.0} plans made again per prop, {nav.ObstacleCount} obstacles left"));
    }

    /// <summary>Cost of one path request between random street points, the agent's own bookkeeping included.</summary>
    private static void MeasurePlans(string name, Scene scene, Transform[] points, GameRandom random)
    {
        var agent = scene.CreateObject("planner").AddComponent(new NavMeshAgent());
        // No frame runs in the loop below, so each path has to be found inside SetDestination;
        // lifting the budget keeps requests from being put off, and RemainingDistance can be read
        // after the call.
        scene.Navigation.PlanningBudget = int.MaxValue;
        var ms = new List<double>();
        var alloc = new List<long>();
        long expansions = 0;
        double length = 0;
        // The first few thousand requests run on unoptimised code; measure the ones after.
        for (int i = 0; i < 8000; i++)
        {
            agent.Warp(points[random.Range(0, points.Length)].Position);
            var goal = points[random.Range(0, points.Length)].Position;
            long before = scene.Navigation.ExpansionCount;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            agent.SetDestination(goal);
            double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (i < 5000) continue;
            ms.Add(elapsed);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            expansions += scene.Navigation.ExpansionCount - before;
            length += agent.RemainingDistance;
        }
        BenchLine.Print(name, ms, alloc);
        Console.WriteLine(FormattableString.Invariant($"{name}: {expansions / (double)ms.Count:0} cells searched/plan, mean length {length / ms.Count:0.000}"));
    }

    /// <summary>Two by two buildings per block, with alleys between them; a flat ground slab under all.</summary>
    private static void BuildCity(Scene scene, CityLayout layout, GameRandom random)
    {
        var ground = scene.CreateObject("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(layout.Extent, 1, layout.Extent) });
        // Leaves 3 units per block: an alley of 1.5 between two buildings and 0.75 at each outer
        // side. With a block of 23, size is 10 and centres lie 5.75 from the middle, so a building
        // spans 0.75 to 10.75 of the 11.5. The block must be wider than 3.
        float size = (layout.BlockSize - 3f) / 2f;
        for (int i = 0; i < layout.Blocks; i++)
        for (int j = 0; j < layout.Blocks; j++)
        {
            var c = layout.BlockCenter(i, j);
            for (int k = 0; k < 4; k++)
            {
                float h = random.Range(4f, 14f);
                // Bit 0 of k picks the side in x and bit 1 the side in z: 0 is (-,-), 1 is (+,-),
                // 2 is (-,+) and 3 is (+,+).
                var offset = new Vector3((k & 1) == 0 ? -1 : 1, 0, (k & 2) == 0 ? -1 : 1) * (size / 2f + 0.75f);
                var b = scene.CreateObject("building", c + offset + new Vector3(0, h / 2f, 0));
                b.AddComponent(new BoxCollider { Size = new Vector3(size, h, size) });
            }
        }
    }

    /// <summary>
    /// Makes bare objects without colliders to serve as goals, alternating between streets along x
    /// and along z and staying 2 units inside the city's edge. The whole-number range leaves out
    /// its upper bound, so Blocks + 1 takes in the street after the last block.
    /// </summary>
    private static Transform[] StreetPoints(Scene scene, CityLayout layout, GameRandom random, int count)
    {
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            float along = random.Range(-layout.Half + 2f, layout.Half - 2f);
            float street = layout.StreetCenter(random.Range(0, layout.Blocks + 1));
            var p = i % 2 == 0 ? new Vector3(along, 0, street) : new Vector3(street, 0, along);
            points[i] = scene.CreateObject("target", p).Transform;
        }
        return points;
    }

    /// <summary>Sets the destination every frame; a wanderer picks a new point within 2 units of its target.</summary>
    private sealed class Walker : Component
    {
        public NavMeshAgent agent = null!;
        public Transform[] points = [];
        public Transform? chase;
        private Transform? _target;

        protected override void Update()
        {
            // Settled on the first update: the hole for a chaser, for good, or a random point for
            // a wanderer, so points must not be empty when chase is null.
            _target ??= chase ?? points[Random.Range(0, points.Length)];
            agent.SetDestination(_target.Position);
            // The new point is used from the next update and may be the same one again.
            if (chase == null && agent.RemainingDistance <= 2f) _target = points[Random.Range(0, points.Length)];
        }
    }

    /// <summary>Drives round the outer ring road at hole speed.</summary>
    private sealed class LapDriver : Component
    {
        public CityLayout layout = null!;
        private float _along;

        protected override void Update()
        {
            float edge = layout.StreetCenter(0);
            // Needs a negative edge: the lap starts at (edge, edge) and a side runs from edge to
            // -edge. With edge -50 a side is 100 and a lap 400; at 250 along, leg is 2 and t is
            // 50, which gives x 0 and z 50.
            float side = -2f * edge;
            _along = (_along + 8f * Time.DeltaTime) % (4f * side);
            int leg = (int)(_along / side);
            float t = _along - leg * side;
            Transform.Position = leg switch
            {
                0 => new Vector3(edge + t, 0, edge),
                1 => new Vector3(-edge, 0, edge + t),
                2 => new Vector3(-edge - t, 0, -edge),
                _ => new Vector3(edge, 0, -edge - t),
            };
        }
    }
}
