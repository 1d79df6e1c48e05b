using System.Numerics;
using GulpCity.Platform;
using static GulpCity.Game.UiKit;

namespace GulpCity.Game;

/// <summary>The arena's screen UI: menu, gameplay, pause and game-over panels, wired into the match manager.</summary>
public static class ArenaHud
{
    public const string TargetModeScene = "mainGamePlay";

    private static readonly Color Ink = new(0.07f, 0.08f, 0.13f);
    private static readonly Color Card = new(0.1f, 0.12f, 0.2f, 0.92f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color Go = new(0.2f, 0.78f, 0.4f);
    private static readonly Color Soft = new(0.3f, 0.36f, 0.52f);

    public static void Build(Scene scene, GameManager gm, Color[] rivalColors)
    {
        var canvasObj = scene.CreateObject("Canvas");
        // The whole 1280 x 720 layout fits every window; wide and narrow windows add room at the sides or above and below.
        canvasObj.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), Expand = true });
        canvasObj.AddComponent(new BannerClearance());
        canvasObj.AddComponent(new ArenaKeys { gm = gm });
        var root = canvasObj.Transform;
        // Painted once: the fading copy's markers show the same pictures.
        var arrows = (ArrowPicture(), ArrowRimPicture());
        BuildGameplay(scene, root, gm, rivalColors, arrows);
        BuildFadingHud(scene, root, gm, rivalColors, arrows);
        BuildMenu(scene, root, gm);
        var pauseCard = BuildPause(scene, root, gm);
        // Over the world, under the end screen: the words of the swallowed moment.
        var swallowed = Label(scene, "SwallowedBanner", root, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1100, 90), "", 68, new Color(1f, 0.35f, 0.3f));
        swallowed.Shadow = true;
        swallowed.GameObject.SetActive(false);
        gm.player.GetComponent<SwallowShow>()!.banner = swallowed;
        BuildGameOver(scene, root, gm);
        // Last, so it covers every other panel; opened from the menu and the pause panel.
        var options = OptionsScreen.Build(scene, root);
        OptionsScreen.OpenButton(scene, gm.mainPanel.Transform, new Vector2(1f, 0f), new Vector2(-100, 305), new Vector2(160, 48), Soft, options, 20);
        OptionsScreen.OpenButton(scene, pauseCard, Center, new Vector2(0, -70), new Vector2(300, 60), Soft, options, 30);
    }

    private static void BuildMenu(Scene scene, Transform root, GameManager gm)
    {
        var panel = Panel(scene, "MainPanel", root, new Color(0.04f, 0.05f, 0.1f, 0.55f));
        gm.mainPanel = panel;
        var t = panel.Transform;
        Label(scene, "Title", t, new Vector2(0.5f, 1f), new Vector2(0, -95), new Vector2(900, 100), "GULP CITY", 96, Accent).Shadow = true;
        Label(scene, "Tagline", t, new Vector2(0.5f, 1f), new Vector2(0, -172), new Vector2(900, 40), "Swallow the streets. Outgrow seven rivals.", 30, Color.White);
        Label(scene, "HowTo", t, new Vector2(0.5f, 1f), new Vector2(0, -212), new Vector2(900, 32), HowTo, 22, new Color(1f, 0.9f, 0.6f));
        var card = Rect(scene, "MenuCard", t, Center, new Vector2(0, -80), new Vector2(620, 380), Card, 28).Transform;
        Label(scene, "NameCaption", card, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(560, 34), "YOUR NAME", 24, new Color(0.75f, 0.8f, 0.95f));
        var field = scene.CreateObject("NameField", card).AddComponent(new InputField
        {
            Anchor = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(0, -90), Size = new Vector2(420, 58),
            FontSize = 32, Placeholder = "Type your name", CharacterLimit = GameManager.NameLimit,
            TextColor = Ink, BackgroundColor = new Color(0.95f, 0.96f, 1f),
        });
        field.AddEndEditListener(_ => gm.ChangePlayerName());
        // Enter in the field plays, as the PLAY button does.
        field.AddSubmitListener(_ => { if (!gm.isGameStarted) gm.StartGame(); });
        gm.inputField = field;
        var hint = Label(scene, "NameHint", card, new Vector2(0.5f, 1f), new Vector2(0, -132), new Vector2(560, 24), "", 18, new Color(1f, 0.62f, 0.5f));
        panel.AddComponent(new NameFieldFeedback { gm = gm, hint = hint });
        Label(scene, "ColorCaption", card, new Vector2(0.5f, 1f), new Vector2(0, -164), new Vector2(560, 34), "HOLE COLOUR", 24, new Color(0.75f, 0.8f, 0.95f));
        var swatches = new Image[HoleColors.All.Length];
        for (int i = 0; i < HoleColors.All.Length; i++)
        {
            var swatch = Rect(scene, "Color" + i, card, new Vector2(0.5f, 1f), new Vector2((i - 3.5f) * 64, -214), new Vector2(52, 52), HoleColors.All[i], 26);
            swatch.GameObject.AddComponent(new Button()).AddListener(() =>
            {
                gm.ChangePlayerColor(swatch);
                MarkSwatch(swatches, swatch.Color);
            });
            swatches[i] = swatch;
        }
        MarkSwatch(swatches, gm.playerMaterial.Color);
        // PLAY holds the focus when the menu opens, so Enter or the pad's A starts the match.
        TextButton(scene, "PlayButton", card, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(300, 76), Go, "PLAY", 40, gm.StartGame)
            .GameObject.GetComponent<Button>()!.FocusFirst = true;
        // Under the card, so a tall window keeps it with the menu rather than alone at the bottom.
        var target = TextButton(scene, "TargetModeButton", t, Center, new Vector2(0, -310), new Vector2(300, 54), Soft, "TARGET MODE", 26,
            () => scene.Engine.Scenes.LoadScene(TargetModeScene));
        target.GameObject.SetActive(scene.Engine.Scenes.IndexOf(TargetModeScene) >= 0);
        AdScenery.AddStoreButtons(scene, t);
        CrossPromoHud.IconView(scene, t, new Vector2(0f, 0f), new Vector2(110, 120));
    }

    public const string HowTo = "Drag to steer  \u2022  eat people and street objects  \u2022  avoid bigger holes";

    /// <summary>The swatch of the chosen colour wears a white ring and stands a little larger.</summary>
    private static void MarkSwatch(Image[] swatches, Color chosen)
    {
        foreach (var s in swatches)
        {
            bool marked = s.Color == chosen;
            s.Outline = marked ? Color.White : null;
            s.Size = marked ? new Vector2(60, 60) : new Vector2(48, 48);
            s.Roundness = s.Size.X / 2f;
        }
    }

    private static void BuildGameplay(Scene scene, Transform root, GameManager gm, Color[] rivalColors, (Texture Arrow, Texture Rim) arrows)
    {
        var panel = Panel(scene, "GameplayPanel", root, null);
        gm.gameplayPanel = panel;
        var t = panel.Transform;
        gm.dirImages = Markers(scene, t, "", rivalColors, arrows);
        var (board, lines, pill, timer) = BoardAndClock(scene, t, "", gm.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        gm.scoreText = lines;
        gm.timerText = timer;
        var pause = TextButton(scene, "PauseButton", t, PauseAnchor, PausePosition, PauseSize, PauseColor, PauseCaption, PauseFontSize, gm.Pause);
        // The arrows and the stick steer the hole in play; Tab still reaches the button.
        pause.GameObject.GetComponent<Button>()!.ReachedByArrows = false;
        panel.AddComponent(new MarkerLayout { markers = gm.dirImages, keepClear = [board, pill, pause] });
        panel.SetActive(false);
    }

    private static readonly Vector2 PauseAnchor = new(1f, 1f);
    private static readonly Vector2 PausePosition = new(-60, -50);
    private static readonly Vector2 PauseSize = new(72, 64);
    private static readonly Color PauseColor = new(0.1f, 0.12f, 0.2f, 0.8f);
    private const string PauseCaption = "II";
    private const float PauseFontSize = 32;

    /// <summary>The hidden edge markers, one arrow per rival in its colour, each with its rim as its one child.</summary>
    private static Image[] Markers(Scene scene, Transform t, string prefix, Color[] rivalColors, (Texture Arrow, Texture Rim) arrows)
    {
        var (arrow, rim) = arrows;
        var markers = new Image[rivalColors.Length];
        for (int i = 0; i < rivalColors.Length; i++)
        {
            var marker = Rect(scene, prefix + "Marker" + i, t, Center, Vector2.Zero, new Vector2(44, 44), rivalColors[i], 0);
            marker.Picture = arrow;
            // A light rim of its own, untinted, so a dark rival's arrow still shows on the asphalt.
            var ring = Rect(scene, "Rim", marker.Transform, Center, Vector2.Zero, new Vector2(44, 44), new Color(1f, 1f, 1f, 0.85f), 0);
            ring.Picture = rim;
            ring.RaycastTarget = false;
            marker.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            markers[i] = marker;
        }
        return markers;
    }

    /// <summary>The live board and the countdown at the top of the screen.</summary>
    private static (Image Board, Text[] Lines, Image Pill, Text Timer) BoardAndClock(Scene scene, Transform t, string prefix, string time)
    {
        var board = Rect(scene, prefix + "Board", t, new Vector2(0f, 1f), new Vector2(175, -95), new Vector2(330, 170), new Color(0.05f, 0.06f, 0.12f, 0.45f), 18);
        board.RaycastTarget = false;
        var lines = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            lines[i] = Label(scene, prefix + "BoardLine" + i, board.Transform, new Vector2(0.5f, 1f), new Vector2(0, -28 - i * 38), new Vector2(290, 36), "", 28, Color.White, TextAlignment.Left);
            lines[i].Shadow = true;
        }
        var pill = Rect(scene, prefix + "TimerPill", t, new Vector2(0.5f, 1f), new Vector2(0, -48), new Vector2(150, 64), new Color(0.05f, 0.06f, 0.12f, 0.45f), 32);
        pill.RaycastTarget = false;
        var timer = Label(scene, prefix + "Timer", pill.Transform, Center, Vector2.Zero, new Vector2(150, 60), time, 44, Color.White);
        timer.Shadow = true;
        return (board, lines, pill, timer);
    }

    /// <summary>A copy of the gameplay HUD that fades out where it was when the match ends and the HUD goes; nothing in it takes a press.</summary>
    private static void BuildFadingHud(Scene scene, Transform root, GameManager gm, Color[] rivalColors, (Texture Arrow, Texture Rim) arrows)
    {
        var panel = Panel(scene, "FadingHud", root, null);
        var t = panel.Transform;
        var markers = Markers(scene, t, "Fading", rivalColors, arrows);
        var (board, lines, pill, timer) = BoardAndClock(scene, t, "Fading", "");
        var pause = Rect(scene, "FadingPauseButton", t, PauseAnchor, PausePosition, PauseSize, PauseColor, PauseSize.Y / 2f);
        pause.RaycastTarget = false;
        var caption = Label(scene, "Caption", pause.Transform, Center, Vector2.Zero, PauseSize, PauseCaption, PauseFontSize, Color.White);
        caption.Shadow = true;
        // Laid out as the live markers were, so none jumps when the copies take over.
        panel.AddComponent(new MarkerLayout { markers = markers, keepClear = [board, pill, pause] });
        var rims = Array.ConvertAll(markers, m => m.Transform.GetChild(0).GameObject.GetComponent<Image>()!);
        scene.CreateObject("HudFade").AddComponent(new HudFade
        {
            gm = gm, panel = panel, images = [board, pill, pause, .. rims], texts = [.. lines, timer, caption], sources = [.. gm.scoreText, gm.timerText],
            markers = markers, markerSources = gm.dirImages,
        });
        panel.SetActive(false);
    }

    /// <summary>The pause panel; returns its card, which also holds the options button.</summary>
    private static Transform BuildPause(Scene scene, Transform root, GameManager gm)
    {
        var panel = Panel(scene, "PausePanel", root, new Color(0.03f, 0.04f, 0.08f, 0.65f));
        gm.pausePanel = panel;
        var card = Rect(scene, "PauseCard", panel.Transform, Center, Vector2.Zero, new Vector2(460, 400), Card, 28).Transform;
        Label(scene, "PausedTitle", card, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(400, 70), "PAUSED", 60, Accent);
        TextButton(scene, "ResumeButton", card, Center, new Vector2(0, 10), new Vector2(300, 68), Go, "RESUME", 34, gm.Resume)
            .GameObject.GetComponent<Button>()!.FocusFirst = true;
        TextButton(scene, "HomeButton", card, Center, new Vector2(0, -145), new Vector2(300, 60), Soft, "HOME", 30, gm.Home);
        panel.SetActive(false);
        return card;
    }

    private static void BuildGameOver(Scene scene, Transform root, GameManager gm)
    {
        var panel = Panel(scene, "GameOverPanel", root, new Color(0.03f, 0.04f, 0.08f, 0.6f));
        gm.gameoverPanel = panel;
        var card = Rect(scene, "ResultsCard", panel.Transform, Center, Vector2.Zero, new Vector2(560, 640), Card, 28).Transform;
        gm.statusText = Label(scene, "Status", card, new Vector2(0.5f, 1f), new Vector2(0, -55), new Vector2(500, 70), "", 58, Accent);
        gm.statusText.Shadow = true;
        gm.eliminatedText = Label(scene, "Eliminated", card, new Vector2(0.5f, 1f), new Vector2(0, -105), new Vector2(500, 34), "", 26, new Color(1f, 0.5f, 0.45f));
        gm.finalScoreTexts = new Text[8];
        for (int i = 0; i < 8; i++)
            gm.finalScoreTexts[i] = Label(scene, "FinalLine" + i, card, new Vector2(0.5f, 1f), new Vector2(0, -155 - i * 46), new Vector2(420, 40), "", 30,
                new Color(0.62f, 0.68f, 0.82f), TextAlignment.Left);
        gm.homeButton = TextButton(scene, "HomeButton", card, new Vector2(0.5f, 0f), new Vector2(-125, 55), new Vector2(220, 64), Soft, "HOME", 30, gm.Home).GameObject;
        gm.replayButton = TextButton(scene, "ReplayButton", card, new Vector2(0.5f, 0f), new Vector2(125, 55), new Vector2(220, 64), Go, "REPLAY", 30, gm.Replay).GameObject;
        gm.replayButton.GetComponent<Button>()!.FocusFirst = true;
        gm.homeButton.SetActive(false);
        gm.replayButton.SetActive(false);
        CrossPromoHud.PanelView(scene, panel.Transform, new Vector2(1f, 0.5f), new Vector2(-200, 0));
        panel.SetActive(false);
    }

    /// <summary>A white arrow pointing right with a dark rim, on a clear background; markers tint the white.</summary>
    public static Texture ArrowPicture() => Pictures.Paint("MarkerArrow", ArrowSize, (x, y) =>
    {
        float dy = ArrowDy(y);
        return InArrow(x, dy, 0f) ? Color.White : InArrow(x, dy, 2f) ? ArrowEdge : Color.Clear;
    });

    /// <summary>A thin white outline just outside the arrow's dark rim, on a clear background.</summary>
    public static Texture ArrowRimPicture() => Pictures.Paint("MarkerRim", ArrowSize, (x, y) =>
    {
        float dy = ArrowDy(y);
        return !InArrow(x, dy, 2f) && InArrow(x, dy, 5f) ? Color.White : Color.Clear;
    });

    private const int ArrowSize = 64;
    private static readonly Color ArrowEdge = Color.FromBytes(0, 0, 0, 230);

    // Distance from the arrow's axis, which runs along the middle row.
    private static float ArrowDy(int y) => MathF.Abs(y - (ArrowSize - 1) / 2f);

    // The arrow's shape, grown by a rim of the given width.
    private static bool InArrow(int x, float dy, float rim) =>
        (x >= 6 - rim && x < 36 + rim && dy <= 7 + rim) || (x >= 32 - rim && x < 60 + rim && dy <= (60 - x) * 0.95f + rim * 1.4f);
}
