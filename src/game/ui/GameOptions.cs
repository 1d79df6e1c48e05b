using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The player's options as stored in the settings, with their defaults and ranges, and how each
/// reaches the machine: the volumes the audio, fullscreen the window, the frame-rate readout the
/// overlays. The render scale and reduced motion are read where they are used.
/// </summary>
public static class GameOptions
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FullscreenKey = "fullscreen";
    public const string RenderScaleKey = "renderScale";
    public const string ReducedMotionKey = "reducedMotion";
    public const string ShowFpsKey = "showFps";

    public const float DefaultMusicVolume = 0.7f;
    public const float DefaultEffectsVolume = 1f;
    public const float DefaultRenderScale = 1f;
    public const float MinRenderScale = 0.5f;
    /// <summary>One press of a volume or render-scale button moves it this much.</summary>
    public const float Step = 0.1f;

    public static float MusicVolume(SettingsStore s) => Unit(s.GetFloat(MusicVolumeKey, DefaultMusicVolume));
    public static float EffectsVolume(SettingsStore s) => Unit(s.GetFloat(EffectsVolumeKey, DefaultEffectsVolume));
    public static bool Fullscreen(SettingsStore s) => s.GetInt(FullscreenKey, 0) == 1;
    public static float RenderScale(SettingsStore s) => Scale(s.GetFloat(RenderScaleKey, DefaultRenderScale));
    /// <summary>No camera shake and no screen flashes.</summary>
    public static bool ReducedMotion(SettingsStore s) => s.GetInt(ReducedMotionKey, 0) == 1;
    public static bool ShowFps(SettingsStore s) => s.GetInt(ShowFpsKey, 0) == 1;

    // A step past either end lands on it, as the store refuses values out of range; steps land on whole tenths.
    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static float Scale(float v) => float.IsFinite(v) ? Math.Clamp(v, MinRenderScale, 1f) : DefaultRenderScale;
    private static float Tenths(float v) => MathF.Round(v * 10f) / 10f;

    public static void SetMusicVolume(Engine engine, float v) { engine.Settings.SetFloat(MusicVolumeKey, Unit(Tenths(v))); ApplyVolumes(engine); }
    public static void SetEffectsVolume(Engine engine, float v) { engine.Settings.SetFloat(EffectsVolumeKey, Unit(Tenths(v))); ApplyVolumes(engine); }
    public static void SetRenderScale(Engine engine, float v) => engine.Settings.SetFloat(RenderScaleKey, Scale(Tenths(v)));
    public static void SetFullscreen(Engine engine, bool on) { engine.Settings.SetInt(FullscreenKey, on ? 1 : 0); ApplyFullscreen(engine); }
    public static void SetReducedMotion(Engine engine, bool on) => engine.Settings.SetInt(ReducedMotionKey, on ? 1 : 0);
    public static void SetShowFps(Engine engine, bool on) { engine.Settings.SetInt(ShowFpsKey, on ? 1 : 0); FpsReadout.Show(engine, on); }

    /// <summary>Every option back to its default: the keys leave the settings, so the defaults are read again.</summary>
    public static void Reset(Engine engine)
    {
        foreach (var key in Keys) engine.Settings.DeleteKey(key);
        Apply(engine);
    }

    /// <summary>
    /// F11 switches fullscreen in every scene, as the options' switch does. It is read from the game's
    /// input after each frame, so a recording keeps the press and its replay, windowed or headless, repeats it.
    /// </summary>
    public static void FollowKeys(Engine engine)
    {
        if (engine.Input.AnyKeyDown(Key.F11)) SetFullscreen(engine, !Fullscreen(engine.Settings));
    }

    public static readonly string[] Keys = [MusicVolumeKey, EffectsVolumeKey, FullscreenKey, RenderScaleKey, ReducedMotionKey, ShowFpsKey];

    /// <summary>Puts the stored options into effect: at start, and after every change.</summary>
    public static void Apply(Engine engine)
    {
        ApplyVolumes(engine);
        ApplyFullscreen(engine);
        FpsReadout.Show(engine, ShowFps(engine.Settings));
    }

    private static void ApplyVolumes(Engine engine)
    {
        if (engine.Services.Get<IAudio>() is not { } audio) return;
        audio.MusicVolume = MusicVolume(engine.Settings);
        audio.EffectsVolume = EffectsVolume(engine.Settings);
    }

    private static void ApplyFullscreen(Engine engine)
    {
        if (engine.Services.Get<IWindowControl>() is { } window) window.Fullscreen = Fullscreen(engine.Settings);
    }
}
