using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Plays the target mode through the buttons a player would press: on the selection screen it opens
/// the level list and picks the lowest open level not yet cleared (the free run once all are), plays
/// it to its end with <paramref name="steering"/> at the wheel, then takes the next level from the
/// end panel, or tries the level again after a time-out.
/// </summary>
public sealed class TargetFlowBot(Engine engine, IInputSource? steering) : IInputSource
{
    private const double SettleSeconds = 0.5;
    private const double ClickGap = 0.6;
    // An end panel stays up a moment, long enough to read the result.
    private const double ReadSeconds = 1.5;

    private Scene? _scene;
    // Looked up once a scene is active (it is built by then): a search walks every object of the scene.
    private main? _main;
    private timer? _clock;
    private gameModeSelection? _selection;
    private double _sceneSeenAt;
    private double _lastClick = double.NegativeInfinity;
    private double _panelSeenAt = double.NaN;
    private bool _pressing;

    public void Poll(InputState state, double unscaledTime)
    {
        var scene = engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _main = scene?.FindComponent<main>();
            _clock = scene?.FindComponent<timer>();
            _selection = scene?.FindComponent<gameModeSelection>();
            _sceneSeenAt = unscaledTime;
            _panelSeenAt = double.NaN;
        }
        if (scene == null || _main is not { } m || _clock is not { } clock) return;
        // A new scene's controller sets up in its first frame; until then the shared play state is the last scene's.
        if (unscaledTime - _sceneSeenAt < SettleSeconds) return;
        if (_pressing)
        {
            state.PointerHeldRaw = false;
            _pressing = false;
            return;
        }
        if (clock.LevelRunning)
        {
            steering?.Poll(state, unscaledTime);
            return;
        }
        if (state.PointerHeldRaw) { state.PointerHeldRaw = false; return; }
        if (unscaledTime - _lastClick < ClickGap || !PanelRead(clock, unscaledTime)) return;
        string? button = NextButton(scene, m, clock);
        if (button != null && Press(scene, state, button)) _lastClick = unscaledTime;
    }

    private bool PanelRead(timer clock, double now)
    {
        if (!clock.lvlCompletePanel.ActiveInHierarchy && !clock.gameOverPanel.ActiveInHierarchy) return true;
        if (double.IsNaN(_panelSeenAt)) _panelSeenAt = now;
        return now - _panelSeenAt >= ReadSeconds;
    }

    private string? NextButton(Scene scene, main m, timer clock)
    {
        if (clock.lvlCompletePanel.ActiveInHierarchy) return scene.Find("NextButton") != null ? "NextButton" : "MenuButton";
        if (clock.gameOverPanel.ActiveInHierarchy) return "RetryButton";
        if (main.isPaused) return "ResumeButton";
        if (!m.mainPanel.ActiveInHierarchy) return null;
        if (_selection is not { selectionPanel.ActiveInHierarchy: true } selection) return "PlayButton";
        int level = LevelToPlay(selection);
        if (level == 0) return "FreeRunButton";
        if (selection.lvlSlecPanel is not { ActiveInHierarchy: true }) return "LevelsButton";
        return "Level" + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The lowest open level whose clearing would still raise the progress; 0 once all are cleared.</summary>
    private int LevelToPlay(gameModeSelection selection)
    {
        int progress = engine.Settings.GetInt(gameModeSelection.UnlockKey, 0);
        for (int level = 1; level <= gameModeSelection.LevelCount; level++)
            if (!selection.IsLocked(level) && progress < level + 1) return level;
        return 0;
    }

    // A click is a press over the button's centre in one frame and a release in the next.
    private bool Press(Scene scene, InputState state, string name)
    {
        var rect = scene.Find(name)?.GetComponent<UIElement>();
        if (rect == null) return false;
        var (x, y, w, h) = rect.ScreenRect;
        state.PointerPosition = new Vector2(x + w / 2, y + h / 2);
        state.PointerHeldRaw = true;
        _pressing = true;
        return true;
    }
}
