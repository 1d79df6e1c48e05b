using System.Numerics;
using GulpCity.Game;
using GulpCity.Platform;
using Raylib_cs;
using Camera = GulpCity.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>One drawn frame, in the order of the frame: 3D world, 3D labels, screen UI, immediate-mode GUI.</summary>
internal sealed class Drawer : IDisposable
{
    private static readonly RColor NoCameraBackground = new(24, 26, 34, 255);
    private static readonly RColor LabelRim = new(20, 20, 28, 230);
    /// <summary>Widest a world label is drawn, in pixels at 720 lines; a longer name shrinks to fit.</summary>
    private const float MaxLabelWidth = 220f;

    private readonly Fonts _fonts;
    private readonly Textures _textures;
    private readonly WorldDrawer _world;
    private readonly UiDrawer _ui;
    private readonly GuiDrawer _gui;
    private readonly ScaledWorld _scaled = new();
    private Scene? _scene;

    public Drawer(GameLog log)
    {
        _fonts = new Fonts(log);
        _textures = new Textures(log);
        _world = new WorldDrawer(log);
        _ui = new UiDrawer(_fonts, _textures);
        _gui = new GuiDrawer(_fonts, _textures);
    }

    /// <summary>Shapes drawn from merged meshes in the last frame.</summary>
    public int MergedCount => _world.MergedCount;
    /// <summary>Triangles sent for the 3D world in the last frame.</summary>
    public int Triangles { get; private set; }
    /// <summary>The world at the player's share of the window however big it is, for the draw bench's side-by-side figures.</summary>
    internal bool Uncapped { get; set; }
    /// <summary>The pixels the 3D world was drawn at in the last frame (the window's, or fewer when scaled).</summary>
    public (int Width, int Height) WorldSize { get; private set; }

    public void Draw(Engine engine)
    {
        _textures.FreeReleased();
        var scene = engine.Scenes.ActiveScene;
        // What the last scene uploaded goes with it.
        if (!ReferenceEquals(scene, _scene))
        {
            _textures.Release();
            _scene = scene;
        }
        var camera = scene?.MainCamera;
        bool world = camera != null && camera.IsActiveAndEnabled;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float scale = Uncapped ? GameOptions.RenderScale(engine.Settings) : GameOptions.WorldScale(engine.Settings, width, height);
        var size = GameOptions.WorldSize(width, height, scale);
        bool scaled = world && (size.Width < width || size.Height < height)
            && _scaled.Begin(size.Width, size.Height, camera!.Background.ToRaylib());
        // A scaled world's picture covers the whole window: nothing to clear under it.
        if (!scaled)
        {
            GlDirect.ClearAll(world ? camera!.Background.ToRaylib() : NoCameraBackground);
            // A window made small enough for all its pixels keeps no pictures the size of a bigger one.
            _scaled.Release();
        }
        Triangles = 0;
        if (scene == null) return;
        if (world)
        {
            _world.BeginFrame(scene);
            _world.Draw(scene, camera!);
            Triangles = _world.Triangles;
            WorldSize = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
            if (scaled) _scaled.End();
            DrawLabels(scene, camera!);
        }
        _ui.Draw(scene, Raylib.GetScreenHeight(), engine.Ui.Focus);
        _gui.Draw(engine.Gui);
        _gui.Draw(engine.Overlays.Gui);
        if (scaled) _scaled.Present();
    }

    /// <summary>
    /// Pixels per label unit: labels scale with the window as the menus and the HUD do (the whole
    /// 1280 x 720 layout fits), so a tall window does not blow them up beside a HUD of normal size.
    /// </summary>
    internal static float LabelScale(int width, int height) => MathF.Min(width / 1280f, height / 720f);

    /// <summary>World labels face the screen: projected, centred, rimmed; nothing is drawn for a label behind the camera.</summary>
    private void DrawLabels(Scene scene, Camera camera)
    {
        var view = _world.View(camera);
        var eye = Convert.Flip(view.Position);
        var forward = Vector3.Normalize(Convert.Flip(view.Target) - eye);
        float pixelsPerUnit = LabelScale(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var label in scene.Labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            var p = _world.DrawnMatrix(label.Transform).Translation;
            if (Vector3.Dot(p - eye, forward) <= camera.NearClip) continue;
            var screen = Raylib.GetWorldToScreen(Convert.Flip(p), view);
            var (text, size) = TextFit.Fit(_fonts, label.Text, label.FontSize * pixelsPerUnit, MaxLabelWidth * pixelsPerUnit);
            var topLeft = screen - _fonts.Measure(text, size) / 2;
            var color = label.Color.ToRaylib();
            if (label.Outline) _fonts.DrawOutlined(text, topLeft, size, color, LabelRim.Alpha(color.A / 255f));
            else _fonts.Draw(text, topLeft, size, color);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _scaled.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
