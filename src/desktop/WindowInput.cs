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
        (Key.D, KeyboardKey.D),
    ];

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
            state.Type(char.ConvertFromUtf32(ch));

        if (Raylib.WindowShouldClose()) state.QuitRequested = true;
    }
}
