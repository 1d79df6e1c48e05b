/*
 * Plays key, pad, stick and pointer input into a headless engine and checks where the focus goes,
 * what gets clicked and what input is left for the game. Screen bundles an engine, a canvas and a
 * Taps source; its Key, Pad and Frame methods each queue input and step one frame, after which the
 * test reads Focused and Clicks. Frames matter throughout: a new layout needs a frame before it
 * has a focus, and the first navigation press on a screen with a focus only shows the ring.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

/// <summary>Keyboard and gamepad focus over the screen UI, and the pad's input itself.</summary>
public class FocusTests
{
    /// <summary>One frame's key and pad taps, and the pointer's position.</summary>
    private sealed class Taps : IInputSource
    {
        public readonly List<Key> Keys = [];
        public readonly List<PadButton> Buttons = [];
        public bool Shift;
        /// <summary>
        /// Null leaves the pointer where it is. Pointer and Stick persist from poll to poll, unlike
        /// the tap lists.
        /// </summary>
        public Vector2? Pointer;
        public Vector2 Stick;

        public void Poll(InputState state, double unscaledTime)
        {
            // Shift is set before the taps so that a Tab in the same poll is seen with it held.
            state.SetKey(Key.Shift, Shift);
            // Down and up in one poll make a tap: the press still counts for this frame, but
            // nothing stays held to repeat in the next.
            foreach (var k in Keys) { state.SetKey(k, true); state.SetKey(k, false); }
            foreach (var b in Buttons) { state.SetPadButton(b, true); state.SetPadButton(b, false); }
            if (Pointer is { } p) state.PointerPosition = p;
            state.PadLeftStickRaw = Stick;
            // Emptied after use, so a queued tap is delivered by one poll and no more.
            Keys.Clear();
            Buttons.Clear();
        }
    }

    private sealed class Screen
    {
        public readonly Engine Engine;
        public readonly Scene Scene;
        public readonly Canvas Canvas;
        public readonly Taps Input = new();
        public readonly List<string> Clicks = [];

        public Screen()
        {
            (Engine, Scene) = TestKit.NewScene();
            Engine.AddInputSource(Input);
            Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
        }

        public FocusNavigator Focus => Engine.Ui.Focus;
        public string? Focused => Focus.Focused?.Name;

        /// <summary>
        /// Places a 100 x 50 button on the canvas, or under the given parent. Positive y is up, and
        /// a click adds the button's name to Clicks, so tests can check both the count and the
        /// order of clicks.
        /// </summary>
        public Button Button(string name, float x, float y, Transform? parent = null)
        {
            var obj = Scene.CreateObject(name, parent ?? Canvas.Transform);
            obj.AddComponent(new Image { Size = new Vector2(100, 50), AnchoredPosition = new Vector2(x, y) });
            var b = obj.AddComponent<Button>();
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        public void Key(Key key, bool shift = false)
        {
            Input.Keys.Add(key);
            Input.Shift = shift;
            Engine.Step(Engine.HeadlessFrameTime);
            // Released only after the step, because the poll inside it reads the flag.
            Input.Shift = false;
        }

        public void Pad(PadButton button)
        {
            Input.Buttons.Add(button);
            Engine.Step(Engine.HeadlessFrameTime);
        }

        public void Frame() => Engine.Step(Engine.HeadlessFrameTime);
    }

    // A 2 x 2 grid with PLAY flagged to open in focus.
    private static Screen Grid()
    {
        var s = new Screen();
        s.Button("TopLeft", -150, 100);
        s.Button("TopRight", 150, 100);
        s.Button("BottomLeft", -150, -100);
        s.Button("Play", 150, -100).FocusFirst = true;
        // The focus is settled during a frame, so without this one Play would not be focused yet.
        s.Frame();
        return s;
    }

    [Fact]
    public void TabWalksInReadingOrderAndTheFirstPressOnlyShowsTheRing()
    {
        var s = Grid();
        using var _ = s.Engine;
        Assert.Equal("Play", s.Focused);
        Assert.False(s.Focus.RingVisible);
        s.Key(Key.Tab);
        Assert.Equal("Play", s.Focused);
        Assert.True(s.Focus.RingVisible);
        var order = new List<string?>();
        // The ring is already showing, so each Tab now moves. From Play, last in reading order, it
        // wraps round to TopLeft.
        for (int i = 0; i < 4; i++) { s.Key(Key.Tab); order.Add(s.Focused); }
        Assert.Equal(["TopLeft", "TopRight", "BottomLeft", "Play"], order);
        s.Key(Key.Tab, shift: true);
        Assert.Equal("BottomLeft", s.Focused);

        // A mouse move hides the ring; the focus stays.
        s.Input.Pointer = new Vector2(10, 10);
        s.Frame();
        Assert.False(s.Focus.RingVisible);
        Assert.Equal("BottomLeft", s.Focused);
    }

    [Fact]
    public void ArrowsDpadAndStickMoveToTheNearestThatWayAndEnterSpaceAndAPress()
    {
        var s = Grid();
        using var _ = s.Engine;
        // This press only brings up the ring, which is why Up is sent twice before the focus
        // leaves Play.
        s.Key(Key.Up);
        Assert.Equal("Play", s.Focused);
        s.Key(Key.Up);
        Assert.Equal("TopRight", s.Focused);
        s.Pad(PadButton.Left);
        Assert.Equal("TopLeft", s.Focused);
        // The stick leans slightly right, but the larger axis decides: down from TopLeft to
        // BottomLeft.
        s.Input.Stick = new Vector2(0.1f, -0.9f);
        s.Frame();
        Assert.Equal("BottomLeft", s.Focused);
        // Held over, the stick moves once; back to rest and over again moves again.
        s.Input.Stick = new Vector2(0.9f, 0f);
        s.Frame();
        s.Frame();
        Assert.Equal("Play", s.Focused);
        // Nothing lies to the right of Play. Unlike Tab, an arrow does not wrap, so the focus
        // stays.
        s.Key(Key.Right);
        Assert.Equal("Play", s.Focused);

        s.Key(Key.Enter);
        s.Key(Key.Space);
        s.Pad(PadButton.A);
        Assert.Equal(["Play", "Play", "Play"], s.Clicks);
        // The press is the UI's: the game does not see Enter go down.
        Assert.False(s.Engine.Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void AHeldArrowOrStickRepeatsAfterAPause()
    {
        var s = new Screen();
        using var _ = s.Engine;
        for (int i = 0; i < 6; i++) s.Button("Row" + i, 0, 250 - i * 100).FocusFirst = i == 0;
        s.Frame();
        s.Key(Key.Down);
        Assert.Equal("Row0", s.Focused);
        s.Input.Stick = new Vector2(0f, -1f);
        // The push moves once at the start, to Row1, and the time stops just short of the first
        // repeat.
        s.Engine.RunSeconds(FocusNavigator.RepeatAfter - 0.05);
        Assert.Equal("Row1", s.Focused);
        // Repeats fall at RepeatAfter and then one and two intervals later, giving Row2, Row3 and
        // Row4. The extra half interval keeps the check away from the moment of a repeat.
        s.Engine.RunSeconds(0.05 + 2.5 * FocusNavigator.RepeatEvery);
        Assert.Equal("Row4", s.Focused);
        s.Input.Stick = Vector2.Zero;
        s.Engine.RunSeconds(1);
        Assert.Equal("Row4", s.Focused);
    }

    [Fact]
    public void ACoveredButtonIsSkippedAndClosingTheCoverReturnsTheFocusToItsOpener()
    {
        var s = new Screen();
        using var _ = s.Engine;
        var open = s.Button("Open", 0, -200);
        s.Button("Other", 0, 0);
        var veil = s.Scene.CreateObject("Veil", s.Canvas.Transform);
        veil.AddComponent(new Image { Stretch = true, Color = new Color(0, 0, 0, 0.8f) });
        var close = s.Button("Close", 0, 100, veil.Transform);
        // Marks the button that B and Escape press, wherever the focus is.
        close.Cancel = true;
        s.Button("Volume", 0, 0, veil.Transform);
        close.AddListener(() => veil.SetActive(false));
        open.AddListener(() => veil.SetActive(true));
        // Closed before the first frame, so the screen starts with Open and Other uncovered.
        veil.SetActive(false);
        s.Frame();
        s.Key(Key.Tab);
        // Other lies higher and comes first in reading order, so it takes the second Tab to get to
        // Open.
        s.Key(Key.Tab);
        Assert.Equal("Open", s.Focused);

        s.Key(Key.Enter);
        // The press opened the veil within the same step, and the list already leaves out the two
        // covered buttons.
        Assert.Equal(["Close", "Volume"], s.Focus.Items.Select(e => e.Name));
        s.Key(Key.Down);
        Assert.Equal("Volume", s.Focused);
        // The focus is on Volume, so Close can only have been pressed through its Cancel flag.
        s.Pad(PadButton.B);
        Assert.False(veil.ActiveSelf);
        Assert.Equal("Open", s.Focused);
        Assert.False(s.Engine.Input.BackDown, "the game saw the B that closed the panel");

        s.Key(Key.Enter);
        s.Key(Key.Escape);
        Assert.False(veil.ActiveSelf);
        Assert.False(s.Engine.Input.BackDown);
    }

    [Fact]
    public void AButtonOverPlayIsLeftOutOfTheArrowsAndNeverTakesTheFocusByItself()
    {
        var s = new Screen();
        using var _ = s.Engine;
        s.Button("Pause", 500, 300).ReachedByArrows = false;
        s.Frame();
        Assert.Null(s.Focused);
        // With no focus to move, the arrow is not used up by the UI and stays visible to the game.
        s.Key(Key.Up);
        Assert.True(s.Engine.Input.GetKeyDown(Key.Up), "the arrow still reaches the game");
        s.Key(Key.Enter);
        Assert.Null(s.Focused);
        Assert.Empty(s.Clicks);
        s.Key(Key.Tab);
        Assert.Equal("Pause", s.Focused);
        s.Key(Key.Space);
        Assert.Equal(["Pause"], s.Clicks);
    }

    [Fact]
    public void ATextFieldTakesTheFocusOnlyWhenChosenAndKeepsEnterAndSpaceForItself()
    {
        var s = new Screen();
        using var _ = s.Engine;
        var field = s.Scene.CreateObject("Name", s.Canvas.Transform).AddComponent(new InputField { Size = new Vector2(300, 50), AnchoredPosition = new Vector2(0, 100) });
        // Starts as null so that a submitted empty text can be told from no submission at all.
        string? submitted = null;
        field.AddSubmitListener(t => submitted = t);
        s.Button("Play", 0, -100).FocusFirst = true;
        s.Frame();
        Assert.Equal("Play", s.Focused);
        Assert.False(field.IsFocused);

        s.Key(Key.Tab);
        // The first Tab shows the ring on Play; the second wraps to the field, which lies higher
        // on the screen.
        s.Key(Key.Tab);
        Assert.Equal("Name", s.Focused);
        Assert.True(field.IsFocused);
        s.Key(Key.Space);
        // Enter submits the field instead of clicking Play. The text is empty because the Space
        // tap sets a key state and types no character.
        s.Key(Key.Enter);
        Assert.Equal("", submitted);
        Assert.Empty(s.Clicks);
        s.Key(Key.Down);
        Assert.Equal("Play", s.Focused);
        Assert.False(field.IsFocused);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, -1.4f, 1f)]
    public void TheStickHasASmallDeadZoneAndReachesFullTilt(float x, float y, float length)
    {
        // The rows fit a dead zone of 0.2 with the rest stretched to full range: 0.1 gives 0, and
        // (0.6 - 0.2) / 0.8 gives 0.5. A raw length of 1.4 is held to 1.
        var state = new InputState { PadLeftStickRaw = new Vector2(x, y) };
        Assert.Equal(length, state.PadLeftStick.Length(), 3);
    }

    [Fact]
    public void ScriptedPadEventsPlugThePadInAndUnpluggingLetsGoOfIt()
    {
        var (engine, _) = TestKit.NewScene();
        using var _e = engine;
        engine.AddInputSource(ScriptedInput.FromLines(engine,
            ["0.05 pad leftx 0.6", "0.05 pad lefty -0.8", "0.1 pad button a down", "0.2 pad button a up", "0.3 pad button start down", "0.4 pad disconnect"]));
        Assert.True(engine.RunUntil(() => engine.Input.PadConnected, 10));
        // The raw value is the scripted one, with no dead zone applied.
        Assert.Equal(new Vector2(0.6f, -0.8f), engine.Input.PadLeftStickRaw);
        Assert.True(engine.RunUntil(() => engine.Input.GetPadButtonDown(PadButton.A), 10));
        // The button goes down at 0.1 s and up at 0.2 s, so 0.15 s after the press it must be
        // released.
        engine.RunSeconds(0.15);
        Assert.False(engine.Input.GetPadButton(PadButton.A));
        Assert.True(engine.RunUntil(() => engine.Input.GetPadButton(PadButton.Start), 10));
        Assert.True(engine.RunUntil(() => !engine.Input.PadConnected, 10));
        // The script never releases Start, so only the disconnect can have let go of it.
        Assert.False(engine.Input.GetPadButton(PadButton.Start));
        Assert.Equal(Vector2.Zero, engine.Input.PadLeftStickRaw);
    }

    /// <summary>
    /// Covers every point and is modal. It closes itself only on Escape, through the callback, so
    /// removal from the overlay list shows which key reached it.
    /// </summary>
    private sealed class ModalAd(Action close) : Overlay
    {
        public override bool IsModal => true;
        public override bool Contains(Vector2 point, Vector2 screen) => true;
        public override void OnKeyDown(Key key, Vector2 screen, double unscaledTime)
        {
            if (key == Key.Escape) close();
        }
        public override void Draw(Gui gui, Vector2 screen, double unscaledTime) { }
    }

    // The pad's B is the overlay's Escape; nothing under the overlay sees the key or the button.
    [Theory]
    [InlineData(Key.Escape, null, true)]
    [InlineData(null, PadButton.B, true)]
    [InlineData(Key.Enter, null, false)]
    [InlineData(null, PadButton.A, false)]
    public void AFullWindowOverlayTakesThePadAsItTakesTheKeys(Key? key, PadButton? button, bool closes)
    {
        var s = Grid();
        using var _ = s.Engine;
        // Declared before it is built because the callback captures the variable and must find the
        // finished overlay in it when it runs.
        ModalAd? ad = null;
        ad = new ModalAd(() => s.Engine.Overlays.Remove(ad!));
        s.Engine.Overlays.Add(ad);
        if (key is { } k) s.Key(k);
        if (button is { } b) s.Pad(b);
        Assert.Equal(closes, !s.Engine.Overlays.Contains(ad));
        Assert.Empty(s.Clicks);
        // Checked for closing presses too: the key that removes the overlay must not reach the
        // game in the same frame.
        Assert.False(s.Engine.Input.BackDown || s.Engine.Input.GetKeyDown(Key.Enter) || s.Engine.Input.GetPadButtonDown(PadButton.A));
    }
}
