using System.Numerics;
using GulpCity.Platform;
using static GulpCity.Game.UiKit;

namespace GulpCity.Game;

/// <summary>
/// Once only a few things are left to swallow, an arrow at the screen's edge points at each of them
/// that is out of view, so the last lamp far off at the district's edge can still be found; the
/// "N left" hint under the progress bar turns bright at the same time. While more are left but none
/// of them is in view or on the radar, the arrows point at the nearest few, so the hole is never
/// left wandering with nothing to go by. It only shows the way: what
/// counts and when a level ends stay the counter's and the clock's. Each arrow stands on a holder
/// turned to its edge, which the edge layout slides clear of the HUD; the arrow itself points along
/// the ground direction from the hole to the thing, as the drag that leads there.
/// </summary>
public class LastFewMarkers : Component
{
    /// <summary>At most this many things left, the arrows show.</summary>
    public const int Few = 5;
    public static readonly Color ArrowColor = new(1f, 0.85f, 0.25f);
    private const float ArrowSize = 44f;

    /// <summary>The holders, one per thing that can be left; each carries its arrow as its first child.</summary>
    public Image[] markers = [];
    public Camera view = null!;
    public Transform hole = null!;
    public timer? clock;
    /// <summary>The radar: what it shows counts as in sight.</summary>
    public RadarSystem? radar;
    /// <summary>Seconds with nothing left in sight before the arrows lead to the nearest few: a look round comes first.</summary>
    public float lostSeconds = 6f;
    private double _lostSince = double.NaN;
    /// <summary>The "N left" label, brightened while the arrows show.</summary>
    public Text? hint;
    public Color hintColor = new(0.75f, 0.8f, 0.95f);
    public string tag = onTrigger.AboveGroundTag;

    private readonly List<GameObject> _left = [];
    // The nearest things while nothing is in sight, and how far each is; reused every frame.
    private readonly GameObject?[] _nearest = new GameObject?[Few];
    private readonly float[] _nearestDistance = new float[Few];
    // What each holder points at this frame; null while it is hidden.
    private GameObject?[] _marked = [];
    private Image[] _arrows = [];
    private bool _hinting;

    /// <summary>Whether an edge arrow points at <paramref name="o"/> now.</summary>
    public bool Marks(GameObject o)
    {
        foreach (var m in _marked)
            if (ReferenceEquals(m, o)) return true;
        return false;
    }

    /// <summary>Whether a thing to swallow is few enough to be pointed at.</summary>
    public bool Showing { get; private set; }

    protected override void Update() => Tick();

    // Runs every frame, so it allocates nothing.
    internal void Tick()
    {
        if (_marked.Length != markers.Length) Bind();
        int left = Scene.CountWithTag(tag);
        bool running = left > 0 && (clock == null || clock.LevelRunning) && view != null && !hole.GameObject.IsDestroyed;
        ShowHint(left > 0 && left <= Few);
        int used = 0;
        if (running) Scene.FindGameObjectsWithTag(tag, _left);
        if (running && left <= Few)
        {
            foreach (var o in _left)
            {
                if (used >= markers.Length) break;
                if (!Counts(o) || InView(o.Transform.Position)) continue;
                Point(used, o);
                used++;
            }
        }
        else if (running && LostFor() >= lostSeconds)
        {
            for (int i = 0; i < _nearest.Length && i < markers.Length && _nearest[i] != null; i++)
            {
                Point(used, _nearest[i]!);
                used++;
            }
        }
        Showing = used > 0 || running && left <= Few;
        for (int i = used; i < markers.Length; i++)
        {
            _marked[i] = null;
            if (markers[i].GameObject.ActiveSelf) markers[i].GameObject.SetActive(false);
        }
    }

    private void Bind()
    {
        _marked = new GameObject?[markers.Length];
        _arrows = new Image[markers.Length];
        for (int i = 0; i < markers.Length; i++) _arrows[i] = markers[i].Transform.GetChild(0).GameObject.GetComponent<Image>()!;
    }

    private static bool Counts(GameObject o) => !o.IsDestroyed && !o.IsDestroyPending && o.ActiveInHierarchy;

    // Seconds of play since the last frame with a thing left on the screen or the radar.
    private double LostFor()
    {
        if (!NothingInSight()) _lostSince = double.NaN;
        else if (double.IsNaN(_lostSince)) _lostSince = Time.Time;
        return double.IsNaN(_lostSince) ? 0 : Time.Time - _lostSince;
    }

