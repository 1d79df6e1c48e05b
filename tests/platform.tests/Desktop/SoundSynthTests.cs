using GulpCity.Desktop;

namespace GulpCity.Platform.Tests;

public class SoundSynthTests
{
    /// <summary>Every sound the game plays is made, none clips, and each starts and ends at rest, so it neither clicks nor seams when it loops.</summary>
    [Fact]
    public void EverySoundIsMadeSoftEdgedAndTheMusicLoopsWithoutASeam()
    {
        var effects = SoundSynth.Effects().ToDictionary(e => e.Name, e => e.Samples);
        string[] played = ["swallow", "join", "absorb", "swallowed", "band", "cleared", "timeUp", "tick", "tickFinal", "click", "adClose"];
        Assert.Equal(played.Order(), effects.Keys.Order());
        effects["menuMusic"] = SoundSynth.MenuMusic();
        effects["playMusic"] = SoundSynth.PlayMusic();
        foreach (var (name, s) in effects)
        {
            Assert.True(s.Length > 0, name);
            Assert.True(s.Max(MathF.Abs) <= 1f, $"{name} clips");
            Assert.True(s.Max(MathF.Abs) > 0.05f, $"{name} is silent");
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends on a jump");
        }
        Assert.Equal(44 + SoundSynth.MenuMusic().Length * 2, SoundSynth.Wav(SoundSynth.MenuMusic()).Length);
    }
}
