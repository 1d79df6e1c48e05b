using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The scene's agents in a spatial hash of their positions at the start of the frame, so each agent
/// can find the neighbours it overlaps without looking at every other agent.
/// </summary>
internal sealed class NavCrowd
{
    /// <summary>Neighbours looked at per agent; bounds the cost when many agents start on one spot.</summary>
    private const int MaxNeighbours = 12;

    private readonly List<NavMeshAgent> _agents = [];
    private Vector2[] _pos = [];
    private float[] _radius = [];
    private int[] _nextInBucket = [];
    private int[] _head = [];
    private long _frame = -1;
    private float _cell = 1f;

    public void Add(NavMeshAgent agent)
    {
        agent.CrowdSlot = _agents.Count;
        _agents.Add(agent);
        _frame = -1;
    }

    public void Remove(NavMeshAgent agent)
    {
        int slot = agent.CrowdSlot;
        if (slot < 0 || slot >= _agents.Count || _agents[slot] != agent) return;
        var last = _agents[^1];
        _agents[slot] = last;
        last.CrowdSlot = slot;
        _agents.RemoveAt(_agents.Count - 1);
        agent.CrowdSlot = -1;
        _frame = -1;
    }

    /// <summary>
    /// This agent's share of each overlap with a neighbour, away from it; the neighbour takes the rest.
    /// Shares go by body area, so a crowd of walkers hardly moves the hole they trail.
    /// </summary>
    public Vector2 Push(NavMeshAgent agent, Vector2 pos, long frame)
    {
        if (frame != _frame) Rebuild(frame);
        int self = agent.CrowdSlot;
        if (self < 0 || self >= _pos.Length || _radius[self] < 0f) return Vector2.Zero;
        float r = _radius[self];
        var push = Vector2.Zero;
        int seen = 0;
        // Cells are twice the widest reach, so every overlap lies in the 2 x 2 cells nearest to pos.
        float fx = pos.X / _cell - 0.5f, fz = pos.Y / _cell - 0.5f;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        for (int dz = 0; dz <= 1; dz++)
        for (int dx = 0; dx <= 1; dx++)
        {
            for (int j = _head[Bucket(cx + dx, cz + dz)]; j >= 0 && seen < MaxNeighbours; j = _nextInBucket[j])
            {
                if (j == self) continue;
                var away = pos - _pos[j];
                float reach = r + _radius[j];
                float d2 = away.LengthSquared();
                if (d2 >= reach * reach) continue;
                seen++;
                float d = MathF.Sqrt(d2);
                // Agents on the very same spot part along an arbitrary but fixed direction per pair.
                var dir = d > 1e-5f ? away / d : (self < j ? Vector2.UnitX : -Vector2.UnitX);
                float own = r * r, other = _radius[j] * _radius[j];
                push += dir * ((reach - d) * other / (own + other));
            }
        }
        return push;
    }

    /// <summary>Whether a neighbour's body leaves no room for this agent to stand at <paramref name="point"/>.</summary>
    public bool Occupied(NavMeshAgent agent, Vector2 point, long frame)
    {
        if (frame != _frame) Rebuild(frame);
        int self = agent.CrowdSlot;
        if (self < 0 || self >= _pos.Length || _radius[self] < 0f) return false;
        float r = _radius[self];
        float fx = point.X / _cell - 0.5f, fz = point.Y / _cell - 0.5f;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        for (int dz = 0; dz <= 1; dz++)
        for (int dx = 0; dx <= 1; dx++)
        {
            for (int j = _head[Bucket(cx + dx, cz + dz)]; j >= 0; j = _nextInBucket[j])
            {
                if (j == self) continue;
                float reach = r + _radius[j];
                if (Vector2.DistanceSquared(point, _pos[j]) < reach * reach) return true;
            }
        }
        return false;
    }

    private void Rebuild(long frame)
    {
        _frame = frame;
        int n = _agents.Count;
        if (_pos.Length < n)
        {
            int size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
            _pos = new Vector2[size];
            _radius = new float[size];
            _nextInBucket = new int[size];
            _head = new int[size * 2];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _radius[i] = a.IsActiveAndEnabled ? a.Radius : -1f;
            _pos[i] = NavWorld.Flat(a.Transform.Position);
            maxRadius = Math.Max(maxRadius, _radius[i]);
        }
        _cell = Math.Max(0.5f, 4f * maxRadius);
        Array.Fill(_head, -1);
        for (int i = 0; i < n; i++)
        {
            if (_radius[i] < 0f) continue;
            var (x, z) = CellOf(_pos[i]);
            int b = Bucket(x, z);
            _nextInBucket[i] = _head[b];
            _head[b] = i;
        }
    }

    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));

    private int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)(_head.Length - 1));
}
