/*
 * Checks GlyphAtlas.Pack on generated glyph sizes: the cells, which are glyphs widened by the
 * padding on each side, must lie inside the sheet, must not overlap and must leave little of it
 * empty.
 */
using GulpCity.Desktop.Drawing;

namespace GulpCity.Platform.Tests;

public class GlyphAtlasTests
{
    /// <summary>Glyph sizes as a font's large size gives them: a spread of widths, a few heights, blanks.</summary>
    private static List<(int, int)> Glyphs(int count, int size)
    {
        // Seeding with count gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(count);
        var glyphs = new List<(int, int)> { (size / 3, size), (0, 0) };
        while (glyphs.Count < count) glyphs.Add((random.Next(size / 5, size), random.Next(size / 2, size + size / 5)));
        return glyphs;
    }

    [Theory]
    [InlineData(2, 14)]
    [InlineData(100, 20)]
    [InlineData(911, 14)]
    [InlineData(911, 112)]
    public void GlyphsLieApartInsideASheetLittleLargerThanThemselves(int count, int size)
    {
        const int padding = 4;
        var glyphs = Glyphs(count, size);
        var (places, width, height) = GlyphAtlas.Pack(glyphs, padding);

        // Pack returns the glyph's own corner, so the padding is subtracted to get back to its
        // cell.
        var cells = glyphs.Select((g, i) => (X: places[i].X - padding, Y: places[i].Y - padding, W: g.Item1 + 2 * padding, H: g.Item2 + 2 * padding)).ToList();
        foreach (var c in cells) Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"{c} outside {width}x{height}");
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
        long used = cells.Sum(c => (long)c.W * c.H);
        // Allows 30% waste plus one row of the sheet. Two glyphs at size 14 have cells of 12x22
        // and 8x8, 328 pixels, so the limit is 426 plus width times 22.
        Assert.True((long)width * height <= used * 13 / 10 + (long)width * (size + 2 * padding), $"{width}x{height} for {used} pixels of glyphs");
    }
}
