using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// A city-scale physics load built through the engine: 2,000 static buildings, 300 dynamic crates
/// kept awake (150 kicked into tumbling now and then, 150 stacked three high on plates that push
/// them to and fro), 400 trigger capsules moved by code that listen for their overlaps and 8
/// listening holes driven round loops by character controllers. One frame of 0.02 s is one physics
/// step. The same city is also built straight on Jitter2 in this process and stepped in turns with
/// the engine's, so the ratio of the two holds while the machine's speed drifts; the twin goes
/// through the same states, so both sides do the same work. Lines: the engine's frame, the bare
/// library's, their ratio, both sides' allocations, and the state both were measured in.
/// Options: --threads (both sides step on Jitter's worker threads), --regular (solver).
/// </summary>
public static class PhysicsBench
{
    private sealed class Wanderer : Component
    {
        public PhysicsLayout.Walker Walk;
        private float _angle;

        protected override void Update()
        {
            _angle += Walk.Speed * Time.DeltaTime;
            Transform.Position = PhysicsLayout.WalkerAt(Walk, _angle);
        }
    }

    private sealed class Driver : Component
    {
        public PhysicsLayout.Hole Hole;
        private CharacterController _cc = null!;
        private float _angle;

        protected override void Start() => _cc = GetComponent<CharacterController>()!;

        protected override void FixedUpdate()
        {
            _angle += Hole.Turn * Time.DeltaTime;
            _cc.SimpleMove(PhysicsLayout.HoleVelocity(Hole, _angle, Transform.Position));
        }
    }

    /// <summary>Counts the trigger reports its object hears.</summary>
    private sealed class Listener : Component
    {
        public static long Reports;
        protected override void OnTriggerEnter(Collider other) => Reports++;
        protected override void OnTriggerExit(Collider other) => Reports++;
    }

    /// <summary>Kicks its crate into a tumbling hop every couple of seconds, staggered by <see cref="Phase"/>.</summary>
    private sealed class Tumbler : Component
    {
        public int Index;
        public float Phase;
        private Rigidbody _rb = null!;
        private float _clock;
        private int _kicks;

