using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Lets the player see swallowing: an object the hole eats by name leaves behind a look-alike that
/// sinks and shrinks into the hole for half a second, and when a rival eats the player, the hole is
/// drawn into the rival before the end screen shows. The look-alikes are pictures only: no collider,
/// no tag, no name a rule reacts to; the eaten object itself is gone as the rules say.
/// </summary>
public sealed class SwallowShow : Component
{
    public const float SinkSeconds = 0.5f;
    public const float DrawnInSeconds = 1.8f;
    public const string RemnantName = "Sinking";

    public PlayerController player = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.Name.Length == 0 || o.Name[0] != player.h || o.IsDestroyed) return;
        Remnant(o, player.hole, SinkSeconds, sink: true);
    }

    /// <summary>The player's hole is pulled into <paramref name="eater"/>: its rim, pit and label give way to a shrinking copy.</summary>
    public void DrawInto(Transform eater)
    {
        Remnant(player.hole.GameObject, eater, DrawnInSeconds, sink: false);
        var shapes = new List<Renderer>();
        player.hole.GameObject.GetComponents(shapes);
        foreach (var r in shapes) r.Enabled = false;
        player.nameText.Enabled = false;
        player.crown.SetActive(false);
    }

    private void Remnant(GameObject source, Transform into, float seconds, bool sink)
    {
        var copy = Scene.CreateObject(RemnantName, source.Transform.Position);
        copy.Transform.Rotation = source.Transform.Rotation;
        copy.Transform.LocalScale = source.Transform.LossyScale;
        CopyShapes(source.Transform, copy.Transform, isRoot: true);
        copy.AddComponent(new SinkingRemnant { into = into, seconds = seconds, depth = sink ? 1.2f : -0.03f });
    }

    private void CopyShapes(Transform from, Transform to, bool isRoot)
    {
        var renderers = new List<MeshRenderer>();
        from.GameObject.GetComponents(renderers);
        var holder = isRoot ? to.GameObject : Scene.CreateObject(RemnantName, to);
        if (!isRoot)
        {
            holder.Transform.LocalPosition = from.LocalPosition;
            holder.Transform.LocalRotation = from.LocalRotation;
            holder.Transform.LocalScale = from.LocalScale;
        }
        foreach (var r in renderers)
        {
            if (!r.Enabled) continue;
            holder.AddComponent(new MeshRenderer
            {
                Shape = r.Shape, Material = r.Material, Offset = r.Offset, ShapeScale = r.ShapeScale, CastShadow = false,
            });
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (child.GameObject.ActiveSelf) CopyShapes(child, holder.Transform, isRoot: false);
        }
    }
}
