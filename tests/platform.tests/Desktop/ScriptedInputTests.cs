/*
 * Covers input scripts from their text form to their effect on a running engine, and the
 * conversion of typed code points in the windowed game. The parser tests call ScriptedInput.Parse
 * directly and look at the events or the error. The engine tests build a one-button scene with
 * ButtonScene, which attaches the script as an input source, then run frames and read the input
 * state, the clicks and the log.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class ScriptedInputTests
{
    [Fact]
    public void ParsesEveryEventKind()
    {
        // The press at 1.0 stands before the click at 0.5 in the script, yet the click is expected
        // first: events come back ordered by time, not by line.
        var events = ScriptedInput.Parse([
            "# warm-up", "1.0 press 10 20", "0.5 click Play Button", "1.2 move 30.5 40", "3.0 release",
            "4.0 key Escape down", "4.5 key a up", "5.0 type Alice Smith",
        ]);
        Assert.Equal(
            [ScriptedInput.Kind.Click, ScriptedInput.Kind.Press, ScriptedInput.Kind.Move, ScriptedInput.Kind.Release,
             ScriptedInput.Kind.KeyDown, ScriptedInput.Kind.KeyUp, ScriptedInput.Kind.Type],
            events.Select(e => e.Kind));
        Assert.Equal("Play Button", events[0].Text);
        Assert.Equal(new Vector2(30.5f, 40), events[2].Position);
        Assert.Equal(Key.Escape, events[4].Key);
        Assert.Equal(Key.A, events[5].Key);
        Assert.Equal("Alice Smith", events[6].Text);
        // The line number is the place in the source text, with the comment line counted, so that
        // messages point to the line the writer sees.
        Assert.Equal(8, events[6].Line);
    }

    /// <summary>
    /// The key cases 3 and Right,D matter because Enum.TryParse accepts numbers and comma-separated
    /// lists; a bare enum parse would let both through.
    /// </summary>
    [Theory]
    [InlineData("0.5 jump")]
    [InlineData("soon click Play")]
    [InlineData("-1 release")]
    [InlineData("1.0 press 10")]
    [InlineData("1.0 press 10 up")]
    [InlineData("1.0 release now")]
    [InlineData("1.0 key Q down")]
    [InlineData("1.0 key 3 down")]
    [InlineData("0.5 key Right,D down")]
    [InlineData("1.0 key A sideways")]
    [InlineData("1.0 click")]
    [InlineData("2.0")]
    [InlineData("1.0 pad leftx 1.5")]
    [InlineData("1.0 pad righty 0.5")]
    [InlineData("1.0 pad button z down")]
    [InlineData("1.0 pad button a pressed")]
    [InlineData("1.0 pad")]
    public void BadLineNamesItsNumber(string bad)
    {
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.Parse(["0.1 move 1 1", bad]));
        Assert.StartsWith("line 2:", ex.Message);
    }

    /// <summary>
    /// Builds an engine with one button and feeds it a script whose lines are separated by a bar.
    /// Clicks collects the frame number of each press the button reports, so its length is the
    /// click count. The caller must dispose the engine.
    /// </summary>
    private static (Engine Engine, Button Button, List<int> Clicks) ButtonScene(string script)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        var scene = engine.Scenes.CreateEmpty();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = scene.CreateObject("Play", canvas.Transform);
        var image = obj.AddComponent<Image>();
        image.Size = new Vector2(200, 60);
        image.Anchor = new Vector2(0.8f, 0.2f);
        var button = obj.AddComponent<Button>();
        var clicks = new List<int>();
        button.AddListener(() => clicks.Add((int)engine.Time.FrameCount));
        engine.AddInputSource(ScriptedInput.FromLines(engine, script.Split('|')));
        return (engine, button, clicks);
    }

    [Fact]
    public void ClickPressesAtTheButtonCentreAndReleasesNextFrame()
    {
        var (engine, button, clicks) = ButtonScene("0.1 click Play");
        // A screen other than the reference one: the centre must come from this frame's layout.
        engine.Input.ScreenWidth = 1920;
        // The size is changed after the scene is built but before the first frame. With the anchor
        // at 0.8 and 0.2, the centre has to land at 1536, 216.
        engine.Input.ScreenHeight = 1080;
        using (engine)
        {
            engine.RunFrames(30);
            Assert.Single(clicks);
            var centre = button.Rect!.Transform.Position;
            Assert.Equal(new Vector2(centre.X, centre.Y), engine.Input.PointerPosition);
            Assert.True(Vector2.Distance(new Vector2(1920 * 0.8f, 1080 * 0.2f), engine.Input.PointerPosition) < 0.01f);
            // The click event has no release line of its own, so the pointer being up again shows
            // that the click released it.
            Assert.False(engine.Input.PointerHeld);
        }
    }

    [Fact]
    public void ClickOnAMissingObjectIsLoggedWithItsLine()
    {
        var (engine, _, clicks) = ButtonScene("0.1 move 5 5|0.2 click Nothing|0.3 click Play");
        using (engine)
        {
            engine.RunFrames(30);
            Assert.True(engine.Log.Contains("Input script line 2: no active UI object named 'Nothing'"));
            Assert.Single(clicks);
        }
    }

    [Fact]
    public void KeysAndTypingReachTheFrame()
    {
        // Not Space: with a button holding the focus, Space presses it instead of reaching the game.
        var (engine, _, _) = ButtonScene("0.05 key D down|0.05 type Bob|0.2 key D up");
        using (engine)
        {
            // The run stops in the very frame the key goes down. TypedText is read there because
            // both events are due at 0.05 and must arrive together.
            engine.RunUntil(() => engine.Input.GetKeyDown(Key.D), 10);
            Assert.Equal("Bob", engine.Input.TypedText);
            engine.RunSeconds(0.3);
            Assert.False(engine.Input.GetKey(Key.D));
        }
    }

    // A keyboard mapping can send a surrogate half or a value past U+10FFFF: it is dropped with a warning, not thrown mid-poll.
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0xD800, null)]
    [InlineData(0xDFFF, null)]
    [InlineData(0x110000, null)]
    public void AWindowsTypedCodePointThatIsNoCharacterIsDropped(int codepoint, string? text)
    {
        var log = new GameLog { WriteToConsole = false, KeepHistory = true };
        Assert.Equal(text, GulpCity.Desktop.WindowInput.Typed(codepoint, log));
        // Exactly one warning per dropped value, and none for valid ones. That includes 0x1F600,
        // which lies above 0xFFFF and becomes a string of two chars.
        Assert.Equal(text == null ? 1 : 0, log.WarningCount);
    }
}
