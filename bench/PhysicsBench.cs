using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// A city-scale physics and navigation load built through the engine: 2,000 static buildings,
/// 300 dynamic crates, 400 trigger capsules moved by code, 8 character controllers and 200
/// navigation agents that re-target every frame. One frame of 0.02 s is one physics step, so the
/// frame figure is the whole physics and navigation step. Options: --threads, --regular (solver).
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
        Populate(scene, engine.Random);
        engine.RunFrames(300, 0.02f);
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        engine.RunFrames(2000, 0.02f);
        BenchLine.Print("physics", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        var alloc = engine.Stats.AllocBytes;
        Console.WriteLine(FormattableString.Invariant(
            $"physics: alloc mean {alloc.Average():0} B/frame, max {alloc.Max()} B/frame, {alloc.Count(a => a > 0)} of {alloc.Count} frames allocating"));
        return 0;
    }

    private static void Populate(Scene scene, GameRandom random)
    {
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
        // 300 crates dropped into the streets.
        for (int i = 0; i < 300; i++)
        {
            float x = -Half + 2f + (i % 20) * 8f, z = -Half + 2f + (i / 20) * 8f;
            var crate = scene.CreateObject($"crate{i}", new Vector3(x, 1f + i % 3, z));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            crate.AddComponent<Rigidbody>();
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
    }
}
