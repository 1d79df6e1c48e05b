using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The desktop's keys for the arena: Enter on the menu starts the match (a name field being edited
/// takes Enter first and stores the name, then plays), Escape or the pad's B pauses a running match
/// and resumes a paused one, and the pad's Start pauses.
/// </summary>
public sealed class ArenaKeys : Component
{
    public GameManager gm = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) && !gm.isGameStarted && gm.mainPanel.ActiveSelf) gm.StartGame();
        if (!gm.isGameStarted || gm.isGameOver) return;
        bool back = Input.BackDown, start = Input.GetPadButtonDown(PadButton.Start);
        if (back && gm.pausePanel.ActiveSelf) gm.Resume();
        else if ((back || start) && gm.gameplayPanel.ActiveSelf) gm.Pause();
    }
}