    // True when no thing left is on the screen or on the radar; it keeps the nearest few meanwhile.
    private bool NothingInSight()
    {
        float reach = Reach();
        var from = hole.Position;
        Array.Clear(_nearest);
        foreach (var o in _left)
        {
            if (!Counts(o)) continue;
            var at = o.Transform.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(from.X, from.Z));
            if (d <= reach || InView(at)) return false;
            Keep(o, d);
        }
        return true;
    }

    // What the radar shows: within its range and inside its circle.
    private float Reach() => radar is { Show: true } r ? MathF.Min(r.Distance, r.Size * 0.5f) * r.Scale : 0f;

    // Slots the thing among the nearest kept so far, nearest first.
    private void Keep(GameObject o, float d)
    {
        int i = _nearest.Length - 1;
        if (_nearest[i] != null && _nearestDistance[i] <= d) return;
        while (i > 0 && (_nearest[i - 1] == null || _nearestDistance[i - 1] > d))
        {
            _nearest[i] = _nearest[i - 1];
            _nearestDistance[i] = _nearestDistance[i - 1];
            i--;
        }
        _nearest[i] = o;
        _nearestDistance[i] = d;
    }

    private bool InView(Vector3 at)
    {
        var v = view.WorldToViewportPoint(at);
        return v.Z > view.NearClip && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    // From the hole's place on the screen along the ground direction to the thing, out to the border.
    private void Point(int i, GameObject o)
    {
        var marker = markers[i];
        _marked[i] = o;
        if (!marker.GameObject.ActiveSelf) marker.GameObject.SetActive(true);
        var dir = ScreenDirection(o.Transform.Position - hole.Position);
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        float inset = (ArrowSize / 2f + 6f) * (marker.Canvas?.ScaleFactor ?? 1f);
        float lo = inset, right = MathF.Max(inset, w - inset), top = MathF.Max(inset, h - inset);
        var from = view.WorldToScreenPoint(hole.Position);
        var start = new Vector2(Math.Clamp(from.X, lo, right), Math.Clamp(from.Y, lo, top));
        float tx = dir.X > 1e-4f ? (right - start.X) / dir.X : dir.X < -1e-4f ? (lo - start.X) / dir.X : float.MaxValue;
        float ty = dir.Y > 1e-4f ? (top - start.Y) / dir.Y : dir.Y < -1e-4f ? (lo - start.Y) / dir.Y : float.MaxValue;
        float t = MathF.Min(tx, ty);
        var at = start + dir * t;
        float edge = tx <= ty ? (dir.X >= 0 ? 0f : 180f) : (dir.Y >= 0 ? 90f : 270f);
        marker.Transform.Position = new Vector3(at, marker.Transform.Position.Z);
        marker.Transform.EulerAngles = new Vector3(0, 0, edge);
        _arrows[i].Transform.EulerAngles = new Vector3(0, 0, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
    }

    /// <summary>A direction on the ground as a unit direction on the screen (y up), as the camera looks.</summary>
    public Vector2 ScreenDirection(Vector3 ground)
    {
        var cam = view.Transform;
        var right = Vector3.Normalize(new Vector3(cam.Right.X, 0, cam.Right.Z));
        var up = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        var d = new Vector2(Vector3.Dot(ground, right), Vector3.Dot(ground, up));
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    private void ShowHint(bool on)
    {
        if (hint == null || on == _hinting) return;
        _hinting = on;
        hint.Color = on ? ArrowColor : hintColor;
    }

    /// <summary>
    /// Adds the arrows to a target scene's in-game controls, kept clear of the progress board, the
    /// eaten count, the timer, the pause button and the radar's corner.
    /// </summary>
    public static LastFewMarkers Build(Scene scene, TargetPlay play, TargetUi ui)
    {
        var panel = ui.Main.controlPanel.Transform;
        var picture = ArenaHud.ArrowPicture();
        var rim = ArenaHud.ArrowRimPicture();
        var markers = new Image[Few];
        for (int i = 0; i < Few; i++)
        {
            // The holder draws nothing; its turn tells the layout which edge it stands on.
            var holder = Rect(scene, "LeftMarker" + i, panel, Center, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), Color.Clear, 0);
            holder.RaycastTarget = false;
            var arrow = Rect(scene, "Arrow", holder.Transform, Center, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), ArrowColor, 0);
            arrow.Picture = picture;
            arrow.RaycastTarget = false;
            var ring = Rect(scene, "Rim", arrow.Transform, Center, Vector2.Zero, new Vector2(ArrowSize, ArrowSize), new Color(1f, 1f, 1f, 0.85f), 0);
            ring.Picture = rim;
            ring.RaycastTarget = false;
            holder.GameObject.SetActive(false);
            markers[i] = holder;
        }
        // Where the radar draws its square in the bottom-right corner (220 wide, 20 in, at 1280 x 720).
        var radarCorner = scene.CreateObject("RadarCorner", panel).AddComponent(new UIElement
        {
            Anchor = new Vector2(1f, 0f), AnchoredPosition = new Vector2(-130, 130), Size = new Vector2(220, 220), RaycastTarget = false,
        });
        var keepClear = new List<UIElement> { radarCorner };
        foreach (var name in (ReadOnlySpan<string>)["ProgressBoard", "EatenCard", "TimerPill", "PauseButton"])
            if (scene.Find(name)?.GetComponent<UIElement>() is { } e) keepClear.Add(e);
        var hint = scene.Find("TargetsLeft")?.GetComponent<Text>();
        // On the canvas, which always runs, so it is found and hides its arrows while the controls are away.
        var finder = panel.Parent!.GameObject.AddComponent(new LastFewMarkers
        {
            markers = markers, view = play.Camera, hole = play.Walker.Transform, clock = ui.Timer, hint = hint,
            radar = play.Camera.GetComponent<RadarSystem>(),
            hintColor = hint?.Color ?? Color.White,
        });
        panel.GameObject.AddComponent(new MarkerLayout { markers = markers, keepClear = [.. keepClear] });
        return finder;
    }
}
