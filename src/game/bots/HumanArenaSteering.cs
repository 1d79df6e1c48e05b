using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The arena's drag as a person steers it: from what it saw in the camera view a reaction time ago,
/// and the edge markers of stronger rivals close by, it flees a stronger rival, else chases the
/// nearest pedestrian, 'h' thing or weaker rival it saw, else wanders. Something it cannot get to
/// is given up for a while.
/// </summary>
public sealed class HumanArenaSteering(GameRandom random)
{
    /// <summary>Distance within which an off-screen rival's edge marker makes it flee.</summary>
    public const float MarkerFleeRadius = 20f;
    private const double GiveUpSeconds = 6;

    private readonly HumanEye _eye = new();
    private readonly HumanHand _hand = new(random);
    private readonly HumanWander _wander = new(random);
    private readonly List<GameObject> _candidates = [];
    private readonly List<GameObject> _edibles = [];
    private readonly List<GameObject> _scratch = [];
    private readonly Dictionary<GameObject, double> _givenUp = [];
    private Scene? _scene;

    /// <summary>The thing it chases now, or null while it flees or wanders.</summary>
    public GameObject? Goal { get; private set; }
    /// <summary>True while it runs from a stronger rival.</summary>
    public bool Fleeing { get; private set; }

    /// <summary>The pointer's offset from the press point for this frame.</summary>
    public Vector2 Drag(GameManager gm, InputState state, double now)
    {
        var scene = gm.Scene;
        if (scene != _scene) Restart(scene);
        var player = gm.player;
        var camera = scene.MainCamera;
        if (camera == null) return Vector2.Zero;
        var self = player.Transform.Position;
        _eye.See(now, self, camera, Candidates(gm), o => IsMarked(o, self));
        if (_hand.Due(now) && _eye.Recall(now) is { } look) Decide(gm, look, now);
        // A push of 0.8 to 1.2 times the drag that gives full speed along the longer axis.
        return -AutoplayBot.StickOffset(player, _hand.Direction, state.ScreenHeight) * (0.8f + 0.4f * _hand.Length);
    }

    private void Restart(Scene scene)
    {
        _scene = scene;
        _eye.Forget();
        _hand.Reset();
        _givenUp.Clear();
        Goal = null;
        Fleeing = false;
        // Street furniture does not come back: its 'h' things are listed once per scene.
        _edibles.Clear();
        foreach (var o in scene.Objects)
            if (o.Name.Length > 0 && o.Name[0] == 'h') _edibles.Add(o);
    }

    private List<GameObject> Candidates(GameManager gm)
    {
        _candidates.Clear();
        _candidates.AddRange(_edibles);
        gm.Scene.FindGameObjectsWithTag("Crowd", _scratch);
        _candidates.AddRange(_scratch);
        foreach (var rival in gm.Rivals)
            if (IsCompeting(rival)) _candidates.Add(rival.GameObject);
        return _candidates;
    }

    // An off-screen rival shows as an edge marker; close by, a person notices it coming. The tag is
    // read first: this runs every frame for each person out of view, and only rivals carry a rival's tag.
    private static bool IsMarked(GameObject o, Vector3 self) =>
        EnemyController.RivalNumber(o.Tag) >= 0 && o.GetComponent<EnemyController>() is { } rival && IsCompeting(rival) &&
        Flat(o.Transform.Position - self).Length() < MarkerFleeRadius;

    private void Decide(GameManager gm, HumanEye.Look look, double now)
    {
        bool stuck = _wander.Stuck(now, look.Self);
        if (stuck && Goal != null) _givenUp[Goal] = now + GiveUpSeconds;
        int score = gm.player.score;
        Goal = null;
        var away = Vector3.Zero;
        var wanted = Vector3.Zero;
        float best = float.MaxValue;
        foreach (var (o, at, inView) in look.Seen)
        {
            var to = Flat(at - look.Self);
            float d = MathF.Max(0.5f, to.Length());
            if (o.GetComponent<EnemyController>() is { } rival)
            {
                // What it knew then; a rival absorbed since is no longer one to run from or chase.
                if (!IsCompeting(rival)) continue;
                if (rival.score > score) { away -= to / (d * d); continue; }
                if (rival.score == score || !inView) continue;
            }
            else if (o.IsDestroyed || o.IsDestroyPending || (o.Tag != "Crowd" && o.Name[0] != 'h')) continue;
            if (IsGivenUp(o, now) || d >= best) continue;
            best = d;
            Goal = o;
            wanted = to;
        }
        Fleeing = away != Vector3.Zero;
        if (Fleeing)
        {
            Goal = null;
            // Running into a wall while fleeing: slide off to one side of the way away.
            wanted = stuck ? new Vector3(-away.Z, 0, away.X) * (random.Value < 0.5f ? 1 : -1) : away;
        }
        else if (Goal == null) wanted = _wander.Heading(now, stuck);
        _hand.Aim(now, wanted, random.Value);
    }

    private bool IsGivenUp(GameObject o, double now) => _givenUp.TryGetValue(o, out double until) && until > now;

    private static bool IsCompeting(EnemyController rival) =>
        !rival.IsDestroyed && EnemyController.RivalNumber(rival.Tag) >= 0 && rival.GetComponent<Collider>() is { Enabled: true };

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
