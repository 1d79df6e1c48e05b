using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The scene's music: the play loop while <see cref="playing"/> says a round is on, the menu loop otherwise.</summary>
public sealed class MusicLoop : Component
{
    public Func<bool> playing = () => false;

    protected override void Update()
    {
        Sounds.Of(Engine).PlayMusic(playing() ? GameSounds.PlayMusic : GameSounds.MenuMusic);
    }
}
