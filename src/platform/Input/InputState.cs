using System.Numerics;

namespace GulpCity.Platform;

public enum Key { A, Escape, Left, Right, Up, Down, Enter, Backspace, Space, F11, W, S, D, Count }

/// <summary>Feeds the frame's input: the desktop window, a script, or the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Writes the current raw state (pointer held and position, keys held, typed text).</summary>
    void Poll(InputState state, double unscaledTime);
}

/// <summary>
/// The input of one frame. Sources write the raw state; the engine derives pressed and released
/// edges. Pointer positions are pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _wasHeld = new bool[(int)Key.Count];
    private bool _pointerWasHeld;
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedThisFrame = "";

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Raw state written by sources.</summary>
    public bool PointerHeldRaw { get; set; }
    public Vector2 PointerPosition { get; set; }
    public bool QuitRequested { get; set; }

    public bool PointerDown { get; private set; }
    /// <summary>Held now, including the frame of the press.</summary>
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public string TypedText => _typedThisFrame;

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
    public void Type(string text) => _typed.Append(text);

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_wasHeld[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    internal void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        _pointerWasHeld = PointerHeldRaw;
        _typed.Clear();
    }

    internal void EndPoll()
    {
        PointerDown = PointerHeldRaw && !_pointerWasHeld;
        PointerUp = !PointerHeldRaw && _pointerWasHeld;
        PointerHeld = PointerHeldRaw;
        _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
