/*
 * Drives the UI with scripted input and reads back rectangles, button states, field text and
 * pointer flags. Ui builds an engine, a canvas and a FakeInput; a test adds elements, changes the
 * input's fields and calls Step, during which the input is polled. Tests that click first take a
 * step so that the elements are laid out. Screen coordinates start at the bottom left with y
 * upwards, and an element's offset runs from its anchor to its centre.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class UiTests
{
    /// <summary>Input a test writes between frames.</summary>
    private sealed class FakeInput : IInputSource
    {
        /// <summary>
        /// Held, Position and Keys describe a lasting state and stay until the test changes them;
        /// Typed, TapPointer and TapKey are used up by one poll.
        /// </summary>
        public bool Held;
        public Vector2 Position;
        public string Typed = "";
        public readonly HashSet<Key> Keys = [];
        /// <summary>Press and release within the next poll, as a quick click or key tap gives them.</summary>
        public bool TapPointer;
        public Key? TapKey;
        public void Poll(InputState state, double unscaledTime)
        {
            // The order makes the tap: the pointer is first reported down, then set to Held below,
            // so it goes down and up within one poll. The key loop at the end releases a tapped
            // key in the same way. Reporting the tap last would leave it held until the next poll.
            if (TapPointer) state.PointerHeldRaw = true;
            if (TapKey is { } tapped) state.SetKey(tapped, true);
            TapPointer = false;
            TapKey = null;
            state.PointerHeldRaw = Held;
            state.PointerPosition = Position;
            state.Type(Typed);
            Typed = "";
            for (var k = Key.A; k < Key.Count; k++) state.SetKey(k, Keys.Contains(k));
        }
    }

    private static (Engine, Scene, FakeInput, Canvas) Ui(int width, int height)
    {
        var (engine, scene) = TestKit.NewScene();
        var input = new FakeInput();
        engine.AddInputSource(input);
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        return (engine, scene, input, canvas);
    }

    // A strip kept clear along the top (a banner over the window): the layout fits the rest, whole.
    [Theory]
    [InlineData(800, 450, 62f)]
    [InlineData(1280, 720, 62f)]
    [InlineData(2560, 1080, 87f)]
    [InlineData(1080, 1920, 112f)]
    [InlineData(1280, 720, 0f)]
    public void ATopInsetKeepsTheWholeLayoutBelowIt(int width, int height, float inset)
    {
        var (engine, scene, _, canvas) = Ui(width, height);
        using var _e = engine;
        canvas.Expand = true;
        // Offsets are chosen so that both elements touch an edge of the layout: the title is 100
        // high with its centre 50 below the top, the foot 60 high with its centre 30 above the
        // bottom. Their outer edges therefore show where the layout ends.
        var title = scene.CreateObject("Title", canvas.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(0, -50), Size = new Vector2(900, 100),
        });
        var foot = scene.CreateObject("Foot", canvas.Transform).AddComponent(new Image
        {
            Anchor = new Vector2(0.5f, 0f), AnchoredPosition = new Vector2(0, 30), Size = new Vector2(300, 60),
        });
        // A first layout without the inset, so the next step also proves that a later change is
        // picked up.
        engine.Step(Engine.HeadlessFrameTime);
        canvas.TopInset = inset;
        engine.Step(Engine.HeadlessFrameTime);

        var (_, ty, _, th) = title.ScreenRect;
        Assert.Equal(height - inset, ty + th, 2);
        Assert.True(foot.ScreenRect.Y >= -0.01f, "the bottom of the layout left the screen");
        var (tx, _, tw, _) = title.ScreenRect;
        Assert.InRange(tx, 0f, width - tw);
    }

    private static T Element<T>(Scene scene, Canvas canvas, string name, Vector2 size, Vector2 anchor, Vector2 offset) where T : UIElement, new()
    {
        var e = scene.CreateObject(name, canvas.Transform).AddComponent<T>();
        e.Size = size;
        e.Anchor = anchor;
        e.AnchoredPosition = offset;
        return e;
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 720, 0.70710677f)] // half the width: the geometric mean of 0.5 and 1
    public void CanvasScalesAndAnchorsPlaceElements(int width, int height, float scale)
    {
        var (engine, scene, _, canvas) = Ui(width, height);
        using var e = engine;
        // The centre lies 60 left of and 35 below the corner. With half sizes of 50 and 25, that
        // leaves a gap of 10 on both sides, multiplied by the scale.
        var topRight = Element<Image>(scene, canvas, "tr", new Vector2(100, 50), new Vector2(1, 1), new Vector2(-60, -35));
        var centre = Element<Image>(scene, canvas, "c", new Vector2(200, 200), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var bar = Element<Image>(scene, canvas, "bar", Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0, 20));
        // Stretching ignores the zero width in Size and fills the canvas less the margin at both
        // ends: 1280 - 2 * 10 = 1260 at scale 1.
        bar.Stretch = true;
        bar.Margin = 10;
        engine.Step(0.01f);
        // The reference size is 1280 by 720. A 640 by 720 screen has ratios 0.5 and 1, and the
        // square root of their product is 0.7071.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var (x, y, w, h) = topRight.ScreenRect;
        Assert.Equal(width - 10 * scale, x + w, 2);
        Assert.Equal(height - 10 * scale, y + h, 2);
        Assert.Equal(100 * scale, w, 2);
        var c = centre.ScreenRect;
        Assert.Equal(width / 2f, c.X + c.W / 2, 2);
        Assert.Equal(height / 2f, c.Y + c.H / 2, 2);
        Assert.Equal(width - 20 * scale, bar.ScreenRect.W, 2);
    }

    [Fact]
    public void AnElementCreatedDuringAFrameIsPlacedBeforeItIsDrawn()
    {
        var (engine, scene, _, canvas) = Ui(1280, 720);
        using var e = engine;
        Image? made = null;
        var maker = scene.CreateObject("maker").AddComponent<Maker>();
        maker.Make = () => made = Element<Image>(scene, canvas, "late", new Vector2(100, 100), new Vector2(0, 0), new Vector2(50, 50));
        engine.Step(0.01f);
        // The element was made during this same step, so layout has to come after the update
        // callbacks. A centre at (50, 50) and a size of 100 put its lower left corner at (0, 0).
        Assert.Equal((0f, 0f, 100f, 100f), made!.ScreenRect);
    }

    private sealed class Maker : Component
    {
        public Action? Make;
        /// <summary>
        /// Cleared after use, so that later frames do not build the element again.
        /// </summary>
        protected override void Update() { Make?.Invoke(); Make = null; }
    }

    [Fact]
    public void AButtonClicksOnPressAndReleaseOverIt()
    {
        var (engine, scene, input, canvas) = Ui(1280, 720);
        using var e = engine;
        var rect = Element<Image>(scene, canvas, "Start", new Vector2(200, 80), new Vector2(0.5f, 0.5f), new Vector2(0, -100));
        var button = rect.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        engine.Step(0.01f);
        var over = new Vector2(640, 260);

        // Both helpers take a step, so press and release arrive in separate frames.
        void Press(Vector2 at) { input.Position = at; input.Held = true; engine.Step(0.01f); }
        void Release(Vector2 at) { input.Position = at; input.Held = false; engine.Step(0.01f); }

        Press(over);
        Assert.Equal(ButtonVisualState.Pressed, button.VisualState);
        Assert.Equal(0, clicks);
        Release(over);
        Assert.Equal(1, clicks);
        // Released elsewhere, or pressed elsewhere and released over it: no click.
        Press(over); Release(new Vector2(10, 10));
        Press(new Vector2(10, 10)); Release(over);
        Assert.Equal(1, clicks);
        // An opaque panel on top takes the pointer.
        Element<Image>(scene, canvas, "Panel", new Vector2(1280, 720), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // The panel was added to the canvas last and covers all of it, so it lies above the button
        // at the same point.
        Press(over); Release(over);
        Assert.Equal(1, clicks);
    }

    // The UI finds a node's rectangle and button without looking through its components: one that
    // replaces a removed one is the one laid out, drawn in its state and clicked.
    [Fact]
    public void ARectangleAndButtonThatReplaceRemovedOnesAreTheOnesTheUiUses()
    {
        var (engine, scene, input, canvas) = Ui(1280, 720);
        using var e = engine;
        var first = Element<Image>(scene, canvas, "Start", new Vector2(200, 80), new Vector2(0.5f, 0.5f), new Vector2(0, -100));
        var node = first.GameObject;
        var oldButton = node.AddComponent<Button>();
        int oldClicks = 0, clicks = 0;
        oldButton.AddListener(() => oldClicks++);
        engine.Step(0.01f);
        Component.Destroy(first);
        Component.Destroy(oldButton);
        // Lets the removal of both components take effect before their replacements are added.
        engine.Step(0.01f);
        var second = node.AddComponent(new Image { Size = new Vector2(200, 80), AnchoredPosition = new Vector2(0, 100) });
        var button = node.AddComponent<Button>();
        button.AddListener(() => clicks++);
        engine.Step(0.01f);
        // No anchor is set on the new image, and the default puts it at the screen's centre: (640,
        // 360) plus 100 upwards is (640, 460), less half the size gives (540, 420).
        Assert.Equal((540f, 420f, 200f, 80f), second.ScreenRect);

        var over = new Vector2(640, 460);
        input.Position = over;
        input.Held = true;
        engine.Step(0.01f);
        Assert.Equal(ButtonVisualState.Pressed, button.VisualState);
        input.Held = false;
        engine.Step(0.01f);
        Assert.Equal((1, 0), (clicks, oldClicks));
    }

    [Fact]
    public void AnInputFieldTakesTypedTextAndEndsOnEnter()
    {
        var (engine, scene, input, canvas) = Ui(1280, 720);
        using var e = engine;
        var field = Element<InputField>(scene, canvas, "Name", new Vector2(300, 60), new Vector2(0.5f, 0.5f), Vector2.Zero);
        field.CharacterLimit = 6;
        string? ended = null;
        field.AddEndEditListener(t => ended = t);
        engine.Step(0.01f);
        // Typed before the field has focus, so this text must be lost and not saved up for later.
        input.Typed = "ignored";
        engine.Step(0.01f);
        Assert.Equal("", field.Text);

        input.Position = new Vector2(640, 360);
        input.Held = true;
        engine.Step(0.01f);
        input.Held = false;
        // The press in the step before gave the focus, so typing works in the frame of the
        // release. These six characters just fill the limit.
        input.Typed = "Alicex";
        engine.Step(0.01f);
        input.Keys.Add(Key.Backspace);
        engine.Step(0.01f);
        input.Keys.Clear();
        // After the backspace there is room for one character, so only the e is taken. The line
        // break in the typed text must not end the edit; that is left to the Enter key.
        input.Typed = "e\n+more";
        engine.Step(0.01f);
        Assert.Equal("Alicee", field.Text);
        Assert.Null(ended);
        input.Keys.Add(Key.Enter);
        engine.Step(0.01f);
        Assert.Equal("Alicee", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameClickButtonsFocusFieldsAndTapKeys()
    {
        var (engine, scene, input, canvas) = Ui(1280, 720);
        using var e = engine;
        var rect = Element<Image>(scene, canvas, "Play", new Vector2(200, 80), new Vector2(0.5f, 0.5f), new Vector2(0, -100));
        int clicks = 0;
        rect.GameObject.AddComponent<Button>().AddListener(() => clicks++);
        var field = Element<InputField>(scene, canvas, "Name", new Vector2(300, 60), new Vector2(0.5f, 0.5f), new Vector2(0, 100));
        string? ended = null;
        field.AddEndEditListener(t => ended = t);
        engine.Step(0.01f);
        void Tap(Vector2 at) { input.Position = at; input.TapPointer = true; engine.Step(0.01f); }
        void TapKey(Key key) { input.TapKey = key; engine.Step(0.01f); }

        Tap(new Vector2(640, 260));
        Assert.Equal(1, clicks);
        Tap(new Vector2(640, 460));
        Assert.True(field.IsFocused);
        input.Typed = "Bob";
        engine.Step(0.01f);
        TapKey(Key.Backspace);
        Assert.Equal("Bo", field.Text);
        TapKey(Key.Enter);
        Assert.Equal("Bo", ended);
        // A tap of a key the game reads as held counts for that frame.
        input.TapKey = Key.A;
        // The key is up again by the end of the poll, yet it must read as both pressed and held
        // for this frame, or a quick tap would be missed. In the next frame nothing remains, not
        // even a key-up.
        engine.Step(0.01f);
        Assert.True(engine.Input.GetKeyDown(Key.A) && engine.Input.GetKey(Key.A));
        engine.Step(0.01f);
        Assert.False(engine.Input.GetKey(Key.A) || engine.Input.GetKeyDown(Key.A) || engine.Input.GetKeyUp(Key.A));
    }

    // A press on a button, a field or an opaque panel is the UI's until released; the game sees only the others.
    [Theory]
    [InlineData(640, 260, true)]   // the button
    [InlineData(640, 460, true)]   // the text field
    [InlineData(100, 600, true)]   // the opaque panel
    [InlineData(1000, 360, false)] // bare screen
    [InlineData(640, 600, false)]  // a label, which takes no pointer
    public void TheUiTakesThePointerBeforeTheGame(float x, float y, bool taken)
    {
        var (engine, scene, input, canvas) = Ui(1280, 720);
        using var e = engine;
        Element<Image>(scene, canvas, "Play", new Vector2(200, 80), new Vector2(0.5f, 0.5f), new Vector2(0, -100)).GameObject.AddComponent<Button>();
        Element<InputField>(scene, canvas, "Name", new Vector2(300, 60), new Vector2(0.5f, 0.5f), new Vector2(0, 100));
        // Anchored at the top left, its centre is at (100, 620), so it covers x from 0 to 200 and
        // y from 520 to 720, which includes the row's point (100, 600).
        Element<Image>(scene, canvas, "Panel", new Vector2(200, 200), new Vector2(0, 1), new Vector2(100, -100));
        Element<Text>(scene, canvas, "Label", new Vector2(200, 60), new Vector2(0.5f, 0.5f), new Vector2(0, 240));
        var pointer = engine.Input;
        engine.Step(0.01f);

        input.Position = new Vector2(x, y);
        input.Held = true;
        engine.Step(0.01f);
        // AnyPointerDown reports the press whoever takes it; PointerDown leaves out those the UI
        // has claimed.
        Assert.True(pointer.AnyPointerDown);
        Assert.Equal(!taken, pointer.PointerDown);
        // Dragged off the element, the press stays the UI's until released.
        input.Position = new Vector2(1000, 100);
        engine.Step(0.01f);
        // The claim is settled at the press and does not follow the pointer: this point is bare
        // screen, yet a taken press stays hidden from the game.
        Assert.Equal(!taken, pointer.PointerHeld);
        input.Held = false;
        engine.Step(0.01f);
        // The game sees a release only when it saw the press, so its down and up stay paired.
        Assert.Equal(!taken, pointer.PointerUp);
        // The next press on bare screen is the game's again.
        input.Held = true;
        engine.Step(0.01f);
        Assert.True(pointer.PointerDown && pointer.PointerHeld);
    }
}
