namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Fits one line of text to a width: a line too long is drawn smaller, down to a share of its size,
/// and what still does not fit is cut short with an ellipsis. Lines that fit are left as they are.
/// </summary>
internal static class TextFit
{
    /// <summary>The smallest share of its size a line shrinks to before it is cut.</summary>
    public const float MinShare = 0.6f;
    private const string Ellipsis = "\u2026";
    private const int Remembered = 256;

    // Cut lines are drawn every frame: each cut is found once and kept, so drawing it again costs nothing.
    private static readonly Dictionary<(string Text, float Size, float Width), string> Cuts = [];

    public static (string Text, float Size) Fit(ITextMeasure fonts, string text, float size, float width)
    {
        if (width <= 0f || text.Length == 0) return (text, size);
        float wide = fonts.Width(text, size);
        if (wide <= width) return (text, size);
        float shrunk = MathF.Max(size * MinShare, size * width / wide);
        if (fonts.Width(text, shrunk) <= width) return (text, shrunk);
        var key = (text, shrunk, width);
        if (!Cuts.TryGetValue(key, out var cut))
        {
            if (Cuts.Count >= Remembered) Cuts.Clear();
            cut = Cut(fonts, text, shrunk, width);
            Cuts[key] = cut;
        }
        return (cut, shrunk);
    }

    /// <summary>The longest start of <paramref name="text"/> that fits with an ellipsis, found by halving (at least one character).</summary>
    private static string Cut(ITextMeasure fonts, string text, float size, float width)
    {
        int fits = 1, tooLong = text.Length;
        while (tooLong - fits > 1)
        {
            int mid = fits + (tooLong - fits) / 2;
            if (fonts.Width(WithEllipsis(text, mid), size) <= width) fits = mid;
            else tooLong = mid;
        }
        if (fits > 1 && char.IsHighSurrogate(text[fits - 1])) fits--;
        return WithEllipsis(text, fits);
    }

    private static string WithEllipsis(string text, int keep) => string.Concat(text.AsSpan(0, keep), Ellipsis);
}
