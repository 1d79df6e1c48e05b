using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A small puff of dust where something vanished: a few soft balls that swell, rise and fade, then go.</summary>
public sealed class Puff : Component
{
    public const float Seconds = 0.45f;
    public float size = 1f;

    private readonly Material _dust = new("Puff", new Color(0.95f, 0.93f, 0.88f, 0.7f));
    private readonly List<MeshRenderer> _balls = [];
    private float _age;

    /// <summary>Leaves a puff at <paramref name="at"/> for something of <paramref name="size"/> units.</summary>
    public static void At(Scene scene, Vector3 at, float size) =>
        scene.CreateObject("Puff", at).AddComponent(new Puff { size = Math.Clamp(size, 0.4f, 6f) });

    protected override void Start()
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            _balls.Add(GameObject.AddComponent(new MeshRenderer
            {
                Shape = PrimitiveShape.Sphere, Material = _dust, CastShadow = false,
                Offset = new Vector3(MathF.Cos(a), 0.2f, MathF.Sin(a)) * size * 0.35f,
            }));
        }
        Update();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Seconds, 0f, 1f);
        float swell = size * (0.25f + 0.55f * MathF.Sqrt(t));
        for (int i = 0; i < _balls.Count; i++)
        {
            var b = _balls[i];
            b.ShapeScale = new Vector3(swell);
            b.Offset = b.Offset with { Y = 0.2f * size + t * 0.6f * size };
        }
        _dust.Color = _dust.Color with { A = 0.7f * (1f - t) };
        if (t >= 1f) Destroy(GameObject);
    }
}
