using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GulpCity.Bench;

/// <summary>
/// The physics bench's city written straight against Jitter2, as lean as a hand-written game would
/// do it: the same bodies and shapes, kinematic movers driven by velocity, the holes' three capsule
/// sweeps a step, and each listener's tree query with an exact overlap test for its trigger pairs.
/// It is the floor the engine's own step is measured against.
/// </summary>
public sealed class BarePhysics : IDisposable
{
    private const float Skin = 0.01f;
    private const float StepOffset = 0.3f;

    /// <summary>What a game would hang on a body's tag: a trigger flag, whether it moves, and a stable id for pair keys.</summary>
    private sealed class Mark(int id, bool trigger, bool moves)
    {
        public readonly int Id = id;
        public readonly bool Trigger = trigger;
        public readonly bool Moves = moves;
        /// <summary>Triggers are the listeners here: each side that listens hears of a pair.</summary>
        public int Hearers(Mark other) => (Trigger ? 1 : 0) + (other.Trigger ? 1 : 0);
    }

    private readonly World _world = new();
    private readonly PhysicsLayout _layout;
    private readonly Random _random = new(2);
    private readonly List<JBody> _crates = [];
    private readonly List<(JBody Body, float Phase)> _tumblers = [];
    private readonly float[] _clocks;
    private readonly List<JBody> _plates = [];
    private readonly List<JBody> _walkers = [];
    private readonly float[] _walkerAngles;
    private readonly List<JBody> _holes = [];
    private readonly Vector3[] _holeFeet;
    private readonly float[] _holeAngles;
    private readonly List<RigidBodyShape> _listeners = [];
    private readonly List<IDynamicTreeProxy> _hits = [];
    private Dictionary<long, int> _pairs = [], _previous = [];
    private readonly DynamicTree.SweepCastFilterPre _solidStatic = static p => p is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
    private static readonly DynamicTree.SweepCastFilterPost FromOutside = static r => r.Lambda > 0f;
    private float _time;
    private int _nextId;

    public long Reports { get; private set; }
    public int Sweeps { get; private set; }

    public BarePhysics(PhysicsLayout layout, bool deterministic)
    {
        _layout = layout;
        _world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !IsTrigger(a) && !IsTrigger(b);

        Add(new BoxShape(PhysicsLayout.GroundSize.X, PhysicsLayout.GroundSize.Y, PhysicsLayout.GroundSize.Z), PhysicsLayout.GroundCenter, MotionType.Static, false);
        foreach (var b in layout.Buildings) Add(new BoxShape(b.Size.X, b.Size.Y, b.Size.Z), b.Center, MotionType.Static, false);
        foreach (var t in layout.Tumblers)
        {
            var crate = Crate(t.Position);
            _tumblers.Add((crate, t.Phase));
        }
        foreach (var p in layout.Plates)
        {
            _plates.Add(Add(new BoxShape(PhysicsLayout.PlateSize.X, PhysicsLayout.PlateSize.Y, PhysicsLayout.PlateSize.Z), p.Origin, MotionType.Kinematic, false));
            foreach (var c in p.Crates) Crate(c);
        }
        foreach (var w in layout.Walkers)
        {
            var walker = Add(Capsule(PhysicsLayout.WalkerRadius, PhysicsLayout.WalkerHeight), w.Origin, MotionType.Kinematic, true);
            _walkers.Add(walker);
            _listeners.Add(walker.Shapes[0]);
        }
        foreach (var h in layout.Holes)
        {
            var hole = Add(Capsule(PhysicsLayout.HoleRadius, PhysicsLayout.HoleHeight), h.Start + Vector3.UnitY, MotionType.Kinematic, true);
            _holes.Add(hole);
            _listeners.Add(hole.Shapes[0]);
        }
        _clocks = new float[_tumblers.Count];
        _walkerAngles = new float[_walkers.Count];
        _holeFeet = layout.Holes.Select(h => h.Start).ToArray();
        _holeAngles = new float[_holes.Count];
    }

    public IReadOnlyList<JBody> Crates => _crates;

    private static CapsuleShape Capsule(float radius, float height) => new(radius, MathF.Max(height - 2f * radius, 0f));

    private static bool IsTrigger(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.Tag: Mark { Trigger: true } };

    private JBody Crate(Vector3 position)
    {
        var body = Add(new BoxShape(PhysicsLayout.CrateSize), position, MotionType.Dynamic, false);
        body.SetMassInertia(1f);
        body.Damping = (0f, 0.05f * PhysicsLayout.Step);
        _crates.Add(body);
        return body;
    }

    private JBody Add(RigidBodyShape shape, Vector3 position, MotionType motion, bool trigger)
    {
        var body = _world.CreateRigidBody();
        body.Tag = new Mark(++_nextId, trigger, motion != MotionType.Static);
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = motion;
        return body;
    }

