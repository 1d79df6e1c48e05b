using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Lets the player steer only while the level runs: not in the menu, not while paused and not
/// once the level has ended, so nothing more is eaten after the clock has stopped. The in-play
/// overlay (the radar) belongs to the in-game controls: it shows exactly while they do.
/// </summary>
public class PlayGate : Component
{
    public Component control = null!;
    public ThirdPersonCharacter mover = null!;
    public timer clock = null!;
    public GameObject hud = null!;
    public Component? overlay;

    protected override void Update()
    {
        if (overlay != null) overlay.Enabled = hud.ActiveInHierarchy;
        bool open = clock.LevelRunning;
        if (open == control.Enabled) return;
        control.Enabled = open;
        if (!open) mover.Move(Vector3.Zero);
    }
}
