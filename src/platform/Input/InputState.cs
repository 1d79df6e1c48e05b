using System.Numerics;

namespace GulpCity.Platform;

public enum Key { A, Escape, Left, Right, Up, Down, Enter, Backspace, Space, F11, W, S, D, Tab, Shift, Count }

/// <summary>Gamepad buttons by their place on an Xbox-style pad: A is the lower face button, B the right one.</summary>
public enum PadButton { A, B, X, Y, Start, Back, Up, Down, Left, Right, Count }

/// <summary>Feeds the frame's input: the desktop window, a script, or the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Writes the current raw state (pointer held and position, keys held, typed text).</summary>
    void Poll(InputState state, double unscaledTime);
}

/// <summary>
/// The input of one frame. Sources write the raw state; every change they write during a poll is
/// an edge, so a press and a release in the same frame still count as a click or a key tap.
/// Pointer positions are pixels with the origin at the bottom-left, y up.
/// <para>
/// The pointer goes to the topmost taker first: a press that the UI (or an overlay) takes with
/// <see cref="TakePointer"/> is hidden from <see cref="PointerDown"/>, <see cref="PointerHeld"/>
/// and <see cref="PointerUp"/> until it is released, so game code steers only from presses no
/// UI element took.
/// </para>
/// <para>
/// Keys go the same way: an overlay that covers the window takes every key with <see cref="TakeAllKeys"/>,
/// a UI element takes the keys it acts on with <see cref="TakeKey"/>, and <see cref="GetKey"/>,
/// <see cref="GetKeyDown"/>, <see cref="GetKeyUp"/> and <see cref="TypedText"/> report only what nobody
/// took this frame. The <c>Any</c> readers see every key, for the takers themselves.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _keyDown = new bool[(int)Key.Count];
    private readonly bool[] _keyUp = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _keyTaken = new bool[(int)Key.Count];
    private readonly bool[] _padTaken = new bool[(int)PadButton.Count];
    private bool _allKeysTaken;
    private bool _pointerRaw, _pressEdge, _releaseEdge, _moved, _padConnected;
    private Vector2 _stick;
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedThisFrame = "";
    private int _screenWidth = 1280, _screenHeight = 720;
    private Vector2 _pointerPosition;
    private bool _quitRequested;

    /// <summary>
    /// Set by the engine while its sources poll: every change they write is passed on as it is
    /// written, which is what a recording of the run keeps.
    /// </summary>
    internal Action<InputEvent>? Written;

    /// <summary>The largest screen side a run takes, from the command line or a recording: a window asked for more is refused by the display.</summary>
    public const int MaxScreenSide = 16384;

    public int ScreenWidth
    {
        get => _screenWidth;
        set
        {
            if (value == _screenWidth) return;
            _screenWidth = value;
            Written?.Invoke(new InputEvent(InputEvent.Kinds.Size, _screenWidth, _screenHeight));
        }
    }

    public int ScreenHeight
    {
        get => _screenHeight;
        set
        {
            if (value == _screenHeight) return;
            _screenHeight = value;
            Written?.Invoke(new InputEvent(InputEvent.Kinds.Size, _screenWidth, _screenHeight));
        }
    }

    /// <summary>Raw pointer button written by sources; each change is an edge of this frame.</summary>
    public bool PointerHeldRaw
    {
        get => _pointerRaw;
        set
        {
            if (value == _pointerRaw) return;
            if (value) _pressEdge = true;
            else _releaseEdge = true;
            _pointerRaw = value;
            Written?.Invoke(new InputEvent(value ? InputEvent.Kinds.Press : InputEvent.Kinds.Release));
        }
    }

    public Vector2 PointerPosition
    {
        get => _pointerPosition;
        set
        {
            if (value == _pointerPosition) return;
            _pointerPosition = value;
            _moved = true;
            Written?.Invoke(new InputEvent(InputEvent.Kinds.Move, value.X, value.Y));
        }
    }

    /// <summary>The pointer moved this frame (a mouse move hides the keyboard's focus ring).</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>A gamepad is plugged in; sources keep this current, so a pad plugged in during play is used at once.</summary>
    public bool PadConnected
    {
        get => _padConnected;
        set
        {
            if (value == _padConnected) return;
            _padConnected = value;
            Written?.Invoke(new InputEvent(value ? InputEvent.Kinds.PadConnect : InputEvent.Kinds.PadDisconnect));
        }
    }

    /// <summary>The pad's left stick as read, x right and y up, each -1..1.</summary>
    public Vector2 PadLeftStickRaw
    {
        get => _stick;
        set
        {
            if (value == _stick) return;
            _stick = value;
            Written?.Invoke(new InputEvent(InputEvent.Kinds.PadStick, value.X, value.Y));
        }
    }

    /// <summary>Tilt below this share of full does nothing: a resting stick never drifts the hole.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The left stick with its dead zone taken out: zero at rest, length 1 at full tilt, smooth in between.</summary>
    public Vector2 PadLeftStick
    {
        get
        {
            var v = PadLeftStickRaw;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
            float length = v.Length();
            if (length <= StickDeadZone) return Vector2.Zero;
            float scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
            return v / length * scaled;
        }
    }

    public bool QuitRequested
    {
        get => _quitRequested;
        set
        {
            if (value == _quitRequested) return;
            _quitRequested = value;
            if (value) Written?.Invoke(new InputEvent(InputEvent.Kinds.Quit));
        }
    }

    /// <summary>The pointer was pressed this frame (whoever takes it).</summary>
    public bool AnyPointerDown { get; private set; }
    /// <summary>The pointer was released this frame (whoever took it).</summary>
    public bool AnyPointerUp { get; private set; }
    /// <summary>The pointer is held at the end of this frame's poll (whoever took it).</summary>
    public bool AnyPointerHeld { get; private set; }
    /// <summary>The current press was taken by the UI or an overlay.</summary>
    public bool PointerTaken { get; private set; }

    /// <summary>Pressed this frame, by a press no UI element took.</summary>
    public bool PointerDown => AnyPointerDown && !PointerTaken;
    /// <summary>Held now, including the frame of the press, by a press no UI element took.</summary>
    public bool PointerHeld => AnyPointerHeld && !PointerTaken;
    /// <summary>Released this frame, ending a press no UI element took.</summary>
    public bool PointerUp => AnyPointerUp && !PointerTaken;
    /// <summary>Text typed this frame, unless a taker took the keys.</summary>
    public string TypedText => _allKeysTaken ? "" : _typedThisFrame;

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (held == _held[k]) return;
        if (held) _keyDown[k] = true;
        else _keyUp[k] = true;
        _held[k] = held;
        Written?.Invoke(new InputEvent(held ? InputEvent.Kinds.KeyDown : InputEvent.Kinds.KeyUp, Key: key));
    }

    public void Type(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _typed.Append(text);
        Written?.Invoke(new InputEvent(InputEvent.Kinds.Type, Text: text));
    }

    /// <summary>Writes a recorded change again, as its source wrote it.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEvent.Kinds.Size: ScreenWidth = (int)e.X; ScreenHeight = (int)e.Y; break;
            case InputEvent.Kinds.Move: PointerPosition = new Vector2(e.X, e.Y); break;
            case InputEvent.Kinds.Press: PointerHeldRaw = true; break;
            case InputEvent.Kinds.Release: PointerHeldRaw = false; break;
            case InputEvent.Kinds.KeyDown: SetKey(e.Key, true); break;
            case InputEvent.Kinds.KeyUp: SetKey(e.Key, false); break;
            case InputEvent.Kinds.Type: Type(e.Text); break;
            case InputEvent.Kinds.Quit: QuitRequested = true; break;
            case InputEvent.Kinds.PadStick: PadLeftStickRaw = new Vector2(e.X, e.Y); break;
            case InputEvent.Kinds.PadButtonDown: SetPadButton(e.Button, true); break;
            case InputEvent.Kinds.PadButtonUp: SetPadButton(e.Button, false); break;
            case InputEvent.Kinds.PadConnect: PadConnected = true; break;
            case InputEvent.Kinds.PadDisconnect: PadConnected = false; break;
        }
    }

    public void SetPadButton(PadButton button, bool held)
    {
        int b = (int)button;
        if (held == _padHeld[b]) return;
        if (held) _padDown[b] = true;
        _padHeld[b] = held;
        Written?.Invoke(new InputEvent(held ? InputEvent.Kinds.PadButtonDown : InputEvent.Kinds.PadButtonUp, Button: button));
    }

    /// <summary>Held now; a button tapped within this frame counts as held for it.</summary>
    public bool GetPadButton(PadButton button) => !_allKeysTaken && (_padHeld[(int)button] || _padDown[(int)button]);
    /// <summary>Went down this frame, and nobody took it.</summary>
    public bool GetPadButtonDown(PadButton button) => !_allKeysTaken && !_padTaken[(int)button] && _padDown[(int)button];
    /// <summary>Went down this frame, whoever takes it.</summary>
    public bool AnyPadButtonDown(PadButton button) => _padDown[(int)button];

    /// <summary>Takes the button's press away from everything that reads input after the taker, for this frame.</summary>
    public void TakePadButton(PadButton button) => _padTaken[(int)button] = true;

    /// <summary>"Back" this frame: Escape or the pad's B, unless someone took it.</summary>
    public bool BackDown => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B);

    /// <summary>Held now, by a key nobody took this frame; a key tapped within this frame counts as held for it.</summary>
    public bool GetKey(Key key) => !Taken(key) && AnyKey(key);
    /// <summary>Went down this frame, and nobody took it.</summary>
    public bool GetKeyDown(Key key) => !Taken(key) && _keyDown[(int)key];
    public bool GetKeyUp(Key key) => !Taken(key) && _keyUp[(int)key];

    /// <summary>Held now, whoever takes it.</summary>
    public bool AnyKey(Key key) => _held[(int)key] || _keyDown[(int)key];
    /// <summary>Went down this frame, whoever takes it.</summary>
    public bool AnyKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>Takes one key away from everything that reads input after the taker, for this frame.</summary>
    public void TakeKey(Key key) => _keyTaken[(int)key] = true;

    /// <summary>Takes every key and the typed text for this frame (an overlay covering the window).</summary>
    public void TakeAllKeys() => _allKeysTaken = true;

    private bool Taken(Key key) => _allKeysTaken || _keyTaken[(int)key];

    /// <summary>Takes this frame's press away from the game until it is released.</summary>
    public void TakePointer()
    {
        if (AnyPointerDown) PointerTaken = true;
    }

    /// <summary>Takes the pointer also when its press began in an earlier frame, until it is released.</summary>
    internal void TakeHeldPointer()
    {
        if (AnyPointerDown || AnyPointerHeld) PointerTaken = true;
    }

    internal void BeginFrame()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_padDown);
        Array.Clear(_keyTaken);
        Array.Clear(_padTaken);
        _allKeysTaken = false;
        _pressEdge = _releaseEdge = _moved = false;
        _typed.Clear();
    }

    internal void EndPoll()
    {
        AnyPointerDown = _pressEdge;
        AnyPointerUp = _releaseEdge;
        AnyPointerHeld = _pointerRaw;
        PointerMoved = _moved;
        // A new press belongs to nobody until a taker claims it.
        if (_pressEdge) PointerTaken = false;
        _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
    }
}
