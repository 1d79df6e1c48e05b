using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// An agent that moves its node along paths on the walkable area, on game time. Paths are planned when
/// the destination is set; setting the same or a nearby destination again keeps the path, so game code
/// may set it every frame. The node stays at ground height plus <see cref="BaseOffset"/> on a baked area.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>An agent this close to its stopping point has arrived.</summary>
    private const float ArriveEpsilon = 1e-3f;
    /// <summary>Destinations closer than this to the last one count as the same.</summary>
    private const float SameDestination = 1e-3f;
    /// <summary>A destination may drift this share of the remaining distance before the path is planned anew.</summary>
    private const float DriftShare = 0.25f;
    /// <summary>Share of an overlap with neighbours resolved per second.</summary>
    private const float SeparationRate = 30f;

    private enum PathState { None, Following, Arrived, NoRoute }

    // Sized for a path across a city, so planning never grows it.
    private readonly List<Vector2> _corners = new(16);
    private PathState _state;
    private int _next;
    // Copies of _corners[_next] and of the last corner's index, kept with the path so a step reads
    // them from the agent itself instead of through the list.
    private Vector2 _corner;
    private int _lastCorner;
    private float _tail;
    private Vector2 _plannedGoal;
    private Vector2 _lastGoal;
    private bool _pending;
    private bool _refusedStep;
    // How far short of its stopping point the agent arrived, held off by a neighbour standing there.
    private float _heldShort;
    // The area's bake and openings when the path (or "no route") was found.
    private int _bakeSeen;
    private int _openingSeen;
    private float _speed;
    private float _maxSpeed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.4f;
    private float _baseOffset;
    private bool _warned;
    internal int CrowdSlot = -1;
    private string? _unloggedWarning;

    public float Speed { get => _maxSpeed; set => _maxSpeed = NonNegative(value, _maxSpeed, nameof(Speed)); }
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NonNegative(value, _angularSpeed, nameof(AngularSpeed)); }
    public float Acceleration { get => _acceleration; set => _acceleration = NonNegative(value, _acceleration, nameof(Acceleration)); }
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NonNegative(value, _stoppingDistance, nameof(StoppingDistance)); }
    public float Radius { get => _radius; set => _radius = NonNegative(value, _radius, nameof(Radius)); }
    /// <summary>Height of the node above the ground it walks on.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            if (float.IsFinite(value)) _baseOffset = value;
            else Warn($"ignored a non-finite {nameof(BaseOffset)}");
        }
    }
    /// <summary>A stopped agent keeps its path and stands still until resumed; others still keep clear of it.</summary>
    public bool IsStopped { get; set; }
    public bool UpdateRotation { get; set; } = true;
    /// <summary>
    /// When set, the object faces where it has been going over the last moments, eased, instead of
    /// where the path points this frame, so the steering's frame-to-frame corrections (keeping
    /// apart, cutting corners) no longer swing it back and forth. This child node (at the object's
    /// origin) keeps the steering's own facing, turned as the object itself would be without it:
    /// what looks ahead from the agent hangs under it and sees exactly what it always did.
    /// </summary>
    public Transform? SteeringFrame { get; set; }

    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Length of the path still ahead; once arrived, the distance left to the destination (within the
    /// stopping distance); 0 without a path or a route. While a first path waits, the straight distance.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            var pos = NavWorld.Flat(Transform.Position);
            if (_state == PathState.Following) return Vector2.Distance(pos, _corner) + _tail;
            if (_pending) return Vector2.Distance(pos, _lastGoal);
            if (_state == PathState.Arrived) return Arrived(Vector2.Distance(pos, _corners[^1]));
            return 0f;
        }
    }

    // An agent counts as arrived within ArriveEpsilon of its stopping point; it then reads as within
    // the stopping distance, so "remaining <= stopping" holds for it despite rounding.
    private float Arrived(float distance) =>
        distance - _stoppingDistance <= ArriveEpsilon + _heldShort ? Math.Min(distance, _stoppingDistance) : distance;

    /// <summary>True while there is a path to follow: false with no path, on arrival and when there is no route.</summary>
    public bool HasPath => _state == PathState.Following;
    /// <summary>A path request waits for planning time; the previous path is followed meanwhile.</summary>
    public bool PathPending => _pending;

    public bool SetDestination(Vector3 target)
    {
        if (!MathUtil.IsFinite(target))
        {
            Warn("ignored a non-finite destination");
            return false;
        }
        Destination = target;
        var goal = NavWorld.Flat(target);
        if (!KeepsPath(goal)) Plan(goal);
        _lastGoal = goal;
        return true;
    }

    public void ResetPath()
    {
        _state = PathState.None;
        _corners.Clear();
        _pending = false;
        _speed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathUtil.IsFinite(position))
        {
            Warn("ignored a non-finite warp position");
            return false;
        }
        var world = Scene.Navigation;
        var p = world.Snap(NavWorld.Flat(position));
        Transform.Position = new Vector3(p.X, world.IsBaked ? world.GroundHeight + _baseOffset : position.Y, p.Y);
        ResetPath();
        return true;
    }

    protected override void Update()
    {
        var world = Scene.Navigation;
        if (_pending) Plan(_lastGoal);
        else if (Outdated(world)) Plan(_plannedGoal);
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var position = Transform.Position;
        var pos = NavWorld.Flat(position);
        var dir = Vector2.Zero;
        float before = ToStop(pos);
        bool following = _state == PathState.Following && !IsStopped;
        if (following) dir = Advance(world, ref pos, dt);
        else
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
        }
        if (!IsStopped) pos = KeepApart(world, pos, dt);
        if (following && _state == PathState.Following && HeldOff(world, pos, before)) ArriveHeld(pos);
        float y = world.IsBaked ? world.GroundHeight + _baseOffset : position.Y;
        var moved = new Vector3(pos.X, y, pos.Y);
        if (moved != position) Transform.Position = moved;
        if (!UpdateRotation) return;
        if (SteeringFrame == null)
        {
            if (dir != Vector2.Zero) Transform.Rotation = Turned(Transform.Rotation, dir, dt, eased: false);
            return;
        }
        if (!_steers) (_steering, _steers) = (Transform.Rotation, true);
        if (dir != Vector2.Zero) _steering = Turned(_steering, dir, dt, eased: false);
        var travel = Travel(NavWorld.Flat(moved) - NavWorld.Flat(position), dt);
        if (travel != Vector2.Zero) Transform.Rotation = Turned(Transform.Rotation, travel, dt, eased: true);
        SteeringFrame.LocalRotation = Quaternion.Inverse(Transform.Rotation) * _steering;
    }

    private Quaternion _steering;
    private bool _steers;

    /// <summary>Seconds over which the direction of travel is averaged.</summary>
    private const float TravelSeconds = 0.3f;
    /// <summary>Seconds the facing takes to close most of its gap to the direction of travel.</summary>
    private const float EaseSeconds = 0.12f;
    private Vector2 _travel;

    /// <summary>
    /// The direction of travel, averaged over the last moments; zero while it makes little headway
    /// (shuffling on the spot as it keeps apart from others), so it then keeps its facing.
    /// </summary>
    private Vector2 Travel(Vector2 step, float dt)
    {
        _travel = Vector2.Lerp(_travel, step / dt, 1f - MathF.Exp(-dt / TravelSeconds));
        float headway = MathF.Max(0.25f, 0.35f * _maxSpeed);
        return _travel.LengthSquared() > headway * headway ? _travel : Vector2.Zero;
    }

    protected internal override void OnAttached()
    {
        Scene.Navigation.Add(this);
        if (_unloggedWarning == null) return;
        Log.Warning($"NavMeshAgent on '{Name}': {_unloggedWarning}");
        _unloggedWarning = null;
    }

    protected internal override void OnDetached() => Scene.Navigation.Remove(this);

    private bool KeepsPath(Vector2 goal)
    {
        if (_pending || Outdated(Scene.Navigation)) return false;
        if (Vector2.Distance(goal, _lastGoal) <= SameDestination && _state != PathState.None)
            return _state != PathState.Arrived || RemainingDistance <= _stoppingDistance + _heldShort + Math.Max(_radius, ArriveEpsilon * 10f);
        if (_state != PathState.Following) return false;
        var world = Scene.Navigation;
        float threshold = Math.Max(world.IsBaked ? world.CellSize : 0.5f, DriftShare * RemainingDistance);
        if (Vector2.Distance(goal, _plannedGoal) > threshold) return false;
        // A small move of the destination only moves the path's end, while its last leg stays clear.
        var end = world.Snap(goal);
        var legStart = _next >= _corners.Count - 1 ? NavWorld.Flat(Transform.Position) : _corners[^2];
        if (!world.LineOfSight(legStart, end)) return false;
        _corners[^1] = end;
        RecomputeTail();
        return true;
    }

    /// <summary>
    /// Whether the area changed under the path or "no route" since it was found: a new bake, or an
    /// obstacle taken out beside a leg still ahead, which may now be cut short (any, for a "no route").
    /// </summary>
    private bool Outdated(NavWorld world)
    {
        if (_state is PathState.None or PathState.Arrived) return false;
        if (world.BakeVersion != _bakeSeen) return true;
        if (world.OpeningCount == _openingSeen) return false;
        if (_state == PathState.NoRoute) return true;
        var from = NavWorld.Flat(Transform.Position);
        for (int i = _next; i < _corners.Count; i++)
        {
            if (world.OpenedNear(_openingSeen, from, _corners[i])) return true;
            from = _corners[i];
        }
        _openingSeen = world.OpeningCount;
        return false;
    }

    private void Plan(Vector2 goal)
    {
        var world = Scene.Navigation;
        var pos = NavWorld.Flat(Transform.Position);
        var outcome = world.Plan(pos, goal, _corners);
        if (outcome != NavPlan.Waiting)
        {
            _bakeSeen = world.BakeVersion;
            _openingSeen = world.OpeningCount;
        }
        switch (outcome)
        {
            case NavPlan.Waiting:
                _pending = true;
                return;
            case NavPlan.NoRoute:
                _pending = false;
                _state = PathState.NoRoute;
                _plannedGoal = goal;
                return;
        }
        _pending = false;
        _plannedGoal = goal;
        _heldShort = 0f;
        _next = 0;
        RecomputeTail();
        _state = PathState.Following;
        if (RemainingDistance - _stoppingDistance <= ArriveEpsilon) Arrive();
    }

    /// <summary>Moves along the corners by this frame's travel and returns the direction moved.</summary>
    private Vector2 Advance(NavWorld world, ref Vector2 pos, float dt)
    {
        var from = pos;
        var dir = Move(ref pos, dt);
        // A push off the path line can aim the straight leg to the next corner across an obstacle's
        // edge: stay put and plan afresh from here instead. Never twice running, so an agent can
        // always get going again.
        bool refuse = !_refusedStep && world.IsBaked && world.IsWalkable(from) && !world.IsWalkable(pos);
        _refusedStep = refuse;
        if (!refuse) return dir;
        pos = from;
        Velocity = Vector3.Zero;
        Plan(_plannedGoal);
        return Vector2.Zero;
    }

    private Vector2 Move(ref Vector2 pos, float dt)
    {
        float toStop = Vector2.Distance(pos, _corner) + _tail - _stoppingDistance;
        if (toStop <= ArriveEpsilon) { Arrive(); return Vector2.Zero; }
        // Brake so the agent comes to rest on its stopping point.
        float target = MathF.Min(_maxSpeed, MathF.Sqrt(2f * _acceleration * toStop));
        float change = _acceleration * dt;
        _speed = _speed < target ? Math.Min(target, _speed + change) : Math.Max(target, _speed - change);
        float step = MathF.Min(_speed * dt, toStop);
        var dir = Vector2.Zero;
        while (step > 0f && _next <= _lastCorner)
        {
            var d = _corner - pos;
            float len = d.Length();
            if (len > 1e-6f) dir = d / len;
            if (len <= step)
            {
                pos = _corner;
                step -= len;
                if (_next < _lastCorner) { _next++; RecomputeTail(); }
                else step = 0f;
            }
            else
            {
                pos += dir * step;
                step = 0f;
            }
        }
        Velocity = new Vector3(dir.X, 0f, dir.Y) * _speed;
        if (Vector2.Distance(pos, _corner) + _tail - _stoppingDistance <= ArriveEpsilon) Arrive();
        return dir;
    }

    /// <summary>Distance still to travel to the stopping point while following.</summary>
    private float ToStop(Vector2 pos) =>
        _state == PathState.Following ? Vector2.Distance(pos, _corner) + _tail - _stoppingDistance : 0f;

    /// <summary>
    /// Whether a neighbour that does not give way holds the agent off its stopping point: on the last
    /// leg, the frame brought it no nearer, and a neighbour's body covers the spot it would stop on.
    /// Without this the agent would push against it for ever, reporting a path it can never finish.
    /// </summary>
    private bool HeldOff(NavWorld world, Vector2 pos, float before)
    {
        if (_next != _lastCorner || before - ToStop(pos) > ArriveEpsilon) return false;
        var end = _corners[^1];
        var leg = end - pos;
        float len = leg.Length();
        var stopAt = len > _stoppingDistance ? end - leg / len * _stoppingDistance : pos;
        return world.Occupied(this, stopAt);
    }

    /// <summary>Arrives where a neighbour held it; it reads as within its stopping distance while it stays about here.</summary>
    private void ArriveHeld(Vector2 pos)
    {
        _heldShort = Math.Max(0f, ToStop(pos));
        Arrive();
    }

    /// <summary>Eases the agent out of overlaps with its neighbours, never onto blocked ground.</summary>
    private Vector2 KeepApart(NavWorld world, Vector2 pos, float dt)
    {
        if (_radius <= 0f) return pos;
        var push = world.Separation(this, pos);
        if (push == Vector2.Zero) return pos;
        var moved = pos + push * Math.Min(1f, SeparationRate * dt);
        return world.IsWalkable(moved) ? moved : pos;
    }

    private void Arrive()
    {
        _state = PathState.Arrived;
        _speed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>After the corners or the next one changed: the copies of the next corner and the last index, and the length beyond the next corner.</summary>
    private void RecomputeTail()
    {
        _lastCorner = _corners.Count - 1;
        _corner = _next <= _lastCorner ? _corners[_next] : default;
        float tail = 0f;
        for (int i = _next; i < _corners.Count - 1; i++) tail += Vector2.Distance(_corners[i], _corners[i + 1]);
        _tail = tail;
    }

    /// <summary>A facing turned toward <paramref name="dir"/> by at most the turning rate; eased, it settles instead of chasing each wobble.</summary>
    private Quaternion Turned(Quaternion rotation, Vector2 dir, float dt, bool eased)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float yaw = MathF.Atan2(forward.X, forward.Z);
        float delta = MathF.Atan2(dir.X, dir.Y) - yaw;
        delta = MathF.IEEERemainder(delta, 2f * MathF.PI);
        if (eased) delta *= 1f - MathF.Exp(-dt / EaseSeconds);
        float max = _angularSpeed * MathUtil.Deg2Rad * dt;
        delta = Math.Clamp(delta, -max, max);
        if (MathF.Abs(delta) < 1e-6f) return rotation;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta) * rotation;
    }

    private float NonNegative(float value, float current, string what)
    {
        if (!float.IsFinite(value)) { Warn($"ignored a non-finite {what}"); return current; }
        if (value >= 0f) return value;
        Warn($"negative {what} {value} taken as 0");
        return 0f;
    }

    /// <summary>Bad input is logged once per agent, never per frame.</summary>
    private void Warn(string text)
    {
        if (_warned) return;
        _warned = true;
        if (GameObject == null) _unloggedWarning = text;
        else Log.Warning($"NavMeshAgent on '{Name}': {text}");
    }
}
