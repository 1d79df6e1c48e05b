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

    public static (string Text, float Size) Fit(Fonts fonts, string text, float size, float width)
    {
        if (width <= 0f || text.Length == 0) return (text, size);
        float wide = fonts.Measure(text, size).X;
        if (wide <= width) return (text, size);
        float shrunk = MathF.Max(size * MinShare, size * width / wide);
        if (fonts.Measure(text, shrunk).X <= width) return (text, shrunk);
        int keep = text.Length - 1;
        while (keep > 1 && fonts.Measure(string.Concat(text.AsSpan(0, keep), Ellipsis), shrunk).X > width) keep--;
        return (string.Concat(text.AsSpan(0, keep), Ellipsis), shrunk);
    }
}
