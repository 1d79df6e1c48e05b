using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Coloured triangles placed in drawing space on the CPU and drawn in one call. A batch is either
/// uploaded once (what stands still) or streamed every frame into a buffer that only grows.
/// </summary>
internal sealed unsafe class TriangleBatch : IDisposable
{
    private float[] _positions = new float[3 * 3 * 256];
    private byte[] _colors = new byte[4 * 3 * 256];
    private Mesh _mesh;
    private int _gpuCapacity;
    private int _gpuCount;

    /// <summary>Vertices appended since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }
    /// <summary>Smallest and largest corner of what was appended, in the game's space.</summary>
    public Vector3 Min { get; private set; } = new(float.MaxValue);
    public Vector3 Max { get; private set; } = new(float.MinValue);

    public void Clear()
    {
        Count = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Appends a shape given in the game's space, placed by <paramref name="m"/>; z is flipped into drawing space.</summary>
    public void Append(Vector3[] shape, in Matrix4x4 m, RColor color)
    {
        Reserve(Count + shape.Length);
        int p = Count * 3, c = Count * 4;
        var min = Min;
        var max = Max;
        foreach (var v in shape)
        {
            var w = Vector3.Transform(v, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
            _positions[p++] = w.X;
            _positions[p++] = w.Y;
            _positions[p++] = -w.Z;
            _colors[c++] = color.R;
            _colors[c++] = color.G;
            _colors[c++] = color.B;
            _colors[c++] = color.A;
        }
        Min = min;
        Max = max;
        Count += shape.Length;
    }

    /// <summary>Appends one vertex given in the game's space.</summary>
    public void Vertex(Vector3 w, RColor color)
    {
        Reserve(Count + 1);
        int p = Count * 3, c = Count * 4;
        Min = Vector3.Min(Min, w);
        Max = Vector3.Max(Max, w);
        _positions[p] = w.X;
        _positions[p + 1] = w.Y;
        _positions[p + 2] = -w.Z;
        _colors[c] = color.R;
        _colors[c + 1] = color.G;
        _colors[c + 2] = color.B;
        _colors[c + 3] = color.A;
        Count++;
    }

    /// <summary>Uploads what was appended as a buffer that will not change except by <see cref="Collapse"/>.</summary>
    public void UploadOnce()
    {
        Unload();
        if (Count == 0) return;
        Upload(Count, dynamic: false);
    }

    /// <summary>Sends this frame's vertices, growing the GPU buffer when they no longer fit.</summary>
    public void Stream()
    {
        _gpuCount = Count;
        if (Count == 0) return;
        if (Count > _gpuCapacity)
        {
            Unload();
            int capacity = Math.Max(Count, _gpuCapacity * 2);
            Reserve(capacity);
            Upload(capacity, dynamic: true);
            _gpuCount = Count;
            return;
        }
        fixed (float* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, Count * 3 * sizeof(float), 0);
        fixed (byte* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, Count * 4, 0);
    }

    /// <summary>Makes a run of uploaded vertices draw nothing (a shape that left the batch).</summary>
    public void Collapse(int first, int count)
    {
        if (count <= 0 || first + count > _gpuCapacity) return;
        var zeros = new float[count * 3];
        fixed (float* z = zeros) Raylib.UpdateMeshBuffer(_mesh, 0, z, count * 3 * sizeof(float), first * 3 * sizeof(float));
    }

    public void Draw(Material material)
    {
        if (_gpuCount == 0) return;
        var mesh = _mesh;
        mesh.VertexCount = _gpuCount;
        mesh.TriangleCount = _gpuCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    private void Upload(int capacity, bool dynamic)
    {
        fixed (float* p = _positions)
        fixed (byte* c = _colors)
        {
            _mesh = new Mesh(capacity, capacity / 3) { Vertices = p, Colors = c };
            Raylib.UploadMesh(ref _mesh, dynamic);
        }
        // The arrays stay managed: raylib must not free them.
        _mesh.Vertices = null;
        _mesh.Colors = null;
        _gpuCapacity = capacity;
        _gpuCount = Count;
    }

    private void Reserve(int vertices)
    {
        if (vertices * 3 <= _positions.Length) return;
        int n = Math.Max(vertices, _positions.Length / 3 * 2);
        Array.Resize(ref _positions, n * 3);
        Array.Resize(ref _colors, n * 4);
    }

    private void Unload()
    {
        if (_gpuCapacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _gpuCapacity = 0;
        _gpuCount = 0;
    }

    public void Dispose() => Unload();
}
