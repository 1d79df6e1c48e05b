using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The pad's keys for a target-mode scene: B closes the colour panel, leaves the free run's menu for
/// the selection screen, or pauses a running level and resumes a paused one; Start pauses.
/// </summary>
public sealed class TargetKeys : Component
{
    public main m = null!;
    public gameModeSelection selection = null!;

    protected override void Update()
    {
        bool back = Input.GetPadButtonDown(PadButton.B), start = Input.GetPadButtonDown(PadButton.Start);
        if (!back && !start) return;
        if (back && m.once) m.play("change");
        else if (back && m.mainPanel.ActiveSelf && FreeRunMenuOpen()) m.play("menu");
        else if (back && m.pausePanel.ActiveSelf) m.play("cancel");
        else if (m.pauseBtn.ActiveInHierarchy) m.play("pause");
    }

    private bool FreeRunMenuOpen() => selection.freerunMainPanel is { ActiveSelf: true };
}
