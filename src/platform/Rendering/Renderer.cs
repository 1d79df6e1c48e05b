using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Unit shapes, centred on their node: a box of 1, a sphere of diameter 1, a cylinder and a cone
/// 1 across and 1 tall, a capsule 1 tall and 0.5 across, a plane and a disc 1 across lying flat in xz.
/// </summary>
public enum PrimitiveShape { Box, Cylinder, Sphere, Capsule, Plane, Disc, Cone }

/// <summary>Draws a shape with a material. Shapes are unit sized (a box of 1, a sphere of diameter 1) and follow the node's scale.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }
    /// <summary>Placement of the shape inside its node (a body part, a wheel).</summary>
    public Vector3 Offset { get; set; }
    public Vector3 ShapeScale { get; set; } = Vector3.One;
    public bool CastShadow { get; set; } = true;
    /// <summary>How opaque it is drawn, 0 to 1, over its material's own alpha: lowered while it stands between the camera and the hole.</summary>
    public float Fade { get; set; } = 1f;
    /// <summary>Its material's alpha times <see cref="Fade"/>: below 1 it is drawn see-through.</summary>
    public float DrawnAlpha => (Material?.Color.A ?? 1f) * Fade;
    /// <summary>The drawer's own record (which merged mesh holds the shape); the platform never reads it.</summary>
    internal object? DrawerState { get; set; }

    protected internal override void OnAttached() => Scene.Renderers.Add(this);
    protected internal override void OnDetached() => Scene.Renderers.RemoveSame(this);
}

public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
}

/// <summary>
/// A character body made of parts that animate while it walks: torso, head and two legs drawn
/// from primitives, swinging by <see cref="WalkPhase"/>.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>Body height in units.</summary>
    public float Height { get; set; } = 1.8f;
    public Color SkinColor { get; set; } = new(0.95f, 0.8f, 0.65f, 1f);
    public Color LegColor { get; set; } = new(0.2f, 0.22f, 0.3f, 1f);
    // Kept by the drawer, so drawn-only: not public, a dump (and a replay's check of it) holds the
    // same state whether the run was drawn or not.
    /// <summary>Walk cycle phase in radians; the drawer swings the legs by it.</summary>
    internal float WalkPhase { get; set; }
    internal float WalkAmount { get; set; }

    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>Advances the walk cycle from how far the body moved since the last frame (the drawer calls it).</summary>
    internal void Animate()
    {
        var p = Transform.Position;
        if (_hasLast)
        {
            float moved = Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(_lastPosition.X, 0, _lastPosition.Z));
            WalkPhase += moved * 4f;
            WalkAmount += ((moved > 1e-4f ? 1f : 0f) - WalkAmount) * 0.2f;
        }
        _lastPosition = p;
        _hasLast = true;
    }
}

/// <summary>A text label placed in the 3D world, drawn facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of the text in screen pixels at the reference resolution.</summary>
    public float FontSize { get; set; } = 22;
    public bool Outline { get; set; } = true;

    protected internal override void OnAttached() => Scene.Labels.Add(this);
    protected internal override void OnDetached() => Scene.Labels.Remove(this);
}
