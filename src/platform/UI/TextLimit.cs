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
}
