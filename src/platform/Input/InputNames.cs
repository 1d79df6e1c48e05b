namespace GulpCity.Platform;

/// <summary>
/// Key and pad-button names as scripts and recordings write them: one name, letters and digits only.
/// The enum parser alone would also take numbers and lists such as "Right,D".
/// </summary>
public static class InputNames
{
    public static bool TryKey(string s, bool ignoreCase, out Key key) => TryName(s, ignoreCase, out key) && key != Key.Count;

    public static bool TryPadButton(string s, bool ignoreCase, out PadButton button) =>
        TryName(s, ignoreCase, out button) && button != PadButton.Count;

    private static bool TryName<T>(string s, bool ignoreCase, out T value) where T : struct, Enum
    {
        value = default;
        return s.Length > 0 && char.IsAsciiLetter(s[0]) && s.All(char.IsAsciiLetterOrDigit) && Enum.TryParse(s, ignoreCase, out value);
    }
}
