using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The options screen: music and effects volume, render scale, fullscreen, reduced motion and the
/// frame-rate readout. Each press stores its option and puts it into effect at once; RESET brings
/// back the defaults. It opens over the screen that called it and closes back to it.
/// </summary>
public sealed class OptionsPanel : Component
{
    public Text musicValue = null!;
    public Text effectsValue = null!;
    public Text scaleValue = null!;
    public Image fullscreen = null!;
    public Image reducedMotion = null!;
    public Image showFps = null!;

    public static readonly Color On = new(0.2f, 0.78f, 0.4f);
    public static readonly Color Off = new(0.3f, 0.36f, 0.52f);

    public void Open()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    public void Music(int steps) => GameOptions.SetMusicVolume(Engine, GameOptions.MusicVolume(Settings) + steps * GameOptions.Step);
    public void Effects(int steps) => GameOptions.SetEffectsVolume(Engine, GameOptions.EffectsVolume(Settings) + steps * GameOptions.Step);
    public void Scale(int steps) => GameOptions.StepRenderScale(Engine, steps, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);
    public void ToggleFullscreen() => GameOptions.SetFullscreen(Engine, !GameOptions.Fullscreen(Settings));
    public void ToggleReducedMotion() => GameOptions.SetReducedMotion(Engine, !GameOptions.ReducedMotion(Settings));
    public void ToggleFps() => GameOptions.SetShowFps(Engine, !GameOptions.ShowFps(Settings));
    public void ResetAll() => GameOptions.Reset(Engine);

    private bool _shownFullscreen;
    private float _shownScale;

    // F11 switches fullscreen while the screen is open, too; a resized window changes the world's cap.
    protected override void Update()
    {
        if (GameOptions.Fullscreen(Settings) != _shownFullscreen || WorldScale() != _shownScale) Refresh();
    }

    /// <summary>What the world is drawn at in this window: the player's render scale within the window's cap.</summary>
    private float WorldScale() => GameOptions.WorldScale(Settings, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);

    /// <summary>Shows the stored values; every button calls it after its change.</summary>
    public void Refresh()
    {
        var s = Settings;
        _shownFullscreen = GameOptions.Fullscreen(s);
        musicValue.Value = Percent(GameOptions.MusicVolume(s));
        effectsValue.Value = Percent(GameOptions.EffectsVolume(s));
        _shownScale = WorldScale();
        scaleValue.Value = Percent(_shownScale);
        Show(fullscreen, GameOptions.Fullscreen(s));
        Show(reducedMotion, GameOptions.ReducedMotion(s));
        Show(showFps, GameOptions.ShowFps(s));
    }

    public static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Show(Image toggle, bool on)
    {
        toggle.Color = on ? On : Off;
        toggle.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value = on ? "ON" : "OFF";
    }
}
