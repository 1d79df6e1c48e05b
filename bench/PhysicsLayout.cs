using System.Numerics;

namespace GulpCity.Bench;

/// <summary>
/// The physics bench's city, drawn once from a seed so the engine's scene and the bare library's
/// twin hold the same shapes in the same places: 2,000 static buildings, 150 crates that tumble,
/// 50 stacks of three crates on plates pushed to and fro, 400 wandering trigger capsules and 8
/// holes driven by character sweeps.
/// </summary>
public sealed class PhysicsLayout
{
    public const float Half = 90f;
    public const float Step = 0.02f;
    public static readonly Vector3 GroundCenter = new(0, -0.5f, 0);
    public static readonly Vector3 GroundSize = new(2 * Half + 20, 1, 2 * Half + 20);
    public const float CrateSize = 0.8f;
    public static readonly Vector3 PlateSize = new(1.6f, 0.1f, 1.6f);
    public const float WalkerRadius = 0.4f;
    public const float WalkerHeight = 2f;
    public const float HoleRadius = 1.5f;
    public const float HoleHeight = 2f;
    public const float HoleSpeed = 6f;

    public readonly record struct Building(Vector3 Center, Vector3 Size);
    public readonly record struct Tumbler(Vector3 Position, float Phase);
    public readonly record struct Plate(Vector3 Origin, float Phase, Vector3[] Crates);
    public readonly record struct Walker(Vector3 Origin, float Radius, float Speed);
    public readonly record struct Hole(Vector3 Start, float Turn);

    public List<Building> Buildings { get; } = [];
    public List<Tumbler> Tumblers { get; } = [];
    public List<Plate> Plates { get; } = [];
    public List<Walker> Walkers { get; } = [];
    public List<Hole> Holes { get; } = [];

    public int CrateCount => Tumblers.Count + Plates.Sum(p => p.Crates.Length);

    public static PhysicsLayout Create(int seed)
    {
        var random = new Random(seed);
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var layout = new PhysicsLayout();
        for (int i = 0; i < 2000; i++)
        {
            float x = -Half + (i % 45) * 4f, z = -Half + (i / 45) * 4f;
            float h = Range(1f, 6f);
            layout.Buildings.Add(new Building(new Vector3(x, h / 2, z), new Vector3(2f, h, 2f)));
        }
        for (int i = 0; i < 200; i++)
        {
            var spot = new Vector3(-Half + 2f + (i % 20) * 8f, 0f, -Half + 2f + (i / 20) * 8f);
            if (i % 4 != 3)
            {
                layout.Tumblers.Add(new Tumbler(spot + new Vector3(0, 1f + i % 3, 0), (i % 7) * 0.3f));
                continue;
            }
            var crates = Enumerable.Range(0, 3).Select(k => spot + new Vector3(0, 0.5f + 0.81f * k, 0)).ToArray();
            layout.Plates.Add(new Plate(spot + new Vector3(0, 0.05f, 0), i * 0.7f, crates));
        }
        for (int i = 0; i < 400; i++)
            layout.Walkers.Add(new Walker(new Vector3(Range(-Half, Half), 1f, Range(-Half, Half)), Range(1f, 6f), Range(0.3f, 1f)));
        for (int i = 0; i < 8; i++)
            layout.Holes.Add(new Hole(new Vector3(-Half + 2f + i * 24f, 0.1f, -Half + 2f), 0.2f + 0.05f * i));
        return layout;
    }

    /// <summary>Where a walker stands at its angle.</summary>
    public static Vector3 WalkerAt(in Walker w, float angle) => w.Origin + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * w.Radius;

    /// <summary>Where a plate stands after <paramref name="t"/> seconds.</summary>
    public static Vector3 PlateAt(in Plate p, float t) => p.Origin + new Vector3(0.6f * MathF.Sin(1.5f * t + p.Phase), 0f, 0f);

    /// <summary>A hole's heading velocity at its angle.</summary>
    public static Vector3 HoleVelocity(float angle) => new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * HoleSpeed;

    /// <summary>A tumbling crate's kick is due every couple of seconds, staggered by its phase.</summary>
    public static bool KickDue(ref float clock, float phase)
    {
        clock += Step;
        if (clock < 2f + phase) return false;
        clock = 0f;
        return true;
    }
}
