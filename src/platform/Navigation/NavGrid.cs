using System.Numerics;
using System.Runtime.CompilerServices;

namespace GulpCity.Platform;

/// <summary>
/// The walkable grid over the ground rectangle, in the x-z plane. A cell is blocked when its centre
/// lies inside an obstacle footprint grown by the agent radius, so any line through free cells keeps
/// an agent's body out of the obstacle. Each cell counts the footprints covering it, so one obstacle
/// can be taken out again without a new bake. Cells that reach each other share a region.
/// </summary>
internal sealed class NavGrid
{
    private readonly ushort[] _cover;
    // One bit per cell, set while any footprint covers it: the steps of every agent test cells all
    // over the map each frame, and the bits stay in the cache where the counts would not.
    private readonly ulong[] _blocked;
    // A cell's region label; labels joined by an opening share one root in the label forest.
    private readonly int[] _region;
    private readonly List<int> _labelParent = [];

    public NavGrid(Vector2 min, int width, int height, float cellSize)
    {
        Min = min;
        Width = width;
        Height = height;
        CellSize = cellSize;
        _cover = new ushort[width * height];
        _blocked = new ulong[(width * height + 63) / 64];
        _region = new int[width * height];
        Max = min + new Vector2(width, height) * cellSize;
    }

    public Vector2 Min { get; }
    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    public int CellCount => _cover.Length;
    /// <summary>Cells no footprint covers.</summary>
    public int FreeCount { get; private set; }
    public Vector2 Max { get; }

    public bool IsBlocked(int cell) => (_blocked[cell >> 6] & (1UL << cell)) != 0;
    public int RegionOf(int cell) => IsBlocked(cell) ? -1 : Root(_region[cell]);
    public int X(int cell) => cell % Width;
    public int Z(int cell) => cell / Width;
    public int Index(int x, int z) => z * Width + x;

    public Vector2 Centre(int cell) =>
        Min + new Vector2(X(cell) + 0.5f, Z(cell) + 0.5f) * CellSize;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X < Max.X && p.Y < Max.Y;

    /// <summary>The nearest point of the grid rectangle, kept just inside its far edges.</summary>
    public Vector2 Clamp(Vector2 p)
    {
        var max = Max - new Vector2(CellSize * 1e-3f);
        return Vector2.Clamp(p, Min, max);
    }

