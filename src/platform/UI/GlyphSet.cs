namespace GulpCity.Platform;

/// <summary>
/// The characters the game's font draws: Latin with its extensions, Greek, Cyrillic and a few signs.
/// Left out are the Cyrillic combining signs and the few letters whose marks rise above the line
/// box the font is rasterised in (Ĵ, Ǘ, Ǚ, Ǜ, Ѯ, Ҋ), which would be drawn cut off.
/// The desktop rasterises exactly these, and text fields refuse anything else, so a typed name never
/// shows a character as a stand-in box or question mark.
/// </summary>
public static class GlyphSet
{
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x133), (0x135, 0x1D6), (0x1D8, 0x1D8), (0x1DA, 0x1DA), (0x1DC, 0x24F),
        (0x370, 0x377), (0x37A, 0x37F), (0x384, 0x38A), (0x38C, 0x38C), (0x38E, 0x3A1), (0x3A3, 0x3FF),
        (0x400, 0x46D), (0x46F, 0x482), (0x48B, 0x4FF),
        (0x2022, 0x2022), (0x2026, 0x2026), (0x20AC, 0x20AC), (0x2190, 0x2190), (0x2192, 0x2192), (0x2713, 0x2713),
    ];

    public static bool Covers(int codepoint)
    {
        foreach (var (first, last) in Ranges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }

    /// <summary>Every covered code point, in order.</summary>
    public static int[] Codepoints()
    {
        var all = new List<int>();
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) all.Add(c);
        return [.. all];
    }
}
