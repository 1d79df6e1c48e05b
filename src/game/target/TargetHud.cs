using System.Globalization;
using System.Numerics;
using GulpCity.Platform;
using static GulpCity.Game.UiKit;

namespace GulpCity.Game;

/// <summary>
/// The screen UI of a target-mode scene: the HUD with the countdown and the progress bar, the pause
/// panel, the two ends, and the menu. The free-run scene's menu holds the selection screen with its
/// level list and the free-run panel with its colour palette; a level opens in play, so its menu stays hidden.
/// </summary>
public static class TargetHud
{
    public const float FreeRunSeconds = 120f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Color Card = new(0.1f, 0.12f, 0.2f, 0.94f);
    private static readonly Color Veil = new(0.03f, 0.04f, 0.08f, 0.6f);
    private static readonly Color Dark = new(0.05f, 0.06f, 0.12f, 0.55f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color Go = new(0.2f, 0.78f, 0.4f);
    private static readonly Color Soft = new(0.3f, 0.36f, 0.52f);
    private static readonly Color Level = new(0.27f, 0.5f, 0.95f);
    private static readonly Color Caption = new(0.75f, 0.8f, 0.95f);
    private static readonly Color Lost = new(1f, 0.42f, 0.38f);

    // Menu titles and the corner buttons beside them sit at the top of the canvas, which keeps clear
    // of the banner's strip while one is asked for (BannerClearance).
    private const float TitleAt = 62;
    private static readonly Vector2 CornerButtonAt = new(110, -50);

    /// <summary>
    /// Builds the UI; <paramref name="level"/> null is the free-run scene with the selection screen.
    /// With a <paramref name="counter"/>, the in-game controls carry its eaten count, so it shows
    /// and hides with them.
    /// </summary>
    public static TargetUi Build(Scene scene, Material holeMaterial, TargetLevel? level, onTriggerDestroy? counter = null)
    {
        // Expand keeps the whole 1280 x 720 layout on screen from 800 x 450 to ultra-wide.
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), Expand = true });
        canvas.AddComponent(new BannerClearance());
        var root = canvas.Transform;
        var m = scene.CreateObject("Main").AddComponent<main>();
        var clock = scene.CreateObject("Timer").AddComponent(new timer { t = level?.t ?? FreeRunSeconds });
        var selection = scene.CreateObject("GameModeSelection").AddComponent(new gameModeSelection { level = level?.Number ?? 0 });
        root.GameObject.AddComponent(new TargetKeys { m = m, selection = selection });
        m.again = m;
        m.playerColor = holeMaterial;
        m.player = HoleColors.All;

        BuildControls(scene, root, m, clock, level);
        m.on = counter;
        if (counter != null) counter.target = BuildEatenCard(scene, m.controlPanel.Transform);
        var pauseCard = BuildPause(scene, root, m, selection, level);
        BuildEnds(scene, root, m, clock, selection, level);
        BuildMenu(scene, root, m, selection, level);
        var sound = scene.CreateObject("Sound");
        sound.AddComponent(new MusicLoop { playing = () => clock.LevelRunning || main.startPlay && main.isPaused });
        sound.AddComponent(new CountdownAlarm { text = clock.timerText, shown = () => clock.LevelRunning ? CountdownAlarm.Shown(clock.timerText) : null });
        // Last, so it covers every other panel; opened from the menu and the pause panel.
        var options = OptionsScreen.Build(scene, root);
        if (level == null) OptionsScreen.OpenButton(scene, m.mainPanel.Transform, new Vector2(1f, 0f), new Vector2(-100, 305), new Vector2(160, 48), Soft, options, 20);
        OptionsScreen.OpenButton(scene, pauseCard, Center, new Vector2(0, -180), new Vector2(300, 56), Soft, options, 28);
        return new TargetUi(m, clock, selection);
    }

    // The eaten count at the top middle, below the banner strip's edge; returns its number label.
    private static Text BuildEatenCard(Scene scene, Transform controls)
    {
        var card = scene.CreateObject("EatenCard", controls).AddComponent(new Image
        {
            Anchor = Top, AnchoredPosition = new Vector2(0, -52), Size = new Vector2(220, 76),
            Color = new Color(0.1f, 0.12f, 0.2f, 0.8f), Roundness = 0.4f, RaycastTarget = false,
        });
        Label(scene, "EatenCaption", card.Transform, Top, new Vector2(0, -16), new Vector2(200, 24), "EATEN", 20, Caption);
        var count = Label(scene, "EatenCount", card.Transform, Top, new Vector2(0, -48), new Vector2(200, 40), "0", 38, Color.White);
        count.Shadow = true;
        return count;
    }

    private static void BuildControls(Scene scene, Transform root, main m, timer clock, TargetLevel? level)
    {
        var panel = Panel(scene, "ControlPanel", root, null);
        m.controlPanel = clock.controlPanel = panel;
        var t = panel.Transform;
        var pill = Rect(scene, "TimerPill", t, new Vector2(1f, 1f), new Vector2(-190, -50), new Vector2(150, 64), Dark, 32);
        clock.timerText = Label(scene, "TimerText", pill.Transform, Center, Vector2.Zero, new Vector2(150, 60), timer.Whole(clock.t), 44, Color.White);
        clock.timerText.Shadow = true;

        var board = Rect(scene, "ProgressBoard", t, new Vector2(0f, 1f), new Vector2(200, -58), new Vector2(360, 92), Dark, 18);
        Label(scene, "ModeTitle", board.Transform, Top, new Vector2(0, -20), new Vector2(330, 30),
            level == null ? "FREE RUN" : "LEVEL " + level.Number.ToString(CultureInfo.InvariantCulture), 24, Accent, TextAlignment.Left);
        var track = Rect(scene, "ProgressTrack", board.Transform, Center, new Vector2(-35, -2), new Vector2(260, 22), new Color(0.16f, 0.17f, 0.28f), 11);
        var fill = scene.CreateObject("ProgressFill", track.Transform).AddComponent(new Image
        {
            Stretch = true, Margin = 3, Color = Go, Roundness = 8, Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0f, RaycastTarget = false,
        });
        m.fillArea = fill;
        m.percentage = Label(scene, "Percentage", board.Transform, Center, new Vector2(135, -2), new Vector2(80, 30), "0%", 26, Color.White);
        m.target = Label(scene, "TargetsLeft", board.Transform, Bottom, new Vector2(0, 16), new Vector2(330, 24), "", 20, Caption, TextAlignment.Left);

        m.pauseBtn = TextButton(scene, "PauseButton", t, new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(72, 64), Dark, "II", 32, () => m.play("pause"));
        // The arrows and the stick steer the hole in play; Tab still reaches the button.
        m.pauseBtn.GetComponent<Button>()!.ReachedByArrows = false;
        m.pauseBtn.SetActive(false);
    }

    /// <summary>The pause panel and its menu and retry buttons; returns the card, which also holds the options button.</summary>
    private static Transform BuildPause(Scene scene, Transform root, main m, gameModeSelection selection, TargetLevel? level)
    {
        var panel = Panel(scene, "PausePanel", root, Veil);
        m.pausePanel = panel;
        // Around the screen's centre, where the menu and retry buttons of the other panel are placed; it
        // reaches a little lower than it rises, so the options button at its foot keeps a margin.
        var card = Rect(scene, "PauseCard", panel.Transform, Center, new Vector2(0, -10), new Vector2(480, 460), Card, 28).Transform;
        Label(scene, "PausedTitle", card, Top, new Vector2(0, -58), new Vector2(400, 70), "PAUSED", 60, Accent);
        m.pauseText = Label(scene, "PauseStatus", card, Top, new Vector2(0, -112), new Vector2(440, 30), "", 24, Caption);
        FocusFirst(TextButton(scene, "ResumeButton", card, Center, Vector2.Zero, new Vector2(300, 68), Go, "RESUME", 34, () => m.play("cancel")));
        panel.SetActive(false);

        var controller = Panel(scene, "PauseController", root, null);
        m.controller = controller;
        EndButtons(scene, controller.Transform, new Vector2(0, -110), m, selection, level, next: false);
        controller.SetActive(false);
        return card;
    }

    private static void BuildEnds(Scene scene, Transform root, main m, timer clock, gameModeSelection selection, TargetLevel? level)
    {
        var over = Panel(scene, "GameOverPanel", root, Veil);
        clock.gameOverPanel = over;
        var card = Rect(scene, "GameOverCard", over.Transform, Center, new Vector2(0, -75), new Vector2(520, 420), Card, 28).Transform;
        Label(scene, "GameOverTitle", card, Top, new Vector2(0, -55), new Vector2(480, 64), "GAME OVER", 54, Lost).Shadow = true;
        Label(scene, "ScoreCaption", card, Top, new Vector2(0, -115), new Vector2(480, 30), "SCORE", 24, Caption);
        clock.gameOverText = Label(scene, "GameOverText", card, Top, new Vector2(0, -170), new Vector2(480, 80), "0", 72, Color.White);
        clock.gameOverText.Shadow = true;
        clock.bestText = Label(scene, "BestScore", card, Top, new Vector2(0, -232), new Vector2(480, 36), "", 30, Accent);
        m.overText = Label(scene, "OverStats", card, Top, new Vector2(0, -276), new Vector2(480, 30), "", 24, Caption);
        if (level == null) m.overPlace = "city";
        EndButtons(scene, card, new Vector2(0, -135), m, selection, level, next: false);
        over.SetActive(false);

        var complete = Panel(scene, "LvlCompletePanel", root, Veil);
        clock.lvlCompletePanel = complete;
        card = Rect(scene, "LvlCompleteCard", complete.Transform, Center, new Vector2(0, -75), new Vector2(560, 360), Card, 28).Transform;
        string title = level == null ? "CITY CLEARED" : "LEVEL " + level.Number.ToString(CultureInfo.InvariantCulture) + " CLEARED";
        Label(scene, "LvlCompleteTitle", card, Top, new Vector2(0, -60), new Vector2(520, 64), title, 50, Go).Shadow = true;
        string note = level == null || level.Number >= gameModeSelection.LevelCount
            ? "Every street swallowed!"
            : "Level " + (level.Number + 1).ToString(CultureInfo.InvariantCulture) + " is open";
        Label(scene, "LvlCompleteNote", card, Top, new Vector2(0, -125), new Vector2(520, 36), note, 30, Color.White);
        clock.clearText = Label(scene, "ClearStats", card, Top, new Vector2(0, -178), new Vector2(520, 34), "", 28, Accent);
        clock.clearText.GameObject.SetActive(false);
        EndButtons(scene, card, new Vector2(0, -100), m, selection, level, next: true);
        complete.SetActive(false);

        // After the panels, so the end's word stays bright over their veil.
        clock.gameOverImage = EndWord(scene, root, "GameOverImage", "TIME'S UP!", Lost);
        clock.lvlCompleteImage = EndWord(scene, root, "LvlCompleteImage", level == null ? "ALL EATEN!" : "LEVEL COMPLETE!", Go);
    }

    /// <summary>Menu and retry, and on a cleared level below the last one the next level.</summary>
    private static void EndButtons(Scene scene, Transform parent, Vector2 at, main m, gameModeSelection selection, TargetLevel? level, bool next)
    {
        bool hasNext = next && level != null && level.Number < gameModeSelection.LevelCount;
        float width = hasNext ? 160 : 200, gap = hasNext ? 175 : 115;
        // From a level the menu opens on the level list, where the next level now stands open.
        var back = TargetReturn.Of(scene.Engine);
        Action menu = level == null ? () => m.play("menu") : () => { back.LevelListAgain = true; m.play("menu"); };
        TextButton(scene, "MenuButton", parent, Center, at + new Vector2(-gap, 0), new Vector2(width, 62), Soft, "MENU", 28, menu);
        // A level's retry plays the same level again; the free run's reloads its scene straight into play.
        Action retry = level == null ? () => { back.FreeRunAgain = true; m.play("retry"); } : () => selection.slect(level.Name);
        var retryButton = TextButton(scene, "RetryButton", parent, Center, at + new Vector2(hasNext ? 0 : gap, 0), new Vector2(width, 62), Level, "RETRY", 28, retry);
        if (hasNext)
        {
            string word = (level!.Number + 1).ToString(CultureInfo.InvariantCulture);
            FocusFirst(TextButton(scene, "NextButton", parent, Center, at + new Vector2(gap, 0), new Vector2(width, 62), Go, "NEXT", 28, () => selection.slect(word)));
        }
        else FocusFirst(retryButton);
    }

    private static void BuildMenu(Scene scene, Transform root, main m, gameModeSelection selection, TargetLevel? level)
    {
        var menu = Panel(scene, "MainPanel", root, new Color(0.04f, 0.05f, 0.1f, 0.72f));
        m.mainPanel = menu;
        if (level == null) BuildSelection(scene, menu.Transform, selection);
        var back = TargetReturn.Of(scene.Engine);
        selection.openList = level == null && back.LevelListAgain;
        back.LevelListAgain = false;
        BuildFreeRun(scene, menu.Transform, m, selection);
        if (level == null) AdScenery.AddStoreButtons(scene, menu.Transform);
        // A level has no menu to show: it opens straight in play, and so does the free run its retry reloads.
        menu.SetActive(level == null && !back.FreeRunAgain);
        back.FreeRunAgain = false;
    }

    private static void BuildSelection(Scene scene, Transform menu, gameModeSelection selection)
    {
        var panel = Panel(scene, "SelectionPanel", menu, null);
        selection.selectionPanel = panel;
        var t = panel.Transform;
        Label(scene, "Title", t, Top, new Vector2(0, -TitleAt), new Vector2(760, 90), "TARGET MODE", 84, Accent).Shadow = true;
        // A locked level's button says here what opens it.
        selection.lockedNote = Label(scene, "Tagline", t, Top, new Vector2(0, -TitleAt - 64), new Vector2(900, 36), "Swallow the city before the clock runs out.", 28, Color.White);
        var arena = TextButton(scene, "ArenaButton", t, new Vector2(0f, 1f), CornerButtonAt, new Vector2(180, 56), Soft, "< ARENA", 26,
            () => scene.Engine.Scenes.LoadScene(GameSetup.ArenaSceneName));
        arena.SetActive(scene.Engine.Scenes.IndexOf(GameSetup.ArenaSceneName) >= 0);

        // The two mode buttons stand on a point at the bottom of the screen, so their local heights count from there.
        var stand = scene.CreateObject("ModeButtons", t).AddComponent(new UIElement { Anchor = Bottom, Size = Vector2.Zero, RaycastTarget = false }).Transform;
        selection.freerunBtn = FocusFirst(TextButton(scene, "FreeRunButton", stand, Center, new Vector2(0, 360), new Vector2(360, 84), Go, "FREE RUN", 40,
            () => selection.slect(gameModeSelection.FreeRunWord)));
        selection.lvlSlecBtn = TextButton(scene, "LevelsButton", stand, Center, new Vector2(0, 250), new Vector2(360, 84), Level, "LEVELS", 40,
            () => selection.slect(gameModeSelection.LevelListWord));

        var list = Panel(scene, "LevelListPanel", t, null);
        selection.lvlSlecPanel = list;
        var locks = new GameObject[gameModeSelection.LevelCount - 1];
        var padlock = TargetPictures.Padlock();
        for (int n = 1; n <= gameModeSelection.LevelCount; n++)
        {
            int level = n;
            int row = (n - 1) / 5, col = (n - 1) % 5;
            var button = TextButton(scene, "Level" + n.ToString(CultureInfo.InvariantCulture), list.Transform, Bottom,
                new Vector2((col - 2) * 114, 165 - row * 105), new Vector2(100, 88), Level, n.ToString(CultureInfo.InvariantCulture), 44,
                () => selection.chooseLevel(level));
            if (n == 1) continue;
            var mark = scene.CreateObject("Lock", button.Transform).AddComponent(new Image
            {
                Stretch = true, Color = new Color(0.06f, 0.07f, 0.12f, 0.97f), Roundness = 24, RaycastTarget = false,
            });
            scene.CreateObject("Padlock", mark.Transform).AddComponent(new Image
            {
                Size = new Vector2(46, 46), Picture = padlock, Color = new Color(1f, 0.85f, 0.4f), RaycastTarget = false,
            });
            locks[n - 2] = mark.GameObject;
        }
        selection.unlock = locks;
        list.SetActive(false);
        // Left of the mode buttons and the level grid, under the tagline.
        CrossPromoHud.Splash(scene, t, new Vector2(0f, 0.5f), new Vector2(190, -20));
    }

    /// <summary>The free run's own menu, opened by the selection's "100"; it holds the colour palette.</summary>
    private static void BuildFreeRun(Scene scene, Transform menu, main m, gameModeSelection selection)
    {
        var panel = Panel(scene, "FreerunMainPanel", menu, null);
        selection.freerunMainPanel = panel;
        var t = panel.Transform;
        Label(scene, "FreeRunTitle", t, Top, new Vector2(0, -TitleAt), new Vector2(760, 90), "FREE RUN", 84, Accent).Shadow = true;
        m.highScore = Label(scene, "HighScore", t, Top, new Vector2(0, -TitleAt - 70), new Vector2(600, 44), main.BestText(0), 36, Color.White);
        var play = FocusFirst(TextButton(scene, "PlayButton", t, Bottom, new Vector2(0, 190), new Vector2(320, 84), Go, "PLAY", 44, () => m.play("play")));
        var change = TextButton(scene, "ChangeButton", t, Bottom, new Vector2(0, 90), new Vector2(320, 64), Level, main.ChangeLabel, 30, () => m.play("change"));
        m.changeTxt = change.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        selection.playBtn = play;
        selection.changeBtn = change;
        TextButton(scene, "BackButton", t, new Vector2(0f, 1f), CornerButtonAt, new Vector2(180, 56), Soft, "< BACK", 26, () => m.play("menu"));

        var palette = Rect(scene, "ChangePanel", t, Center, new Vector2(0, 30), new Vector2(620, 110), Card, 24);
        m.changePanel = palette.GameObject;
        var tick = TargetPictures.Tick();
        m.Check = new GameObject[HoleColors.All.Length];
        for (int i = 0; i < HoleColors.All.Length; i++)
        {
            int index = i;
            var swatch = Rect(scene, "Color" + i.ToString(CultureInfo.InvariantCulture), palette.Transform, Center, new Vector2((i - 3.5f) * 72, 0), new Vector2(58, 58), HoleColors.All[i], 29);
            swatch.Outline = Color.White;
            swatch.GameObject.AddComponent(new Button()).AddListener(() => m.change(index));
            var check = scene.CreateObject("Check", swatch.Transform).AddComponent(new Image
            {
                Size = new Vector2(40, 40), Picture = tick, Color = new Color(0.08f, 0.1f, 0.16f), RaycastTarget = false,
            });
            check.GameObject.SetActive(false);
            m.Check[i] = check.GameObject;
        }
        palette.GameObject.SetActive(false);
        panel.SetActive(false);
        play.SetActive(false);
        change.SetActive(false);
    }

    /// <summary>A big word across the screen, shown the moment a level ends.</summary>
    private static GameObject EndWord(Scene scene, Transform root, string name, string text, Color color)
    {
        // At the top, below any banner's strip, and above the end panel that follows it; wider than any screen, so it spans it edge to edge.
        var strip = Rect(scene, name, root, Top, new Vector2(0, -62), new Vector2(4000, 100), new Color(0.03f, 0.04f, 0.08f, 0.7f), 0);
        strip.RaycastTarget = false;
        Label(scene, "Caption", strip.Transform, Center, Vector2.Zero, new Vector2(1200, 96), text, 76, color).Shadow = true;
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }

    private static GameObject FocusFirst(GameObject button)
    {
        button.GetComponent<Button>()!.FocusFirst = true;
        return button;
    }

    // Target-mode buttons are less round than a pill.
    private static GameObject TextButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize, Action onClick) =>
        UiKit.TextButton(scene, name, parent, anchor, position, size, color, caption, fontSize, onClick, MathF.Min(size.Y / 2f, 24)).GameObject;
}
