using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;
using Camera = GulpCity.Platform.Camera;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Draws the scene's renderers as unit primitives shaded by a light from above. Faces take their
/// normal from the screen-space slope of the surface, so every shape reads as crisp low-poly facets.
/// </summary>
internal sealed unsafe class WorldDrawer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            // One normal per face, facing the viewer.
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            float sun = max(dot(n, lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = colDiffuse.rgb * (0.30 + 0.25 * sky + 0.58 * sun);
            finalColor = vec4(min(lit, vec3(1.0)), colDiffuse.a);
        }
        """;

    // Sun high above, a little toward the arena camera (game +z), in drawing space.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
    private const float ShadowAlpha = 0.32f;
    private const float ShadowCore = 0.6f;
    private const float ShadowLift = 0.015f;
    private const int ShadowSegments = 12;
    private static readonly Vector2[] ShadowRim = [.. Enumerable.Range(0, ShadowSegments + 1)
        .Select(i => { var (s, c) = MathF.SinCos(i * MathF.Tau / ShadowSegments); return new Vector2(c, s); })];

    private readonly Mesh _box, _cylinder, _sphere, _plane, _disc, _cone;
    private readonly Shader _shader;
    private Material _material;
    private readonly List<Renderer> _seeThrough = [];
    private readonly List<(Vector3 Centre, float Radius, float Alpha)> _shadows = [];
    private ViewVolume _view;

    public WorldDrawer(GameLog log)
    {
        _box = Raylib.GenMeshCube(1, 1, 1);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1, 16);
        _sphere = Raylib.GenMeshSphere(0.5f, 8, 12);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _disc = Raylib.GenMeshPoly(28, 0.5f);
        _cone = Raylib.GenMeshCone(0.5f, 1, 16);
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("The lighting shader did not compile; the world is drawn unlit");
            return;
        }
        var light = LightDirection;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), &light, ShaderUniformDataType.Vec3);
        _material.Shader = _shader;
    }

    public static Camera3D View(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(Convert.Flip(position), Convert.Flip(position + t.Forward), Convert.Flip(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw(Scene scene, Camera camera)
    {
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(View(camera));
        // The z flip mirrors every shape; facets are lit the same from either side.
        Rlgl.DisableBackfaceCulling();
        _view = new ViewVolume(camera);
        _seeThrough.Clear();
        _shadows.Clear();
        foreach (var r in scene.Renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            var color = r.Material?.Color ?? GulpCity.Platform.Color.White;
            if (color.A <= 0.001f) continue;
            if (color.A < 0.999f) { _seeThrough.Add(r); continue; }
            DrawRenderer(r, color.ToRaylib());
        }
        // Shadows and see-through shapes blend over what is drawn, without hiding what is behind them.
        Rlgl.DisableDepthMask();
        DrawShadows();
        foreach (var r in _seeThrough) DrawRenderer(r, r.Material!.Color.ToRaylib());
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawRenderer(Renderer r, RColor color)
    {
        var body = Matrix4x4.CreateScale(r.ShapeScale) * Matrix4x4.CreateTranslation(r.Offset) * r.Transform.WorldMatrix;
        if (r.CastShadow && color.A == 255) AddShadow(r, body);
        if (!InView(r, body)) return;
        switch (r)
        {
            case MeshRenderer mesh: DrawShape(mesh.Shape, body, color); break;
            case SkinnedMeshRenderer person: DrawPerson(person, body, color); break;
        }
    }

    /// <summary>Whether the sphere around the shape (a unit shape's half diagonal, a person's height) meets the view.</summary>
    private bool InView(Renderer r, Matrix4x4 body)
    {
        var axes = new Vector3(
            new Vector3(body.M11, body.M12, body.M13).Length(),
            new Vector3(body.M21, body.M22, body.M23).Length(),
            new Vector3(body.M31, body.M32, body.M33).Length());
        if (r is SkinnedMeshRenderer person)
        {
            float size = person.Height * MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));
            return _view.Sees(body.Translation + new Vector3(0, size / 2, 0), size * 0.6f);
        }
        return _view.Sees(body.Translation, axes.Length() * 0.5f);
    }

    private void DrawShape(PrimitiveShape shape, Matrix4x4 m, RColor color)
    {
        switch (shape)
        {
            case PrimitiveShape.Box: DrawMesh(_box, m, color); break;
            // Raylib builds cylinders and cones upward from their base; the game's are centred.
            case PrimitiveShape.Cylinder: DrawMesh(_cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * m, color); break;
            case PrimitiveShape.Cone: DrawMesh(_cone, Matrix4x4.CreateTranslation(0, -0.5f, 0) * m, color); break;
            case PrimitiveShape.Sphere: DrawMesh(_sphere, m, color); break;
            case PrimitiveShape.Plane: DrawMesh(_plane, m, color); break;
            case PrimitiveShape.Disc: DrawMesh(_disc, m, color); break;
            case PrimitiveShape.Capsule:
                // Height 1, diameter 0.5: a cylinder with a round cap at each end.
                DrawMesh(_cylinder, Matrix4x4.CreateScale(0.5f, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * m, color);
                DrawMesh(_sphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0.25f, 0) * m, color);
                DrawMesh(_sphere, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, -0.25f, 0) * m, color);
                break;
        }
    }

    /// <summary>A little person standing on the node's origin: legs swing with the walk, arms against them.</summary>
    private void DrawPerson(SkinnedMeshRenderer p, Matrix4x4 body, RColor clothes)
    {
        p.Animate();
        float h = p.Height;
        float swing = MathF.Sin(p.WalkPhase) * p.WalkAmount * 0.6f;
        var skin = p.SkinColor.ToRaylib();
        var legs = p.LegColor.ToRaylib();
        DrawLimb(new Vector3(0.13f, 0.46f, 0.15f) * h, new Vector3(-0.085f, 0.46f, 0) * h, swing, body, legs);
        DrawLimb(new Vector3(0.13f, 0.46f, 0.15f) * h, new Vector3(0.085f, 0.46f, 0) * h, -swing, body, legs);
        DrawPart(new Vector3(0.34f, 0.32f, 0.2f) * h, new Vector3(0, 0.62f, 0) * h, body, clothes);
        DrawLimb(new Vector3(0.08f, 0.3f, 0.09f) * h, new Vector3(-0.215f, 0.77f, 0) * h, -swing * 0.8f, body, clothes);
        DrawLimb(new Vector3(0.08f, 0.3f, 0.09f) * h, new Vector3(0.215f, 0.77f, 0) * h, swing * 0.8f, body, clothes);
        DrawMesh(_sphere, Matrix4x4.CreateScale(0.22f * h) * Matrix4x4.CreateTranslation(0, 0.9f * h, 0) * body, skin);
    }

    private void DrawPart(Vector3 size, Vector3 centre, Matrix4x4 body, RColor color) =>
        DrawMesh(_box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * body, color);

    /// <summary>A box hanging down from a joint, turned about the joint's x axis.</summary>
    private void DrawLimb(Vector3 size, Vector3 joint, float angle, Matrix4x4 body, RColor color) =>
        DrawMesh(_box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, -size.Y / 2, 0) *
            Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(joint) * body, color);

    /// <summary>A soft dark disc on the ground under small things standing on or above it.</summary>
    private void AddShadow(Renderer r, Matrix4x4 body)
    {
        if (r is MeshRenderer { Shape: PrimitiveShape.Plane or PrimitiveShape.Disc }) return;
        var centre = body.Translation;
        var scale = r.Transform.LossyScale * r.ShapeScale;
        float radius = r is SkinnedMeshRenderer person ? 0.3f * person.Height * MathF.Abs(scale.X)
            : 0.8f * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float bottom = r is SkinnedMeshRenderer ? centre.Y : centre.Y - MathF.Abs(scale.Y) / 2;
        if (radius <= 0.01f || radius > 6f || bottom < -0.05f || bottom > 12f) return;
        var ground = new Vector3(centre.X, ShadowLift, centre.Z);
        if (!_view.Sees(ground, radius)) return;
        _shadows.Add((ground, radius, ShadowAlpha * (1f - bottom / 12f)));
    }

    /// <summary>All shadows in one batch: discs with a dark core and a rim that fades to nothing.</summary>
    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (centre, radius, alpha) in _shadows)
        {
            var c = Convert.Flip(centre);
            byte dark = (byte)(alpha * 255);
            float core = radius * ShadowCore;
            for (int i = 0; i < ShadowSegments; i++)
            {
                var a = ShadowRim[i];
                var b = ShadowRim[i + 1];
                Rlgl.Color4ub(0, 0, 0, dark);
                Rlgl.Vertex3f(c.X, c.Y, c.Z);
                Rlgl.Vertex3f(c.X + a.X * core, c.Y, c.Z + a.Y * core);
                Rlgl.Vertex3f(c.X + b.X * core, c.Y, c.Z + b.Y * core);
                // The fading rim: two triangles from the core's edge out to the rim.
                Rlgl.Vertex3f(c.X + a.X * core, c.Y, c.Z + a.Y * core);
                Rlgl.Color4ub(0, 0, 0, 0);
                Rlgl.Vertex3f(c.X + a.X * radius, c.Y, c.Z + a.Y * radius);
                Rlgl.Vertex3f(c.X + b.X * radius, c.Y, c.Z + b.Y * radius);
                Rlgl.Vertex3f(c.X + b.X * radius, c.Y, c.Z + b.Y * radius);
                Rlgl.Color4ub(0, 0, 0, dark);
                Rlgl.Vertex3f(c.X + b.X * core, c.Y, c.Z + b.Y * core);
                Rlgl.Vertex3f(c.X + a.X * core, c.Y, c.Z + a.Y * core);
            }
        }
        Rlgl.End();
        // Draw the batch now, while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 gameMatrix, RColor color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // System.Numerics is row-major; raylib wants the transpose.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(gameMatrix * Convert.FlipZ));
    }

    public void Dispose()
    {
        foreach (var m in new[] { _box, _cylinder, _sphere, _plane, _disc, _cone }) Raylib.UnloadMesh(m);
        if (_material.Shader.Id == _shader.Id) Raylib.UnloadShader(_shader);
    }
}
