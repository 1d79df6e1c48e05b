using System.Globalization;

namespace GulpCity.Platform;

public enum StoredType { Int, Float, Text }

/// <summary>
/// One stored key's type and range. The store drops a value outside it with a warning, whether
/// it comes from the file or from the game. Texts never hold control characters (NUL, line
/// breaks) or direction overrides, which would garble or disguise what the screen shows.
/// </summary>
public sealed record StoredKey(string Name, StoredType Type, double Min, double Max, int MaxLength)
{
    public static StoredKey Int(string name, int min, int max) => new(name, StoredType.Int, min, max, 0);
    public static StoredKey Float(string name, float min, float max) => new(name, StoredType.Float, min, max, 0);
    public static StoredKey Text(string name, int maxLength = int.MaxValue) => new(name, StoredType.Text, 0, 0, maxLength);

    /// <summary>Why <paramref name="value"/> is outside the range, or null when it fits.</summary>
    public string? Check(double value) =>
        value >= Min && value <= Max ? null
            : string.Create(CultureInfo.InvariantCulture, $"{value} is outside {Min} to {Max}");

    /// <summary>Why <paramref name="text"/> cannot be stored under this key, or null when it can.</summary>
    public string? Check(string text) =>
        text.Length > MaxLength ? $"{text.Length} characters is more than {MaxLength}" : CheckCharacters(text);

    /// <summary>Why a text cannot be stored under any key (a broken surrogate pair cannot be written as UTF-8), or null.</summary>
    public static string? CheckUnicode(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsSurrogatePair(text, i)) return $"a broken surrogate at character {i + 1}";
            i++;
        }
        return null;
    }

    private static string? CheckCharacters(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) return $"the control character U+{(int)c:X4} at character {i + 1}";
            if (TextLimit.IsDirectionControl(c)) return $"the direction control U+{(int)c:X4} at character {i + 1}";
        }
        return CheckUnicode(text);
    }
}
