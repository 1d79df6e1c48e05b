using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;
using Camera = GulpCity.Platform.Camera;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;
using Transform = GulpCity.Platform.Transform;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Draws the scene's renderers as unit primitives shaded by a light from above, one flat colour per
/// face, so every shape reads as crisp low-poly facets. What stands still comes from merged meshes; what moves is gathered into one batch a frame, placed
/// between its last two physics steps so motion stays smooth at any frame rate.
/// </summary>
internal sealed class WorldDrawer : IDisposable
{
    // Faces arrive lit (see TriangleBatch): the rasteriser only blends corner colours, the cheapest
    // shading a software renderer can do for a full screen of city.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 color;
        void main()
        {
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 color;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = color * colDiffuse; }
        """;

    private readonly Shader _shader;
    private Material _material;
    private readonly StaticBatches _still = new();
    private readonly TriangleBatch _moving = new(), _movingShadows = new(), _seeThrough = new();
    private readonly List<(Transform Node, Matrix4x4 Correction)> _corrections = [];
    private readonly Dictionary<Renderer, Matrix4x4> _corrected = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _found = [];
    // What no merged patch holds this frame: placed and drawn after the patches.
    private readonly List<(Renderer Renderer, bool Corrected)> _loose = [];
    private ViewVolume _view;

    public WorldDrawer(GameLog log)
    {
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("The world shader did not compile; the world is drawn with raylib's default shader");
            return;
        }
        _material.Shader = _shader;
    }

    /// <summary>Shapes drawn from merged meshes in the last frame.</summary>
    public int MergedCount => _still.MergedCount;

    /// <summary>Triangles sent to the rasteriser in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>The camera's view in drawing space, from where the camera is drawn.</summary>
    public Camera3D View(Camera camera)
    {
        var m = DrawnMatrix(camera.Transform);
        var position = m.Translation;
        var forward = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        var up = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        return new Camera3D(Convert.Flip(position), Convert.Flip(position + forward), Convert.Flip(up),
            camera.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>
    /// Where a node is drawn this frame: moved with the nearest ancestor (or itself) that physics
    /// steps move, between that ancestor's last two steps.
    /// </summary>
    public Matrix4x4 DrawnMatrix(Transform node)
    {
        var world = node.WorldMatrix;
        if (_corrections.Count == 0) return world;
        for (var t = node; t != null; t = t.Parent)
            foreach (var (n, c) in _corrections)
                if (ReferenceEquals(n, t)) return world * c;
        return world;
    }

    /// <summary>Takes this frame's corrections from the scene's pose history; called before anything is drawn.</summary>
    public void BeginFrame(Scene scene)
    {
        _corrections.Clear();
        _corrected.Clear();
        if (scene.HasPhysics) scene.Physics.Poses.CollectCorrections(_corrections);
        foreach (var (node, c) in _corrections) CollectRenderers(node, c);
    }

    private void CollectRenderers(Transform node, Matrix4x4 correction)
    {
        _found.Clear();
        node.GameObject.GetComponents(_found);
        foreach (var r in _found) _corrected.TryAdd(r, correction);
        // By index: an enumerator through the read-only list would be allocated for every node.
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectRenderers(children[i], correction);
    }

    public void Draw(Scene scene, Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        var view = View(camera);
        Raylib.BeginMode3D(view);
        var eye = new Vector3(view.Position.X, view.Position.Y, -view.Position.Z);
        _view = new ViewVolume(camera, eye, DrawnRotation(camera.Transform), Rlgl.GetFramebufferHeight());
        _still.Begin(scene);
        _moving.Clear();
        _movingShadows.Clear();
        _seeThrough.Clear();
        _loose.Clear();
        foreach (var r in scene.Renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            bool corrected = _corrected.ContainsKey(r);
            if (!_still.Holds(r, corrected)) _loose.Add((r, corrected));
        }
        _still.Rebuild();
        _still.Choose(_view, eye);
        // Opaque shapes need no blending, and a rasteriser without it shades faster. Their faces
        // are wound alike seen from outside; the z flip mirrors them, so the faces turned away
        // from the camera are GL's front faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.SetCullFace(0);
        int still = _still.DrawSolid(_material);
        // The standing city is most of the frame's pixels: it is rasterised while what moves is placed.
        GlDirect.Flush();
        foreach (var (r, corrected) in _loose)
        {
            var color = (r.Material?.Color ?? GulpCity.Platform.Color.White) with { A = r.DrawnAlpha };
            if (color.A <= 0.001f) continue;
            var world = corrected ? r.Transform.WorldMatrix * _corrected[r] : r.Transform.WorldMatrix;
            AddMoving(r, world, color.ToRaylib(), color.A < 0.999f ? _seeThrough : _moving);
        }
        _moving.Stream();
        _movingShadows.Stream();
        _seeThrough.Stream();
        int moving = _moving.Draw(_material);
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        // Shadows and see-through shapes blend over what is drawn, without hiding what is behind them.
        Rlgl.DisableDepthMask();
        int stillShadows = _still.DrawShadows(_material);
        int movingShadows = _movingShadows.Draw(_material);
        // A see-through shape shows only its faces toward the camera, so a tower in the way tints the
        // hole behind it once, not once for each of its walls.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        int seeThrough = _seeThrough.Draw(_material);
        Rlgl.SetCullFace(1);
        Triangles = still + moving + stillShadows + movingShadows + seeThrough;
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private Quaternion DrawnRotation(Transform t)
    {
        var m = DrawnMatrix(t);
        Matrix4x4.Decompose(m, out _, out var rotation, out _);
        return rotation;
    }

    private void AddMoving(Renderer r, in Matrix4x4 world, RColor color, TriangleBatch into)
    {
        var body = RendererGeometry.Body(r, world);
        if (r.CastShadow && color.A == 255)
        {
            var (centre, radius, alpha) = RendererGeometry.ShadowOf(r, body, r.Transform.LossyScale);
            if (radius > 0f && _view.Sees(centre, radius, out float shadowScale) && radius * shadowScale >= RendererGeometry.FarShadowPixels)
                RendererGeometry.Shadow(centre, radius, alpha, _movingShadows);
        }
        var (c, reach) = RendererGeometry.Bounds(r, body);
        if (!_view.Sees(c, reach, out float scale) || reach * scale < RendererGeometry.TinyPixels) return;
        switch (r)
        {
            case MeshRenderer mesh: RendererGeometry.Shape(mesh.Shape, body, color, into, RendererGeometry.DetailOf(body, scale)); break;
            case SkinnedMeshRenderer person:
                person.Animate();
                RendererGeometry.Person(person, body, color, into, scale);
                break;
        }
    }

    public void Dispose()
    {
        _still.Dispose();
        _moving.Dispose();
        _movingShadows.Dispose();
        _seeThrough.Dispose();
        // Frees the world shader with it; raylib's own shader and texture are left alone.
        Raylib.UnloadMaterial(_material);
    }
}
