using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Coloured, indexed triangles placed in drawing space on the CPU and drawn in a call per page of
/// up to 65,535 corners. A batch is either uploaded once (what stands still), with runs of its
/// triangles chosen anew each frame, or streamed every frame into buffers that only grow.
/// </summary>
internal sealed unsafe class TriangleBatch : IDisposable
{
    private const int PageCorners = ushort.MaxValue;

    private sealed class Page
    {
        public float[] Positions = new float[3 * 1024];
        public byte[] Colors = new byte[4 * 1024];
        public ushort[] Indices = new ushort[3 * 1024];
        public int Corners, IndexCount;
        public Mesh Mesh;
        public int GpuCorners, GpuIndices;
        public int DrawIndices;
        public bool Uploaded;
        // The triangles chosen for the next draw, and those the GPU's index buffer holds now
        // (-1: all of them, as uploaded).
        public ushort[] Chosen = [], Shown = [];
        public int ChosenCount, ShownCount = -1;

        public void Reserve(int corners, int indices)
        {
            if (corners * 3 > Positions.Length)
            {
                int n = Math.Max(corners, Positions.Length / 3 * 2);
                Array.Resize(ref Positions, n * 3);
                Array.Resize(ref Colors, n * 4);
            }
            if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
        }

        public void Upload(int corners, int indices, bool dynamic)
        {
            Unload();
            Reserve(corners, indices);
            fixed (float* p = Positions)
            fixed (byte* c = Colors)
            fixed (ushort* i = Indices)
            {
                Mesh = new Mesh(corners, indices / 3) { Vertices = p, Colors = c, Indices = i };
                Raylib.UploadMesh(ref Mesh, dynamic);
            }
            // The arrays stay managed: raylib must not free them.
            Mesh.Vertices = null;
            Mesh.Colors = null;
            Mesh.Indices = null;
            GpuCorners = corners;
            GpuIndices = indices;
            ShownCount = -1;
            Uploaded = true;
        }

        public void Unload()
        {
            if (Uploaded) Raylib.UnloadMesh(Mesh);
            Mesh = default;
            Uploaded = false;
            GpuCorners = GpuIndices = DrawIndices = 0;
        }
    }

