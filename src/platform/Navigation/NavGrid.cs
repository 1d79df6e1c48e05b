using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The walkable grid over the ground rectangle, in the x-z plane. A cell is blocked when its centre
/// lies inside an obstacle footprint grown by the agent radius, so any line through free cells keeps
/// an agent's body out of the obstacle. Cells that reach each other share a region number.
/// </summary>
internal sealed class NavGrid
{
    private readonly bool[] _blocked;
    private readonly int[] _region;

    public NavGrid(Vector2 min, int width, int height, float cellSize)
    {
        Min = min;
        Width = width;
        Height = height;
        CellSize = cellSize;
        _blocked = new bool[width * height];
        _region = new int[width * height];
    }

    public Vector2 Min { get; }
    public int Width { get; }
    public int Height { get; }
    public float CellSize { get; }
    public int CellCount => _blocked.Length;
    public Vector2 Max => Min + new Vector2(Width, Height) * CellSize;

    public bool IsBlocked(int cell) => _blocked[cell];
    public int RegionOf(int cell) => _region[cell];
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
    public int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - Min.X) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Y - Min.Y) / CellSize), 0, Height - 1);
        return Index(x, z);
    }

    public bool IsWalkable(Vector2 p) => Contains(p) && !_blocked[CellOf(p)];

    /// <summary>Blocks every cell whose centre the footprint covers.</summary>
    public void Block(NavFootprint footprint)
    {
        var (lo, hi) = footprint.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - Min.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - Min.Y) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hi.X - Min.X) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((hi.Y - Min.Y) / CellSize));
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = Index(x, z);
            if (!_blocked[cell] && footprint.Covers(Centre(cell))) _blocked[cell] = true;
        }
    }

    /// <summary>Numbers the regions of free cells that reach each other (four-way; diagonal steps need both sides free).</summary>
    public void LabelRegions()
    {
        Array.Fill(_region, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < _blocked.Length; seed++)
        {
            if (_blocked[seed] || _region[seed] >= 0) continue;
            _region[seed] = next;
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
        if (_blocked[cell] || _region[cell] >= 0) return;
        _region[cell] = region;
        stack.Push(cell);
    }

    /// <summary>The free cell nearest to a point (searched in growing square rings), or -1 if none is free.</summary>
    public int NearestFree(Vector2 p)
    {
        p = Clamp(p);
        int start = CellOf(p);
        if (!_blocked[start]) return start;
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
                    if (_blocked[cell]) continue;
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
        if (_blocked[Index(x, z)]) return false;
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
                if (_blocked[Index(x + sx, z)] || _blocked[Index(x, z + sz)]) return false;
                x += sx; z += sz;
                nextX += stepX; nextZ += stepZ;
            }
            else if (z == ez || (x != ex && nextX < nextZ)) { x += sx; nextX += stepX; }
            else { z += sz; nextZ += stepZ; }
            if (_blocked[Index(x, z)]) return false;
        }
        return true;
    }
}
