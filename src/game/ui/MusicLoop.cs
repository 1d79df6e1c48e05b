using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The scene's music: the play loop while <see cref="playing"/> says a round is on, the menu loop
/// otherwise. It also hands the stored volumes to the sounds every frame, so the options screen's
/// sliders are heard at once.
/// </summary>
public sealed class MusicLoop : Component
{
    public Func<bool> playing = () => false;

    protected override void Update()
    {
        var sounds = Sounds.Of(Engine);
        sounds.MusicVolume = FeelSettings.Volume(Settings, FeelSettings.MusicVolumeKey);
        sounds.EffectsVolume = FeelSettings.Volume(Settings, FeelSettings.EffectsVolumeKey);
        sounds.PlayMusic(playing() ? GameSounds.PlayMusic : GameSounds.MenuMusic);
    }
}
