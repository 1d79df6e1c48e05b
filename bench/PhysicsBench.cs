using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// A city-scale physics and navigation load built through the engine: 2,000 static buildings,
/// 300 dynamic crates kept awake (150 kicked into tumbling now and then, 150 stacked three high on
/// plates that push them to and fro), 400 trigger capsules moved by code that listen for their
/// overlaps, 8 listening holes driven by character controllers and 200 navigation agents that
/// re-target every frame. One frame of 0.02 s is one physics step, so the frame figure is the whole
/// physics and navigation step; a second line gives the bodies awake and the trigger reports it
/// measured. Options: --threads, --regular (solver).
/// </summary>
public static class PhysicsBench
{
    private const float Half = 90f;

    private sealed class Wanderer : Component
    {
        public float Radius;
        public float Speed;
        public Vector3 Origin;
        private float _angle;

        protected override void Update()
        {
            _angle += Speed * Time.DeltaTime;
            Transform.Position = Origin + new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * Radius;
        }
    }

    private sealed class Driver : Component
    {
        public float Turn;
        private CharacterController _cc = null!;
        private float _angle;

        protected override void Start() => _cc = GetComponent<CharacterController>()!;

        protected override void FixedUpdate()
        {
            _angle += Turn * Time.DeltaTime;
            _cc.SimpleMove(new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * 6f);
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
        public float Phase;
        private Rigidbody _rb = null!;
        private float _clock;

        protected override void Start() => _rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            _clock += Time.DeltaTime;
            if (_clock < 2f + Phase) return;
            _clock = 0f;
            _rb.Velocity = new Vector3(Random.Range(-2f, 2f), 3f, Random.Range(-2f, 2f));
            _rb.AngularVelocity = new Vector3(Random.Range(-6f, 6f), Random.Range(-6f, 6f), Random.Range(-6f, 6f));
        }
    }

    /// <summary>A plate moved to and fro by code along x, pushing what stands on it.</summary>
    private sealed class Pusher : Component
    {
        public Vector3 Origin;
        public float Phase;
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            Transform.Position = Origin + new Vector3(0.6f * MathF.Sin(1.5f * _t + Phase), 0f, 0f);
        }
    }

    private sealed class Chaser : Component
    {
        public Transform Target = null!;
        private NavMeshAgent _agent = null!;

        protected override void Start() => _agent = GetComponent<NavMeshAgent>()!;
        protected override void Update() => _agent.SetDestination(Target.Position);
    }

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions
        {
            LogToConsole = false,
            PhysicsThreads = args.Contains("--threads"),
            DeterministicPhysics = !args.Contains("--regular"),
        });
        var scene = engine.Scenes.CreateEmpty("PhysicsBench");
        var crates = Populate(scene, engine.Random);
        engine.RunFrames(300, 0.02f);
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        long reports = Listener.Reports;
        // Measured in chunks, the awake bodies counted between them, outside the measured frames.
        const int chunks = 20, chunkFrames = 100;
        double awake = 0;
        for (int i = 0; i < chunks; i++)
        {
            engine.RunFrames(chunkFrames, 0.02f);
            awake += crates.Count(rb => rb.Body is { IsActive: true });
        }
        BenchLine.Print("physics", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        var alloc = engine.Stats.AllocBytes;
        Console.WriteLine(FormattableString.Invariant(
            $"physics: alloc mean {alloc.Average():0} B/frame, max {alloc.Max()} B/frame, {alloc.Count(a => a > 0)} of {alloc.Count} frames allocating"));
        Console.WriteLine(FormattableString.Invariant(
            $"physics state: bodies awake {awake / chunks:0} of {crates.Count}, trigger reports {(Listener.Reports - reports) / (double)(chunks * chunkFrames):0.0} per frame"));
        return 0;
    }

    private static List<Rigidbody> Populate(Scene scene, GameRandom random)
    {
        var crates = new List<Rigidbody>();
        scene.CreateObject("ground", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(2 * Half + 20, 1, 2 * Half + 20);

        // 2,000 buildings on a grid with streets between them.
        for (int i = 0; i < 2000; i++)
        {
            float x = -Half + (i % 45) * 4f, z = -Half + (i / 45) * 4f;
            float h = random.Range(1f, 6f);
            var b = scene.CreateObject($"building{i}", new Vector3(x, h / 2, z));
            b.Tag = "Large";
            b.AddComponent<BoxCollider>().Size = new Vector3(2f, h, 2f);
        }
        // 150 crates that tumble, 50 stacks of three on plates that push them, in the streets.
        for (int i = 0; i < 200; i++)
        {
            var spot = new Vector3(-Half + 2f + (i % 20) * 8f, 0f, -Half + 2f + (i / 20) * 8f);
            if (i % 4 != 3)
            {
                var crate = Crate(scene, $"crate{i}", spot + new Vector3(0, 1f + i % 3, 0), crates);
                crate.GameObject.AddComponent(new Tumbler { Phase = (i % 7) * 0.3f });
                continue;
            }
            var plate = scene.CreateObject($"plate{i}", spot + new Vector3(0, 0.05f, 0));
            plate.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.1f, 1.6f);
            plate.AddComponent<Rigidbody>().IsKinematic = true;
            plate.AddComponent(new Pusher { Origin = plate.Transform.Position, Phase = i * 0.7f });
            for (int k = 0; k < 3; k++) Crate(scene, $"crate{i}.{k}", spot + new Vector3(0, 0.5f + 0.81f * k, 0), crates);
        }
        // 400 pedestrians: trigger capsules moved by code.
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(random.Range(-Half, Half), 1f, random.Range(-Half, Half));
            var walker = scene.CreateObject($"walker{i}", origin);
            walker.Tag = "Crowd";
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Radius = 0.4f;
            walker.AddComponent(new Wanderer { Origin = origin, Radius = random.Range(1f, 6f), Speed = random.Range(0.3f, 1f) });
            walker.AddComponent<Listener>();
        }
        // 8 holes driven by character controllers.
        var holes = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            var hole = scene.CreateObject($"hole{i}", new Vector3(-Half + 2f + i * 24f, 0.1f, -Half + 2f));
            hole.AddComponent<CharacterController>();
            hole.AddComponent<Rigidbody>().IsKinematic = true;
            var trigger = hole.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0, 1, 0);
            trigger.Radius = 1.5f;
            hole.AddComponent(new Driver { Turn = 0.2f + 0.05f * i });
            hole.AddComponent<Listener>();
            holes.Add(hole.Transform);
        }
        scene.Navigation.Bake(new Vector3(-Half - 5, 0, -Half - 5), new Vector3(Half + 5, 0, Half + 5));
        // 200 followers re-targeting every frame.
        for (int i = 0; i < 200; i++)
        {
            var pos = scene.Navigation.ClosestWalkable(new Vector3(random.Range(-Half, Half), 0, random.Range(-Half, Half)));
            var follower = scene.CreateObject($"follower{i}", pos);
            follower.AddComponent<NavMeshAgent>();
            follower.AddComponent(new Chaser { Target = holes[i % holes.Count] });
        }
        return crates;
    }

    private static Rigidbody Crate(Scene scene, string name, Vector3 position, List<Rigidbody> crates)
    {
        var crate = scene.CreateObject(name, position);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        var rb = crate.AddComponent<Rigidbody>();
        crates.Add(rb);
        return rb;
    }
}
