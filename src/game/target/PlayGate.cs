using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Lets the player steer only while the level runs: not in the menu, not while paused and not
/// once the level has ended, so nothing more is eaten after the clock has stopped.
/// </summary>
public class PlayGate : Component
{
    public Component control = null!;
    public ThirdPersonCharacter mover = null!;
    public timer clock = null!;

    protected override void Update()
    {
        bool open = main.startPlay && !main.isPaused && !clock.gameOverImage.ActiveSelf && !clock.lvlCompleteImage.ActiveSelf;
        if (open == control.Enabled) return;
        control.Enabled = open;
        if (!open) mover.Move(Vector3.Zero);
    }
}
