using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace GulpCity.Desktop.Drawing;

/// <summary>The game's font, rasterised at a few sizes; text is drawn from the nearest one so it stays crisp.</summary>
internal sealed class Fonts : ITextMeasure, IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];
    // Room round each glyph, so bilinear sampling at its edge reads nothing of its neighbours (raylib's own figure).
    private const int GlyphPadding = 4;

    private readonly Font[] _fonts;
    private readonly int[] _sizes;
    private readonly bool _owned;

    public Fonts(GameLog log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", FileName);
        if (!File.Exists(path))
        {
            log.Warning($"Font '{path}' is missing; drawing text with raylib's built-in font");
            _fonts = [Raylib.GetFontDefault()];
            _sizes = [10];
            return;
        }
        var codepoints = GlyphSet.Codepoints();
        var file = File.ReadAllBytes(path);
        _sizes = Sizes;
        _fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = Load(file, Sizes[i], codepoints);
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }
        _owned = true;
    }

    /// <summary>
    /// Rasterises the glyphs at one size onto a texture packed by <see cref="GlyphAtlas"/>. The glyph
    /// pictures are freed once on the texture: drawing and measuring read only the texture, the
    /// glyphs' places and their metrics.
    /// </summary>
    private static unsafe Font Load(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        // A damaged file: raylib's built-in font, which unloading leaves alone.
        if (glyphs == null) return Raylib.GetFontDefault();
        int count = codepoints.Length;
        var sizes = new (int, int)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (places, width, height) = GlyphAtlas.Pack(sizes, GlyphPadding);

        // Grey and alpha, as raylib's own atlas: white everywhere, the glyph's coverage as alpha.
        var sheet = new byte[width * height * 2];
        for (int k = 0; k < sheet.Length; k += 2) sheet[k] = 255;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (x, y) = places[i];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            var pixels = (byte*)image.Data;
            if (pixels != null)
                for (int row = 0; row < image.Height; row++)
                    for (int col = 0; col < image.Width; col++)
                        sheet[((y + row) * width + x + col) * 2 + 1] = pixels[row * image.Width + col];
            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }
        Texture2D texture;
        fixed (byte* data = sheet)
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            });
        return new Font
        {
            BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    public Font Get(float size)
    {
        int best = 0;
        float bestGap = float.MaxValue;
        for (int i = 0; i < _sizes.Length; i++)
        {
            float gap = MathF.Abs(MathF.Log(size / _sizes[i]));
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return _fonts[best];
    }

    private static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Get(size), text, size, Spacing(size));

    public float Width(string text, float size) => Measure(text, size).X;

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (raylib pixels), snapped to whole pixels.</summary>
    public void Draw(string text, Vector2 topLeft, float size, RColor color) =>
        Raylib.DrawTextEx(Get(size), text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), color);

    /// <summary>Draws one line with a dark rim, readable over any background.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, RColor color, RColor rim)
    {
        float r = MathF.Max(1f, size / 14f);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Draw(text, topLeft + new Vector2(dx * r, dy * r), size, rim);
        Draw(text, topLeft, size, color);
    }

    public void Dispose()
    {
        if (!_owned) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
