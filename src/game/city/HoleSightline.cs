using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Keeps the player's hole in sight: whatever stands between the camera and the hole (a tower, a
/// tree, a passing car) is drawn see-through while it is in the way and comes back once it is not.
/// Runs after the cameras have moved, so it judges the view that is drawn. It also counts the
/// frames in which a solid shape still covers the hole's centre.
/// </summary>
[UpdateOrder(Order)]
public class HoleSightline : Component
{
    /// <summary>After the follow cameras (order 0).</summary>
    public const int Order = 100;

    /// <summary>The hole's visible node: its centre and, scaled by its width, the opening's rim.</summary>
    public Transform hole = null!;
    /// <summary>Radius of the opening at a node scale of 1.</summary>
    public float radius = 1f;
    /// <summary>The hole's own object: nothing under it ever hides the hole.</summary>
    public Transform owner = null!;
    /// <summary>How opaque an object in the way is drawn.</summary>
    public float seeThrough = 0.22f;
    /// <summary>Seconds an object takes to fade out, and to come back.</summary>
    public float fadeSeconds = 0.18f;
    /// <summary>Whether objects in the way are faded (off, the hole can be hidden; the count shows it).</summary>
    public bool fade = true;
    /// <summary>Frames of this scene in which a solid shape covered the hole's centre as the camera sees it.</summary>
    public int hiddenFrames;

