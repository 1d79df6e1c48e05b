/*
 * Builds a snapshot for the run report from the active scene's menu controller and countdown, the
 * static play counters and the stored settings.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Adds the target mode to the run report: where the scene stands, its countdown, the result and the stored progress.</summary>
public sealed class TargetReport(Engine engine) : IReportSection
{
    public sealed record Level(string Scene, string State, float TimeLeft, int Eaten, int Result, int Percent,
        float HighScore, int Unlock);

    public void AddTo(IDictionary<string, object?> fields)
    {
        var scene = engine.Scenes.ActiveScene;
        var m = scene?.FindComponent<main>();
        var clock = scene?.FindComponent<timer>();
        // A scene lacking either component gets no "target" entry at all.
        if (scene == null || m == null || clock == null) return;
        // First match wins, so a visible end panel outranks a pause.
        string state = clock.LevelRunning ? "playing"
            : clock.lvlCompleteImage.ActiveSelf ? "cleared"
            : clock.gameOverImage.ActiveSelf ? "timeUp"
            : main.isPaused ? "paused"
            : "menu";
        // Swallowed cars raise the eaten count and result, but percent follows only "aboveGround"
        // objects.
        fields["target"] = new Level(scene.Name, state, MathF.Max(0, timer.time), blackHoleGameplay.eaten,
            blackHoleGameplay.eaten * timer.PointsPerEaten, m.percent,
            engine.Settings.GetFloat(timer.HighScoreKey, 0f), engine.Settings.GetInt(gameModeSelection.UnlockKey, 0));
    }
}
