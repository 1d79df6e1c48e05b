using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The scene's walkable area and path planner: a grid over the ground rectangle with the static
/// obstacles cut out. Until it is baked the whole plane is walkable and every path is a straight line.
/// </summary>
public sealed class NavWorld
{
    /// <summary>Static geometry whose top stays this low above the ground is walked over (kerbs, the ground itself).</summary>
    public const float StepHeight = 0.3f;
    /// <summary>Geometry entirely higher than this above the ground is walked under.</summary>
    public const float Clearance = 2f;
    /// <summary>Grids are kept below this many cells; a finer request is coarsened.</summary>
    public const int MaxCells = 4_000_000;

    /// <summary>Openings remembered for agents to compare their paths with; an agent further behind plans anew.</summary>
    private const int OpeningLog = 32;

    private readonly List<Collider> _colliders = [];
    private readonly Dictionary<Collider, NavFootprint> _obstacles = new(ReferenceEqualityComparer.Instance);
    private readonly (Vector2 Lo, Vector2 Hi)[] _openings = new (Vector2, Vector2)[OpeningLog];
    private readonly NavCrowd _crowd = new();
    private NavGrid? _grid;
    private NavPathfinder? _finder;
    private long _budgetFrame = -1;
    private int _spent;

    internal NavWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public bool IsBaked => _grid != null;
    /// <summary>Height of the ground agents stand on (the bake rectangle's lower y).</summary>
    public float GroundHeight { get; private set; }
    public float CellSize => _grid?.CellSize ?? 0f;
    /// <summary>Grid cells the planner may expand per frame; later requests of that frame wait for the next.</summary>
    public int PlanningBudget { get; set; } = 5_000;
    /// <summary>Path searches run so far (straight-line paths included), for benchmarks and tests.</summary>
    public long PlanCount { get; private set; }
    /// <summary>Grid cells expanded by searches so far.</summary>
    public long ExpansionCount { get; private set; }
    /// <summary>Cells of the baked grid, for benchmarks and tests.</summary>
    internal int CellCount => _grid?.CellCount ?? 0;
    /// <summary>Free cells of the baked grid.</summary>
    internal int FreeCellCount => _grid?.FreeCount ?? 0;
    /// <summary>Obstacles baked and not taken out since.</summary>
    internal int ObstacleCount => _obstacles.Count;
    /// <summary>Counts bakes: a path or a "no route" found before the latest bake is planned again.</summary>
    internal int BakeVersion { get; private set; }
    /// <summary>Counts obstacles taken out since the bake.</summary>
    internal int OpeningCount { get; private set; }

    /// <summary>Builds the walkable area over the ground rectangle from the scene's static obstacles.</summary>
    public void Bake(Vector3 min, Vector3 max, float cellSize = 0.5f, float agentRadius = 0.4f)
    {
        var log = Scene.Engine.Log;
        if (!MathUtil.IsFinite(min) || !MathUtil.IsFinite(max) || !float.IsFinite(cellSize) || !float.IsFinite(agentRadius) ||
            cellSize <= 0f || max.X <= min.X || max.Z <= min.Z)
        {
            log.Error($"Navigation bake ignored: bad area {min}..{max}, cell size {cellSize}, agent radius {agentRadius}");
            return;
        }
        if (agentRadius < 0f)
        {
            log.Warning($"Navigation bake: negative agent radius {agentRadius} taken as 0");
            agentRadius = 0f;
        }
        var size = new Vector2(max.X - min.X, max.Z - min.Z);
        double cells = Math.Ceiling(size.X / cellSize) * Math.Ceiling(size.Y / cellSize);
        if (cells > MaxCells)
        {
            float coarser = MathF.Sqrt(size.X * size.Y / MaxCells) * 1.01f;
            log.Warning($"Navigation bake: cell size {cellSize} gives {cells:0} cells; using {coarser:0.###}");
            cellSize = coarser;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int h = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        var grid = new NavGrid(new Vector2(min.X, min.Z), w, h, cellSize);
        GroundHeight = min.Y;
        _obstacles.Clear();
        int obstacles = 0;
        foreach (var obj in Scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyPending) continue;
            _colliders.Clear();
            obj.GetComponents(_colliders);
            foreach (var collider in _colliders)
            {
                if (!IsStaticObstacle(collider)) continue;
                var footprint = NavFootprint.Of(collider, agentRadius);
                if (footprint == null || footprint.Top <= min.Y + StepHeight || footprint.Bottom >= min.Y + Clearance) continue;
                grid.Block(footprint);
                _obstacles[collider] = footprint;
                obstacles++;
            }
        }
        _colliders.Clear();
        grid.LabelRegions();
        _grid = grid;
        _finder = new NavPathfinder(grid);
        BakeVersion++;
        OpeningCount = 0;
        log.Info($"Navigation baked: {w}x{h} cells of {cellSize:0.###}, {obstacles} obstacles");
    }

