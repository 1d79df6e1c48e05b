/*
 * Drives the arena's menu, name field, pause and panels through clicks and simulated keys, then
 * reads back the game's state. Tests that need typing register a Keyboard as an input source,
 * which the engine polls as it steps, and Press turns one key into a full stroke. Choices such as
 * the colour and player name are checked in engine.Settings and again after a scene is loaded
 * anew, since each load brings a new GameManager. The ad tests add a simulated mediation service
 * before the first scene loads, and the layout tests compare screen rectangles through Overlap.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The arena's menu and keys as a desktop player uses them.</summary>
[Collection("statics")]
public class ArenaMenuTests
{
    /// <summary>Keys held and text typed by a test, one frame's typing at a time.</summary>
    private sealed class Keyboard : IInputSource
    {
        /// <summary>
        /// Keys stay down until the test removes them from the set, however many frames run in
        /// between.
        /// </summary>
        public readonly HashSet<Key> Held = [];
        /// <summary>
        /// Text waiting for the next poll, which hands it over once and clears it.
        /// </summary>
        public string Typing = "";

        public void Poll(InputState state, double unscaledTime)
        {
            // Each key is written on each poll, so one taken out of Held is reported as released.
            // Key.Count is the number of keys and not a key, so it is skipped.
            foreach (var key in Enum.GetValues<Key>())
                if (key != Key.Count) state.SetKey(key, Held.Contains(key));
            if (Typing.Length > 0) state.Type(Typing);
            Typing = "";
        }
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. Without the second frame, the
    /// next Press of the same key would look like one long hold and give no new key-down edge.
    /// </summary>
    private static void Press(Engine engine, Keyboard keys, Key key)
    {
        keys.Held.Add(key);
        engine.Step(Engine.HeadlessFrameTime);
        keys.Held.Remove(key);
        engine.Step(Engine.HeadlessFrameTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChosenColourLastsThroughReplayAndHomeAndItsSwatchIsMarked(bool replay)
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.LoadArena(engine);
        // Swatches are named by their index into HoleColors.All, so Color5 must lead to
        // HoleColors.All[5].
        engine.Scene.Find("Color5")!.GetComponent<Button>()!.Click();
        gm.StartGame();
        engine.RunSeconds(1);
        if (replay) gm.Replay();
        else gm.Home();
        engine.RunFrames(2);

        var next = GameManager.instance!;
        // A different instance proves that the scene was really reloaded, so the colour below
        // comes from what was stored and not from the old manager.
        Assert.NotSame(gm, next);
        Assert.Equal(HoleColors.All[5], next.playerMaterial.Color);
        // The player must share the very material and not hold an equal copy, so that a later
        // colour change on it reaches the hole as well.
        Assert.Same(next.playerMaterial, next.player.playerMaterial);
        // Inactive swatches are searched too, because the menu may be hidden after a replay.
        // Collecting each outlined index shows that 5 is marked and that no other swatch is.
        var marked = Enumerable.Range(0, HoleColors.All.Length)
            .Where(i => engine.Scene.FindIncludingInactive("Color" + i)!.GetComponent<Image>()!.Outline != null).ToArray();
        Assert.Equal([5], marked);
    }

    [Fact]
    public void OneStoredColourDrivesBothModes()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        ArenaKit.LoadArena(engine);
        var swatches = Swatches(engine);
        engine.Scene.Find("Color1")!.GetComponent<Button>()!.Click();
        // The fallback of -1 is no valid swatch, so a colour that was never saved cannot pass for
        // a stored one.
        Assert.Equal(1, engine.Settings.GetInt(HoleColors.Key, -1));

        // Loads the other mode's menu in the same engine. The engine's settings carry over between
        // the scenes, so the colour picked in the arena must appear here.
        engine.Scenes.LoadNow(main.MenuScene);
        engine.Step(Engine.HeadlessFrameTime);
        var target = engine.Scene.Find("Main")!.GetComponent<main>()!;
        Assert.Equal(swatches, Swatches(engine));
        Assert.Equal(HoleColors.All[1], target.playerColor.Color);
        Assert.True(target.Check[1].ActiveSelf);
        // Now the other way round: the colour is changed in this menu and must show in the arena
        // when it is loaded again.
        target.change(6);

        var gm = ArenaKit.LoadArena(engine);
        Assert.Equal(HoleColors.All[6], gm.playerMaterial.Color);
        Assert.NotNull(engine.Scene.Find("Color6")!.GetComponent<Image>()!.Outline);
        Assert.Equal(swatches, Swatches(engine));
    }

    // The colour of each swatch of the scene's menu, in order.
    private static Color[] Swatches(Engine engine) =>
        Enumerable.Range(0, 8).Select(i => engine.Scene.FindIncludingInactive("Color" + i)!.GetComponent<Image>()!.Color).ToArray();

    [Fact]
    public void TheNameFieldRefusesWhatTheFontCannotDraw()
    {
        using var engine = ArenaKit.NewEngine();
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);
        var field = gm.inputField;
        field.Text = "";
        field.Focus();
        // Latin, Greek and Cyrillic are kept; Chinese, an emoji (a surrogate pair) and a lone surrogate are not.
        keys.Typing = "Zoë Ωμέγα Жанна 中\U0001F600\uD800!";
        engine.Step(Engine.HeadlessFrameTime);

        // The result is 14 characters long. The last letter of the third word is lost to the
        // length limit, not to the font, since the same letter is kept earlier in that word.
        Assert.Equal("Zoë Ωμέγα Жанн", field.Text);
        Assert.All(field.Text, c => Assert.True(GlyphSet.Covers(c)));
        field.Text = "";
        // A short text that stays below the limit, so here the missing characters can only have
        // been refused: two of the five visible ones go and three stay.
        keys.Typing = "中\U0001F600Ли!";
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal("Ли!", field.Text);
    }

    [Fact]
    public void AStoredNameLongerThanTheFieldTakesIsCutOnceWithAWarning()
    {
        using var engine = ArenaKit.NewEngine();
        // One letter plus 3999 makes the 4000 characters named in the warning. The expected cut
        // keeps the first NameLimit characters, which is that letter and NameLimit - 1 of the
        // others.
        engine.Settings.SetString("PlayerName", "Ω" + new string('x', 3999));
        var gm = ArenaKit.LoadArena(engine);
        string cut = "Ω" + new string('x', GameManager.NameLimit - 1);
        // The cut name must also be written back to the settings, or the next load would find the
        // long name and warn again.
        Assert.Equal((cut, cut, cut), (gm.inputField.Text, gm.player.nameText.Text, engine.Settings.GetString("PlayerName")));
        // Counting exactly one match proves that the warning is not repeated. The history is there
        // to search because ArenaKit creates its engine with KeepLogHistory on.
        Assert.Equal(1, engine.Log.History.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("The stored player name has 4000 characters", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARefusedCharacterShakesTheFieldAndSaysWhyWhileTheLabelShowsTheTypedName()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);
        var hint = engine.Scene.Find("NameHint")!.GetComponent<Text>()!;
        // The resting position, kept to tell a field in mid-shake from one that has settled.
        var home = gm.inputField.AnchoredPosition;
        gm.inputField.Text = "";
        gm.inputField.Focus();

        keys.Typing = "Zoë";
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(("Zoë", ""), (gm.player.nameText.Text, hint.Value));

        keys.Typing = "\U0001F600";
        // Three frames are enough for the refusal to be noticed and few enough that the shake is
        // still under way.
        engine.RunFrames(3);
        Assert.Equal(NameFieldFeedback.CannotDrawHint, hint.Value);
        Assert.NotEqual(home, gm.inputField.AnchoredPosition);
        engine.RunSeconds(0.5);
        Assert.Equal(home, gm.inputField.AnchoredPosition);

        // The field still holds the three letters typed before, so 30 more overrun the limit. What
        // fits is kept and the hint changes from the font message to the length message.
        keys.Typing = new string('x', 30);
        engine.RunFrames(2);
        Assert.Equal(gm.inputField.CharacterLimit, gm.inputField.Text.Length);
        Assert.Equal(NameFieldFeedback.TooLongHint(gm.inputField.CharacterLimit), hint.Value);
        Assert.Equal(gm.inputField.Text, gm.player.nameText.Text);
        // The hint clears by itself after a while, without further typing.
        engine.RunSeconds(3);
        Assert.Equal("", hint.Value);
    }

    [Fact]
    public void EnterInTheNameFieldStoresTheNameAndStartsTheMatch()
    {
        using var engine = ArenaKit.NewEngine();
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);
        gm.inputField.Text = "";
        gm.inputField.Focus();
        keys.Typing = "Mila";
        engine.Step(Engine.HeadlessFrameTime);
        // Typing alone must not start the match, so the start seen below is due to Enter.
        Assert.False(gm.isGameStarted);

        Press(engine, keys, Key.Enter);

        Assert.True(gm.isGameStarted);
        Assert.Equal("Mila", engine.Settings.GetString("PlayerName"));
        Assert.Equal("Mila", gm.player.nameText.Text);
    }

    [Theory]
    [InlineData("swatch")]
    [InlineData("nothing")]
    public void EnterOnTheMenuStartsTheMatchWhateverHasFocus(string clicked)
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);
        gm.inputField.Focus();
        if (clicked == "swatch") engine.Scene.Find("Color2")!.GetComponent<Button>()!.Click();
        // Ends editing in both cases, so that Enter is not handled by the name field as in the
        // test above but has to work from the menu itself.
        gm.inputField.EndEdit();

        Press(engine, keys, Key.Enter);

        Assert.True(gm.isGameStarted);
        Assert.False(gm.mainPanel.ActiveSelf);
    }

    [Fact]
    public void TheMenusFirstDrawnFrameIsItsFinalLayout()
    {
        // Ad and cross-promotion state is static and survives an engine, so it is cleared before
        // the new one is made.
        AdKit.ResetStatics();
        crosspromoHelper.Reset();
        using var engine = ArenaKit.NewEngine(crowd: 0);
        using var current = engine.MakeCurrent();
        // The load delay of 0.5 seconds makes the banner arrive after the menu's first frame,
        // which is the moment when a layout that did not reserve the strip would jump.
        engine.Services.Add<IAdMediation>(new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0.5 }));
        engine.Settings.SetString("PlayerName", "Mila");
        engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        var seen = new List<string>();
        var tops = new List<float>();
        // Records one line per moment with the name, the featured icon and the title's top edge.
        // The scene's objects are looked up each time because Home replaces them.
        void Look(string when)
        {
            // What the frame that just ran leaves for drawing.
            var gm = engine.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
            var title = engine.Scene.Find("Title")!.GetComponent<UIElement>()!.ScreenRect;
            bool featured = engine.Scene.FindIncludingInactive("CrossPromoIcon")!.Transform.Children.Any(c => c.GameObject.ActiveInHierarchy);
            seen.Add($"{when}: name {gm.inputField.Text}, featured {featured}, title top {title.Y + title.H:0}");
            tops.Add(title.Y + title.H);
        }

        Assert.True(engine.RunUntil(() => engine.Scene.Name == GameSetup.ArenaSceneName, 3000));
        Look("first");
        // Well beyond the load delay, so the banner is in by the second look.
        engine.RunSeconds(1.5);
        Look("banner in");
        engine.Scene.Find("GameManager")!.GetComponent<GameManager>()!.Home();
        engine.Step(Engine.HeadlessFrameTime);
        Look("after home");

        // The title sits below the banner's strip from the first frame on and never moves.
        float strip = 720 - SimulatedAdMediation.BannerHeight(BannerSize.Standard, new Vector2(1280, 720));
        Assert.Equal(["first: name Mila, featured False", "banner in: name Mila, featured False", "after home: name Mila, featured False"],
            seen.Select(l => l[..l.IndexOf(", title", StringComparison.Ordinal)]));
        // The rest of each line is the title's top rounded to a whole number, so a single distinct
        // value means that it stayed put across all three looks.
        Assert.Single(seen.Select(l => l[l.IndexOf("title", StringComparison.Ordinal)..]).Distinct());
        Assert.True(tops[0] <= strip, $"title top {tops[0]} under the banner strip at {strip}");
    }

    [Fact]
    public void EscapeUnderAFullWindowAdWaitsForItsCloseButtonThenClosesOnlyTheAd()
    {
        AdKit.ResetStatics();
        using var engine = ArenaKit.NewEngine(crowd: 0);
        using var current = engine.MakeCurrent();
        // An ad is ready after 0.2 seconds, within the half second the match runs below, and can
        // be closed only 2 seconds after it is shown.
        engine.Services.Add<IAdMediation>(new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0.2, CloseDelay = 2 }));
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);
        gm.StartGame();
        engine.RunSeconds(0.5);
        // This first Escape pauses the match, and the pause brings up the ad on top of the panel.
        Press(engine, keys, Key.Escape);
        var sdk = (SimulatedAdMediation)engine.Services.Get<IAdMediation>()!;
        Assert.True(sdk.IsShowing);
        // The match clock as the pause began. It must read the same once the ad is gone.
        int shown = gm.timerrr;

        // Before its close button shows, Escape reaches neither the ad nor the paused match under it.
        Press(engine, keys, Key.Escape);
        Assert.True(sdk.IsShowing);
        Assert.True(gm.pausePanel.ActiveSelf);
        Assert.Equal(0f, engine.Time.TimeScale);

        // Together with the frames already spent in Press, this passes the close delay.
        engine.RunSeconds(2);
        Press(engine, keys, Key.Escape);
        Assert.False(sdk.IsShowing);
        Assert.True(gm.pausePanel.ActiveSelf);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(shown, gm.timerrr);

        // With the ad gone, the same key reaches the match again and resumes it.
        Press(engine, keys, Key.Escape);
        Assert.False(gm.pausePanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Fact]
    public void EscapePausesAMatchAndResumesItButDoesNothingOnTheMenuOrAtTheEnd()
    {
        using var engine = ArenaKit.NewEngine();
        var keys = new Keyboard();
        engine.AddInputSource(keys);
        var gm = ArenaKit.LoadArena(engine);

        Press(engine, keys, Key.Escape);
        Assert.True(gm.mainPanel.ActiveSelf);
        Assert.False(gm.pausePanel.ActiveSelf);
        // The menu keeps time at a hundredth of normal speed, and the ignored key must leave that
        // as it is.
        Assert.Equal(0.01f, engine.Time.TimeScale);

        gm.StartGame();
        engine.Step(Engine.HeadlessFrameTime);
        Press(engine, keys, Key.Escape);
        Assert.True(gm.pausePanel.ActiveSelf);
        Assert.Equal(0f, engine.Time.TimeScale);

        Press(engine, keys, Key.Escape);
        Assert.False(gm.pausePanel.ActiveSelf);
        Assert.True(gm.gameplayPanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);

        // After the end, Escape must neither open the pause panel nor stop time, so the scale
        // stays at 1.
        gm.GameOver(8);
        Press(engine, keys, Key.Escape);
        Assert.False(gm.pausePanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1080, 1080)]
    public void MenuAndPanelsKeepTheirLayoutOnWideAndNarrowWindows(int width, int height)
    {
        using var engine = ArenaKit.NewEngine();
        // The window size is set before the arena loads, so that its first layout already uses it.
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        ArenaKit.LoadArena(engine);
        engine.Step(Engine.HeadlessFrameTime);
        // These panels are hidden on the menu. Switching them on together is for measuring only,
        // and the explicit layout call that follows gives them their rectangles without running a
        // frame.
        foreach (var panel in new[] { "GameplayPanel", "PausePanel", "GameOverPanel" })
            engine.Scene.FindIncludingInactive(panel)!.SetActive(true);
        UiSystem.Layout(engine.Scene, width, height);

        string[] menu = ["Title", "Tagline", "HowTo", "MenuCard", "TargetModeButton"];
        // The menu parts are added first and in the order of the menu array. The pair check below
        // relies on this when it reads rects[0] to rects[4] as the menu's five parts.
        var rects = menu.Select(n => engine.Scene.FindIncludingInactive(n)?.GetComponent<UIElement>()).OfType<UIElement>()
            .Select(e => (e.Name, Rect: e.ScreenRect)).ToList();
        foreach (var n in new[] { "ResultsCard", "PauseCard", "Board", "TimerPill", "PauseButton" })
            rects.Add((n, engine.Scene.FindIncludingInactive(n)!.GetComponent<UIElement>()!.ScreenRect));
        // Allows half a unit at the right and top edges for rounding, but none below zero.
        Assert.All(rects, r => Assert.True(r.Rect.X >= 0 && r.Rect.Y >= 0 && r.Rect.X + r.Rect.W <= width + 0.5f && r.Rect.Y + r.Rect.H <= height + 0.5f,
            $"{r.Name} {r.Rect} leaves the {width}x{height} window"));
        for (int i = 0; i < menu.Length; i++)
        for (int j = i + 1; j < menu.Length; j++)
            Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width}x{height}");
        string[] top = ["Board", "TimerPill", "PauseButton"];
        // Only parts that are on the screen together are compared with each other. The two cards
        // are checked for fitting the window, since they are meant to cover what lies beneath.
        var hud = rects.Where(r => top.Contains(r.Name)).ToArray();
        for (int i = 0; i < hud.Length; i++)
        for (int j = i + 1; j < hud.Length; j++)
            Assert.False(Overlap(hud[i].Rect, hud[j].Rect), $"{hud[i].Name} overlaps {hud[j].Name} at {width}x{height}");
    }

    /// <summary>
    /// Strict comparisons let neighbours share an edge without counting as overlapping.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
