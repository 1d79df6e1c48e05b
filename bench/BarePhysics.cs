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
/// do it: the same bodies and shapes, kinematic movers driven by velocity, the holes moved by the
/// character controller's sweeps, and each listener's tree query with an exact overlap test for its
/// trigger pairs. Built and driven in the engine's order, it steps through the same states as the
/// engine's scene (the same bodies awake, the same trigger reports). It is the floor the engine's
/// own step is measured against.
/// </summary>
public sealed class BarePhysics : IDisposable
{
    // The character controller's figures for a hole: a capsule of radius 0.5 and height 2 centred 1 above its foot.
    private const float Skin = 0.01f;
    private const float StepOffset = 0.3f;
    private const float HoleRadius = 0.5f;
    private const float HoleHalf = 0.5f;
    private const float Gravity = 9.81f;
    private const float MaxFallSpeed = 50f;
    private const float GroundNormalY = 0.6f;
    private const float SettleTolerance = 1.5f * Skin;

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
    private readonly List<JBody> _crates = [];
    private readonly List<(JBody Body, float Phase)> _tumblers = [];
    private readonly float[] _clocks;
    private readonly int[] _kicks;
    private readonly List<JBody> _plates = [];
    private readonly List<JBody> _walkers = [];
    private readonly float[] _walkerAngles;
    private readonly Vector3[] _walkerTargets;
    private readonly Vector3[] _plateTargets;
    private readonly List<JBody> _holes = [];
    private readonly Vector3[] _holeFeet;
    private readonly float[] _holeAngles;
    private readonly float[] _fallSpeeds;
    private readonly bool[] _grounded;
    private readonly List<RigidBodyShape> _listeners = [];
    private readonly List<IDynamicTreeProxy> _hits = [];
    private Dictionary<long, int> _pairs = [], _previous = [];
    private readonly DynamicTree.SweepCastFilterPre _solidStatic = static p => p is RigidBodyShape { RigidBody.MotionType: MotionType.Static };
    private static readonly DynamicTree.SweepCastFilterPost FromOutside = static r => r.Lambda > 0f;
    private readonly bool _threads;
    private float _time;
    private int _nextId;

    public long Reports { get; private set; }
    public int Sweeps { get; private set; }

    public BarePhysics(PhysicsLayout layout, bool deterministic, bool threads)
    {
        _threads = threads;
        _layout = layout;
        _world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        _world.DynamicTree.Filter = static (a, b) => World.DefaultDynamicTreeFilter(a, b) && !IsTrigger(a) && !IsTrigger(b);

        // Built in the order the engine binds the scene, so the solver meets bodies and pairs in the
        // same order on both sides: the moving bodies first, then the shapes of the standing and
        // walking things (each on a body of its own), then the moving bodies' shapes.
        foreach (var t in layout.Tumblers) _tumblers.Add((Crate(t.Position), t.Phase));
        foreach (var p in layout.Plates)
        {
            _plates.Add(Body(p.Origin, MotionType.Kinematic, false));
            foreach (var c in p.Crates) Crate(c);
        }
        foreach (var h in layout.Holes) _holes.Add(Body(PhysicsLayout.HoleAt(h, 0f) + Vector3.UnitY, MotionType.Kinematic, true));

        Add(new BoxShape(PhysicsLayout.GroundSize.X, PhysicsLayout.GroundSize.Y, PhysicsLayout.GroundSize.Z), PhysicsLayout.GroundCenter, MotionType.Static, false);
        foreach (var b in layout.Buildings) Add(new BoxShape(b.Size.X, b.Size.Y, b.Size.Z), b.Center, MotionType.Static, false);
        foreach (var w in layout.Walkers)
        {
            var walker = Add(Capsule(PhysicsLayout.WalkerRadius, PhysicsLayout.WalkerHeight), w.Origin, MotionType.Kinematic, true);
            _walkers.Add(walker);
            _listeners.Add(walker.Shapes[0]);
        }

        int crate = 0;
        foreach (var _ in layout.Tumblers) Shape(_crates[crate++], new BoxShape(PhysicsLayout.CrateSize));
        for (int i = 0; i < layout.Plates.Count; i++)
        {
            Shape(_plates[i], new BoxShape(PhysicsLayout.PlateSize.X, PhysicsLayout.PlateSize.Y, PhysicsLayout.PlateSize.Z));
            foreach (var _ in layout.Plates[i].Crates) Shape(_crates[crate++], new BoxShape(PhysicsLayout.CrateSize));
        }
        foreach (var hole in _holes)
        {
            Shape(hole, Capsule(PhysicsLayout.HoleRadius, PhysicsLayout.HoleHeight));
            _listeners.Add(hole.Shapes[0]);
        }
        foreach (var c in _crates)
        {
            c.SetMassInertia(1f);
            c.Damping = (0f, 0.05f * PhysicsLayout.Step);
        }
        _clocks = new float[_tumblers.Count];
        _kicks = new int[_tumblers.Count];
        _walkerAngles = new float[_walkers.Count];
        _walkerTargets = layout.Walkers.Select(w => w.Origin).ToArray();
        _plateTargets = layout.Plates.Select(p => p.Origin).ToArray();
        _holeFeet = layout.Holes.Select(h => PhysicsLayout.HoleAt(h, 0f)).ToArray();
        _holeAngles = new float[_holes.Count];
        _fallSpeeds = new float[_holes.Count];
        _grounded = new bool[_holes.Count];
    }

