using System.Runtime.InteropServices;
using Raylib_cs;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// A GL call raylib does not offer, taken from the entry points raylib's own loader found (its
/// library exports them on Linux); where it is missing, raylib's own call is used.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    private static readonly nint ClearSlot = Slot("glad_glClear");

    private static nint Slot(string name)
    {
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(raylib, name, out var slot) ? slot : 0;
        }
        catch (DllNotFoundException) { return 0; }
    }

    /// <summary>
    /// Clears colour, depth and stencil of what is drawn to. Raylib clears depth alone, and the
    /// software rasteriser then clears a packed depth-stencil buffer pixel by pixel, reading each to
    /// keep its stencil (a tenth of the whole frame's processor time at 1920x1080); cleared together
    /// it is a plain fill. Nothing here uses the stencil.
    /// </summary>
    public static void ClearAll(Color background)
    {
        var clear = ClearSlot == 0 ? null : *(delegate* unmanaged<uint, void>*)ClearSlot;
        if (clear == null)
        {
            Raylib.ClearBackground(background);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        clear(ColorBit | DepthBit | StencilBit);
    }
}