    /// <summary>
    /// Opens the ground the static colliders of <paramref name="obj"/> and its children blocked at
    /// the bake (a prop swallowed or knocked loose), without a new bake; agents whose path or "no
    /// route" it touches plan again. Colliders do this by themselves when they are destroyed.
    /// </summary>
    public void RemoveObstacle(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider collider) RemoveObstacle(collider);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) RemoveObstacle(t.GetChild(i).GameObject);
    }

    internal void RemoveObstacle(Collider collider)
    {
        if (_grid == null || !_obstacles.Remove(collider, out var footprint)) return;
        if (_grid.Unblock(footprint) == 0) return;
        _openings[OpeningCount % OpeningLog] = footprint.Bounds;
        OpeningCount++;
    }

    /// <summary>Drops the record of the baked obstacles (the scene is unloading).</summary>
    internal void Forget() => _obstacles.Clear();

    /// <summary>
    /// Whether an obstacle taken out since opening <paramref name="since"/> lies beside the leg
    /// <paramref name="a"/>..<paramref name="b"/> (within two cells); true as well when that is too
    /// long ago to tell.
    /// </summary>
    internal bool OpenedNear(int since, Vector2 a, Vector2 b)
    {
        if (OpeningCount - since > OpeningLog) return true;
        var reach = new Vector2(2f * CellSize);
        for (int i = since; i < OpeningCount; i++)
        {
            var (lo, hi) = _openings[i % OpeningLog];
            if (SegmentMeetsBox(a, b, lo - reach, hi + reach)) return true;
        }
        return false;
    }

    /// <summary>Slab test of a segment against an axis-aligned box.</summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 lo, Vector2 hi)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, lo.X, hi.X, ref t0, ref t1) && Slab(a.Y, d.Y, lo.Y, hi.Y, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= lo && start <= hi;
        float u = (lo - start) / delta, v = (hi - start) / delta;
        if (u > v) (u, v) = (v, u);
        t0 = MathF.Max(t0, u);
        t1 = MathF.Min(t1, v);
        return t0 <= t1;
    }

    private static bool IsStaticObstacle(Collider c) =>
        c.IsActiveAndEnabled && !c.IsTrigger && c.AttachedRigidbody == null &&
        c.GameObject.GetComponentInParent<NavMeshAgent>() == null;

    /// <summary>Whether a point lies on the walkable area.</summary>
    public bool IsWalkable(Vector3 point) =>
        _grid == null || (MathUtil.IsFinite(point) && _grid.IsWalkable(Flat(point)));

    internal bool IsWalkable(Vector2 point) => _grid == null || _grid.IsWalkable(point);

    /// <summary>The walkable point nearest to <paramref name="point"/>, at ground height; the point itself when it is walkable.</summary>
    public Vector3 ClosestWalkable(Vector3 point)
    {
        if (_grid == null || !MathUtil.IsFinite(point)) return point;
        var p = Snap(Flat(point));
        return new Vector3(p.X, GroundHeight, p.Y);
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    internal void Add(NavMeshAgent agent) => _crowd.Add(agent);
    internal void Remove(NavMeshAgent agent) => _crowd.Remove(agent);

    /// <summary>How far the agent should step this frame to stand clear of its neighbours.</summary>
    internal Vector2 Separation(NavMeshAgent agent, Vector2 pos) => _crowd.Push(agent, pos, Scene.Engine.Time.FrameCount);

    /// <summary>Whether another agent's body covers the spot where <paramref name="agent"/> would stand at <paramref name="point"/>.</summary>
    internal bool Occupied(NavMeshAgent agent, Vector2 point) => _crowd.Occupied(agent, point, Scene.Engine.Time.FrameCount);

    /// <summary>A walkable point for a request: the point itself if free, else the centre of the nearest free cell.</summary>
    internal Vector2 Snap(Vector2 p)
    {
        if (_grid == null) return p;
        if (_grid.IsWalkable(p)) return p;
        int cell = _grid.NearestFree(p);
        return cell < 0 ? p : _grid.Centre(cell);
    }

    internal bool LineOfSight(Vector2 a, Vector2 b) => _grid == null || _grid.LineOfSight(a, b);

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/>. On success <paramref name="corners"/>
    /// holds the path after the start, ending on the walkable goal; it is untouched when the request waits.
    /// </summary>
    internal NavPlan Plan(Vector2 start, Vector2 goal, List<Vector2> corners)
    {
        if (_grid == null || _finder == null)
        {
            corners.Clear();
            corners.Add(goal);
            return NavPlan.Found;
        }
        var grid = _grid;
        int startCell = grid.NearestFree(start);
        if (startCell < 0) { corners.Clear(); return NavPlan.NoRoute; }
        var goalPoint = Snap(goal);
        int goalCell = grid.CellOf(goalPoint);
        if (grid.IsBlocked(goalCell) || grid.RegionOf(goalCell) != grid.RegionOf(startCell))
        {
            corners.Clear();
            return NavPlan.NoRoute;
        }
        // An agent standing off the area first steps onto it.
        bool onArea = grid.IsWalkable(start);
        var from = onArea ? start : grid.Centre(startCell);
        if (grid.LineOfSight(from, goalPoint))
        {
            PlanCount++;
            corners.Clear();
            if (!onArea) corners.Add(from);
            corners.Add(goalPoint);
            return NavPlan.Found;
        }
        long frame = Scene.Engine.Time.FrameCount;
        if (frame != _budgetFrame) { _budgetFrame = frame; _spent = 0; }
        if (_spent >= PlanningBudget) return NavPlan.Waiting;
        PlanCount++;
        corners.Clear();
        if (!onArea) corners.Add(from);
        bool found = _finder.Find(startCell, goalCell, from, goalPoint, corners);
        _spent += _finder.LastExpansions;
        ExpansionCount += _finder.LastExpansions;
        if (!found) { corners.Clear(); return NavPlan.NoRoute; }
        return NavPlan.Found;
    }
}

internal enum NavPlan { Found, NoRoute, Waiting }
