using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
    /// <summary>The small agents grouped by bucket, each bucket's run in falling slot order.</summary>
    private Member[] _members = [];
    /// <summary>Where each bucket's run starts in <see cref="_members"/>; one more entry than buckets.</summary>
    private int[] _start = [];
    private int[] _bucketOf = [];
    /// <summary>One bit per bucket, set when its run holds an agent.</summary>
    private ulong[] _filled = [];
    private int _buckets = 1;
    /// <summary>The wider agents, in rising slot order.</summary>
    private Member[] _large = [];
    private int _largeCount;
    /// <summary>
    /// The wider agents by fours: four x, four z, then four radii, the last four padded with NaN
    /// (which touches nothing).
    /// </summary>
    private float[] _largeFours = [];
    private long _frame = -1;
    private float _cell = 1f;
    /// <summary>The widest agent kept in the cells; wider ones are in <see cref="_large"/>.</summary>
    private float _smallRadius;
    /// <summary>Agents up to this many times the narrowest one's radius go in the cells.</summary>
    private const float SmallShare = 1.5f;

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
    /// Shares go by body area, so a crowd of walkers hardly moves the hole they trail. Neighbours
    /// are taken bucket by bucket over the cells within reach, then the wider agents, up to the
    /// most counted. The sums live in locals and the loops in this one method, so the look-up runs
    /// in registers; buckets are found as <see cref="Bucket"/> finds them.
    /// </summary>
    public Vector2 Push(NavMeshAgent agent, Vector2 pos, long frame)
    {
        if (frame != _frame) Rebuild(frame);
        int self = agent.CrowdSlot;
        if (self < 0 || self >= _pos.Length || _radius[self] < 0f) return Vector2.Zero;
        float r = _radius[self];
        float own = r * r;
        var push = Vector2.Zero;
        int seen = 0;
        var (x0, z0, x1, z1) = CellsWithin(pos, r + _smallRadius);
        var members = _members;
        var start = _start;
        var filled = _filled;
        uint mask = (uint)(_buckets - 1);
        for (int cz = z0; cz <= z1; cz++)
        {
            int hz = cz * HashZ;
            for (int cx = x0; cx <= x1; cx++)
            {
                int b = (int)((uint)(cx * HashX ^ hz) & mask);
                // Most buckets a look-up reads are empty: one bit says so without touching their runs.
                if ((filled[b >> 6] & (1UL << b)) == 0) continue;
                for (int k = start[b], end = start[b + 1]; k < end; k++)
                {
                    ref readonly var m = ref members[k];
                    var away = pos - m.Pos;
                    float reach = r + m.Radius;
                    // The same sum of the same products as LengthSquared.
                    float d2 = away.X * away.X + away.Y * away.Y;
                    if (d2 >= reach * reach || m.Slot == self) continue;
                    push += Share(away, d2, reach, own, m.Radius, self, m.Slot);
                    if (++seen == MaxNeighbours) return push;
                }
            }
        }
        // Most look-ups touch none of the wider agents: four at a time are tested together, with
        // the very products and sums of the exact test, and only those that touch are taken, in order.
        var px = Vector128.Create(pos.X);
        var pz = Vector128.Create(pos.Y);
        var rr = Vector128.Create(r);
        ReadOnlySpan<float> fours = _largeFours;
        for (int k = 0; k < _largeCount; k += 4)
        {
            var four = fours.Slice(3 * k, 12);
            var ax = px - Vector128.Create(four);
            var az = pz - Vector128.Create(four[4..]);
            var reach = rr + Vector128.Create(four[8..]);
            uint touching = Vector128.LessThan(ax * ax + az * az, reach * reach).ExtractMostSignificantBits();
            for (; touching != 0; touching &= touching - 1)
            {
                ref readonly var m = ref _large[k + BitOperations.TrailingZeroCount(touching)];
                if (m.Slot == self) continue;
                var away = pos - m.Pos;
                push += Share(away, away.X * away.X + away.Y * away.Y, r + m.Radius, own, m.Radius, self, m.Slot);
                if (++seen == MaxNeighbours) return push;
            }
        }
        return push;
    }

    /// <summary>This agent's share of its overlap with one neighbour <paramref name="away"/> from it (squared distance <paramref name="d2"/>, under <paramref name="reach"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Share(Vector2 away, float d2, float reach, float own, float otherRadius, int self, int slot)
    {
        float d = MathF.Sqrt(d2);
        // Agents on the very same spot part along an arbitrary but fixed direction per pair.
        var dir = d > 1e-5f ? away / d : (self < slot ? Vector2.UnitX : -Vector2.UnitX);
        float other = otherRadius * otherRadius;
        return dir * ((reach - d) * other / (own + other));
    }

    /// <summary>Whether a neighbour's body leaves no room for this agent to stand at <paramref name="point"/>.</summary>
    public bool Occupied(NavMeshAgent agent, Vector2 point, long frame)
    {
        if (frame != _frame) Rebuild(frame);
        int self = agent.CrowdSlot;
        if (self < 0 || self >= _pos.Length || _radius[self] < 0f) return false;
        float r = _radius[self];
        var (x0, z0, x1, z1) = CellsWithin(point, r + _smallRadius);
        for (int cz = z0; cz <= z1; cz++)
        for (int cx = x0; cx <= x1; cx++)
        {
            int b = Bucket(cx, cz);
            if (Overlaps(_members.AsSpan(_start[b], _start[b + 1] - _start[b]), self, point, r)) return true;
        }
        return Overlaps(_large.AsSpan(0, _largeCount), self, point, r);
    }

    private static bool Overlaps(ReadOnlySpan<Member> run, int self, Vector2 point, float r)
    {
        foreach (ref readonly var m in run)
        {
            float reach = r + m.Radius;
            if (m.Slot != self && Vector2.DistanceSquared(point, m.Pos) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>The cells holding every small agent whose centre lies within <paramref name="reach"/> of <paramref name="p"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (int X0, int Z0, int X1, int Z1) CellsWithin(Vector2 p, float reach)
    {
        var (x0, z0) = CellOf(p - new Vector2(reach));
        var (x1, z1) = CellOf(p + new Vector2(reach));
        return (x0, z0, x1, z1);
    }

    /// <summary>
    /// Hashes the agents of this frame. The cells fit the walkers, the most common and smallest
    /// agents: one car or guard of a wider reach would otherwise make every cell hold a crowd. The
    /// few wider agents are kept in a list of their own that every look-up reads whole. Each
    /// bucket's agents lie side by side, so a look-up reads them in one run of memory.
    /// </summary>
    private void Rebuild(long frame)
    {
        _frame = frame;
        int n = _agents.Count;
        if (_pos.Length < n)
        {
            int size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n));
            _pos = new Vector2[size];
            _radius = new float[size];
            _members = new Member[size];
            _large = new Member[size];
            _largeFours = new float[3 * (size + 4)];
            _bucketOf = new int[size];
            _buckets = size * 2;
            _start = new int[_buckets + 1];
            _filled = new ulong[(_buckets + 63) / 64];
        }
        float least = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _radius[i] = a.IsActiveAndEnabled ? a.Radius : -1f;
            _pos[i] = NavWorld.Flat(a.Transform.Position);
            if (_radius[i] >= 0f) least = Math.Min(least, _radius[i]);
        }
        _smallRadius = 0f;
        for (int i = 0; i < n; i++)
            if (_radius[i] >= 0f && _radius[i] <= SmallShare * least + 1e-4f) _smallRadius = Math.Max(_smallRadius, _radius[i]);
        _cell = Math.Max(0.5f, 2f * _smallRadius);
        // Counted per bucket, then placed: each bucket's run holds its agents from the last slot down.
        Array.Clear(_start);
        Array.Clear(_filled);
        _largeCount = 0;
        for (int i = 0; i < n; i++)
        {
            _bucketOf[i] = -1;
            if (_radius[i] < 0f) continue;
            if (_radius[i] > _smallRadius)
            {
                SetLargeFour(_largeCount, _pos[i].X, _pos[i].Y, _radius[i]);
                _large[_largeCount++] = new Member(_pos[i], _radius[i], i);
                continue;
            }
            var (x, z) = CellOf(_pos[i]);
            int b = Bucket(x, z);
            _bucketOf[i] = b;
            _start[b + 1]++;
            _filled[b >> 6] |= 1UL << b;
        }
        for (int k = _largeCount; k % 4 != 0; k++) SetLargeFour(k, float.NaN, float.NaN, float.NaN);
        for (int b = 0; b < _buckets; b++) _start[b + 1] += _start[b];
        for (int i = n - 1; i >= 0; i--)
        {
            int b = _bucketOf[i];
            if (b < 0) continue;
            // _start[b] walks through the run while it is filled, then is put back below.
            _members[_start[b]++] = new Member(_pos[i], _radius[i], i);
        }
        for (int b = _buckets; b > 0; b--) _start[b] = _start[b - 1];
        _start[0] = 0;
    }

    private void SetLargeFour(int k, float x, float z, float radius)
    {
        int at = 12 * (k / 4) + k % 4;
        (_largeFours[at], _largeFours[at + 4], _largeFours[at + 8]) = (x, z, radius);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));

    private int Bucket(int x, int z) => (int)((uint)(x * HashX ^ z * HashZ) & (uint)(_buckets - 1));

    private const int HashX = 73856093, HashZ = 19349663;

    private readonly record struct Member(Vector2 Pos, float Radius, int Slot);
}
