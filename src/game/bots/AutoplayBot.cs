using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Plays the arena through the pointer alone, as a player would: it clicks the play button (and
/// Replay at the end of a match), then holds one long drag from the screen centre and moves the
/// pointer the way it wants the hole to go.
/// It hunts crowd members, 'h' objects and weaker rivals along the streets and runs from stronger
/// rivals. It finds the match again after every scene load, so Home and Replay keep it playing.
/// Given a <see cref="HumanArenaSteering"/>, that steers instead, with a person's limits.
/// </summary>
public sealed class AutoplayBot(Engine engine, HumanArenaSteering? human = null) : IInputSource
{
    private const double PlanInterval = 0.25;
    private const float ThreatRadius = 14f;
    private const float HoleClearance = 1.1f;

    private readonly CityLayout _city = new();
    private readonly List<Vector3> _route = [];
    private readonly List<Vector3> _nodes = [];
    // Goals reached without anything happening (not swallowable after all) are skipped for a while.
    private readonly List<(Vector3 At, double Until)> _spent = [];
    private Scene? _scene;
    private GameManager? _gm;
    private double _sceneSeenAt;
    private double _nextPlan;
    private double _lastClick = double.NegativeInfinity;
    private bool _holding;
    private Vector3 _lastPlanPosition;
    private double _unstickUntil;

    public void Poll(InputState state, double unscaledTime)
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _gm = scene?.FindIncludingInactive("GameManager")?.GetComponent<GameManager>();
            _sceneSeenAt = unscaledTime;
            _route.Clear();
            _nextPlan = 0;
        }
        // An ad over the game is closed from its button, as a player would, once it lets itself be closed.
        if (ModalCloseButton(state) is { } close) { Click(state, unscaledTime, close); return; }
        var gm = _gm;
        if (gm == null || gm.IsDestroyed) { Release(state); return; }
        if (!gm.isGameStarted) { PressButton(state, unscaledTime, "PlayButton"); return; }
        // At the end panel it plays again once Replay shows, so a long run plays match after match.
        if (gm.isGameOver) { PressButton(state, unscaledTime, "ReplayButton"); return; }
        if (!gm.gameplayPanel.ActiveInHierarchy || gm.player == null) { Release(state); return; }
        Steer(state, gm, unscaledTime);
    }

    private void Release(InputState state)
    {
        if (_holding) state.PointerHeldRaw = false;
        _holding = false;
    }

    // A click is a press over the button's centre in one frame and a release in the next.
    private void PressButton(InputState state, double now, string name)
    {
        if (_holding) { Release(state); return; }
        if (now - _sceneSeenAt < 0.5 || now - _lastClick < 1.0) return;
        var button = _scene?.Find(name)?.GetComponent<UIElement>();
        if (button == null || !button.IsActiveAndEnabled) return;
        var (x, y, w, h) = button.ScreenRect;
        Click(state, now, new Vector2(x + w / 2, y + h / 2));
    }

    private void Click(InputState state, double now, Vector2 at)
    {
        if (_holding) { Release(state); return; }
        if (now - _lastClick < 1.0) return;
        state.PointerPosition = at;
        state.PointerHeldRaw = true;
        _holding = true;
        _lastClick = now;
    }

    /// <summary>The close button of the topmost overlay that covers the window, in game pixels (bottom-left origin).</summary>
    private Vector2? ModalCloseButton(InputState state)
    {
        var items = engine.Overlays.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (!items[i].IsModal) continue;
            var screen = new Vector2(state.ScreenWidth, state.ScreenHeight);
            return items[i].CloseButtonCentre(screen) is { } c ? new Vector2(c.X, state.ScreenHeight - c.Y) : null;
        }
        return null;
    }

    private void Steer(InputState state, GameManager gm, double now)
    {
        var anchor = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
        if (!_holding)
        {
            state.PointerPosition = anchor;
            state.PointerHeldRaw = true;
            _holding = true;
            return;
        }
        if (human != null)
        {
            state.PointerPosition = anchor + human.Drag(gm, state, now);
            return;
        }
        var p = gm.player.Transform.Position;
        if (now >= _nextPlan)
        {
            if (Flat(p - _lastPlanPosition).Length() < 0.15f && _route.Count > 0) _unstickUntil = now + 0.6;
            _lastPlanPosition = p;
            Plan(gm, p);
            _nextPlan = now + PlanInterval;
        }
        var dir = NextDirection(p);
        if (dir == Vector3.Zero && _route.Count > 0)
        {
            _spent.Add((_route[^1], now + 20));
            _nextPlan = now;
        }
        if (now < _unstickUntil) dir = new Vector3(-dir.Z, 0, dir.X);
        state.PointerPosition = anchor - StickOffset(gm.player, dir, state.ScreenHeight);
    }

    // Pixels from the press point that give the wanted direction without clamping one axis before the other.
    internal static Vector2 StickOffset(PlayerController player, Vector3 dir, int screenHeight)
    {
        float major = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z));
        if (major < 1e-4f) return Vector2.Zero;
        float pixels = Math.Max(1, player.divideFactor) * player.speed / major;
        var offset = new Vector2(dir.X, dir.Z) * pixels;
        float limit = screenHeight / 2f - 4f;
        float longest = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        return longest > limit ? offset * (limit / longest) : offset;
    }

    private Vector3 NextDirection(Vector3 p)
    {
        while (_route.Count > 1 && (Flat(_route[0] - p).Length() < 1.2f || Visible(p, _route[1]))) _route.RemoveAt(0);
        if (_route.Count == 0) return Vector3.Zero;
        var d = Flat(_route[0] - p);
        return d.Length() < 0.3f ? Vector3.Zero : Vector3.Normalize(d);
    }

    private void Plan(GameManager gm, Vector3 p)
    {
        int score = gm.player.score;
        Vector3? threat = null;
        Vector3? goal = null;
        float best = float.MaxValue;
        foreach (var rival in gm.Rivals)
        {
            if (!IsCompeting(rival)) continue;
            var at = rival.Transform.Position;
            float d = Flat(at - p).Length();
            if (rival.score > score && d < ThreatRadius && (threat == null || d < Flat(threat.Value - p).Length())) threat = at;
            if (rival.score < score) Consider(at, d / (3f + rival.score), ref goal, ref best);
        }
        if (threat is { } danger)
        {
            Route(p, FleeTarget(p, danger));
            return;
        }
        foreach (var member in _scene!.FindGameObjectsWithTag("Crowd"))
            Consider(member.Transform.Position, Flat(member.Transform.Position - p).Length(), ref goal, ref best);
        foreach (var obj in _scene.Objects)
        {
            if (obj.Name.Length > 0 && obj.Name[0] == 'h' && obj.ActiveInHierarchy && !obj.IsDestroyPending)
                Consider(obj.Transform.Position, Flat(obj.Transform.Position - p).Length() * 1.4f, ref goal, ref best);
        }
        Route(p, goal ?? Wander(p));
    }

    private void Consider(Vector3 at, float cost, ref Vector3? goal, ref float best)
    {
        if (cost >= best || IsSpent(at)) return;
        best = cost;
        goal = at;
    }

    private bool IsSpent(Vector3 at)
    {
        double now = engine.Time.UnscaledTime;
        _spent.RemoveAll(s => s.Until < now);
        foreach (var s in _spent)
            if (Flat(s.At - at).LengthSquared() < 2.25f) return true;
        return false;
    }

    private static bool IsCompeting(EnemyController rival) =>
        EnemyController.RivalNumber(rival.Tag) >= 0 && rival.GetComponent<Collider>() is { Enabled: true };

    private Vector3 FleeTarget(Vector3 p, Vector3 danger)
    {
        Vector3 bestNode = p;
        float best = float.MinValue;
        foreach (var n in Crossings())
        {
            float value = Flat(n - danger).Length() - 0.7f * Flat(n - p).Length();
            if (value > best) { best = value; bestNode = n; }
        }
        return bestNode;
    }

    // With nothing worth chasing, tour the crossings in a fixed order.
    private Vector3 Wander(Vector3 p)
    {
        var nodes = Crossings();
        int i = (int)(engine.Time.FrameCount / 600 % nodes.Count);
        return Flat(nodes[i] - p).Length() < 2f ? nodes[(i + 1) % nodes.Count] : nodes[i];
    }

    private List<Vector3> Crossings()
    {
        if (_nodes.Count > 0) return _nodes;
        for (int i = 0; i <= _city.Blocks; i++)
        for (int j = 0; j <= _city.Blocks; j++)
            _nodes.Add(new Vector3(_city.StreetCenter(i), 0, _city.StreetCenter(j)));
        return _nodes;
    }

    /// <summary>Shortest way along the street grid: from p to visible crossings, along the grid, to the goal.</summary>
    private void Route(Vector3 p, Vector3 goal)
    {
        _route.Clear();
        if (Visible(p, goal)) { _route.Add(goal); return; }
        var nodes = Crossings();
        int n = nodes.Count, side = _city.Blocks + 1;
        var dist = new float[n];
        var prev = new int[n];
        var done = new bool[n];
        for (int i = 0; i < n; i++)
        {
            dist[i] = Visible(p, nodes[i]) ? Flat(nodes[i] - p).Length() : float.MaxValue;
            prev[i] = -1;
        }
        if (Array.TrueForAll(dist, d => d == float.MaxValue)) dist[Nearest(nodes, p)] = 0;
        for (int step = 0; step < n; step++)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0) break;
            done[u] = true;
            int ux = u / side, uz = u % side;
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int vx = ux + dx, vz = uz + dz;
                if (vx < 0 || vz < 0 || vx >= side || vz >= side) continue;
                int v = vx * side + vz;
                float alt = dist[u] + Flat(nodes[v] - nodes[u]).Length();
                if (alt < dist[v]) { dist[v] = alt; prev[v] = u; }
            }
        }
        int last = -1;
        float total = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (dist[i] == float.MaxValue || !Visible(nodes[i], goal)) continue;
            float t = dist[i] + Flat(goal - nodes[i]).Length();
            if (t < total) { total = t; last = i; }
        }
        // A goal off the streets (inside a park) is approached from the nearest crossing.
        if (last < 0) last = Nearest(nodes, goal);
        var path = new List<Vector3>();
        for (int i = last; i >= 0; i = prev[i]) path.Add(nodes[i]);
        path.Reverse();
        _route.AddRange(path);
        _route.Add(goal);
    }

    private static int Nearest(List<Vector3> nodes, Vector3 at)
    {
        int best = 0;
        for (int i = 1; i < nodes.Count; i++)
            if (Flat(nodes[i] - at).LengthSquared() < Flat(nodes[best] - at).LengthSquared()) best = i;
        return best;
    }

    // The ends are left out: the hole needs only to come near a goal on the pavement, and may start a little off the open ground.
    private bool Visible(Vector3 a, Vector3 b)
    {
        float length = Flat(b - a).Length();
        int samples = Math.Max(1, (int)(length / 0.5f));
        for (int s = 0; s <= samples; s++)
        {
            float along = length * s / samples;
            if (along < 1f || along > length - 2f) continue;
            if (!IsOpen(Vector3.Lerp(a, b, (float)s / samples))) return false;
        }
        return true;
    }

    // Open ground for the hole's centre: streets and the outer strip of the pavements, inside the city.
    private bool IsOpen(Vector3 q)
    {
        float limit = _city.Half - HoleClearance;
        if (MathF.Abs(q.X) > limit || MathF.Abs(q.Z) > limit) return false;
        float period = _city.BlockSize + _city.StreetWidth;
        float inset = _city.StreetWidth + ArenaCity.PavementWidth - HoleClearance;
        float lx = (q.X + _city.Half) % period, lz = (q.Z + _city.Half) % period;
        bool insideX = lx > inset && lx < period - (ArenaCity.PavementWidth - HoleClearance);
        bool insideZ = lz > inset && lz < period - (ArenaCity.PavementWidth - HoleClearance);
        return !(insideX && insideZ);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
