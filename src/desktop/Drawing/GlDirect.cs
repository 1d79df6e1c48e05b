using System.Runtime.InteropServices;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// GL calls raylib does not offer, taken from the entry points raylib's own loader found (its
/// library exports them on Linux); where they are missing, raylib's own calls are used.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private const uint Texture2D = 0x0DE1, Framebuffer = 0x8D40;
    private const int Rgba = 0x1908, Nearest = 0x2600;
    private const uint Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint FlipYMesa = 0x8BBB, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    // Declared before the slots, which are looked up in it as the class starts.
    private static readonly nint Library = LoadRaylib();

    private static readonly nint ClearSlot = Slot("glad_glClear");
    private static readonly nint GenTexturesSlot = Slot("glad_glGenTextures");
    private static readonly nint BindTextureSlot = Slot("glad_glBindTexture");
    private static readonly nint TexImage2DSlot = Slot("glad_glTexImage2D");
    private static readonly nint FramebufferParameteriSlot = Slot("glad_glFramebufferParameteri");
    private static readonly nint GetErrorSlot = Slot("glad_glGetError");
    private static readonly nint BlitSlot = Slot("glad_glBlitFramebuffer");
    private static readonly nint FlushSlot = Slot("glad_glFlush");

    private static nint LoadRaylib()
    {
        try { return NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null); }
        catch (DllNotFoundException) { return 0; }
    }

    private static nint Slot(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var slot) ? slot : 0;

    private static nint Entry(nint slot) => slot == 0 ? 0 : *(nint*)slot;

    /// <summary>
    /// Clears colour, depth and stencil of what is drawn to. Raylib clears depth alone, and the
    /// software rasteriser then clears a packed depth-stencil buffer pixel by pixel, reading each to
    /// keep its stencil (a tenth of the whole frame's processor time at 1920x1080); cleared together
    /// it is a plain fill. Nothing here uses the stencil.
    /// </summary>
    public static void ClearAll(Color background)
    {
        var clear = (delegate* unmanaged<uint, void>)Entry(ClearSlot);
        if (clear == null)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>
    /// A colour texture laid out as the window's pixels are (blue, green, red, alpha bytes), with
    /// raylib's default sampling; returns 0 where the entry points are missing.
    /// </summary>
    public static uint LoadWindowLayoutTexture(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)Entry(GenTexturesSlot);
        var bind = (delegate* unmanaged<uint, uint, void>)Entry(BindTextureSlot);
        var image = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entry(TexImage2DSlot);
        if (gen == null || bind == null || image == null) return 0;
        uint id;
        gen(1, &id);
        bind(Texture2D, id);
        // An unsized format with the upload's layout: the driver keeps that layout rather than converting.
        image(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        bind(Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Stores the bound framebuffer's rows top first, as the window's are (Mesa's
    /// GL_MESA_framebuffer_flip_y; drawing into it is unchanged). Returns false where the driver lacks it.
    /// </summary>
    public static bool StoreTopFirst(uint framebuffer)
    {
        var set = (delegate* unmanaged<uint, uint, int, void>)Entry(FramebufferParameteriSlot);
        var error = (delegate* unmanaged<uint>)Entry(GetErrorSlot);
        if (set == null || error == null) return false;
        while (error() != 0) { }
        Rlgl.BindFramebuffer(Framebuffer, framebuffer);
        set(Framebuffer, FlipYMesa, 1);
        bool done = error() == 0;
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return done;
    }

    public static bool CanCopyFramebuffers => Entry(BlitSlot) != 0;

    /// <summary>Copies a framebuffer's colour onto the window's, pixel for pixel (stretched if the sizes differ).</summary>
    public static void CopyToWindow(uint framebuffer, int width, int height, int windowWidth, int windowHeight)
    {
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Entry(BlitSlot);
        if (blit == null) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, windowWidth, windowHeight, ColorBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Sends what has been drawn so far to be rasterised now, without waiting for it. The software
    /// rasteriser otherwise starts only when the frame is shown, after every triangle has been
    /// placed: flushed partway, its threads fill pixels while this thread places the rest.
    /// </summary>
    public static void Flush()
    {
        var flush = (delegate* unmanaged<void>)Entry(FlushSlot);
        if (flush == null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
    }
}
