using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Keyboard and gamepad focus over the screen UI. Every button (and text field) that the mouse could
/// click at its centre can hold the focus: Tab and Shift+Tab walk them in reading order, the arrow
/// keys, the d-pad and the left stick move to the nearest one that way, and Enter, Space or the pad's
/// A press the focused one. Escape and B press the screen's cancel button when it has one. A ring
/// shows the focus from the first key or pad press until the mouse moves.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Stick tilt that counts as a push toward a direction.</summary>
    public const float StickPush = 0.5f;

    private readonly List<UIElement> _items = [];
    private UIElement? _focused;
    // Elements that lost the focus to a screen opened over them, latest last.
    private readonly List<UIElement> _covered = [];
    private const int CoveredKept = 8;
    private Vector2 _stickDirection;

    /// <summary>The button's rectangle or the text field holding the focus, or null.</summary>
    public UIElement? Focused => _focused;

    /// <summary>Whether the focus ring is drawn: after keyboard or pad navigation, until the mouse moves.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>What can hold the focus on the current screen, in reading order (as of this frame's input).</summary>
    public IReadOnlyList<UIElement> Items => _items;

    /// <summary>Moves the focus to <paramref name="element"/> (a button's rectangle or a text field) without showing the ring.</summary>
    public void Focus(UIElement? element) => SetFocus(element);

    // A mouse click leaves the focus where it was: Enter after clicking a swatch still plays.
    internal void Process(UiSystem ui, Scene scene, InputState input, double unscaledTime)
    {
        Collect(ui, scene, input);
        if (_focused == null || !_items.Contains(_focused)) LoseFocus();
        if (input.PointerMoved) RingVisible = false;

        bool editing = IsEditing(scene);
        if (input.GetKeyDown(Key.Tab))
        {
            input.TakeKey(Key.Tab);
            Step(input.GetKey(Key.Shift) ? -1 : 1);
        }
        var direction = Direction(input, unscaledTime);
        if (direction != Vector2.Zero) Move(direction);

        bool pressed = false;
        if (!editing && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)))
            pressed = PressFocused(input);
        if (!pressed && (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B))) pressed = PressCancel(input);
        // A press may open or close a screen: the focus follows at once, so the ring never stays on a closed panel.
        if (pressed) Settle(ui, scene, input);
    }

    /// <summary>Moves the focus off what is no longer shown; the engine calls it again at the end of each frame, once the frame's changes are made.</summary>
    internal void Settle(UiSystem ui, Scene scene, InputState input)
    {
        ForgetOtherScenes(scene);
        Collect(ui, scene, input);
        if (_focused == null || !_items.Contains(_focused)) LoseFocus();
    }

    private void Collect(UiSystem ui, Scene scene, InputState input)
    {
        _items.Clear();
        foreach (var canvas in scene.Canvases)
            if (canvas.IsActiveAndEnabled) Collect(ui, scene, canvas.Transform, input);
        _items.Sort(ReadingOrder);
    }

    private void Collect(UiSystem ui, Scene scene, Transform t, InputState input)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.GameObject;
            if (!o.ActiveInHierarchy) continue;
            var e = o.UiElement;
            if (e != null && IsFocusable(e) && IsUncovered(ui, scene, e, input)) _items.Add(e);
            Collect(ui, scene, child, input);
        }
    }

    private static bool IsFocusable(UIElement e) =>
        e.IsActiveAndEnabled && (e is InputField || e.GetComponent<Button>() is { Interactable: true, Enabled: true });

    // On screen, and the element the mouse would hit at its centre: nothing covers it.
    private static bool IsUncovered(UiSystem ui, Scene scene, UIElement e, InputState input)
    {
        var c = Centre(e);
        if (c.X < 0 || c.Y < 0 || c.X > input.ScreenWidth || c.Y > input.ScreenHeight) return false;
        return ui.TopElementAt(scene, c) == e;
    }

    private static Vector2 Centre(UIElement e)
    {
        var p = e.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // Rows from the top down (centres within a few pixels share a row), each from left to right.
    private static readonly Comparison<UIElement> ReadingOrder = static (a, b) =>
    {
        Vector2 pa = Centre(a), pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    };

    private static bool ByArrows(UIElement e) => e is InputField || e.GetComponent<Button>() is { ReachedByArrows: true };

    /// <summary>
    /// The screen's first choice: a button marked to take the focus, else the first button reached
    /// by arrows. Never a text field, which would start taking the keys before the player chose it.
    /// </summary>
    private UIElement? Default()
    {
        foreach (var e in _items)
            if (e.GetComponent<Button>() is { FocusFirst: true }) return e;
        foreach (var e in _items)
            if (e is not InputField && ByArrows(e)) return e;
        return null;
    }

    // The focused element went away (its panel closed or another covers it): back to the latest one
    // that lost the focus and is there again (closing a panel returns to the button that opened it),
    // else the screen's first choice.
    private void LoseFocus()
    {
        var gone = _focused;
        UIElement? back = null;
        for (int i = _covered.Count - 1; i >= 0 && back == null; i--)
        {
            if (!_items.Contains(_covered[i])) continue;
            back = _covered[i];
            _covered.RemoveRange(i, _covered.Count - i);
        }
        back ??= Default();
        if (back == null && gone == null) return;
        SetFocus(back);
        if (gone == null) return;
        _covered.Remove(gone);
        if (_covered.Count == CoveredKept) _covered.RemoveAt(0);
        _covered.Add(gone);
    }

    // A scene that was replaced must not be kept alive (or focused) through what was focused in it.
    private void ForgetOtherScenes(Scene scene)
    {
        if (_focused != null && _focused.Scene != scene) _focused = null;
        for (int i = _covered.Count - 1; i >= 0; i--)
            if (_covered[i].Scene != scene) _covered.RemoveAt(i);
    }

    private void SetFocus(UIElement? element)
    {
        if (element == _focused) return;
        if (_focused is InputField { IsFocused: true } field && field != element) field.EndEdit();
        _focused = element;
        if (element is InputField f) f.Focus();
    }

    private static bool IsEditing(Scene scene)
    {
        foreach (var canvas in scene.Canvases)
            if (Editing(canvas.Transform)) return true;
        return false;
    }

    private static bool Editing(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.UiElement is InputField { IsFocused: true }) return true;
            if (Editing(child)) return true;
        }
        return false;
    }

    /// <summary>Tab's walk: the first key press only shows where the focus is.</summary>
    private void Step(int by)
    {
        if (_items.Count == 0) return;
        bool shown = RingVisible && _focused != null;
        RingVisible = true;
        if (_focused == null) { SetFocus(by > 0 ? _items[0] : _items[^1]); return; }
        if (!shown) return;
        int at = _items.IndexOf(_focused);
        SetFocus(_items[((at + by) % _items.Count + _items.Count) % _items.Count]);
    }

    /// <summary>Held this long, an arrow, the d-pad or the stick starts moving the focus again and again.</summary>
    public const double RepeatAfter = 0.45;
    public const double RepeatEvery = 0.12;

    private Vector2 _heldDirection;
    private double _nextRepeat;

    // Screen directions, y up: a press of the arrows or the d-pad, or the stick pushed over; held, it repeats.
    private Vector2 Direction(InputState input, double now)
    {
        Vector2 d = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.Up)) d = Vector2.UnitY;
        else if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.Down)) d = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.Left)) d = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.Right)) d = Vector2.UnitX;
        var stick = input.PadLeftStick;
        var pushed = Vector2.Zero;
        if (stick.Length() >= StickPush)
            pushed = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (pushed != _stickDirection && pushed != Vector2.Zero && d == Vector2.Zero) d = pushed;
        _stickDirection = pushed;

        var held = pushed != Vector2.Zero ? pushed : Held(input);
        if (d != Vector2.Zero)
        {
            _heldDirection = d;
            _nextRepeat = now + RepeatAfter;
            return d;
        }
        if (held != _heldDirection) { _heldDirection = held; _nextRepeat = now + RepeatAfter; return Vector2.Zero; }
        if (held == Vector2.Zero || now < _nextRepeat) return Vector2.Zero;
        _nextRepeat = now + RepeatEvery;
        return held;
    }

    private static Vector2 Held(InputState input)
    {
        if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.Up)) return Vector2.UnitY;
        if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.Down)) return -Vector2.UnitY;
        if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.Left)) return -Vector2.UnitX;
        if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.Right)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>
    /// To the nearest element that way, along the direction first and sideways counting double; one
    /// within 45 degrees of the direction wins over one further off (Right from a button goes to its
    /// row's neighbour, not to one above it that happens to be closer).
    /// </summary>
    private void Move(Vector2 direction)
    {
        bool any = false;
        foreach (var e in _items) any |= ByArrows(e);
        // A screen with nothing to reach this way (a match in play) leaves the arrows and the stick to the game.
        if (!any) return;
        bool shown = RingVisible && _focused != null;
        RingVisible = true;
        if (_focused == null) { SetFocus(Default()); return; }
        if (!shown && ByArrows(_focused)) return;
        var from = Centre(_focused);
        UIElement? best = null;
        bool bestInCone = false;
        float bestScore = float.MaxValue;
        foreach (var e in _items)
        {
            if (e == _focused || !ByArrows(e)) continue;
            var d = Centre(e) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            bool inCone = across <= along;
            float score = along + 2f * across;
            if (bestInCone && !inCone) continue;
            if (inCone == bestInCone && score >= bestScore) continue;
            best = e;
            bestScore = score;
            bestInCone = inCone;
        }
        if (best != null) SetFocus(best);
    }

    private bool PressFocused(InputState input)
    {
        if (_focused?.GetComponent<Button>() is not { } button) return false;
        input.TakeKey(Key.Enter);
        input.TakeKey(Key.Space);
        input.TakePadButton(PadButton.A);
        button.Click();
        return true;
    }

    private bool PressCancel(InputState input)
    {
        foreach (var e in _items)
        {
            if (e.GetComponent<Button>() is not { Cancel: true } button) continue;
            input.TakeKey(Key.Escape);
            input.TakePadButton(PadButton.B);
            button.Click();
            return true;
        }
        return false;
    }
}
