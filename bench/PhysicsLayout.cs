using System.Numerics;

namespace GulpCity.Bench;

/// <summary>
/// The physics bench's city, drawn once from a seed so the engine's scene and the bare library's
/// twin hold the same shapes in the same places: 2,000 static buildings, 150 crates that tumble,
/// 50 stacks of three crates on plates pushed to and fro, 400 wandering trigger capsules and 8
/// holes driven round loops through the blocks by character sweeps.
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
    /// <summary>A hole's loop: a circle round <paramref name="Center"/> driven at <see cref="HoleSpeed"/>, turning at <paramref name="Turn"/> radians a second.</summary>
    public readonly record struct Hole(Vector3 Center, float Turn)
    {
        public float Radius => HoleSpeed / Turn;
    }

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
            layout.Holes.Add(new Hole(new Vector3(-63f + i * 18f, 0.1f, i % 2 == 0 ? -55f : 55f), 0.2f + 0.05f * i));
        return layout;
    }

    /// <summary>Where a walker stands at its angle.</summary>
    public static Vector3 WalkerAt(in Walker w, float angle) => w.Origin + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * w.Radius;

    /// <summary>Where a plate stands after <paramref name="t"/> seconds.</summary>
    public static Vector3 PlateAt(in Plate p, float t) => p.Origin + new Vector3(0.6f * MathF.Sin(1.5f * t + p.Phase), 0f, 0f);

    /// <summary>Where a hole's loop is at its angle; angle 0 is its start.</summary>
    public static Vector3 HoleAt(in Hole h, float angle) => h.Center + new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)) * h.Radius;

    /// <summary>
    /// The velocity a hole standing at <paramref name="foot"/> is driven with: toward its loop's
    /// point, at most one and a half times its speed, so buildings it slides along never push it off its loop for good.
    /// </summary>
    public static Vector3 HoleVelocity(in Hole h, float angle, Vector3 foot)
    {
        var to = HoleAt(h, angle) - foot;
        to.Y = 0f;
        var velocity = to / Step;
        float max = 1.5f * HoleSpeed;
        return velocity.LengthSquared() > max * max ? Vector3.Normalize(velocity) * max : velocity;
    }

    /// <summary>
    /// The velocities of a tumbling crate's <paramref name="kick"/>th kick, the same on both sides:
    /// a hop of 3 units/s up with a random sideways drift and spin, drawn from the crate and kick numbers.
    /// </summary>
    public static (Vector3 Velocity, Vector3 Spin) Kick(int crate, int kick)
    {
        uint state = (uint)(crate * 7919 + kick * 104729 + 1);
        float Range(float a, float b)
        {
            state = state * 1664525u + 1013904223u;
            return a + (state >> 8) * (1f / (1 << 24)) * (b - a);
        }
        var velocity = new Vector3(Range(-2f, 2f), 3f, Range(-2f, 2f));
        var spin = new Vector3(Range(-6f, 6f), Range(-6f, 6f), Range(-6f, 6f));
        return (velocity, spin);
    }

    /// <summary>A tumbling crate's kick is due every couple of seconds, staggered by its phase.</summary>
    public static bool KickDue(ref float clock, float phase)
    {
        clock += Step;
        if (clock < 2f + phase) return false;
        clock = 0f;
        return true;
    }
}
