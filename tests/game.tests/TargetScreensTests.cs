/*
 * Checks the target mode's screens in two ways: what is showing in each state of play, and where
 * the elements lie. The first tests click through a run and compare the HUD, banner, counters and
 * radar after each step. The layout theory walks one engine through the menus, the pause, a level
 * and the end panels, and hands each screen's roots and element names to AssertLaidOut. That
 * helper lays out the UI for the given window, finds the elements among the active objects, and
 * compares their rectangles with the screen, the banner strip and one another.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>What a player sees of the target mode in each state, and that every screen keeps its layout on any window.</summary>
[Collection("statics")]
public class TargetScreensTests
{
    /// <summary>
    /// Builds the banner controller in a scene of its own. The returned reference is read after
    /// later scenes have opened, so the controller has to outlive the scene that made it.
    /// </summary>
    private static BannerController AddBanner(Engine engine)
    {
        engine.Scenes.Register("Boot", s => { AdScenery.AddBannerController(s); return [1f]; });
        engine.Scenes.LoadNow("Boot");
        engine.Step(Engine.HeadlessFrameTime);
        return engine.Scene.FindComponent<BannerController>()!;
    }

    /// <summary>
    /// The pattern fails for null, for a destroyed banner and for one merely marked for
    /// destruction, so a banner counts as gone in the very frame that removes it.
    /// </summary>
    private static (bool Hud, bool Banner) Seen(TargetUi ui, BannerController banner) =>
        (ui.Main.controlPanel.ActiveInHierarchy, banner.newBanner is { IsDestroyed: false, IsDestroyPending: false });

    [Fact]
    public void MenusStandAloneUnderTheBannerAndPlayShowsTheHudWithoutIt()
    {
        using var engine = TargetKit.NewEngine();
        // Clicks here come between frames; in play they come within one, with the engine current.
        using var current = engine.MakeCurrent();
        var banner = AddBanner(engine);
        var ui = TargetKit.Open(engine, main.MenuScene);
        Assert.Equal((false, true), Seen(ui, banner));
        TargetKit.Click(engine, "FreeRunButton");
        Assert.Equal((false, true), Seen(ui, banner));
        TargetKit.Click(engine, "PlayButton");
        // Play and Resume get a frame before the check, while Pause below is checked straight
        // after its click and so must swap HUD and banner at once.
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal((true, false), Seen(ui, banner));
        TargetKit.Click(engine, "PauseButton");
        Assert.Equal((false, true), Seen(ui, banner));
        // The pause panel says what the hidden controls would.
        Assert.Equal(timer.Whole(timer.time) + " s left, 0% eaten", ui.Main.pauseText!.Value);
        TargetKit.Click(engine, "ResumeButton");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal((true, false), Seen(ui, banner));

        // Time up: the end's word at once, the panel with the banner over it 2.5 s later.
        timer.time = 0.01f;
        engine.RunFrames(2);
        Assert.Equal((false, false), Seen(ui, banner));
        engine.RunSeconds(2.6);
        Assert.True(ui.Timer.gameOverPanel.ActiveSelf);
        Assert.Equal((false, true), Seen(ui, banner));

        // A level opens in play: its HUD shows and the banner goes.
        var level = TargetKit.Open(engine, "2");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal((true, false), Seen(level, banner));
    }

    [Fact]
    public void ThePlaysOwnCountersAndTheRadarShowOnlyWithTheHud()
    {
        using var engine = TargetKit.NewGameEngine();
        engine.Scenes.LoadNow(main.MenuScene);
        engine.Step(Engine.HeadlessFrameTime);
        // The card is inactive while the menu shows, so the search has to include inactive
        // objects; the one reference then serves for all three states.
        var eaten = engine.Scene.FindIncludingInactive("EatenCard")!;
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        Assert.False(eaten.ActiveInHierarchy || radar.Enabled);
        TargetKit.Click(engine, "FreeRunButton");
        TargetKit.Click(engine, "PlayButton");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.True(eaten.ActiveInHierarchy && radar.Enabled);
        // Feeds one object straight to the trigger, so the count rises without steering the hole,
        // and the text must follow without a frame in between.
        engine.Scene.FindComponent<onTriggerDestroy>()!.Swallow(engine.Scene.FindGameObjectsWithTag(onTrigger.AboveGroundTag)[0]);
        Assert.Equal("1", engine.Scene.Find("EatenCount")!.GetComponent<Text>()!.Value);
        // The card lives on the target UI's canvas; no other canvas is left over.
        Assert.Single(engine.Scene.Objects, o => o.GetComponent<Canvas>() != null);
        TargetKit.Click(engine, "PauseButton");
        engine.Step(Engine.HeadlessFrameTime);
        Assert.False(eaten.ActiveInHierarchy || radar.Enabled);
    }

    /// <summary>
    /// Three 16:9 windows of different sizes and one much wider, so both the scaling and the spread
    /// of the layout are tested.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 800, 450 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    private static readonly string[] StoreButtons = ["MoreAppsButton", "RateButton", "PrivacyButton", "ShareButton"];
    private static readonly string[] LevelButtons = [.. Enumerable.Range(1, 10).Select(n => "Level" + n)];

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryMenuKeepsClearOfTheBannerAndNothingOverlaps(int width, int height)
    {
        using var engine = TargetKit.NewEngine();
        engine.Scenes.Register(GameSetup.ArenaSceneName, _ => [1f]);
        // A banner asked for and kept up throughout: its strip is what the menus keep clear of.
        var sdk = new SimulatedAdMediation(engine, new AdSimulationSettings());
        engine.Services.Add<IAdMediation>(sdk);
        sdk.Init("key");
        sdk.LoadBanner(BannerSize.Standard, BannerPosition.Top);
        var ui = TargetKit.Open(engine, main.MenuScene);
        var selection = ui.Selection.selectionPanel!;
        // The splash as it shows once the feed has answered.
        var splash = engine.Scene.Find("CrossPromoSplash")!.Transform;
        for (int i = 0; i < splash.ChildCount; i++) splash.GetChild(i).GameObject.SetActive(true);
        string[] front = ["ArenaButton", "Title", "Tagline", "CrossPromoSplash", "Close", "FreeRunButton", "LevelsButton", .. StoreButtons];
        AssertLaidOut(engine, width, height, "selection", [selection, ui.Main.mainPanel], front);
        TargetKit.Click(engine, "LevelsButton");
        AssertLaidOut(engine, width, height, "level list", [selection, ui.Main.mainPanel], [.. front, .. LevelButtons]);

        ui.Selection.slect(gameModeSelection.FreeRunWord);
        TargetKit.Click(engine, "ChangeButton");
        AssertLaidOut(engine, width, height, "free run", [ui.Selection.freerunMainPanel!, ui.Main.mainPanel],
            ["BackButton", "FreeRunTitle", "HighScore", "ChangePanel", "PlayButton", "ChangeButton", .. StoreButtons]);

        TargetKit.Click(engine, "PlayButton");
        TargetKit.Click(engine, "PauseButton");
        // Elements under the controller may lie over PauseCard without being its children.
        // IsWithin would not excuse them, so the card is named as an exception.
        AssertLaidOut(engine, width, height, "pause", [ui.Main.pausePanel, ui.Main.controller],
            ["PauseCard", "PausedTitle", "PauseStatus", "ResumeButton", "MenuButton", "RetryButton"], cards: ["PauseCard"]);

        TargetKit.Click(engine, "ResumeButton");
        timer.time = 0.01f;
        engine.RunSeconds(3);
        AssertLaidOut(engine, width, height, "time's up", [ui.Timer.gameOverPanel, ui.Timer.gameOverImage],
            ["GameOverImage", "GameOverCard", "GameOverTitle", "ScoreCaption", "GameOverText", "BestScore", "MenuButton", "RetryButton"]);

        var level = TargetKit.Open(engine, "4");
        // No strip is held back during play, so elements may use the full height of the window.
        AssertLaidOut(engine, width, height, "play", [level.Main.controlPanel], ["TimerPill", "ProgressBoard", "PauseButton"], banner: false);
        // Switched on by hand to save running the clock down, and off again below so that the same
        // level can still be cleared.
        level.Timer.gameOverPanel.SetActive(true);
        AssertLaidOut(engine, width, height, "a level's time up", [level.Timer.gameOverPanel],
            ["GameOverCard", "GameOverTitle", "ScoreCaption", "GameOverText", "BestScore", "OverStats", "MenuButton", "RetryButton"]);
        level.Timer.gameOverPanel.SetActive(false);
        TargetKit.Eat(engine, TargetKit.Targets);
        // The end panel follows the clear only after a delay, which three seconds outlast.
        engine.RunSeconds(3);
        AssertLaidOut(engine, width, height, "level complete", [level.Timer.lvlCompletePanel, level.Timer.lvlCompleteImage],
            ["LvlCompleteImage", "LvlCompleteCard", "LvlCompleteTitle", "LvlCompleteNote", "ClearStats", "MenuButton", "RetryButton", "NextButton"]);
    }

    /// <summary>
    /// Each named element shown under the roots lies on screen (below the banner strip when one is up)
    /// and overlaps no other, except the one it sits in; a card in <paramref name="cards"/> may also
    /// carry elements placed over it from elsewhere.
    /// </summary>
    private static void AssertLaidOut(Engine engine, int width, int height, string screen, GameObject[] roots, string[] names,
        bool banner = true, string[]? cards = null)
    {
        // ScreenRect holds what the last layout produced, so this has to run before any rectangle
        // is read, once for each screen.
        UiSystem.Layout(engine.Scene, width, height);
        // Y grows upwards from the bottom edge, so a banner at the top lowers the limit. With a
        // strip 50 high in a window of 450, top is 400, and an element 40 high may start at 360 at
        // most.
        float top = height - (banner ? SimulatedAdMediation.BannerHeight(BannerSize.Standard, new Vector2(width, height)) : 0);
        var shown = names.Select(n => (Name: n, Element: Shown(roots, n))).ToArray();
        foreach (var (name, element) in shown)
        {
            Assert.True(element != null, $"{screen}: '{name}' is not shown");
            var (x, y, w, h) = element.ScreenRect;
            // A band wider than the screen spans it edge to edge.
            bool across = w >= width || (x >= 0 && x + w <= width);
            // The half unit of slack keeps rounding in the layout from failing an element that
            // just touches the limit.
            Assert.True(across && y >= 0 && y + h <= top + 0.5f,
                $"{screen} at {width}x{height}: '{name}' at ({x:0}, {y:0}, {w:0} x {h:0}) leaves the screen or meets the banner below {top:0}");
        }
        // Starting j at i + 1 takes each pair once and never compares an element with itself.
        for (int i = 0; i < shown.Length; i++)
            for (int j = i + 1; j < shown.Length; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                // Tested both ways round, because the order of the names does not say which of two
                // elements contains the other.
                if (IsWithin(a.Element!, b.Element!) || IsWithin(b.Element!, a.Element!)) continue;
                if (cards != null && (cards.Contains(a.Name) || cards.Contains(b.Name))) continue;
                Assert.False(Overlap(a.Element!.ScreenRect, b.Element!.ScreenRect), $"{screen} at {width}x{height}: '{a.Name}' overlaps '{b.Name}'");
            }
    }

    /// <summary>
    /// Searches the roots in order and returns the first match. Several screens use names such as
    /// MenuButton and RetryButton, so the roots passed in decide which one is meant.
    /// </summary>
    private static UIElement? Shown(GameObject[] roots, string name)
    {
        foreach (var root in roots)
            if (Find(root.Transform, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Depth-first search that drops a whole branch at its first inactive object, so whatever it
    /// returns is showing. An object with the right name but no UIElement does not end the search,
    /// which goes on into its children.
    /// </summary>
    private static UIElement? Find(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Name == name && t.GameObject.GetComponent<UIElement>() is { } element) return element;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Climbs from the parent of inner, so the containment may be any number of levels deep, but an
    /// element is not within itself.
    /// </summary>
    private static bool IsWithin(UIElement inner, UIElement outer)
    {
        for (var p = inner.Transform.Parent; p != null; p = p.Parent)
            if (p == outer.Transform) return true;
        return false;
    }

    /// <summary>
    /// Rectangles overlap only if they do so on both axes by more than half a unit. If a spans x
    /// from 0 to 100, a b starting at 99.5 passes, since 99.5 &lt; 99.5 is false, while one
    /// starting at 99 overlaps if the y ranges meet too.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;
}
