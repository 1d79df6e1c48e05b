using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The arena's traffic and pedestrians: lanes, spawners, walkers and the wandering crowd.</summary>
public static class ArenaCityLife
{
    public const string CrowdTag = HumanAgentAI.CrowdTag;
    public const int DefaultCrowdSize = 400;
    public const int TargetCount = 40;

    private const float CarLaneOffset = 2f;
    // Walkers keep to the pavement band inside each block, clear of its lamps and its edible objects.
    private const float PavementInset = 1.5f;

    private static readonly Color[] CarColors =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.85f), new(0.95f, 0.8f, 0.1f),
        new(0.9f, 0.9f, 0.92f), new(0.15f, 0.6f, 0.3f), new(0.25f, 0.25f, 0.28f),
    ];

    private static readonly Color[] ClothesColors =
    [
        new(0.8f, 0.3f, 0.3f), new(0.3f, 0.5f, 0.8f), new(0.9f, 0.7f, 0.2f), new(0.4f, 0.7f, 0.4f),
        new(0.6f, 0.4f, 0.7f), new(0.9f, 0.5f, 0.2f), new(0.85f, 0.85f, 0.85f), new(0.3f, 0.3f, 0.35f),
    ];

    /// <summary>Adds the city's life to the arena; wires the spawners into <paramref name="gm"/>.</summary>
    public static void Build(Scene scene, CityLayout city, GameManager gm)
    {
        var root = scene.CreateObject("CityLife");
        var paint = CarColors.Select((c, k) => new Material($"CarPaint{k}", c)).ToArray();
        gm.sp = BuildLane0(scene, city, root.Transform, paint);
        gm.sp1 = BuildLane1(scene, city, root.Transform, paint);
        gm.sp2 = BuildLane2(scene, city, root.Transform, paint);
        gm.humanSpawns = BuildWalkerSpawns(scene, city, root.Transform);
        BuildAICar(scene, city);
        BuildCrowd(scene, city, root.Transform, scene.Engine.Services.Get<ArenaCrowd>()?.Size ?? DefaultCrowdSize);
    }

    // Lane 0: one block loop off the plaza; its spawner's first four children are the waypoints.
    private static carSpawn BuildLane0(Scene scene, CityLayout city, Transform root, Material[] paint)
    {
        var corners = BlockLoop(city, 3, 4);
        var spawner = scene.CreateObject("Lane0", root).AddComponent<carSpawn>();
        var points = AddWaypoints(scene, spawner.Transform, LaneLoop(corners, CarLaneOffset), "Lane0Point");
        spawner.spawnPoint = points[0].Transform;
        spawner.noOfInstances = 20;
        spawner.spawnObject = VehicleTemplate<car>("Car", new VehicleShape(3.8f, 1.8f, 1.4f), 5f, paint,
            (c, v) => c.speed = v);
        return spawner;
    }

    // Lane 1: round the city's outer ring.
    private static carSpawn1 BuildLane1(Scene scene, CityLayout city, Transform root, Material[] paint)
    {
        int n = city.Blocks, m = city.Blocks / 2;
        var corners = StreetPoints(city, (0, 0), (m, 0), (n, 0), (n, m), (n, n), (m, n), (0, n), (0, m));
        var spawner = scene.CreateObject("Lane1", root).AddComponent<carSpawn1>();
        spawner.spawnPoints = AddWaypoints(scene, spawner.Transform, LaneLoop(corners, CarLaneOffset), "Lane1Point");
        spawner.spawnObject = VehicleTemplate<car1>("Van", new VehicleShape(4.6f, 2f, 2f), 8f, paint,
            (c, v) => c.speed = v);
        return spawner;
    }

    // Lane 2: a notched loop through the inner streets.
    private static carSpawn2 BuildLane2(Scene scene, CityLayout city, Transform root, Material[] paint)
    {
        int n = city.Blocks;
        var corners = StreetPoints(city, (1, 2), (3, 2), (3, 1), (n - 1, 1), (n - 1, n - 1), (1, n - 1));
        var spawner = scene.CreateObject("Lane2", root).AddComponent<carSpawn2>();
        spawner.spawnPoints = AddWaypoints(scene, spawner.Transform, LaneLoop(corners, CarLaneOffset), "Lane2Point");
        spawner.spawnObject = VehicleTemplate<car2>("Sedan", new VehicleShape(4f, 1.8f, 1.5f), 7f, paint,
            (c, v) => c.speed = v);
        return spawner;
    }

    // Walkers pace the pavement round six blocks; their spawners share the lane-0 counter.
    private static carSpawn[] BuildWalkerSpawns(Scene scene, CityLayout city, Transform root)
    {
        int n = city.Blocks - 1;
        (int, int)[] blocks = [(0, 0), (n, 0), (0, n), (n, n), (2, 3), (1, 1)];
        var walker = WalkerTemplate(scene.Engine.Random);
        var spawns = new carSpawn[blocks.Length];
        for (int k = 0; k < blocks.Length; k++)
        {
            var spawner = scene.CreateObject($"Walkers{k}", root).AddComponent<carSpawn>();
            var points = AddWaypoints(scene, spawner.Transform, PavementLoop(city, blocks[k].Item1, blocks[k].Item2), "WalkPoint");
            spawner.spawnPoint = points[0].Transform;
            spawner.noOfInstances = 18;
            spawner.spawnObject = walker;
            spawns[k] = spawner;
        }
        return spawns;
    }

    // The navigation-driven car: waypoints at the scene root, so local and world placement agree.
    private static void BuildAICar(Scene scene, CityLayout city)
    {
        var loop = LaneLoop(BlockLoop(city, 1, 1), CarLaneOffset);
        var waypoints = new GameObject[loop.Length + 1];
        waypoints[0] = scene.CreateObject("AICarStart", loop[0]);
        waypoints[0].Transform.Rotation = MathUtil.LookRotation(loop[1] - loop[0]);
        for (int k = 0; k < loop.Length; k++) waypoints[k + 1] = scene.CreateObject($"AICarPoint{k + 1}", loop[(k + 1) % loop.Length]);

        var carObj = scene.CreateObject("AICar", loop[0]);
        carObj.Transform.Rotation = waypoints[0].Transform.Rotation;
        AddVehicleBody(carObj, new VehicleShape(3.8f, 1.8f, 1.4f), new Material("AICarPaint", new Color(0.95f, 0.55f, 0.1f)));
        var clips = carObj.AddComponent<Animation>();
        clips.AddClip("00_Stop");
        clips.AddClip("01_Run");
        var agent = carObj.AddComponent<NavMeshAgent>();
        agent.Radius = 0.9f;
        agent.AngularSpeed = 180f;
        var move = carObj.AddComponent<AICarMove>();
        move.targetAICar = carObj;
        move.targetNavMeshObjects = waypoints;
        carObj.AddComponent<AICarStarter>().aiCar = move;
    }

    private static void BuildCrowd(Scene scene, CityLayout city, Transform root, int count)
    {
        var rng = scene.Engine.Random;
        var targets = BuildCrowdTargets(scene, city, root, rng);
        if (targets.Length == 0)
        {
            scene.Engine.Log.Error("No walkable street point for the crowd's targets; the arena has no crowd");
            return;
        }
        var crowd = scene.CreateObject("Crowd", root).Transform;
        // Every hole finds its first catches in reach of its start; the rivals start at busy crossings.
        var near = new List<Vector3>();
        for (int i = 0; i < NearPlayerCount; i++) near.Add(ArenaScene.PlayerStart(city));
        for (int k = 0; k < EnemyController.RivalTags.Length; k++)
            for (int i = 0; i < NearRivalCount; i++) near.Add(ArenaRivals.StartPoint(city, k));
        // Each kind of part is made for the whole crowd in one run, so that a pass over thousands
        // of them (the physics over the colliders, the frame over the agents) reads memory in order
        // instead of hopping from person to person; they join their people in the usual order.
        var parts = new CrowdParts(scene, crowd, count);
        for (int k = 0; k < count; k++)
        {
            var at = k < near.Count ? NearPoint(scene, city, near[k], rng) : RandomStreetPoint(scene, city, rng);
            var member = CreateCrowdMember(parts.People[k], k, at, rng, parts);
            member.totalTargets = targets;
        }
    }

    private sealed class CrowdParts
    {
        public readonly GameObject[] People;
        public readonly SkinnedMeshRenderer[] Bodies;
        public readonly CapsuleCollider[] Capsules;
        public readonly NavMeshAgent[] Agents;
        public readonly HumanAgentAI[] Minds;

        public CrowdParts(Scene scene, Transform crowd, int count)
        {
            var names = new string[count];
            for (int k = 0; k < count; k++) names[k] = $"Pedestrian{k}";
            // The objects and their nodes, which every pass reads, lie side by side with nothing between.
            People = new GameObject[count];
            for (int k = 0; k < count; k++)
            {
                People[k] = scene.CreateObject(names[k], crowd);
                People[k].Tag = CrowdTag;
            }
            Bodies = Make<SkinnedMeshRenderer>(count);
            Capsules = Make<CapsuleCollider>(count);
            Agents = Make<NavMeshAgent>(count);
            Minds = Make<HumanAgentAI>(count);
        }

        private static T[] Make<T>(int count) where T : new()
        {
            var made = new T[count];
            for (int i = 0; i < count; i++) made[i] = new T();
            return made;
        }
    }

    /// <summary>Crowd members that start by the player's start, so the first catch is a few seconds away.</summary>
    public const int NearPlayerCount = 6;
    /// <summary>Crowd members that start by each rival's start.</summary>
    public const int NearRivalCount = 12;

    // A point in the street within a few steps of a hole's start, never on the start itself.
    private static Vector3 NearPoint(Scene scene, CityLayout city, Vector3 start, GameRandom rng)
    {
        float lateral = city.StreetWidth / 2f - 0.8f;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            float along = rng.Range(3f, 9f) * (rng.Range(0, 2) == 0 ? -1f : 1f);
            var p = start + new Vector3(along, 0f, rng.Range(-lateral, lateral));
            if (scene.Navigation.IsWalkable(p)) return p;
        }
        return RandomStreetPoint(scene, city, rng);
    }

    private static Transform[] BuildCrowdTargets(Scene scene, CityLayout city, Transform root, GameRandom rng)
    {
        var candidates = TargetCandidates(city);
        candidates.RemoveAll(p => !scene.Navigation.IsWalkable(p));
        // A seeded partial shuffle: the first TargetCount entries are a spread-out random pick.
        int count = Math.Min(TargetCount, candidates.Count);
        var holder = scene.CreateObject("CrowdTargets", root).Transform;
        var targets = new Transform[count];
        for (int k = 0; k < count; k++)
        {
            int pick = rng.Range(k, candidates.Count);
            (candidates[k], candidates[pick]) = (candidates[pick], candidates[k]);
            targets[k] = scene.CreateObject($"CrowdTarget{k}", candidates[k], holder).Transform;
        }
        return targets;
    }

    /// <summary>Street crossings, the middles of street segments and the lawns of the parks.</summary>
    private static List<Vector3> TargetCandidates(CityLayout city)
    {
        var candidates = new List<Vector3>();
        for (int a = 0; a <= city.Blocks; a++)
        {
            for (int b = 0; b <= city.Blocks; b++)
            {
                candidates.Add(StreetPoint(city, a, b));
                if (b < city.Blocks)
                {
                    float mid = (city.StreetCenter(b) + city.StreetCenter(b + 1)) / 2f;
                    candidates.Add(new Vector3(city.StreetCenter(a), 0f, mid));
                    candidates.Add(new Vector3(mid, 0f, city.StreetCenter(a)));
                }
            }
        }
        for (int i = 0; i < city.Blocks; i++)
        {
            for (int j = 0; j < city.Blocks; j++)
            {
                if (!ArenaCity.IsPark(i, j)) continue;
                var c = city.BlockCenter(i, j);
                candidates.AddRange([c + new Vector3(4.8f, 0, 0), c - new Vector3(4.8f, 0, 0), c + new Vector3(0, 0, 4.8f), c - new Vector3(0, 0, 4.8f)]);
            }
        }
        return candidates;
    }

    private static HumanAgentAI CreateCrowdMember(GameObject obj, int index, Vector3 position, GameRandom rng, CrowdParts parts)
    {
        obj.Transform.LocalPosition = position;
        obj.Transform.Rotation = MathUtil.Euler(0f, rng.Range(0f, 360f), 0f);
        var clothes = new Material($"Clothes{index}", ClothesColors[rng.Range(0, ClothesColors.Length)]);
        AddPersonBody(obj, clothes, rng.Range(1.6f, 1.9f), parts.Bodies[index], parts.Capsules[index]);
        var agent = obj.AddComponent(parts.Agents[index]);
        agent.Speed = rng.Range(2f, 3f);
        agent.Radius = 0.3f;
        agent.AngularSpeed = 240f;
        return obj.AddComponent(parts.Minds[index]);
    }

    /// <summary>A point on a street, clear of the kerb, on the walkable area; the street's centre line when none is found.</summary>
    private static Vector3 RandomStreetPoint(Scene scene, CityLayout city, GameRandom rng)
    {
        float lateral = city.StreetWidth / 2f - 0.8f;
        var fallback = StreetPoint(city, 0, 0);
        for (int attempt = 0; attempt < 20; attempt++)
        {
            float line = city.StreetCenter(rng.Range(0, city.Blocks + 1)) + rng.Range(-lateral, lateral);
            float along = rng.Range(-city.Half + 1f, city.Half - 1f);
            var p = rng.Range(0, 2) == 0 ? new Vector3(line, 0f, along) : new Vector3(along, 0f, line);
            if (scene.Navigation.IsWalkable(p)) return p;
        }
        return fallback;
    }

    private static Template VehicleTemplate<T>(string name, VehicleShape shape, float speed, Material[] paint,
        Action<T, float> setSpeed) where T : Component, new()
    {
        int built = 0;
        return new Template(name, s =>
        {
            var obj = s.CreateObject($"{name}{built++}");
            AddVehicleBody(obj, shape, paint[s.Engine.Random.Range(0, paint.Length)]);
            setSpeed(obj.AddComponent<T>(), speed);
            return obj;
        });
    }

    private static Template WalkerTemplate(GameRandom rng)
    {
        int built = 0;
        return new Template("Walker", s =>
        {
            var obj = s.CreateObject($"Walker{built}");
            var clothes = new Material($"WalkerClothes{built++}", ClothesColors[rng.Range(0, ClothesColors.Length)]);
            AddPersonBody(obj, clothes, rng.Range(1.6f, 1.9f), new SkinnedMeshRenderer(), new CapsuleCollider());
            obj.AddComponent<Human>().speed = rng.Range(1.2f, 1.8f);
            return obj;
        });
    }

    internal readonly record struct VehicleShape(float Length, float Width, float Height);

    // Body, cabin and four wheels; by default a trigger collider (it follows the node as it moves) so cars block neither
    // holes nor agents. A solid one lets a car rest on the ground and tumble when it is given a body.
    internal static void AddVehicleBody(GameObject obj, VehicleShape v, Material paint, bool solid = false)
    {
        float wheel = 0.7f, bodyHeight = v.Height * 0.45f;
        var body = obj.AddComponent<MeshRenderer>();
        body.Material = paint;
        body.Offset = new Vector3(0f, wheel * 0.5f + bodyHeight / 2f, 0f);
        body.ShapeScale = new Vector3(v.Width, bodyHeight, v.Length);
        var cabin = obj.AddComponent<MeshRenderer>();
        cabin.Material = new Material("Glass", new Color(0.55f, 0.7f, 0.8f));
        cabin.Offset = new Vector3(0f, wheel * 0.5f + bodyHeight + (v.Height - bodyHeight - wheel * 0.5f) / 2f, -v.Length * 0.05f);
        cabin.ShapeScale = new Vector3(v.Width * 0.85f, v.Height - bodyHeight - wheel * 0.5f, v.Length * 0.55f);
        var tyre = new Material("Tyre", new Color(0.08f, 0.08f, 0.08f));
        foreach (var (x, z) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var w = obj.Scene.CreateObject("Wheel", new Vector3(x * v.Width / 2f, wheel / 2f, z * v.Length * 0.32f), obj.Transform);
            w.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            var r = w.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Cylinder;
            r.Material = tyre;
            r.ShapeScale = new Vector3(wheel, 0.3f, wheel);
        }
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = !solid;
        box.Size = new Vector3(v.Width, v.Height, v.Length);
        box.Center = new Vector3(0f, v.Height / 2f, 0f);
    }

    // A person: the skinned body draws torso, head and swinging legs; a trigger capsule lets holes see it.
    private static void AddPersonBody(GameObject obj, Material clothes, float height, SkinnedMeshRenderer body, CapsuleCollider capsule)
    {
        obj.AddComponent(body);
        body.Material = clothes;
        body.Height = height;
        obj.AddComponent(capsule);
        capsule.IsTrigger = true;
        // Only the holes listen for people: far from every hole, a walker's body rests in the physics.
        capsule.RestsFarFromListeners = true;
        capsule.Radius = 0.35f;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height / 2f, 0f);
    }

    private static GameObject[] AddWaypoints(Scene scene, Transform parent, Vector3[] points, string name)
    {
        var nodes = new GameObject[points.Length];
        for (int k = 0; k < points.Length; k++)
        {
            var node = scene.CreateObject($"{name}{k}", parent);
            node.Transform.Position = points[k];
            node.Transform.Rotation = MathUtil.LookRotation(points[(k + 1) % points.Length] - points[k]);
            nodes[k] = node;
        }
        return nodes;
    }

    private static Vector3 StreetPoint(CityLayout city, int x, int z) => new(city.StreetCenter(x), 0f, city.StreetCenter(z));

    private static Vector3[] StreetPoints(CityLayout city, params (int X, int Z)[] crossings) =>
        crossings.Select(c => StreetPoint(city, c.X, c.Z)).ToArray();

    /// <summary>The four crossings round block (i, j).</summary>
    private static Vector3[] BlockLoop(CityLayout city, int i, int j) =>
        StreetPoints(city, (i, j), (i + 1, j), (i + 1, j + 1), (i, j + 1));

    /// <summary>The four corners of a walk round block (i, j) on its pavement.</summary>
    private static Vector3[] PavementLoop(CityLayout city, int i, int j)
    {
        var min = city.BlockMin(i, j) + new Vector2(PavementInset);
        var max = city.BlockMin(i, j) + new Vector2(city.BlockSize - PavementInset);
        return [new(min.X, 0f, min.Y), new(max.X, 0f, min.Y), new(max.X, 0f, max.Y), new(min.X, 0f, max.Y)];
    }

    /// <summary>
    /// Shifts a loop of centre-line points to the right-hand side of the road in the driving
    /// direction; at a corner the shifts of both streets add up.
    /// </summary>
    internal static Vector3[] LaneLoop(Vector3[] centre, float offset)
    {
        int n = centre.Length;
        var lane = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            var rIn = RightOf(centre[k] - centre[(k + n - 1) % n]);
            var rOut = RightOf(centre[(k + 1) % n] - centre[k]);
            lane[k] = centre[k] + offset * (rIn + rOut) / (1f + Vector3.Dot(rIn, rOut));
        }
        return lane;
    }

    // Right of a heading, with +z forward and +x right.
    private static Vector3 RightOf(Vector3 heading)
    {
        var d = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        return new Vector3(d.Z, 0f, -d.X);
    }
}
