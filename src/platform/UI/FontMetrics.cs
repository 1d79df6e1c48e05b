using System.Buffers.Binary;

namespace GulpCity.Platform;

/// <summary>
/// Widths of text in the game's font, read from the font file's own metrics, so layouts can be
/// checked and overlays centre their text without a window. It measures as the desktop draws:
/// each character's advance at the drawn size, plus the drawn letter spacing between characters.
/// </summary>
public sealed class FontMetrics
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    /// <summary>Letter spacing as a share of the font size, as the desktop draws text.</summary>
    public const float SpacingShare = 0.02f;

    private readonly Dictionary<int, float> _advance;
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advance)
    {
        _advance = advance;
        _fallback = advance.TryGetValue('M', out float m) ? m : 0.6f;
    }

    private static readonly Lazy<FontMetrics?> Shipped = new(() => Load(Path.Combine(AppContext.BaseDirectory, "assets", FileName)));

    /// <summary>The font shipped beside the program, or null where it is not (a run without the desktop's files).</summary>
    public static FontMetrics? Default => Shipped.Value;

    /// <summary>Width in pixels of one line of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    public float Width(string text, float size)
    {
        if (text.Length == 0) return 0f;
        float units = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i];
            units += _advance.TryGetValue(c, out float a) ? a : _fallback;
            count++;
        }
        return units * size + (count - 1) * size * SpacingShare;
    }

    /// <summary>Width of a line when its width is not known from a font: a fair estimate for this bold face.</summary>
    public static float Estimate(string text, float size) => Default?.Width(text, size) ?? text.Length * size * 0.62f;

    /// <summary>Reads a TrueType file's advances (as shares of the line's height); null when it cannot be read.</summary>
    public static FontMetrics? Load(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or ArgumentOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }

    private static FontMetrics? Parse(byte[] font)
    {
        var data = font.AsSpan();
        int tables = U16(data, 4);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + t * 16;
            string tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            switch (tag)
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) return null;
        // Glyphs are rasterised to the line's full height (ascender to descender), not to the em square.
        float em = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        int subtable = FindUnicodeMap(data, cmap);
        if (subtable < 0 || em <= 0 || metrics == 0) return null;

        var advance = new Dictionary<int, float>();
        int segments = U16(data, subtable + 6) / 2;
        int ends = subtable + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = (short)U16(data, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(data, rangeAt);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(data, rangeAt + range + (c - start) * 2);
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph == 0) continue;
                int metric = Math.Min(glyph, metrics - 1);
                advance[c] = U16(data, hmtx + metric * 4) / em;
            }
        }
        return new FontMetrics(advance);
    }

    // The Windows Unicode BMP map (format 4), which every common font carries.
    private static int FindUnicodeMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(record + 4)..]);
            if (platform == 3 && encoding == 1 && U16(data, at) == 4) return at;
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
}
