using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The stored settings of sound and motion, read afresh wherever they apply, so a change made on the options screen counts at once.</summary>
public static class FeelSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string ReducedMotionKey = "reducedMotion";

    /// <summary>A volume from 0 to 1, stored as a number; 1 when absent or unreadable.</summary>
    public static float Volume(SettingsStore settings, string key)
    {
        float f = settings.GetFloat(key, float.NaN);
        if (float.IsNaN(f))
        {
            int i = settings.GetInt(key, int.MinValue);
            f = i == int.MinValue ? 1f : i;
        }
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 1f;
    }

    /// <summary>Whether the player asked for less motion: a non-zero number or "true".</summary>
    public static bool ReducedMotion(SettingsStore settings) =>
        settings.GetInt(ReducedMotionKey, 0) != 0
        || settings.GetFloat(ReducedMotionKey, 0f) != 0f
        || settings.GetString(ReducedMotionKey, "") is "true" or "True" or "1";
}