        protected override void Start() => _rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            if (!PhysicsLayout.KickDue(ref _clock, Phase)) return;
            (_rb.Velocity, _rb.AngularVelocity) = PhysicsLayout.Kick(Index, _kicks++);
        }
    }

    /// <summary>A plate moved to and fro by code along x, pushing what stands on it.</summary>
    private sealed class Pusher : Component
    {
        public PhysicsLayout.Plate Plate;
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            Transform.Position = PhysicsLayout.PlateAt(Plate, _t);
        }
    }

    public static int Run(string[] args)
    {
        bool deterministic = !args.Contains("--regular");
        bool threads = args.Contains("--threads");
        var layout = PhysicsLayout.Create(1);
        using var engine = new Engine(new EngineOptions
        {
            LogToConsole = false,
            PhysicsThreads = threads,
            DeterministicPhysics = deterministic,
        });
        var scene = engine.Scenes.CreateEmpty("PhysicsBench");
        var crates = Populate(scene, layout);
        using var bare = new BarePhysics(layout, deterministic, threads);
        engine.RunFrames(300, PhysicsLayout.Step);
        for (int i = 0; i < 300; i++) bare.Frame();
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        long reports = Listener.Reports, bareReports = bare.Reports;
        int bareSweeps = bare.Sweeps;
        // Measured in turns of chunks, the awake bodies counted between them, outside the measured frames.
        const int chunks = 20, chunkFrames = 100;
        var bareMs = new List<double>(chunks * chunkFrames);
        var bareAlloc = new List<long>(chunks * chunkFrames);
        double awake = 0, bareAwake = 0;
        for (int i = 0; i < chunks; i++)
        {
            engine.RunFrames(chunkFrames, PhysicsLayout.Step);
            awake += crates.Count(rb => rb.Body is { IsActive: true });
            for (int f = 0; f < chunkFrames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                bare.Frame();
                bareMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                bareAlloc.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            bareAwake += bare.Crates.Count(b => b.IsActive);
        }
        const double frames = chunks * chunkFrames;
        BenchLine.Print("physics", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        BenchLine.Print("physics bare jitter2", bareMs, bareAlloc);
        Console.WriteLine(FormattableString.Invariant(
            $"physics vs bare jitter2: {BenchLine.Median(engine.Stats.FrameMs) / BenchLine.Median(bareMs):0.00}x"));
        var alloc = engine.Stats.AllocBytes;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"physics: alloc mean {alloc.Average():0} B/frame, max {alloc.Max()} B/frame, {alloc.Count(a => a > 0)} of {alloc.Count} frames allocating " +
            $"(bare {bareAlloc.Average():0} B/frame, max {bareAlloc.Max()} B/frame, {bareAlloc.Count(a => a > 0)} frames)"));
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"physics state: bodies awake {awake / chunks:0.0} of {crates.Count} (bare {bareAwake / chunks:0.0} of {bare.Crates.Count}), " +
            $"trigger reports {(Listener.Reports - reports) / frames:0.00} per frame (bare {(bare.Reports - bareReports) / frames:0.00}), " +
            $"bare sweeps {(bare.Sweeps - bareSweeps) / frames:0.0} per frame"));
        return 0;
    }

    private static List<Rigidbody> Populate(Scene scene, PhysicsLayout layout)
    {
        var crates = new List<Rigidbody>();
        scene.CreateObject("ground", PhysicsLayout.GroundCenter).AddComponent<BoxCollider>().Size = PhysicsLayout.GroundSize;
        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            var b = scene.CreateObject($"building{i}", layout.Buildings[i].Center);
            b.Tag = "Large";
            b.AddComponent<BoxCollider>().Size = layout.Buildings[i].Size;
        }
        for (int i = 0; i < layout.Tumblers.Count; i++)
        {
            var t = layout.Tumblers[i];
            Crate(scene, $"crate{i}", t.Position, crates).GameObject.AddComponent(new Tumbler { Index = i, Phase = t.Phase });
        }
        for (int i = 0; i < layout.Plates.Count; i++)
        {
            var p = layout.Plates[i];
            var plate = scene.CreateObject($"plate{i}", p.Origin);
            plate.AddComponent<BoxCollider>().Size = PhysicsLayout.PlateSize;
            plate.AddComponent<Rigidbody>().IsKinematic = true;
            plate.AddComponent(new Pusher { Plate = p });
            for (int k = 0; k < p.Crates.Length; k++) Crate(scene, $"crate{i}.{k}", p.Crates[k], crates);
        }
        for (int i = 0; i < layout.Walkers.Count; i++)
        {
            var w = layout.Walkers[i];
            var walker = scene.CreateObject($"walker{i}", w.Origin);
            walker.Tag = "Crowd";
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = PhysicsLayout.WalkerRadius;
            capsule.Height = PhysicsLayout.WalkerHeight;
            walker.AddComponent(new Wanderer { Walk = w });
            walker.AddComponent<Listener>();
        }
        for (int i = 0; i < layout.Holes.Count; i++)
        {
            var h = layout.Holes[i];
            var hole = scene.CreateObject($"hole{i}", PhysicsLayout.HoleAt(h, 0f));
            hole.AddComponent<CharacterController>();
            hole.AddComponent<Rigidbody>().IsKinematic = true;
            var trigger = hole.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0, 1, 0);
            trigger.Radius = PhysicsLayout.HoleRadius;
            trigger.Height = PhysicsLayout.HoleHeight;
            hole.AddComponent(new Driver { Hole = h });
            hole.AddComponent<Listener>();
        }
        return crates;
    }

    private static Rigidbody Crate(Scene scene, string name, Vector3 position, List<Rigidbody> crates)
    {
        var crate = scene.CreateObject(name, position);
        crate.AddComponent<BoxCollider>().Size = new Vector3(PhysicsLayout.CrateSize);
        var rb = crate.AddComponent<Rigidbody>();
        crates.Add(rb);
        return rb;
    }
}
