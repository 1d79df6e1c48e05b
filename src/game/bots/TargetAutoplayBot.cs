using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Steers the target-mode walker through the pointer, as a player drags: it holds a press at the
/// screen centre and leans the pointer toward the nearest thing the hole can swallow (narrower than
/// the opening) that no tower hides. A goal it gets stuck on is given up for a while. With
/// <see cref="WithoutMenuOnly"/> it plays only in target scenes that have no menu to go through.
/// Cars come second to "aboveGround" things, which a level needs gone.
/// </summary>
public sealed class TargetAutoplayBot(Engine engine) : IInputSource
{
    private const double PlanInterval = 0.3;
    private const float FitShare = 0.9f;
    private const float CarWeight = 2f;

    private readonly List<(Vector3 At, double Until)> _spent = [];
    private Scene? _scene;
    private GameObject? _walker;
    private HoleOpening? _opening;
    private WalkerControl? _control;
    private bool _hasMenu;
    private readonly CentreDrag _drag = new();
    private double _nextPlan;
    private Vector3? _goal;
    private GameObject? _goalObject;
    private Vector3 _lastPosition;
    private double _progressAt;
    private double _wanderUntil;
    private Vector3 _wander;

    public bool WithoutMenuOnly { get; init; }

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
            _goal = null;
            _spent.Clear();
            _drag.Forget();
            _progressAt = unscaledTime;
        }
        if (scene == null || _walker == null || _walker.IsDestroyed || _opening == null) return;
        if (WithoutMenuOnly && _hasMenu) return;
        Steer(scene, state, unscaledTime);
    }

    private void Steer(Scene scene, InputState state, double now)
    {
        var anchor = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
        if (_drag.LetGoIfTaken(state) || _drag.PressIfLetGo(state, anchor)) return;
        var p = _walker!.Transform.Position;
        if (Flat(p - _lastPosition).Length() > 1f)
        {
            _lastPosition = p;
            _progressAt = now;
        }
        else if (now - _progressAt > 1.5)
        {
            // Stuck against something: give the goal up and walk off sideways for a moment.
            if (_goal is { } g) _spent.Add((g, now + 10));
            _goal = null;
            _wander = Vector3.Normalize(new Vector3(MathF.Cos((float)now * 1.7f), 0, MathF.Sin((float)now * 1.7f)));
            _wanderUntil = now + 1.2;
            _progressAt = now;
        }
        if (now >= _nextPlan || _goalObject is { IsDestroyPending: true } || _goalObject is { IsDestroyed: true })
        {
            Plan(scene, p, now);
            _nextPlan = now + PlanInterval;
        }
        var dir = now < _wanderUntil ? _wander : _goal is { } goal ? Flat(goal - p) : Vector3.Zero;
        float reach = MathF.Max(8f, _control?.stickReach * state.ScreenHeight ?? 80f);
        state.PointerPosition = anchor + ToScreen(scene, dir) * reach;
    }

    private void Plan(Scene scene, Vector3 p, double now)
    {
        _spent.RemoveAll(s => s.Until < now);
        float fit = 2f * _opening!.WorldRadius * FitShare;
        float best = float.MaxValue;
        _goal = null;
        _goalObject = null;
        // With nothing in sight that fits, the nearest of the rest (round a tower, or to brush it),
        // and once all are given up, the nearest even so: it never wanders off the district.
        float otherBest = float.MaxValue, spentBest = float.MaxValue;
        GameObject? other = null, spent = null;
        foreach (var tag in (ReadOnlySpan<string>)[onTrigger.AboveGroundTag, onTrigger.CarsTag])
        {
            foreach (var o in scene.FindGameObjectsWithTag(tag))
            {
                var at = o.Transform.Position;
                if (at.Y < -0.5f) continue;
                // Cars count for the score but not for clearing a level: they come second.
                float d = Flat(at - p).Length() * (tag == onTrigger.CarsTag ? CarWeight : 1f);
                if (IsSpent(at))
                {
                    if (d < spentBest) { spentBest = d; spent = o; }
                }
                else if (d < best && Footprint(o) <= fit && !Hidden(scene, p, at, Flat(at - p).Length()))
                {
                    best = d;
                    _goal = at;
                    _goalObject = o;
                }
                else if (d < otherBest)
                {
                    otherBest = d;
                    other = o;
                }
            }
        }
        _goalObject ??= other ?? spent;
        _goal ??= _goalObject?.Transform.Position;
    }

    private bool IsSpent(Vector3 at)
    {
        foreach (var s in _spent)
            if (Flat(s.At - at).LengthSquared() < 1f) return true;
        return false;
    }

    // A solid thing that is not to be swallowed (a tower) between the walker and the goal.
    private static bool Hidden(Scene scene, Vector3 from, Vector3 to, float distance)
    {
        if (distance < 1f) return false;
        var origin = new Vector3(from.X, 1f, from.Z);
        return scene.Physics.Raycast(origin, Flat(to - from), distance, out var hit) && !onTrigger.Loosens(hit.Tag) && hit.Distance < distance - 1f;
    }

    /// <summary>The widest horizontal extent of an object's collider.</summary>
    internal static float Footprint(GameObject o)
    {
        var s = Vector3.Abs(o.Transform.LossyScale);
        return o.GetComponent<Collider>() switch
        {
            BoxCollider b => MathF.Max(b.Size.X * s.X, b.Size.Z * s.Z),
            CylinderCollider c => 2f * c.Radius * MathF.Max(s.X, s.Z),
            SphereCollider c => 2f * c.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
            CapsuleCollider c => 2f * c.Radius * MathF.Max(s.X, s.Z),
            _ => float.MaxValue,
        };
    }

    // A world direction on the ground as a stick direction on the screen.
    internal static Vector2 ToScreen(Scene scene, Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-6f) return Vector2.Zero;
        dir = Vector3.Normalize(dir);
        var cam = scene.MainCamera?.Transform;
        var right = Flat(cam?.Right ?? -Vector3.UnitX);
        var up = Flat(cam?.Forward ?? -Vector3.UnitZ);
        if (right.LengthSquared() > 0) right = Vector3.Normalize(right);
        if (up.LengthSquared() > 0) up = Vector3.Normalize(up);
        return new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, up));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
