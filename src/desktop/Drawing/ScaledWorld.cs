using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// The 3D world drawn into an off-screen picture smaller than the window, then stretched over it;
/// labels and the UI are drawn after it at the window's own resolution.
/// <para>
/// Where the driver can store a framebuffer's rows top first (Mesa), the stretch and everything after
/// it go into a window-sized picture with no depth buffer, laid out as the window's pixels are, and
/// that is copied onto the window at the end. On the software rasteriser this is much cheaper than
/// stretching onto the window itself: without a depth buffer it takes its fast path for simple
/// textured rectangles, and the final copy is a plain memory copy (at 1920x1080, about 13 ms of
/// processor time a frame for both against 30 ms for the stretch onto the window). Elsewhere the
/// picture is stretched onto the window directly.
/// </para>
/// </summary>
internal sealed class ScaledWorld : IDisposable
{
    // Only the texture's colour: the stretch needs no tint, and the rasteriser's fast path is twice as fast without one.
    private const string CopyShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private RenderTexture2D _world, _frame;
    private Shader _copy;
    private bool _frameRefused, _framing;

    [DllImport("raylib")] private static extern void rlSetFramebufferWidth(int width);
    [DllImport("raylib")] private static extern void rlSetFramebufferHeight(int height);

    /// <summary>
    /// Starts the world's picture at <paramref name="width"/> x <paramref name="height"/>, cleared to the
    /// background; false (and nothing started) when the driver cannot make it.
    /// </summary>
    public bool Begin(int width, int height, Raylib_cs.Color background)
    {
        if (_world.Id == 0 || width != _world.Texture.Width || height != _world.Texture.Height)
        {
            Unload(ref _world);
            _world = Load(width, height, depth: true);
            if (_world.Id == 0) return false;
        }
        Raylib.BeginTextureMode(_world);
        GlDirect.ClearAll(background);
        return true;
    }

    /// <summary>Ends the world and stretches it over the window; what is drawn next lands over it until <see cref="Present"/>.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _framing = PrepareFrame(width, height);
        if (_framing) Raylib.BeginTextureMode(_frame);
        else RestoreWindowSize();
        if (_copy.Id == 0) _copy = Raylib.LoadShaderFromMemory(null, CopyShader);
        // Render textures are stored bottom-up: the source rectangle's negative height turns it over.
        var source = new Rectangle(0, 0, _world.Texture.Width, -_world.Texture.Height);
        // The picture is opaque and covers the window: without blending the copy is cheaper.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        Raylib.DrawTexturePro(_world.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Puts the finished frame on the window, when it was drawn off-screen.</summary>
    public void Present()
    {
        if (!_framing) return;
        _framing = false;
        Raylib.EndTextureMode();
        RestoreWindowSize();
        GlDirect.CopyToWindow(_frame.Id, _frame.Texture.Width, _frame.Texture.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // Raylib leaves its framebuffer size at the last picture's; what is drawn next on the window
    // would choose its detail for the picture's pixels, not the window's.
    private static void RestoreWindowSize()
    {
        rlSetFramebufferWidth(Raylib.GetRenderWidth());
        rlSetFramebufferHeight(Raylib.GetRenderHeight());
    }

    private bool PrepareFrame(int width, int height)
    {
        if (_frameRefused) return false;
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height) return true;
        Unload(ref _frame);
        if (!GlDirect.CanCopyFramebuffers) return !(_frameRefused = true);
        _frame = Load(width, height, depth: false);
        if (_frame.Id != 0 && GlDirect.StoreTopFirst(_frame.Id)) return true;
        Unload(ref _frame);
        return !(_frameRefused = true);
    }

    /// <summary>A picture in the window's pixel layout where the driver allows, filtered and clamped; with a depth buffer if asked.</summary>
    private static unsafe RenderTexture2D Load(int width, int height, bool depth)
    {
        uint colour = GlDirect.LoadWindowLayoutTexture(width, height);
        if (colour == 0) colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = texture };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            uint buffer = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(target.Id, buffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            target.Depth = new Texture2D { Id = buffer, Width = width, Height = height };
        }
        if (!Rlgl.FramebufferComplete(target.Id)) Unload(ref target);
        return target;
    }

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        target = default;
    }

    /// <summary>Lets go of the pictures while the world is drawn straight to the window; the next <see cref="Begin"/> makes them again.</summary>
    public void Release()
    {
        Unload(ref _world);
        Unload(ref _frame);
    }

    public void Dispose()
    {
        Release();
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        _copy = default;
    }
}
