using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Keeps an opening in the ground under the hole's visible node; the opening follows the node and its scale.</summary>
public class HoleOpening : Component
{
    public Collider ground = null!;
    /// <summary>Radius of the opening at a node scale of 1.</summary>
    public float radius = 0.3f;

    private GroundOpening? _opening;

    public float WorldRadius => radius * MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Z));

    protected override void Start()
    {
        if (ground == null || ground.IsDestroyed) Log.Warning($"HoleOpening on '{Name}' has no ground to open");
        else _opening = ground.AddOpening(Transform, radius);
    }

    protected override void OnDestroy() => _opening?.Remove();
}
