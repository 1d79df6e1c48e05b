using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The eight colours a player's hole can wear, the same in both modes; the choice is stored as
/// one palette index under "characterColor", so a colour picked in one mode is the colour in the other.
/// </summary>
public static class HoleColors
{
    public const string Key = "characterColor";

    public static readonly Color[] All =
    [
        new(1f, 0.55f, 0.1f), new(0.6f, 0.3f, 0.95f), new(1f, 0.42f, 0.72f), new(0.1f, 0.72f, 0.66f),
        new(0.96f, 0.96f, 0.96f), new(0.62f, 0.95f, 0.22f), new(0.36f, 0.7f, 1f), new(1f, 0.84f, 0.2f),
    ];

    /// <summary>The stored index, or 0 when none is stored.</summary>
    public static int Stored(SettingsStore settings) => Math.Clamp(settings.GetInt(Key, 0), 0, All.Length - 1);

    /// <summary>The index of <paramref name="color"/> in the palette, or -1.</summary>
    public static int IndexOf(Color color) => Array.IndexOf(All, color);
}
