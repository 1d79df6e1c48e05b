using System.Numerics;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// The 3D world drawn at a share of the window's pixels (the player's render scale) into an
/// off-screen picture, then stretched over the window; labels and the UI are drawn after it, at
/// the window's own resolution. At full scale the world goes straight to the window and none of
/// this runs: on a software rasteriser the extra copy costs more than it saves.
/// </summary>
internal sealed class ScaledWorld : IDisposable
{
    private RenderTexture2D _target;
    private int _width, _height;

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
        Raylib.ClearBackground(background);
    }

    public void End()
    {
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: the source rectangle's negative height turns it over.
        var source = new Rectangle(0, 0, _width, -_height);
        var window = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, source, window, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
