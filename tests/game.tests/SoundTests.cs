using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "2")]
public class SoundTests
{
    /// <summary>Hears what the game plays, as a sound device would.</summary>
    private sealed class Speaker : IAudio
    {
        public readonly List<(string Clip, float Volume, float Pitch)> Effects = [];
        public string? Music;
        public float MusicVolume { get; set; } = 1f;
        public float EffectsVolume { get; set; } = 1f;

        public void Play(string clip, float volume, float pitch) => Effects.Add((clip, volume, pitch));
        public void PlayMusic(string? clip) => Music = clip;
    }

    /// <summary>
    /// A 12-second match played from the menu's button: a street object swallowed, a pedestrian
    /// collected, the last seconds red and ticking and the time running out; each sound counted
    /// once for each time it played, with no sound device behind them.
    /// </summary>
    [Fact]
    public void AScriptedMatchCountsEverySound()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.LoadArena(engine);
        gm.time = 12;
        engine.Scene.Find("PlayButton")!.GetComponent<Button>()!.Click();
        engine.RunSeconds(1);
        var player = gm.player;
        ArenaKit.Touch(player, ArenaKit.Prop(engine.Scene, "hCone", "Untagged"));
        ArenaKit.Touch(player, ArenaKit.Pedestrian(engine.Scene, "Walker"));
        float size = gm.timerText.FontSize;
        Assert.Equal(Color.White, gm.timerText.Color);
        engine.RunSeconds(7);
        // Four seconds left: the clock has grown and turned red.
        Assert.Equal("4", gm.timerText.Value);
        Assert.Equal(CountdownAlarm.Alarm, gm.timerText.Color);
        Assert.True(gm.timerText.FontSize > size * 1.25f);
        engine.RunSeconds(5);

        var played = Sounds.Of(engine).Played;
        Assert.Equal(new Dictionary<string, int>
        {
            // The menu's loop plays on the menu and again behind the end screen.
            ["click"] = 1, ["join"] = 1, ["menuMusic"] = 2, ["playMusic"] = 1, ["swallow"] = 1,
            ["tick"] = 4, ["tickFinal"] = 1, ["timeUp"] = 1,
        }, played);
        // The run report carries the same counts.
        var fields = new Dictionary<string, object?>();
        engine.Services.Get<IReportSection>()!.AddTo(fields);
        Assert.Equal(played, (IDictionary<string, int>)fields["sounds"]!);
    }

    [Fact]
    public void TheMusicFollowsTheMatchAndEffectsReachTheSpeakerPitched()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var speaker = new Speaker();
        engine.Services.Add<IAudio>(speaker);
        var gm = ArenaKit.LoadArena(engine);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(GameSounds.MenuMusic, speaker.Music);
        gm.StartGame();
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(GameSounds.PlayMusic, speaker.Music);

        ArenaKit.Touch(gm.player, ArenaKit.Prop(engine.Scene, "hCrate", "Untagged"));
        var (clip, _, pitch) = speaker.Effects[^1];
        Assert.Equal((GameSounds.Swallow, GameSounds.SwallowPitch(1f, 0)), (clip, pitch));
        gm.GameOver(8);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(GameSounds.MenuMusic, speaker.Music);
    }

    [Fact]
    public void BiggerThingsGulpLowerAndAQuickRunRises()
    {
        Assert.Equal(1f, GameSounds.SwallowPitch(0.6f, 0), 3);
        Assert.True(GameSounds.SwallowPitch(5f, 0) < GameSounds.SwallowPitch(1f, 0));
        Assert.Equal(MathF.Pow(2f, 3f / 12f), GameSounds.SwallowPitch(0.6f, 3), 3);
        Assert.Equal(2f, GameSounds.SwallowPitch(0.6f, 40), 3);

        var run = new SwallowRun();
        Assert.Equal([0, 1, 2, 0, 1], new[] { 1.0, 1.5, 2.0, 3.0, 3.3 }.Select(run.Next));
    }
}