    private readonly HashSet<GameObject> _inWay = [];
    private readonly List<Renderer> _fading = [];
    private readonly List<Renderer> _shapes = [];
    private readonly Vector3[] _targets = new Vector3[5];

    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null || hole == null || !hole.GameObject.ActiveInHierarchy) return;
        var eye = camera.Transform.Position;
        var centre = hole.Position + new Vector3(0, 0.1f, 0);
        float rim = radius * MathF.Abs(hole.LossyScale.X);
        float keep = SegmentShare(eye, centre, rim);
        var across = Vector3.Normalize(Vector3.Cross(centre - eye, Vector3.UnitY) + new Vector3(1e-6f, 0, 0));
        var toward = Vector3.Normalize(new Vector3(eye.X - centre.X, 0, eye.Z - centre.Z) + new Vector3(0, 0, 1e-6f));
        _targets[0] = centre;
        _targets[1] = centre + across * rim * 0.6f;
        _targets[2] = centre - across * rim * 0.6f;
        _targets[3] = centre + toward * rim * 0.6f;
        _targets[4] = centre - toward * rim * 0.6f;
        for (int i = 0; i < _targets.Length; i++) _targets[i] = eye + (_targets[i] - eye) * keep;

        _inWay.Clear();
        bool covered = false;
        var renderers = Scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            // The cheap distance tests first: the shape's placement is only worked out, and the
            // parent walk in Blocks only paid, near the sightline.
            var node = r.Transform.WorldMatrix;
            if (FarFromSegments(r, node, eye, rim)) continue;
            var body = Body(r, node);
            if (!NearSegments(body, eye, rim) || !Blocks(r)) continue;
            bool onCentre = Sightline.Crosses(body, eye, _targets[0]);
            bool inWay = onCentre;
            for (int k = 1; k < _targets.Length && !inWay; k++) inWay = Sightline.Crosses(body, eye, _targets[k]);
            if (!inWay) continue;
            if (fade) _inWay.Add(r.GameObject);
            else if (onCentre && r.DrawnAlpha >= 0.999f) covered = true;
        }
        if (fade) Fade();
        if (fade) covered = StillCovered(eye, _targets[0]);
        if (!covered) return;
        hiddenFrames++;
        Engine.Services.Get<FeelStats>()?.HoleHidden();
    }

    /// <summary>Share of the way from the eye to the hole's centre that lies outside the opening's rim: what is over the opening is in the hole, not in the way.</summary>
    private static float SegmentShare(Vector3 eye, Vector3 centre, float rim)
    {
        float flat = new Vector2(eye.X - centre.X, eye.Z - centre.Z).Length();
        return flat <= rim ? 0.1f : 1f - rim / flat;
    }

    private bool Blocks(Renderer r) =>
        r.IsActiveAndEnabled && r is not MeshRenderer { Shape: PrimitiveShape.Disc or PrimitiveShape.Plane }
        && !r.Transform.IsChildOf(owner);

    private bool NearSegments(in Matrix4x4 body, Vector3 eye, float rim)
    {
        var centre = body.Translation;
        float reach = 0.5f * MathF.Sqrt(
            new Vector3(body.M11, body.M12, body.M13).LengthSquared() +
            new Vector3(body.M21, body.M22, body.M23).LengthSquared() +
            new Vector3(body.M31, body.M32, body.M33).LengthSquared()) + rim;
        return Sightline.Distance(centre, eye, _targets[0]) <= reach;
    }

    /// <summary>
    /// Whether the shape surely misses <see cref="NearSegments"/>, judged from its node alone: the
    /// box's centre lies within its offset, and its half diagonal within half its size, each
    /// stretched by at most the node's whole scale. A margin covers rounding, so a shape near the
    /// line is never skipped.
    /// </summary>
    private bool FarFromSegments(Renderer r, in Matrix4x4 node, Vector3 eye, float rim)
    {
        var (size, offset) = (r.ShapeScale, r.Offset);
        if (r is SkinnedMeshRenderer p)
        {
            size *= PersonBox(p);
            offset += new Vector3(0, p.Height / 2 * r.ShapeScale.Y, 0);
        }
        float stretch = MathF.Sqrt(
            new Vector3(node.M11, node.M12, node.M13).LengthSquared() +
            new Vector3(node.M21, node.M22, node.M23).LengthSquared() +
            new Vector3(node.M31, node.M32, node.M33).LengthSquared());
        float reach = stretch * (offset.Length() + 0.5f * size.Length()) + rim;
        return Sightline.Distance(node.Translation, eye, _targets[0]) > reach * 1.001f + 1e-3f;
    }

    /// <summary>The renderer's shape as a unit box at its place (a person's is its standing height).</summary>
    internal static Matrix4x4 Body(Renderer r) => Body(r, r.Transform.WorldMatrix);

    // A person's box in its own units: its standing height, a little under half as wide.
    private static Vector3 PersonBox(SkinnedMeshRenderer p) => new(0.45f * p.Height, p.Height, 0.45f * p.Height);

    private static Matrix4x4 Body(Renderer r, in Matrix4x4 node)
    {
        var local = Matrix4x4.CreateScale(r.ShapeScale) * Matrix4x4.CreateTranslation(r.Offset);
        if (r is SkinnedMeshRenderer p)
            local = Matrix4x4.CreateScale(PersonBox(p)) * Matrix4x4.CreateTranslation(0, p.Height / 2, 0) * local;
        return local * node;
    }

    private void Fade()
    {
        float step = fadeSeconds > 0f ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        foreach (var obj in _inWay)
        {
            _shapes.Clear();
            obj.GetComponents(_shapes);
            foreach (var r in _shapes)
            {
                if (r.Fade >= 0.999f) _fading.Add(r);
                // Never solid for a frame once in the way: the first step is at once.
                r.Fade = MathF.Min(MathF.Max(seeThrough, r.Fade - step * (1f - seeThrough)), 0.95f);
            }
        }
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var r = _fading[i];
            if (_inWay.Contains(r.GameObject) && !r.IsDestroyed) continue;
            r.Fade = MathF.Min(1f, r.Fade + step * (1f - seeThrough));
            if (r.Fade >= 1f || r.IsDestroyed) _fading.RemoveAt(i);
        }
    }

    private bool StillCovered(Vector3 eye, Vector3 target)
    {
        foreach (var obj in _inWay)
        {
            _shapes.Clear();
            obj.GetComponents(_shapes);
            foreach (var r in _shapes)
                if (Blocks(r) && r.DrawnAlpha >= 0.999f && Sightline.Crosses(Body(r), eye, target)) return true;
        }
        return false;
    }
}