    /// <summary>One frame of one physics step: movers driven, kicks, hole sweeps, the step, trigger pairs.</summary>
    public void Frame()
    {
        const float dt = PhysicsLayout.Step;
        _time += dt;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _layout.Walkers[i];
            _walkerAngles[i] += w.Speed * dt;
            Drive(_walkers[i], PhysicsLayout.WalkerAt(w, _walkerAngles[i]));
        }
        for (int i = 0; i < _plates.Count; i++) Drive(_plates[i], PhysicsLayout.PlateAt(_layout.Plates[i], _time));
        for (int i = 0; i < _tumblers.Count; i++)
        {
            if (!PhysicsLayout.KickDue(ref _clocks[i], _tumblers[i].Phase)) continue;
            var body = _tumblers[i].Body;
            body.Velocity = new JVector(Range(-2f, 2f), 3f, Range(-2f, 2f));
            body.AngularVelocity = new JVector(Range(-6f, 6f), Range(-6f, 6f), Range(-6f, 6f));
            body.SetActivationState(true);
        }
        for (int i = 0; i < _holes.Count; i++)
        {
            _holeAngles[i] += _layout.Holes[i].Turn * dt;
            _holeFeet[i] = MoveHole(_holeFeet[i], PhysicsLayout.HoleVelocity(_holeAngles[i]) * dt);
            Drive(_holes[i], _holeFeet[i] + Vector3.UnitY);
        }
        _world.Step(dt, false);
        Triggers();
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private static void Drive(JBody body, Vector3 target) => body.Velocity = (target - (Vector3)body.Position) / PhysicsLayout.Step;

    /// <summary>Lift by the step offset, slide along what blocks, settle back down: the character controller's sweeps.</summary>
    private Vector3 MoveHole(Vector3 foot, Vector3 move)
    {
        float r = 0.5f, half = 0.5f;
        var p = foot + Vector3.UnitY;
        p.Y += Sweep(r, half, p, Vector3.UnitY, StepOffset + Skin);
        for (int i = 0; i < 4; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) break;
            var dir = move / len;
            if (!SweepHit(r, half, p, dir, len + Skin, out float d, out var n)) { p += move; break; }
            float travel = Math.Clamp(d - Skin, 0f, len);
            p += dir * travel;
            var left = dir * (len - travel);
            var wall = new Vector3(n.X, 0f, n.Z);
            if (wall.LengthSquared() < 1e-8f) break;
            wall = Vector3.Normalize(wall);
            move = left - wall * Vector3.Dot(left, wall);
        }
        if (SweepHit(r, half, p, -Vector3.UnitY, 2f * StepOffset + Skin, out float down, out _)) p.Y -= MathF.Max(down - Skin, 0f);
        return p - Vector3.UnitY;
    }

    private float Sweep(float r, float half, Vector3 p, Vector3 dir, float distance) =>
        SweepHit(r, half, p, dir, distance, out float d, out _) ? MathF.Max(MathF.Min(d - Skin, distance - Skin), 0f) : distance - Skin;

    private bool SweepHit(float r, float half, Vector3 p, Vector3 dir, float distance, out float d, out Vector3 normal)
    {
        Sweeps++;
        bool hit = _world.DynamicTree.SweepCastCapsule(r, half, JQuaternion.Identity, p, dir, distance,
            _solidStatic, FromOutside, out _, out _, out _, out var n, out d);
        normal = n;
        return hit;
    }

    /// <summary>Each listener's candidates from the tree, an exact test once per pair, enters and exits counted.</summary>
    private void Triggers()
    {
        (_pairs, _previous) = (_previous, _pairs);
        _pairs.Clear();
        foreach (var listener in _listeners)
        {
            var mine = (Mark)listener.RigidBody.Tag!;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, listener.WorldBoundingBox);
            foreach (var proxy in _hits)
            {
                if (proxy is not RigidBodyShape other || other == listener) continue;
                var theirs = (Mark)other.RigidBody.Tag!;
                if (!mine.Moves && !theirs.Moves) continue;
                long key = mine.Id < theirs.Id ? ((long)mine.Id << 32) | (uint)theirs.Id : ((long)theirs.Id << 32) | (uint)mine.Id;
                if (_pairs.ContainsKey(key)) continue;
                var a = listener.RigidBody;
                var b = other.RigidBody;
                if (!NarrowPhase.Overlap(listener, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                int hearers = mine.Hearers(theirs);
                _pairs.Add(key, hearers);
                if (!_previous.ContainsKey(key)) Reports += hearers;
            }
        }
        foreach (var (key, hearers) in _previous)
            if (!_pairs.ContainsKey(key)) Reports += hearers;
    }

    public void Dispose() => _world.Dispose();
}
