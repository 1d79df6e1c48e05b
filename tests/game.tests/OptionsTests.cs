/*
 * Checks that a change made on the options screen is stored, takes effect at once and is still
 * there on the next start. Run builds an engine over a given settings file, registers fake audio
 * and window services, applies the stored options and opens the menu scene. The tests then change
 * options by walking the menu's buttons or by calling the panel directly, and compare three
 * places: the stored keys, the fakes and the text on screen. Settings files get a GUID in their
 * names, so values carry over only where Run is called twice with the same path.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The options screen: every change is stored and reaches the machine at once, and the next run starts with it.</summary>
[Collection("statics")]
public class OptionsTests
{
    /// <summary>
    /// Both volumes start at -1, which lies outside the 0 to 1 range, so an assertion on a volume
    /// can pass only after something has really assigned it.
    /// </summary>
    private sealed class Speakers : IAudio
    {
        public float MusicVolume { get; set; } = -1;
        public float EffectsVolume { get; set; } = -1;
        public void Play(string clip, float volume, float pitch) { }
        public void PlayMusic(string? clip) { }
    }

    private sealed class Window : IWindowControl
    {
        public bool Fullscreen { get; set; }
    }

    /// <summary>
    /// The fakes go into Services before GameOptions.Apply runs, because Apply is what has to carry
    /// the stored values to them. The caller owns the returned engine and disposes it; the settings
    /// file is left for the test to delete.
    /// </summary>
    private static (Engine, Speakers, Window) Run(string settings)
    {
        var engine = TargetKit.NewEngine(settingsPath: settings);
        var audio = new Speakers();
        var window = new Window();
        engine.Services.Add<IAudio>(audio);
        engine.Services.Add<IWindowControl>(window);
        GameOptions.Apply(engine);
        TargetKit.Open(engine, main.MenuScene);
        return (engine, audio, window);
    }

    private static bool FpsShown(Engine engine) => engine.Overlays.Items.Any(o => o is FpsReadout);

    [Fact]
    public void EachChangeIsStoredAndAppliedAtOnceAndTheNextRunStartsWithIt()
    {
        var settings = Path.Combine(Path.GetTempPath(), $"gulpcity-options-{Guid.NewGuid():N}.json");
        try
        {
            var (engine, audio, window) = Run(settings);
            using (engine)
            {
                Assert.Equal((GameOptions.DefaultMusicVolume, GameOptions.DefaultEffectsVolume), (audio.MusicVolume, audio.EffectsVolume));
                // This run walks with pad off and the second one with pad on, so the two halves
                // reach the same screen through different focus input.
                var walk = new FocusWalker(engine, pad: false);
                walk.Activate("OptionsButton");
                walk.Activate("MusicDown");
                // Press repeats the button that was just activated. Music and render scale
                // therefore go down two steps each and effects only one, which gives 0.5, 0.8 and
                // 0.9 below.
                walk.Press();
                walk.Activate("EffectsDown");
                walk.Activate("RenderScaleDown");
                walk.Press();
                walk.Activate("Fullscreen");
                walk.Activate("ReducedMotion");
                walk.Activate("ShowFps");

                Assert.Equal(0.5f, engine.Settings.GetFloat(GameOptions.MusicVolumeKey), 4);
                Assert.Equal(0.9f, engine.Settings.GetFloat(GameOptions.EffectsVolumeKey), 4);
                Assert.Equal(0.8f, engine.Settings.GetFloat(GameOptions.RenderScaleKey), 4);
                Assert.Equal(1, engine.Settings.GetInt(GameOptions.FullscreenKey));
                Assert.Equal(1, engine.Settings.GetInt(GameOptions.ReducedMotionKey));
                // No tolerance is given here, unlike for the stored values, so the fakes must have
                // received exactly 0.5f and 0.9f.
                Assert.Equal((0.5f, 0.9f), (audio.MusicVolume, audio.EffectsVolume));
                Assert.True(window.Fullscreen);
                Assert.True(FpsShown(engine));
                Assert.Equal("50%", engine.Scene.Find("MusicValue")!.GetComponent<Text>()!.Value);
                // The ON or OFF label is a Text on the button's first child, not on the button
                // object itself.
                Assert.Equal("ON", engine.Scene.Find("ReducedMotion")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
            }

            (engine, audio, window) = Run(settings);
            // The first engine is disposed by now and the fakes are new, starting at -1 and
            // windowed, so the values checked next can only have come from the settings file.
            using (engine)
            {
                Assert.Equal((0.5f, 0.9f), (audio.MusicVolume, audio.EffectsVolume));
                Assert.True(window.Fullscreen);
                Assert.True(FpsShown(engine));
                Assert.True(GameOptions.ReducedMotion(engine.Settings));
                Assert.Equal(0.8f, GameOptions.RenderScale(engine.Settings), 4);

                var walk = new FocusWalker(engine, pad: true);
                walk.Activate("OptionsButton");
                walk.Activate("OptionsReset");
                // HasKey is passed as the predicate: reset must remove the option keys, not write
                // the defaults into them. The defaults then reach the fakes without any stored
                // value.
                Assert.DoesNotContain(GameOptions.Keys, engine.Settings.HasKey);
                Assert.Equal((GameOptions.DefaultMusicVolume, GameOptions.DefaultEffectsVolume), (audio.MusicVolume, audio.EffectsVolume));
                Assert.False(window.Fullscreen);
                Assert.False(FpsShown(engine));
                Assert.Equal("OFF", engine.Scene.Find("ReducedMotion")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
            }
        }
        finally
        {
            // Runs after a failed assertion too; File.Delete does not throw when the file was
            // never written.
            File.Delete(settings);
        }
    }

    [Theory]
    [InlineData(-3, "0%")]
    [InlineData(12, "100%")]
    public void VolumesStopAtTheirEnds(int presses, string shown)
    {
        var (engine, audio, _) = Run(Path.Combine(Path.GetTempPath(), $"gulpcity-options-{Guid.NewGuid():N}.json"));
        using var _e = engine;
        // The panel is looked up before it is opened, so the search has to include inactive
        // objects.
        var panel = engine.Scene.FindIncludingInactive("OptionsPanel")!.GetComponent<OptionsPanel>()!;
        panel.Open();
        // The sign of presses gives the direction and its size the extra presses: -3 makes 13
        // calls of Effects(-1), 12 makes 22 calls of Effects(1). Both run well past the end of the
        // range, so a missing clamp would show.
        for (int i = 0; i < 10 + Math.Abs(presses); i++) panel.Effects(Math.Sign(presses));
        // No frame is stepped in this test, so the label is brought up to date by hand before it
        // is read.
        panel.Refresh();
        Assert.Equal(shown, panel.effectsValue.Value);
        Assert.Equal(presses < 0 ? 0f : 1f, audio.EffectsVolume);
        File.Delete(engine.Settings.Path!);
    }

    [Theory]
    [InlineData(800, 450, 1f, 800, 450)]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1920, 1080, 0.6667f, 1280, 720)]
    [InlineData(2560, 1440, 0.5f, 1280, 720)]
    [InlineData(1080, 1920, 0.6667f, 720, 1280)]
    public void TheWorldIsDrawnAtMost1280x720PixelsWorth(int width, int height, float cap, int worldWidth, int worldHeight)
    {
        // The cap applies to each side, so the pixel count falls with its square. 1920 x 1080 is
        // 2073600 pixels against 921600 for 1280 x 720, and the root of that ratio is 0.6667; a
        // window at or below 921600 pixels keeps 1.
        Assert.Equal(cap, GameOptions.ScaleCap(width, height), 3);
        var (engine, _, _) = Run(Path.Combine(Path.GetTempPath(), $"gulpcity-options-{Guid.NewGuid():N}.json"));
        using var _e = engine;
        // Nothing is stored yet, so WorldScale yields the cap itself.
        Assert.Equal((worldWidth, worldHeight), GameOptions.WorldSize(width, height, GameOptions.WorldScale(engine.Settings, width, height)));
        // A stored share below the cap is drawn as stored; above it, the cap holds.
        engine.Settings.SetFloat(GameOptions.RenderScaleKey, 0.6f);
        // At 2560 x 1440 the cap of 0.5 wins over 0.6, while at 1920 x 1080 the stored 0.6 is
        // under 0.6667 and is used.
        Assert.Equal(MathF.Min(0.6f, cap), GameOptions.WorldScale(engine.Settings, width, height), 3);
        engine.Settings.SetFloat(GameOptions.RenderScaleKey, 0.9f);
        Assert.Equal(MathF.Min(0.9f, cap), GameOptions.WorldScale(engine.Settings, width, height), 3);
        Assert.True(worldWidth * worldHeight <= GameOptions.MaxWorldPixels);
    }

    /// <summary>The screen shows what the window gets; the buttons step that, and a step up to the cap stores the full share.</summary>
    [Fact]
    public void RenderScaleShowsAndStepsTheShareTheWindowGets()
    {
        var (engine, _, _) = Run(Path.Combine(Path.GetTempPath(), $"gulpcity-options-{Guid.NewGuid():N}.json"));
        using var _e = engine;
        (engine.Input.ScreenWidth, engine.Input.ScreenHeight) = (1920, 1080);
        var panel = engine.Scene.FindIncludingInactive("OptionsPanel")!.GetComponent<OptionsPanel>()!;
        panel.Open();
        // The cap of 0.6667 is shown rounded to 67%, and merely opening the panel must not store
        // it.
        Assert.Equal("67%", panel.scaleValue.Value);
        Assert.False(engine.Settings.HasKey(GameOptions.RenderScaleKey));

        // The step starts from the shown 67% and lands on the next lower tenth, 60%, not on 57%.
        panel.Scale(-1);
        panel.Refresh();
        Assert.Equal(("60%", 0.6f), (panel.scaleValue.Value, engine.Settings.GetFloat(GameOptions.RenderScaleKey)));
        // One step up from 60% would pass the cap, so 1 is stored while the screen still shows the
        // 67% the window gets. That stored 1 is why the smaller window below reaches 100%.
        panel.Scale(1);
        panel.Refresh();
        Assert.Equal(("67%", 1f), (panel.scaleValue.Value, engine.Settings.GetFloat(GameOptions.RenderScaleKey)));

        // A smaller window lifts the cap: the shown value follows without a press.
        (engine.Input.ScreenWidth, engine.Input.ScreenHeight) = (1280, 720);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal("100%", panel.scaleValue.Value);
        File.Delete(engine.Settings.Path!);
    }
}
