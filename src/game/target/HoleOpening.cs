using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Keeps an opening in the ground under the hole's visible node, sized by the node's scale, before every physics step.</summary>
public class HoleOpening : Component
{
    public Collider ground = null!;
    /// <summary>Radius of the opening at a node scale of 1.</summary>
    public float radius = 0.3f;

    private GroundOpening? _opening;

    public float WorldRadius => radius * MathF.Abs(Transform.LossyScale.X);

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    protected override void OnDestroy() => _opening?.Remove();

    private void Follow()
    {
        if (ground == null || ground.IsDestroyed) return;
        var at = Transform.Position;
        _opening ??= ground.AddOpening(at, WorldRadius);
        _opening.Center = at;
        _opening.Radius = WorldRadius;
    }
}
