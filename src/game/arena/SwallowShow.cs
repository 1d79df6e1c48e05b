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

    /// <summary>How near the camera comes to the rival, as a share of its usual distance, and how long it takes.</summary>
    public const float CloseIn = 0.45f, CloseInSeconds = 1.2f;

    public PlayerController player = null!;
    /// <summary>"Swallowed by NAME", large over the world until the end screen shows.</summary>
    public Text? banner;

    private System.Numerics.Vector3 _farDiff;
    private float _closing = -1f;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.Name.Length == 0 || o.Name[0] != player.h || o.IsDestroyed) return;
        Remnant(o, player.hole, SinkSeconds, sink: true);
    }

    /// <summary>The player's hole is pulled into <paramref name="eater"/>: its rim, pit and label give way to a shrinking copy.</summary>
    public void DrawInto(Transform eater)
    {
        // The camera turns to the rival and closes in while the hole goes down into it.
        _farDiff = player.cam.diff;
        player.cam.player = eater;
        _closing = 0f;
        if (banner != null && eater.GameObject.GetComponent<EnemyController>() is { } rival)
        {
            banner.Value = "Swallowed by " + rival.nameText.Text;
            banner.GameObject.SetActive(true);
        }
        Remnant(player.hole.GameObject, eater, DrawnInSeconds, sink: false);
        var shapes = new List<Renderer>();
        player.hole.GameObject.GetComponents(shapes);
        foreach (var r in shapes) r.Enabled = false;
        player.nameText.Enabled = false;
        player.crown.SetActive(false);
    }

    protected override void Update()
    {
        if (_closing < 0f) return;
        _closing += Time.DeltaTime;
        float t = MathF.Min(1f, _closing / CloseInSeconds);
        player.cam.diff = _farDiff * (1f - (1f - CloseIn) * t * (2f - t));
        if (banner != null && banner.GameObject.ActiveSelf && GameManager.instance?.gameoverPanel.ActiveSelf == true) banner.GameObject.SetActive(false);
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
