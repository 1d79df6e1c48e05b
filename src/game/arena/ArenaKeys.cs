using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The desktop's keys for the arena: Escape or the pad's B pauses a running match and resumes a
/// paused one; the pad's Start pauses.
/// </summary>
public sealed class ArenaKeys : Component
{
    public GameManager gm = null!;

    protected override void Update()
    {
        if (!gm.isGameStarted || gm.isGameOver) return;
        bool back = Input.BackDown, start = Input.GetPadButtonDown(PadButton.Start);
        if (back && gm.pausePanel.ActiveSelf) gm.Resume();
        else if ((back || start) && gm.gameplayPanel.ActiveSelf) gm.Pause();
    }
}
