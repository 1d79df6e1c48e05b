using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;
using Key = GulpCity.Platform.Key;

namespace GulpCity.Desktop;

/// <summary>
/// The window's pointer and keys. It writes only what changed (a move, a press, a release), so a
/// script or the autoplay bot can hold the pointer or a key while the real mouse rests.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.A, KeyboardKey.A), (Key.Escape, KeyboardKey.Escape), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Space, KeyboardKey.Space), (Key.F11, KeyboardKey.F11), (Key.W, KeyboardKey.W), (Key.S, KeyboardKey.S),
        (Key.D, KeyboardKey.D), (Key.Tab, KeyboardKey.Tab), (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift),
    ];

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Up, GamepadButton.LeftFaceUp), (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft), (PadButton.Right, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Raylib keeps this many pad slots.</summary>
    private const int PadSlots = 4;

    private readonly GameLog _log;
    private int _pad = -1;
    private readonly bool[] _padWritten = new bool[(int)PadButton.Count];
    private bool _stickWritten;

    public WindowInput(GameLog log) => _log = log;

    private Vector2 _lastMouse = new(float.NaN);
    private int _lastHeight;
    private readonly HashSet<KeyboardKey> _tapped = [];

    /// <summary>F12 went down since the last poll.</summary>
    public bool BugReportKey { get; private set; }

    public void Poll(InputState state, double unscaledTime)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        state.ScreenWidth = width;
        state.ScreenHeight = height;

        // Raylib's origin is the top-left; the game's is the bottom-left with y up.
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse || height != _lastHeight) state.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        _lastMouse = mouse;
        _lastHeight = height;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            state.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
            state.PointerHeldRaw = true;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) state.PointerHeldRaw = false;

        // A key pressed and released between two frames shows only in the queue of pressed keys;
        // both of its edges reach the game, the press first.
        _tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        foreach (var (key, raylibKey) in KeyMap)
        {
            bool queued = _tapped.Contains(raylibKey);
            if (Raylib.IsKeyPressed(raylibKey) || queued) state.SetKey(key, true);
            if (Raylib.IsKeyReleased(raylibKey) || (queued && !Raylib.IsKeyDown(raylibKey))) state.SetKey(key, false);
        }
        // The bug-report key is the window's own, never the game's (a replay would not have it).
        BugReportKey = _tapped.Contains(KeyboardKey.F12) || Raylib.IsKeyPressed(KeyboardKey.F12);
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (Typed(ch, _log) is { } text) state.Type(text);

        PollPad(state);
        if (Raylib.WindowShouldClose()) state.QuitRequested = true;
    }

    /// <summary>
    /// The text of a typed code point; null, with a warning, for one that is no character (a surrogate
    /// half or a value past U+10FFFF, which a keyboard mapping can send), so it never stops the poll.
    /// </summary>
    internal static string? Typed(int codepoint, GameLog log)
    {
        if (System.Text.Rune.IsValid(codepoint)) return char.ConvertFromUtf32(codepoint);
        log.Warning($"Typed code point U+{codepoint:X4} is not a character; it is ignored");
        return null;
    }

    /// <summary>
    /// The first pad plugged in, looked for every frame, so one plugged in or out during play is
    /// picked up at once. Like the mouse, only changes are written, so a script's pad is left alone
    /// while no real pad is there.
    /// </summary>
    private void PollPad(InputState state)
    {
        int pad = -1;
        for (int i = 0; i < PadSlots && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        if (pad != _pad)
        {
            if (pad >= 0) _log.Info($"Gamepad connected: {Raylib.GetGamepadName_(pad)}");
            else _log.Info("Gamepad disconnected");
            if (pad < 0) Release(state);
            _pad = pad;
            state.PadConnected = pad >= 0;
        }
        if (pad < 0) return;
        // Raylib's stick y grows downward; the game's grows upward.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (stick != Vector2.Zero || _stickWritten)
        {
            state.PadLeftStickRaw = stick;
            _stickWritten = stick != Vector2.Zero;
        }
        foreach (var (button, raylibButton) in PadMap)
        {
            bool down = Raylib.IsGamepadButtonDown(pad, raylibButton) || Raylib.IsGamepadButtonPressed(pad, raylibButton);
            if (down == _padWritten[(int)button]) continue;
            state.SetPadButton(button, down);
            _padWritten[(int)button] = down;
        }
    }

    // A pad pulled out lets go of everything it held.
    private void Release(InputState state)
    {
        if (_stickWritten) state.PadLeftStickRaw = Vector2.Zero;
        _stickWritten = false;
        foreach (var (button, _) in PadMap)
        {
            if (_padWritten[(int)button]) state.SetPadButton(button, false);
            _padWritten[(int)button] = false;
        }
    }
}
