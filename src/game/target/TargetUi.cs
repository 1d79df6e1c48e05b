namespace GulpCity.Game;

/// <summary>What the target-mode UI wires: the menu and HUD controller, the countdown and the selection.</summary>
public sealed record TargetUi(main Main, timer Timer, gameModeSelection Selection);
