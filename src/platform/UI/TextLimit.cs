namespace GulpCity.Platform;

/// <summary>
/// Cuts a text that came from outside the game (a settings file, a feed) to what its use holds, where
/// it comes in, so no later step pays for its full length.
/// </summary>
public static class TextLimit
{
    /// <summary><paramref name="text"/> cut to <paramref name="limit"/> characters (never through a surrogate pair), with a warning when cut.</summary>
    public static string Cap(string text, int limit, GameLog log, string what)
    {
        if (text.Length <= limit) return text;
        int keep = limit > 0 && char.IsHighSurrogate(text[limit - 1]) ? limit - 1 : limit;
        log.Warning($"{what} has {text.Length} characters; only the first {keep} are kept");
        return text[..keep];
    }

    /// <summary>
    /// <paramref name="text"/> as one plain line: each control character (a line break, a tab, NUL) and
    /// each direction control becomes a space, with a warning, so an outside text cannot spill out of its
    /// label or disguise what it says.
    /// </summary>
    public static string OneLine(string text, GameLog log, string what)
    {
        if (!text.Any(IsUnsafe)) return text;
        log.Warning($"{what} holds control or direction characters; each is shown as a space");
        return string.Create(text.Length, text, (chars, source) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = IsUnsafe(source[i]) ? ' ' : source[i];
        });
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || IsDirectionControl(c);

    /// <summary>Marks, embeddings, overrides and isolates: each can reorder or hide the text around it.</summary>
    public static bool IsDirectionControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
