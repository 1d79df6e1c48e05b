using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A small puff of dust round the rim where something vanished: a few soft balls that swell, rise
/// and fade, then go. They stand on the rim and stay narrower than it, so even a rival's puff never
/// covers the opening the player is watching.
/// </summary>
public sealed class Puff : Component
{
    public const float Seconds = 0.45f;
    public const int Balls = 6;
    /// <summary>Light enough that a puff reads as dust, not as stones round the rim.</summary>
    private const float Opacity = 0.4f;
    /// <summary>Size of the thing that vanished.</summary>
    public float size = 1f;
    /// <summary>Radius of the rim the balls stand on.</summary>
    public float rim = 1f;

    private readonly Material _dust = new("Puff", new Color(0.95f, 0.93f, 0.88f, Opacity));
    private readonly List<MeshRenderer> _balls = [];
    private float _age;

    /// <summary>Leaves a puff on a rim of <paramref name="rim"/> round <paramref name="at"/> for something of <paramref name="size"/> units.</summary>
    public static void At(Scene scene, Vector3 at, float size, float rim) =>
        scene.CreateObject("Puff", at).AddComponent(new Puff { size = Math.Clamp(size, 0.4f, 6f), rim = MathF.Max(rim, 0.1f) });

    /// <summary>
    /// The widest a ball grows: by the thing's size, but at most 0.4 of the rim's radius. Small and
    /// low enough that from a camera pitched 45° or steeper the near balls pass under the sightline.
    /// </summary>
    public float Widest => MathF.Min(size * 0.6f, rim * 0.4f);

    protected override void Start()
    {
        for (int i = 0; i < Balls; i++)
        {
            float a = i * MathF.Tau / Balls;
            _balls.Add(GameObject.AddComponent(new MeshRenderer
            {
                Shape = PrimitiveShape.Sphere, Material = _dust, CastShadow = false,
                Offset = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * rim,
            }));
        }
        Update();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Seconds, 0f, 1f);
        float swell = Widest * (0.3f + 0.7f * MathF.Sqrt(t));
        foreach (var b in _balls)
        {
            b.ShapeScale = new Vector3(swell);
            b.Offset = b.Offset with { Y = swell * 0.5f + t * 0.2f * rim };
        }
        _dust.Color = _dust.Color with { A = Opacity * (1f - t) };
        if (t >= 1f) Destroy(GameObject);
    }
}
