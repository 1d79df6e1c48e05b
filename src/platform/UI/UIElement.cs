using System.Numerics;

namespace GulpCity.Platform;

public enum TextAlignment { Left, Center, Right }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle of the screen UI, sized in layout units of its canvas. Its node's world position
/// is the rectangle's centre in screen pixels (origin bottom-left); the node's z rotation turns it.
/// Anchors place it relative to its parent's rectangle; they are applied when set and when the
/// screen size changes, so code may also move the node directly.
/// </summary>
public class UIElement : Component
{
    private Vector2 _size = new(100, 100);
    private Vector2 _anchor = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private bool _stretch;
    private float _margin;
    internal bool LayoutDirty = true;

    /// <summary>Size in layout units; with <see cref="Stretch"/> it follows the parent minus <see cref="Margin"/>.</summary>
    public Vector2 Size { get => _size; set { _size = value; LayoutDirty = true; } }
    /// <summary>Point of the parent rectangle (0..1 from its bottom-left) that the position is relative to.</summary>
    public Vector2 Anchor { get => _anchor; set { _anchor = value; LayoutDirty = true; } }
    /// <summary>Offset in layout units from the anchor point to this rectangle's centre.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; LayoutDirty = true; } }
    public bool Stretch { get => _stretch; set { _stretch = value; LayoutDirty = true; } }
    public float Margin { get => _margin; set { _margin = value; LayoutDirty = true; } }
    /// <summary>Whether the pointer can hit this element (buttons and fields need it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Canvas? Canvas { get; internal set; }

    /// <summary>Screen rectangle in pixels: x, y of the bottom-left corner, width, height.</summary>
    public (float X, float Y, float W, float H) ScreenRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float w = _size.X * MathF.Abs(s.X), h = _size.Y * MathF.Abs(s.Y);
            return (p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (x, y, w, h) = ScreenRect;
        return screenPoint.X >= x && screenPoint.X <= x + w && screenPoint.Y >= y && screenPoint.Y <= y + h;
    }

    /// <summary>The rectangle's rotation about the screen normal, in degrees.</summary>
    public float ScreenRotation => Transform.EulerAngles.Z;

    internal void ApplyLayout(Vector2 parentSize)
    {
        if (_stretch) _size = new Vector2(MathF.Max(0, parentSize.X - 2 * _margin), MathF.Max(0, parentSize.Y - 2 * _margin));
        var local = (_anchor - new Vector2(0.5f)) * parentSize + _anchoredPosition;
        Transform.LocalPosition = new Vector3(local, Transform.LocalPosition.Z);
        LayoutDirty = false;
    }
}

/// <summary>A picture or a coloured rectangle; with <see cref="FillAmount"/> below 1 it draws partly (bars).</summary>
public class Image : UIElement
{
    private float _fill = 1f;
    private Texture? _picture;

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture drawn; a downloaded one is released when it is replaced or the image goes.</summary>
    public Texture? Picture
    {
        get => _picture;
        set
        {
            if (ReferenceEquals(_picture, value)) return;
            if (_picture is { ReleasedWithImage: true }) _picture.Release();
            _picture = value;
        }
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        if (_picture is { ReleasedWithImage: true }) _picture.Release();
    }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool Filled { get; set; }
    /// <summary>Corner rounding in layout units (drawing only).</summary>
    public float Roundness { get; set; }
    public Color? Outline { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>A text label of the screen UI.</summary>
public class Text : UIElement
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Font size in layout units.</summary>
    public float FontSize { get; set; } = 28;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Shadow { get; set; }
}

public enum ButtonVisualState { Normal, Hovered, Pressed, Disabled }

/// <summary>Why a text field refused a typed character.</summary>
public enum FieldRefusal { None, TooLong, CannotDraw }

/// <summary>A clickable control; it needs a <see cref="UIElement"/> on its object for its rectangle.</summary>
public class Button : Component
{
    private readonly List<Action> _onClick = [];

    public bool Interactable { get; set; } = true;
    /// <summary>Takes the keyboard and pad focus when its screen opens.</summary>
    public bool FocusFirst { get; set; }
    /// <summary>
    /// Whether the arrows, the d-pad and the stick move the focus to it; a button over play (pause)
    /// leaves them to steering and is reached by Tab alone.
    /// </summary>
    public bool ReachedByArrows { get; set; } = true;
    /// <summary>Escape and the pad's B press it while it is on screen (a panel's close button).</summary>
    public bool Cancel { get; set; }
    public ButtonVisualState VisualState { get; internal set; }
    public IReadOnlyList<Action> OnClick => _onClick;
    public UIElement? Rect => GetComponent<UIElement>();

    public void AddListener(Action action) => _onClick.Add(action);
    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Runs the click actions as a player's click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Sounds.Of(Engine).Play(Sounds.Click);
        // By index, without a copy: a listener that adds or removes listeners cannot break the walk.
        for (int i = 0; i < _onClick.Count; i++)
        {
            try { _onClick[i](); }
            catch (Exception ex) { Log.Exception(ex, $"click of '{Name}'"); }
        }
    }
}

/// <summary>A one-line text input: focused by a click, edited by typing, ended by Enter or a click elsewhere.</summary>
public class InputField : UIElement
{
    private readonly List<Action<string>> _onEndEdit = [];
    private readonly List<Action<string>> _onSubmit = [];
    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 16;
    public float FontSize { get; set; } = 28;
    public Color TextColor { get; set; } = Color.Black;
    public Color BackgroundColor { get; set; } = Color.White;
    public bool IsFocused { get; internal set; }
    public IReadOnlyList<Action<string>> OnEndEdit => _onEndEdit;
    /// <summary>Why the last refused character was refused; None until one is.</summary>
    public FieldRefusal LastRefusal { get; private set; }
    /// <summary>Unscaled time of the last refusal, so a menu can say why right when it happens.</summary>
    public double RefusedAt { get; private set; } = double.NegativeInfinity;

    public void AddEndEditListener(Action<string> action) => _onEndEdit.Add(action);

    /// <summary>Actions run after the end-of-edit ones when Enter ends the edit (not a click elsewhere).</summary>
    public void AddSubmitListener(Action<string> action) => _onSubmit.Add(action);

    public void Focus() => IsFocused = true;

    /// <summary>Ends editing and runs the end-of-edit actions with the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Run(_onEndEdit, "end of edit");
    }

    /// <summary>Ends editing as Enter does: the end-of-edit actions, then the submit actions.</summary>
    public void Submit()
    {
        if (!IsFocused) return;
        EndEdit();
        Run(_onSubmit, "submit");
    }

    private void Run(List<Action<string>> actions, string what)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            try { actions[i](_text); }
            catch (Exception ex) { Log.Exception(ex, $"{what} of '{Name}'"); }
        }
    }

    /// <summary>Typed text is taken a character at a time; what the font cannot draw is refused.</summary>
    internal void TypeText(string typed)
    {
        for (int i = 0; i < typed.Length; i++)
        {
            bool pair = char.IsSurrogatePair(typed, i);
            int codepoint = pair ? char.ConvertToUtf32(typed, i) : typed[i];
            if (pair) i++;
            if (!GlyphSet.Covers(codepoint)) Refuse(FieldRefusal.CannotDraw);
            else if (_text.Length >= CharacterLimit) Refuse(FieldRefusal.TooLong);
            else _text += (char)codepoint;
        }
    }

    private void Refuse(FieldRefusal why)
    {
        LastRefusal = why;
        RefusedAt = Time.UnscaledTime;
    }

    internal void Backspace()
    {
        if (_text.Length > 0) _text = _text[..^1];
    }
}