    public IReadOnlyList<JBody> Crates => _crates;

    private static CapsuleShape Capsule(float radius, float height) => new(radius, MathF.Max(height - 2f * radius, 0f));

    private static bool IsTrigger(IDynamicTreeProxy p) => p is RigidBodyShape { RigidBody.Tag: Mark { Trigger: true } };

    private JBody Crate(Vector3 position)
    {
        var body = Body(position, MotionType.Dynamic, false);
        _crates.Add(body);
        return body;
    }

    /// <summary>A body without a shape yet: a shape added later keeps the body's mass, as the engine's does.</summary>
    private JBody Body(Vector3 position, MotionType motion, bool trigger)
    {
        var body = _world.CreateRigidBody();
        body.Tag = new Mark(++_nextId, trigger, motion != MotionType.Static);
        body.MotionType = motion;
        body.Position = position;
        return body;
    }

    private static void Shape(JBody body, RigidBodyShape shape) => body.AddShape(shape, MassInertiaUpdateMode.Preserve);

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
        for (int i = 0; i < _walkers.Count; i++) Drive(_walkers[i], _walkerTargets[i]);
        for (int i = 0; i < _plates.Count; i++) Drive(_plates[i], _plateTargets[i]);
        for (int i = 0; i < _tumblers.Count; i++)
        {
            if (!PhysicsLayout.KickDue(ref _clocks[i], _tumblers[i].Phase)) continue;
            var body = _tumblers[i].Body;
            var (velocity, spin) = PhysicsLayout.Kick(i, _kicks[i]++);
            body.Velocity = velocity;
            body.AngularVelocity = spin;
            body.SetActivationState(true);
        }
        for (int i = 0; i < _holes.Count; i++)
        {
            var h = _layout.Holes[i];
            _holeAngles[i] += h.Turn * dt;
            _holeFeet[i] = MoveHole(i, _holeFeet[i], PhysicsLayout.HoleVelocity(h, _holeAngles[i], _holeFeet[i]));
            Drive(_holes[i], _holeFeet[i] + Vector3.UnitY);
        }
        _world.Step(dt, _threads);
        Triggers();

