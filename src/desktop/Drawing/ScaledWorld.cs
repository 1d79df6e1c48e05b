using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// The 3D world drawn at a share of the window's pixels (the player's render scale) into an
/// off-screen picture, then stretched over the window; labels and the UI are drawn after it, at
/// the window's own resolution. At full scale the world goes straight to the window and none of
/// this runs: on a software rasteriser the stretch costs more than the pixels it saves (the filtered
/// full-window copy is about 20 ms of processor time a frame at 1920x1080 on llvmpipe).
/// </summary>
internal sealed class ScaledWorld : IDisposable
{
    private RenderTexture2D _target;
    private int _width, _height;

    [DllImport("raylib")] private static extern void rlSetFramebufferWidth(int width);
    [DllImport("raylib")] private static extern void rlSetFramebufferHeight(int height);

    public static bool Wanted(float scale) => scale < 0.999f;

    public void Begin(float scale, Raylib_cs.Color background)
    {
        int width = Math.Max(1, (int)(Raylib.GetScreenWidth() * scale));
        int height = Math.Max(1, (int)(Raylib.GetScreenHeight() * scale));
        if (_target.Id == 0 || width != _width || height != _height)
        {
            Dispose();
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (_width, _height) = (width, height);
        }
        Raylib.BeginTextureMode(_target);
        GlDirect.ClearAll(background);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        // Raylib leaves its framebuffer size at the picture's; what is drawn next at full scale
        // would choose its detail for the picture's pixels, not the window's.
        rlSetFramebufferWidth(Raylib.GetRenderWidth());
        rlSetFramebufferHeight(Raylib.GetRenderHeight());
        // Render textures are stored bottom-up: the source rectangle's negative height turns it over.
        var source = new Rectangle(0, 0, _width, -_height);
        var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The picture is opaque and covers the window: without blending the copy is cheaper.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, window, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