    /// <summary>The cell under a point of the rectangle (clamped onto it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Min.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - Min.Y) / CellSize), 0, Height - 1);
        return Index(x, z);
    }

    public bool IsWalkable(Vector2 p) => Contains(p) && !IsBlocked(CellOf(p));

    /// <summary>Blocks every cell whose centre the footprint covers.</summary>
    public void Block(NavFootprint footprint)
    {
        var (x0, z0, x1, z1) = CellRange(footprint);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = Index(x, z);
            if (_cover[cell] < ushort.MaxValue && footprint.Covers(Centre(cell)) && _cover[cell]++ == 0) _blocked[cell >> 6] |= 1UL << cell;
        }
    }

    /// <summary>
    /// Takes a footprint blocked before out again: the cells no other footprint covers become free
    /// and join the regions they touch. Returns how many cells were freed.
    /// </summary>
    public int Unblock(NavFootprint footprint)
    {
        var (x0, z0, x1, z1) = CellRange(footprint);
        int freed = 0;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = Index(x, z);
            // A count that reached its ceiling no longer knows its footprints: the cell stays blocked.
            if (_cover[cell] is 0 or ushort.MaxValue || !footprint.Covers(Centre(cell))) continue;
            if (--_cover[cell] != 0) continue;
            _blocked[cell >> 6] &= ~(1UL << cell);
            _region[cell] = JoinNeighbours(cell, x, z);
            freed++;
        }
        FreeCount += freed;
        return freed;
    }

    private (int X0, int Z0, int X1, int Z1) CellRange(NavFootprint footprint)
    {
        var (lo, hi) = footprint.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - Min.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - Min.Y) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X - Min.X) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((hi.Y - Min.Y) / CellSize));
        return (x0, z0, x1, z1);
    }

    /// <summary>The region of a newly freed cell: its free neighbours' regions, joined into one, or a new one.</summary>
    private int JoinNeighbours(int cell, int x, int z)
    {
        int root = -1;
        if (x > 0) root = Join(root, cell - 1);
        if (x < Width - 1) root = Join(root, cell + 1);
        if (z > 0) root = Join(root, cell - Width);
        if (z < Height - 1) root = Join(root, cell + Width);
        if (root >= 0) return root;
        _labelParent.Add(_labelParent.Count);
        return _labelParent.Count - 1;
    }

    private int Join(int root, int neighbour)
    {
        if (_cover[neighbour] != 0) return root;
        int other = Root(_region[neighbour]);
        if (root < 0 || root == other) return other;
        // The lower label stays the root, so the joined region is the same in every run.
        int low = Math.Min(root, other), high = Math.Max(root, other);
        _labelParent[high] = low;
        return low;
    }

    private int Root(int label)
    {
        var parent = _labelParent;
        while (parent[label] != label)
        {
            parent[label] = parent[parent[label]];
            label = parent[label];
        }
        return label;
    }

    /// <summary>Numbers the regions of free cells that reach each other (four-way; diagonal steps need both sides free).</summary>
    public void LabelRegions()
    {
        Array.Fill(_region, -1);
        _labelParent.Clear();
        FreeCount = 0;
        foreach (ushort cover in _cover)
            if (cover == 0) FreeCount++;
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < _cover.Length; seed++)
        {
            if (_cover[seed] != 0 || _region[seed] >= 0) continue;
            _region[seed] = next;
            _labelParent.Add(next);
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int x = X(c), z = Z(c);
                if (x > 0) Visit(c - 1, next, stack);
                if (x < Width - 1) Visit(c + 1, next, stack);
                if (z > 0) Visit(c - Width, next, stack);
                if (z < Height - 1) Visit(c + Width, next, stack);
            }
            next++;
        }
    }

    private void Visit(int cell, int region, Stack<int> stack)
    {
        if (_cover[cell] != 0 || _region[cell] >= 0) return;
        _region[cell] = region;
        stack.Push(cell);
    }

    /// <summary>The free cell nearest to a point (searched in growing square rings), or -1 if none is free.</summary>
    public int NearestFree(Vector2 p)
    {
        p = Clamp(p);
        int start = CellOf(p);
        if (!IsBlocked(start)) return start;
        int cx = X(start), cz = Z(start);
        int best = -1;
        float bestDist = float.MaxValue;
        int maxRing = Math.Max(Width, Height);
        for (int r = 1; r <= maxRing; r++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Height) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if (x < 0 || x >= Width) continue;
                    int cell = Index(x, z);
                    if (IsBlocked(cell)) continue;
                    float d = Vector2.DistanceSquared(p, Centre(cell));
                    if (d < bestDist) { bestDist = d; best = cell; }
                }
            }
            // Cells of ring r + 1 are at least r cells away from p.
            float bound = r * CellSize;
            if (best >= 0 && bestDist <= bound * bound) break;
        }
        return best;
    }

    /// <summary>
    /// Whether the straight segment crosses free cells only. Walks every cell the segment touches;
    /// through an exact corner both side cells count.
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        if (!Contains(a) || !Contains(b)) return false;
        float fx = (a.X - Min.X) / CellSize, fz = (a.Y - Min.Y) / CellSize;
        float tx = (b.X - Min.X) / CellSize, tz = (b.Y - Min.Y) / CellSize;
        int x = Math.Min((int)fx, Width - 1), z = Math.Min((int)fz, Height - 1);
        int ex = Math.Min((int)tx, Width - 1), ez = Math.Min((int)tz, Height - 1);
        if (IsBlocked(Index(x, z))) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float stepX = sx == 0 ? float.MaxValue : 1f / MathF.Abs(dx);
        float stepZ = sz == 0 ? float.MaxValue : 1f / MathF.Abs(dz);
        float nextX = sx == 0 ? float.MaxValue : (sx > 0 ? x + 1 - fx : fx - x) * stepX;
        float nextZ = sz == 0 ? float.MaxValue : (sz > 0 ? z + 1 - fz : fz - z) * stepZ;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (x != ex && z != ez && MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                if (IsBlocked(Index(x + sx, z)) || IsBlocked(Index(x, z + sz))) return false;
                x += sx; z += sz;
                nextX += stepX; nextZ += stepZ;
            }
            else if (z == ez || (x != ex && nextX < nextZ)) { x += sx; nextX += stepX; }
            else { z += sz; nextZ += stepZ; }
            if (IsBlocked(Index(x, z))) return false;
        }
        return true;
    }
}
