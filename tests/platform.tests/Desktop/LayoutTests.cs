/*
 * Plays the arena mode and the target mode in a headless engine, screen by screen, and examines
 * the layout at each window size. The two tests drive the game through its own methods and buttons
 * and call Check between moves, running time first so that cards and ads can appear. Check lays
 * the scene out, collects controls and texts as Box values, and hands over to CheckText and
 * CheckOverlays. Problems go into one list that is asserted at the end, so a single run names each
 * misfit.
 */
using System.Numerics;
using GulpCity.Desktop;
using GulpCity.Desktop.Drawing;
using GulpCity.Game;

namespace GulpCity.Platform.Tests;

/// <summary>
/// Every screen of both modes at the window sizes players use: each text fits its box at its drawn
/// size, stays on screen and clear of the banner's strip, and no two controls overlap.
/// </summary>
[Collection(GameStatics.Name)]
public class LayoutTests
{
    /// <summary>
    /// Both tests read this list, so a pair added here runs through all their screens.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 800, 450 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 1080, 1920 } };

    private static readonly FontMetrics Font = FontMetrics.Default ?? throw new InvalidOperationException("the game's font is not beside the tests");

    /// <summary>
    /// The game keeps state in statics such as GameManager.instance and timer.time, which outlive
    /// an engine, so they are reset before the new one is set up. The window size is set here,
    /// before a scene loads.
    /// </summary>
    private static Engine NewEngine(int width, int height)
    {
        GameStatics.Reset();
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        // The arena test's waits fit these delays: 0.3 s of pause is past the 0.2 s load, and 1.3
        // s in all is past load and close together, 1.2 s.
        engine.Services.Add<IAdMediation>(new SimulatedAdMediation(engine, new AdSimulationSettings { LoadDelay = 0.2, CloseDelay = 1 }));
        engine.Services.Add<IAppServices>(new RecordingAppServices(engine.Log));
        engine.Services.Add(new ArenaCrowd(0));
        engine.Services.Add<IJavaBridge>(new DesktopJavaBridge(engine));
        return engine;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryArenaScreenFits(int width, int height)
    {
        using var engine = NewEngine(width, height);
        using var current = engine.MakeCurrent();
        engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        // The loading scene moves on to the arena by itself; the cap turns a load that hangs into
        // a failed assert.
        Assert.True(engine.RunUntil(() => GameManager.instance != null, 3000));
        var gm = GameManager.instance!;
        var problems = new List<string>();
        engine.RunSeconds(0.5);
        Check(engine, "arena menu", problems);
        engine.Scene.Find("ShareButton")!.GetComponent<Button>()!.Click();
        engine.Step(Engine.HeadlessFrameTime);
        // Makes sure the notice is up; without it the next Check could pass on the plain menu.
        Assert.Contains(engine.Overlays.Items, o => o is NoticeOverlay);
        Check(engine, "arena menu with the share notice", problems);

        gm.StartGame();
        engine.RunSeconds(1);
        Check(engine, "arena match", problems);
        gm.Pause();
        engine.RunSeconds(0.3);
        Assert.Contains(engine.Overlays.Items, o => o.IsModal);
        Check(engine, "arena pause with an ad", problems);
        engine.RunSeconds(1);
        Check(engine, "arena pause with an ad to close", problems);

        engine.Input.SetKey(Key.Escape, true);
        engine.Step(Engine.HeadlessFrameTime);
        engine.Input.SetKey(Key.Escape, false);
        gm.Resume();
        gm.GameOver(8);
        engine.RunSeconds(7);
        Check(engine, "arena end card", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryTargetScreenFits(int width, int height)
    {
        using var engine = NewEngine(width, height);
        using var current = engine.MakeCurrent();
        engine.Scenes.LoadNow(GameSetup.LoadingSceneName);
        engine.Step(Engine.HeadlessFrameTime);
        engine.Scenes.LoadNow(main.MenuScene);
        engine.RunSeconds(0.5);
        var problems = new List<string>();
        var selection = engine.Scene.Find("GameModeSelection")!.GetComponent<gameModeSelection>()!;
        var menu = engine.Scene.Find("Main")!.GetComponent<main>()!;
        Check(engine, "target selection", problems);
        selection.slect("101");
        engine.Step(Engine.HeadlessFrameTime);
        Check(engine, "target level list", problems);
        selection.slect("100");
        menu.play("change");
        engine.Step(Engine.HeadlessFrameTime);
        Check(engine, "free run menu with its palette", problems);
        menu.play("play");
        engine.RunSeconds(0.5);
        Check(engine, "free run", problems);
        menu.play("pause");
        engine.RunSeconds(0.5);
        Check(engine, "free run paused", problems);
        menu.play("cancel");
        // Less than one frame of 1/60 s is left on the clock, so the run ends at once and the 4 s
        // go to the game over screen.
        timer.time = 0.01f;
        engine.RunSeconds(4);
        Check(engine, "free run game over", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private sealed record Box(string Name, float X, float Y, float W, float H)
    {
        /// <summary>
        /// Half a pixel of rounding is allowed: a box from 0 to 100 does not overlap one starting
        /// at 99.5, but does overlap one starting at 99.4.
        /// </summary>
        public bool Overlaps(Box o) => X < o.X + o.W - 0.5f && o.X < X + W - 0.5f && Y < o.Y + o.H - 0.5f && o.Y < Y + H - 0.5f;
        public bool Inside(float width, float height) => X >= -0.5f && Y >= -0.5f && X + W <= width + 0.5f && Y + H <= height + 0.5f;
    }

    /// <summary>Checks the frame just run as the desktop would draw it: top-left pixels, y down.</summary>
    private static void Check(Engine engine, string screen, List<string> problems)
    {
        int width = engine.Input.ScreenWidth, height = engine.Input.ScreenHeight;
        string at = $"{screen} at {width}x{height}";
        var scene = engine.Scene;
        // The views of the feed show once their pictures are in; they are judged as shown.
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<CrossPromoView>() is { } view && obj.ActiveInHierarchy) view.setKids(true);
        // Layout comes after the feed views are shown and before a rectangle is read, so that the
        // rectangles take those views into account.
        UiSystem.Layout(scene, width, height);
        float strip = AdSdk(engine)?.TopBannerHeight(new Vector2(width, height)) ?? 0f;
        bool modal = engine.Overlays.Items.Any(o => o.IsModal);

        var controls = new List<Box>();
        var texts = new List<Box>();
        foreach (var canvas in scene.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var e in Elements(canvas.Transform))
            {
                var (x, y, w, h) = e.ScreenRect;
                // ScreenRect counts y from the bottom: in a window 720 high, y 650 with height 50
                // becomes 20 from the top.
                var box = new Box(Path(e), x, height - y - h, w, h);
                // A button that is not interactable is left out of the control checks, but its
                // text is still checked.
                if (e is InputField || (e.GetComponent<Button>() is { Interactable: true }))
                {
                    controls.Add(box);
                    if (!box.Inside(width, height)) problems.Add($"{at}: control {box.Name} leaves the window ({box})");
                    if (box.Y < strip - 0.5f) problems.Add($"{at}: control {box.Name} is under the banner strip ({box}, strip {strip:0})");
                }
                if (e is Text { Value.Length: > 0 } text) CheckText(text, box, canvas.ScaleFactor, width, strip, at, problems, texts);
            }
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (controls[i].Overlaps(controls[j])) problems.Add($"{at}: {controls[i].Name} overlaps {controls[j].Name}");
        CheckOverlays(engine, at, controls, modal, problems);
        // Labels in the city keep their size beside the screen UI whatever the window's shape.
        float labels = Drawer.LabelScale(width, height), ui = scene.Canvases.First().ScaleFactor;
        // Passes while the ratio to the first canvas's scale lies between 0.75 and 1.25.
        if (MathF.Abs(labels / ui - 1f) > 0.25f) problems.Add($"{at}: city labels are drawn at {labels:0.##} while the screen UI is at {ui:0.##}");
    }

    private static void CheckText(Text text, Box box, float scale, int width, float strip, string at, List<string> problems, List<Box> texts)
    {
        // The canvas scale turns the font size into pixels: 24 at scale 0.4 is 9.6 px and fails
        // the limit of 10.
        float size = text.FontSize * scale;
        if (size < 10f) problems.Add($"{at}: {box.Name} is drawn at {size:0.#} px, too small to read");
        foreach (var line in text.Value.Split('\n'))
        {
            float w = Font.Width(line, size);
            if (w > box.W + 0.5f) problems.Add($"{at}: \"{line}\" ({w:0} px) does not fit {box.Name} ({box.W:0} px)");
            // Finds where the line starts in its box: with a box at 100, 200 wide, a line of 80
            // starts at 100 for left, 220 for right and 160 for other alignments.
            float left = text.Alignment switch { TextAlignment.Left => box.X, TextAlignment.Right => box.X + box.W - w, _ => box.X + (box.W - w) / 2 };
            if (left < -0.5f || left + w > width + 0.5f) problems.Add($"{at}: \"{line}\" runs off the window");
        }
        // A box may be a little lower than its text: 24 px text still passes in a box 21 px high.
        if (size > box.H * 1.2f) problems.Add($"{at}: {box.Name} ({size:0} px text) is taller than its box ({box.H:0} px)");
        if (box.Y < strip - 0.5f && box.Y + box.H > 0) problems.Add($"{at}: \"{text.Value}\" is under the banner strip");
        texts.Add(box);
    }

    // The overlays' drawing: texts fit the shapes they sit on and stay clear of the others; a notice covers no control.
    private static void CheckOverlays(Engine engine, string at, List<Box> controls, bool modal, List<string> problems)
    {
        int width = engine.Input.ScreenWidth, height = engine.Input.ScreenHeight;
        var shapes = new List<Box>();
        var labels = new List<(Box Box, string Text)>();
        // Commands are taken in drawing order, so a full-window shade empties both lists and only
        // what is drawn after it is judged.
        foreach (var c in engine.Overlays.Gui.Commands)
        {
            // A text is drawn from its left edge at its measured width.
            if (c.Text != null) labels.Add((new Box(c.Text, c.X, c.Y, Font.Width(c.Text, c.FontSize), c.FontSize), c.Text));
            // A shade over the whole window hides what was drawn before it.
            else if (c.W >= width - 1 && c.H >= height - 1) { shapes.Clear(); labels.Clear(); }
            else shapes.Add(new Box("shape", c.X, c.Y, c.W, c.H));
        }
        foreach (var (box, text) in labels)
        {
            if (!box.Inside(width, height)) problems.Add($"{at}: overlay text \"{text}\" runs off the window ({box})");
            foreach (var shape in shapes)
            {
                // A text must lie wholly in a shape or wholly outside it; only crossing the edge
                // is a problem.
                bool inside = box.X >= shape.X - 0.5f && box.Y >= shape.Y - 0.5f && box.X + box.W <= shape.X + shape.W + 0.5f && box.Y + box.H <= shape.Y + shape.H + 0.5f;
                if (box.Overlaps(shape) && !inside) problems.Add($"{at}: overlay text \"{text}\" crosses the edge of a shape at {shape}");
            }
            // A modal overlay is expected to lie over the screen, so covering a control counts
            // only when none is open.
            if (!modal)
                foreach (var control in controls)
                    if (box.Overlaps(control)) problems.Add($"{at}: overlay text \"{text}\" covers {control.Name}");
        }
    }

    private static IAdMediation? AdSdk(Engine engine) => engine.Services.Get<IAdMediation>();

    /// <summary>
    /// Walks the children depth first, parents before their children. An inactive object hides its
    /// whole subtree, while a disabled element is left out but its children are still visited. The
    /// starting transform itself is not returned.
    /// </summary>
    private static IEnumerable<UIElement> Elements(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            if (child.GameObject.GetComponent<UIElement>() is { IsActiveAndEnabled: true } e) yield return e;
            foreach (var d in Elements(child)) yield return d;
        }
    }

    /// <summary>
    /// Puts the direct parent's name in front, so that messages can tell equally named captions of
    /// different controls apart.
    /// </summary>
    private static string Path(Component c)
    {
        var parent = c.Transform.Parent;
        return parent == null ? c.Name : parent.GameObject.Name + "/" + c.Name;
    }
}
