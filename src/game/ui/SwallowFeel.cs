using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// What the player feels when the hole swallows: its rim squashes and springs back, a puff rises
/// where the thing vanished, the camera shakes by the thing's size, and "+N" pops over the hole.
/// All of it is drawing only: no rule reads the shapes it bends.
/// </summary>
public sealed class SwallowFeel : Component
{
    public const float SquashSeconds = 0.3f;

    /// <summary>The hole's visible node; its shapes, and those of its children, are squashed.</summary>
    public Transform hole = null!;
    /// <summary>Radius of the hole's rim at a node scale of 1: the puff rises round it.</summary>
    public float rimRadius = 1f;
    public CameraShake? shake;
    public SwallowPop? pop;

    private readonly List<(Renderer Shape, Vector3 Base)> _shapes = [];
    private float _age = SquashSeconds;
    private float _amount;

    /// <summary>Something of <paramref name="size"/> units dropped in, worth <paramref name="points"/> (no pop for 0).</summary>
    public void Swallowed(float size, int points)
    {
        if (_shapes.Count == 0) Collect(hole);
        _amount = Math.Clamp(0.08f + 0.03f * size, 0.08f, 0.22f);
        _age = 0f;
        Puff.At(Scene, hole.Position + new Vector3(0, 0.15f, 0), size, rimRadius * MathF.Abs(hole.LossyScale.X));
        shake?.Kick(size);
        if (points > 0) pop?.Show(points);
    }

    private void Collect(Transform node)
    {
        var found = new List<Renderer>();
        node.GameObject.GetComponents(found);
        foreach (var r in found) _shapes.Add((r, r.ShapeScale));
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    protected override void LateUpdate()
    {
        if (_shapes.Count == 0) return;
        _age = MathF.Min(_age + Time.DeltaTime, SquashSeconds);
        float t = _age / SquashSeconds;
        // Wider and flatter at once, then a damped spring back through round.
        float k = _amount * MathF.Cos(t * MathF.PI * 2.5f) * (1f - t);
        var squash = new Vector3(1f + k, 1f, 1f + k);
        foreach (var (shape, size) in _shapes) shape.ShapeScale = size * squash;
    }
}
