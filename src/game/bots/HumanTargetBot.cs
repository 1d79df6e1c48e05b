using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Plays the target mode as a person would, through the same drag: it knows only what it saw in
/// the camera view a reaction time ago (and the radar's blips and the arrows to the last few things), chases the nearest thing it saw
/// that fits the hole now, and with nothing such in sight heads for the nearest blip it has not yet
/// found too big, else wanders. A thing it cannot get to is given up for a while.
/// With <see cref="WithoutMenuOnly"/> it plays only in target scenes that have no menu to go through.
/// </summary>
public sealed class HumanTargetBot(Engine engine, GameRandom random) : IInputSource
{
    private const float FitShare = 0.9f;
    private const double GiveUpSeconds = 8;

    private readonly HumanEye _eye = new();
    private readonly HumanHand _hand = new(random);
    private readonly HumanWander _wander = new(random);
    private readonly List<GameObject> _candidates = [];
    private readonly List<GameObject> _scratch = [];
    // Things seen and found too big for the hole; forgotten when the hole grows.
    private readonly HashSet<GameObject> _tooBig = [];
    private readonly Dictionary<GameObject, double> _givenUp = [];
    private Scene? _scene;
    private GameObject? _walker;
    private HoleOpening? _opening;
    private WalkerControl? _control;
    private bool _hasMenu;
    private playerSize? _size;
    private RadarSystem? _radar;
    private LastFewMarkers? _markers;
    private Func<GameObject, bool>? _marked;
    private int _band;
    private readonly CentreDrag _drag = new();
    private GameObject? _blip;

    public bool WithoutMenuOnly { get; init; }

    /// <summary>The thing it chases now, or null while it follows the radar or wanders.</summary>
    public GameObject? Goal { get; private set; }

    public void Poll(InputState state, double unscaledTime)
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _walker = scene?.Find(playerSize.MoverName);
            _opening = _walker?.GetComponentInChildren<HoleOpening>();
            _control = _walker?.GetComponent<WalkerControl>();
            _hasMenu = scene?.FindComponent<main>() != null;
            _size = _walker?.GetComponent<playerSize>();
            _radar = scene?.MainCamera?.GetComponent<RadarSystem>();
            _markers = scene?.FindComponent<LastFewMarkers>();
            _eye.Forget();
            _hand.Reset();
            _tooBig.Clear();
            _givenUp.Clear();
            Goal = null;
            _drag.Forget();
        }
        if (scene == null || _walker == null || _walker.IsDestroyed || _opening == null || scene.MainCamera == null) return;
        if (WithoutMenuOnly && _hasMenu) return;
        Steer(scene, state, unscaledTime);
    }

    private void Steer(Scene scene, InputState state, double now)
    {
        var anchor = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
        if (_drag.LetGoIfTaken(state)) return;
        var self = _walker!.Transform.Position;
        _eye.See(now, self, scene.MainCamera!, Candidates(scene), _marked ??= o => _markers?.Marks(o) == true);
        if (_drag.PressIfLetGo(state, anchor)) return;
        if (_hand.Due(now) && _eye.Recall(now) is { } look) Decide(scene, look, now);
        float reach = MathF.Max(8f, _control?.stickReach * state.ScreenHeight ?? 80f);
        state.PointerPosition = anchor + TargetAutoplayBot.ToScreen(scene, _hand.Direction) * _hand.Length * reach;
    }

    private IEnumerable<GameObject> Candidates(Scene scene)
    {
        _candidates.Clear();
        scene.FindGameObjectsWithTag(onTrigger.AboveGroundTag, _scratch);
        _candidates.AddRange(_scratch);
        scene.FindGameObjectsWithTag(onTrigger.CarsTag, _scratch);
        _candidates.AddRange(_scratch);
        return _candidates;
    }

    private void Decide(Scene scene, HumanEye.Look look, double now)
    {
        int band = _size?.band ?? 0;
        if (band != _band) { _band = band; _tooBig.Clear(); }
        bool stuck = _wander.Stuck(now, look.Self);
        if (stuck && (Goal ?? _blip) is { } lost) _givenUp[lost] = now + GiveUpSeconds;
        float fit = 2f * _opening!.WorldRadius * FitShare;
        Goal = null;
        _blip = null;
        Vector3 wanted = default;
        float best = float.MaxValue;
        float inside = _opening.WorldRadius;
        foreach (var (o, at, _) in look.Seen)
        {
            // Where it saw the thing, not where the thing is now.
            float d = Flat(at - look.Self).Length();
            // Already over the opening or on its way down: it needs no more chasing.
            if (at.Y < -0.5f || d < inside || o.IsDestroyed) continue;
            if (TargetAutoplayBot.Footprint(o) > fit) { _tooBig.Add(o); continue; }
            if (IsGivenUp(o, now)) continue;
            if (d < best) { best = d; Goal = o; wanted = Flat(at - look.Self); }
        }
        if (Goal == null) wanted = (_blip = Blip(scene, look.Self, now)) is { } blip ? Flat(blip.Transform.Position - look.Self) : _wander.Heading(now, stuck);
        _hand.Aim(now, wanted, random.Range(0.8f, 1.2f));
    }

    // The nearest radar blip of something to swallow that is out of view and not known to be too big.
    private GameObject? Blip(Scene scene, Vector3 self, double now)
    {
        if (_radar == null || !_radar.Show || scene.MainCamera is not { } camera) return null;
        float reach = MathF.Min(_radar.Distance, _radar.Size * 0.5f) * _radar.Scale;
        GameObject? nearest = null;
        float best = reach;
        scene.FindGameObjectsWithTag(onTrigger.AboveGroundTag, _scratch);
        foreach (var o in _scratch)
        {
            var at = o.Transform.Position;
            float d = Flat(at - self).Length();
            if (d >= best || at.Y < -0.5f || _tooBig.Contains(o) || IsGivenUp(o, now) || HumanEye.InView(camera, at)) continue;
            best = d;
            nearest = o;
        }
        return nearest;
    }

    private bool IsGivenUp(GameObject o, double now) => _givenUp.TryGetValue(o, out double until) && until > now;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
