namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Places glyph pictures on a font's texture in shelves, tallest first, on a sheet no taller than it
/// needs. Raylib's own atlas is a square of a power of two with room to spare, which for the large
/// sizes of a font with Greek and Cyrillic left more than half of a 32 MB texture empty.
/// </summary>
internal static class GlyphAtlas
{
    /// <summary>
    /// The top-left corner of each glyph's picture (its padding around it) and the sheet's size.
    /// Each glyph takes its size plus <paramref name="padding"/> on every side.
    /// </summary>
    public static ((int X, int Y)[] Places, int Width, int Height) Pack(IReadOnlyList<(int Width, int Height)> glyphs, int padding)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;

        var order = Enumerable.Range(0, glyphs.Count).OrderByDescending(i => glyphs[i].Height).ToArray();
        var places = new (int X, int Y)[glyphs.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = glyphs[i];
            int cellWidth = w + 2 * padding, cellHeight = h + 2 * padding;
            if (x + cellWidth > width)
            {
                y += shelf;
                x = shelf = 0;
            }
            places[i] = (x + padding, y + padding);
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
        }
        return (places, width, Math.Max(1, y + shelf));
    }
}
