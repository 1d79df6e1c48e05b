using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The autoplay of both modes: each bot acts only in the scenes of its own mode.</summary>
public sealed class AutoplayBots(params IInputSource[] bots) : IInputSource
{
    public void Poll(InputState state, double unscaledTime)
    {
        foreach (var bot in bots) bot.Poll(state, unscaledTime);
    }
}