        // Walkers and plates are moved after the step, as a game's per-frame code moves them: the next step carries them there.
        _time += dt;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _layout.Walkers[i];
            _walkerAngles[i] += w.Speed * dt;
            _walkerTargets[i] = PhysicsLayout.WalkerAt(w, _walkerAngles[i]);
        }
        for (int i = 0; i < _plates.Count; i++) _plateTargets[i] = PhysicsLayout.PlateAt(_layout.Plates[i], _time);
    }

    private static void Drive(JBody body, Vector3 target) => body.Velocity = (target - (Vector3)body.Position) / PhysicsLayout.Step;

    /// <summary>
    /// The character controller's move, sweep for sweep: lift by the step offset, slide along what
    /// blocks (round edges and corners), settle back onto the ground or fall; slid a hair above the
    /// ground when the lift carried it onto a low wall's top, and the move taken back when it would ride up a wall.
    /// </summary>
    private Vector3 MoveHole(int hole, Vector3 foot, Vector3 velocity)
    {
        const float dt = PhysicsLayout.Step;
        ref float fallSpeed = ref _fallSpeeds[hole];
        var offset = Vector3.UnitY;
        var p = foot + offset;
        var move = new Vector3(velocity.X, 0f, velocity.Z) * dt;
        fallSpeed = _grounded[hole] ? 0f : MathF.Min(fallSpeed + Gravity * dt, MaxFallSpeed);
        float lift = Move(ref p, Vector3.UnitY, StepOffset + Skin);
        var lifted = p;
        Slide(ref p, move);
        float fall = lift + fallSpeed * dt;
        bool grounded = Settle(ref p, fall + StepOffset, fall, out float edgeY);
        float bottom = foot.Y + offset.Y - HoleHalf - HoleRadius;
        if (!grounded && edgeY > bottom + StepOffset + Skin)
        {
            p = foot + offset;
            float hop = Move(ref p, Vector3.UnitY, 2f * Skin);
            Slide(ref p, move);
            float drop = hop + fallSpeed * dt;
            grounded = Settle(ref p, drop + StepOffset, drop, out edgeY);
        }
        if (!grounded && edgeY > bottom + StepOffset + Skin)
        {
            p = lifted;
            grounded = Settle(ref p, fall + StepOffset, fall, out _);
        }
        var moved = p - (foot + offset);
        if (grounded && MathF.Abs(moved.Y) < SettleTolerance) moved.Y = 0f;
        _grounded[hole] = grounded;
        if (grounded) fallSpeed = 0f;
        return foot + moved;
    }

    private bool Settle(ref Vector3 p, float reach, float fall, out float contactY)
    {
        contactY = float.NegativeInfinity;
        if (!SweepHit(p, -Vector3.UnitY, reach + Skin, out float d, out var n, out var point, out _))
        {
            p.Y -= fall;
            return false;
        }
        p.Y -= MathF.Max(d - Skin, 0f);
        contactY = point.Y;
        return n.Y >= GroundNormalY;
    }

    private float Move(ref Vector3 p, Vector3 dir, float distance)
    {
        float moved = SweepHit(p, dir, distance + Skin, out float d, out _, out _, out _) ? MathF.Max(MathF.Min(d - Skin, distance), 0f) : distance;
        p += dir * moved;
        return moved;
    }

    private void Slide(ref Vector3 p, Vector3 move)
    {
        for (int i = 0; i < 4; i++)
        {
            float len = move.Length();
            if (len < 1e-6f) return;
            var dir = move / len;
            if (!SweepHit(p, dir, len + Skin, out float d, out var n, out _, out var hit))
            {
                p += move;
                return;
            }
            float travel = Math.Clamp(d - Skin, 0f, len);
            p += dir * travel;
            var left = dir * (len - travel);
            var wall = new Vector3(n.X, 0f, n.Z);
            if (wall.LengthSquared() < 1e-8f) return;
            wall = Vector3.Normalize(wall);
            move = left - wall * Vector3.Dot(left, wall);
            // The controller's own turn at an edge: plain vector sums, so the twin slides exactly as the engine's holes do.
            if (!OnBoxFace(hit, n)) move = GulpCity.Platform.CharacterController.AroundEdge(left, wall, move);
        }
    }

    private static bool OnBoxFace(RigidBodyShape? hit, Vector3 normal)
    {
        if (hit is not BoxShape) return false;
        var local = Vector3.Abs(Vector3.Transform(normal, Quaternion.Inverse(hit.RigidBody.Orientation)));
        return MathF.Max(local.X, MathF.Max(local.Y, local.Z)) >= 0.999f;
    }

    /// <summary>A capsule sweep through the static bodies; the normal faces against the sweep.</summary>
    private bool SweepHit(Vector3 p, Vector3 dir, float distance, out float d, out Vector3 normal, out Vector3 point, out RigidBodyShape? hit)
    {
        Sweeps++;
        bool found = _world.DynamicTree.SweepCastCapsule(HoleRadius, HoleHalf, JQuaternion.Identity, p, dir, distance,
            _solidStatic, FromOutside, out var proxy, out _, out var pointB, out var n, out d);
        normal = found && Vector3.Dot(n, dir) > 0f ? -(Vector3)n : n;
        point = pointB;
        hit = proxy as RigidBodyShape;
        return found;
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
