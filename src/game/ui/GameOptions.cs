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
    /// <summary>The player's share of the window's width and height for the 3D world (see <see cref="WorldScale"/> for what is drawn).</summary>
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

    /// <summary>Most pixels the 3D world is drawn at; a bigger window gets this many, stretched over it.</summary>
    public const int MaxWorldPixels = 1280 * 720;

    /// <summary>
    /// The share of a window's width and height the 3D world is drawn at: the player's render scale,
    /// held to <see cref="MaxWorldPixels"/>' worth (all of a 1280x720 window, two thirds of 1920x1080,
    /// half of 2560x1440). The stored setting keeps its meaning: the most the player allows.
    /// </summary>
    public static float WorldScale(SettingsStore s, int width, int height) => MathF.Min(RenderScale(s), ScaleCap(width, height));

    /// <summary>The largest share of a window's width and height that stays within <see cref="MaxWorldPixels"/>.</summary>
    public static float ScaleCap(int width, int height) =>
        width <= 0 || height <= 0 ? 1f : MathF.Min(1f, MathF.Sqrt(MaxWorldPixels / ((float)width * height)));

    /// <summary>The world's picture for a window at a share of its size, in whole pixels and at least one.</summary>
    public static (int Width, int Height) WorldSize(int width, int height, float scale) =>
        (Math.Max(1, (int)(width * scale + 0.01f)), Math.Max(1, (int)(height * scale + 0.01f)));

    /// <summary>
    /// A press of a render-scale button: the share the window gets moves a tenth. A step up that reaches
    /// the window's cap stores the full share, so a smaller window later gets all its pixels again.
    /// </summary>
    public static void StepRenderScale(Engine engine, int steps, int width, int height)
    {
        float v = Tenths(WorldScale(engine.Settings, width, height) + steps * Step);
        SetRenderScale(engine, steps > 0 && v >= ScaleCap(width, height) - 0.001f ? 1f : v);
    }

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
