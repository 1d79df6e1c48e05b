using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The desktop's keys for the arena: Enter on the menu starts the match (a name field being edited
/// takes Enter first and stores the name, then plays), Escape pauses a running match and resumes a paused one.
/// </summary>
public sealed class ArenaKeys : Component
{
    public GameManager gm = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) && !gm.isGameStarted && gm.mainPanel.ActiveSelf) gm.StartGame();
        if (!Input.GetKeyDown(Key.Escape) || !gm.isGameStarted || gm.isGameOver) return;
        if (gm.pausePanel.ActiveSelf) gm.Resume();
        else if (gm.gameplayPanel.ActiveSelf) gm.Pause();
    }
}