    // Sun high above, a little toward the arena camera (game +z).
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, 1f, 0.55f));

    private readonly List<Page> _pages = [new Page()];
    private Vector3[] _placed = new Vector3[256];
    private bool _uploadPending;
    private int _current;

    /// <summary>Corners appended since the last <see cref="Clear"/>, over all pages.</summary>
    public int Count { get; private set; }
    /// <summary>Smallest and largest corner of what was appended, in the game's space.</summary>
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    /// <summary>The page the last shape went to.</summary>
    public int CurrentPage => _current;
    /// <summary>Where the next triangle's corner numbers start on <see cref="CurrentPage"/>.</summary>
    public int IndexEnd => _pages[_current].IndexCount;

    /// <summary>A shape's triangles: <paramref name="Count"/> corner numbers from <paramref name="First"/> on a page.</summary>
    internal readonly record struct Run(int Page, int First, int Count);

    public void Clear()
    {
        foreach (var page in _pages) page.Corners = page.IndexCount = 0;
        _current = 0;
        Count = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Appends a shape given in the game's space, placed by <paramref name="m"/>, each face lit by
    /// the sun and the sky from its outward side; z is flipped into drawing space. Returns its
    /// triangles' run.
    /// </summary>
    public Run Append(ShapeMesh shape, in Matrix4x4 m, RColor color)
    {
        var page = PageFor(shape.Corners.Length, shape.Triangles.Length);
        int first = page.Corners;
        int n = shape.Corners.Length;
        if (_placed.Length < n) _placed = new Vector3[n];
        int p = first * 3;
        var min = Min;
        var max = Max;
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.Transform(shape.Corners[i], m);
            _placed[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            page.Positions[p++] = w.X;
            page.Positions[p++] = w.Y;
            page.Positions[p++] = -w.Z;
        }
        // A mirroring placement turns the shape's faces inside out.
        float outside = m.GetDeterminant() < 0f ? -1f : 1f;
        var triangles = shape.Triangles;
        int start = page.IndexCount, k = start;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var lit = Lit(color, _placed[a], _placed[b], _placed[c], outside);
            // Wound the same way seen from outside, so the drawer can skip the faces turned away.
            if (outside < 0f) (b, c) = (c, b);
            page.Indices[k++] = (ushort)(first + a);
            page.Indices[k++] = (ushort)(first + b);
            page.Indices[k++] = (ushort)(first + c);
            Paint(page, first + a, lit);
            Paint(page, first + b, lit);
            Paint(page, first + c, lit);
        }
        page.IndexCount = k;
        page.Corners += shape.Corners.Length;
        Count += shape.Corners.Length;
        Min = min;
        Max = max;
        return new Run(_current, start, triangles.Length);
    }

    /// <summary>A face's colour under a light from above: the sun on its outward side (<paramref name="outside"/> -1 for a mirrored shape) plus the sky's glow.</summary>
    private static RColor Lit(RColor color, Vector3 a, Vector3 b, Vector3 c, float outside)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-12f) return color;
        n *= outside / length;
        float light = 0.30f + 0.25f * (0.5f + 0.5f * n.Y) + 0.58f * MathF.Max(Vector3.Dot(n, Sun), 0f);
        return new RColor(Scale(color.R, light), Scale(color.G, light), Scale(color.B, light), color.A);
    }

    private static byte Scale(byte channel, float light) => (byte)MathF.Min(channel * light + 0.5f, 255f);

    private static void Paint(Page page, int corner, RColor color)
    {
        int c = corner * 4;
        page.Colors[c] = color.R;
        page.Colors[c + 1] = color.G;
        page.Colors[c + 2] = color.B;
        page.Colors[c + 3] = color.A;
    }

    /// <summary>Opens room for a hand-made shape; returns the number of its first corner on <see cref="CurrentPage"/>.</summary>
    public int Begin(int corners, int indices) => PageFor(corners, indices).Corners;

    /// <summary>Adds a corner given in the game's space to the shape opened by <see cref="Begin"/>.</summary>
    public void Corner(Vector3 w, RColor color)
    {
        var page = _pages[_current];
        int p = page.Corners * 3, c = page.Corners * 4;
        Min = Vector3.Min(Min, w);
        Max = Vector3.Max(Max, w);
        page.Positions[p] = w.X;
        page.Positions[p + 1] = w.Y;
        page.Positions[p + 2] = -w.Z;
        page.Colors[c] = color.R;
        page.Colors[c + 1] = color.G;
        page.Colors[c + 2] = color.B;
        page.Colors[c + 3] = color.A;
        page.Corners++;
        Count++;
    }

    public void Triangle(int a, int b, int c)
    {
        var page = _pages[_current];
        page.Indices[page.IndexCount] = (ushort)a;
        page.Indices[page.IndexCount + 1] = (ushort)b;
        page.Indices[page.IndexCount + 2] = (ushort)c;
        page.IndexCount += 3;
    }

    private Page PageFor(int corners, int indices)
    {
        var page = _pages[_current];
        if (page.Corners + corners > PageCorners)
        {
            _current++;
            if (_current == _pages.Count) _pages.Add(new Page());
            page = _pages[_current];
            page.Corners = page.IndexCount = 0;
        }
        page.Reserve(page.Corners + corners, page.IndexCount + indices);
        return page;
    }

    /// <summary>
    /// Marks what was appended to be uploaded, at the next draw, as buffers whose corners will not
    /// change. GPU work waits for the draw, so batches can be filled headless.
    /// </summary>
    public void UploadOnce() => _uploadPending = true;

    private void Upload()
    {
        _uploadPending = false;
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            page.Unload();
            if (i > _current || page.IndexCount == 0) continue;
            page.Upload(page.Corners, page.IndexCount, dynamic: false);
        }
    }

    /// <summary>Sends this frame's shapes, growing a page's GPU buffers when they no longer fit.</summary>
    public void Stream()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (i > _current || page.IndexCount == 0) { page.DrawIndices = 0; continue; }
            if (page.Corners > page.GpuCorners || page.IndexCount > page.GpuIndices)
                page.Upload(Math.Max(page.Corners, page.GpuCorners * 2), Math.Max(page.IndexCount, page.GpuIndices * 2), dynamic: true);
            else
            {
                fixed (float* p = page.Positions) Raylib.UpdateMeshBuffer(page.Mesh, 0, p, page.Corners * 3 * sizeof(float), 0);
                fixed (byte* c = page.Colors) Raylib.UpdateMeshBuffer(page.Mesh, 3, c, page.Corners * 4, 0);
                fixed (ushort* x = page.Indices) Raylib.UpdateMeshBuffer(page.Mesh, 6, x, page.IndexCount * sizeof(ushort), 0);
            }
            page.DrawIndices = page.IndexCount;
        }
    }

    /// <summary>Forgets the runs chosen so far.</summary>
    public void ClearChosen()
    {
        foreach (var page in _pages) page.ChosenCount = 0;
    }

    /// <summary>Adds a run of what was appended to what <see cref="DrawChosen"/> draws next, after the runs chosen before it.</summary>
    public void Choose(Run run)
    {
        var page = _pages[run.Page];
        int end = page.ChosenCount + run.Count;
        if (end > page.Chosen.Length) Array.Resize(ref page.Chosen, Math.Max(end, page.Chosen.Length * 2));
        Array.Copy(page.Indices, run.First, page.Chosen, page.ChosenCount, run.Count);
        page.ChosenCount = end;
    }

    /// <summary>
    /// Draws the chosen runs of an uploaded batch, in the order they were chosen, and forgets them;
    /// returns the triangles sent. The GPU's corner numbers are sent again only when the choice changed.
    /// </summary>
    public int DrawChosen(Material material)
    {
        if (_uploadPending) Upload();
        int triangles = 0;
        foreach (var page in _pages)
        {
            int count = page.ChosenCount;
            page.ChosenCount = 0;
            if (count == 0 || !page.Uploaded) continue;
            if (count != page.ShownCount || !page.Chosen.AsSpan(0, count).SequenceEqual(page.Shown.AsSpan(0, count)))
            {
                if (page.Shown.Length < count) page.Shown = new ushort[page.Chosen.Length];
                Array.Copy(page.Chosen, page.Shown, count);
                page.ShownCount = count;
                fixed (ushort* x = page.Shown) Raylib.UpdateMeshBuffer(page.Mesh, 6, x, count * sizeof(ushort), 0);
            }
            triangles += DrawPage(page, count, material);
        }
        return triangles;
    }

    /// <summary>Draws every page of a streamed batch; returns the triangles sent.</summary>
    public int Draw(Material material)
    {
        int triangles = 0;
        foreach (var page in _pages)
            if (page.DrawIndices > 0) triangles += DrawPage(page, page.DrawIndices, material);
        return triangles;
    }

    private static int DrawPage(Page page, int indices, Material material)
    {
        var mesh = page.Mesh;
        mesh.TriangleCount = indices / 3;
        // raylib draws indexed when the mesh has indices on the CPU side; the GPU copy is what is read.
        fixed (ushort* i = page.Indices)
        {
            mesh.Indices = i;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }
        return mesh.TriangleCount;
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Unload();
        _uploadPending = false;
    }
}
