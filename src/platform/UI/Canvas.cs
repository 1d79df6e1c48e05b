using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The root of a screen UI. Its children are laid out in layout units of the reference
/// resolution and scaled to the screen, matching width and height half-and-half.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 scales by width, 1 by height, between them a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>
    /// Scales so the whole reference resolution fits on any screen, the spare room going to the longer
    /// side; a layout made for the reference then keeps its shape on wide and narrow screens alike.
    /// It overrides <see cref="MatchWidthOrHeight"/>.
    /// </summary>
    public bool Expand { get; set; }
    public int SortOrder { get; set; }
    /// <summary>
    /// Pixels along the top of the screen the layout keeps clear (a banner strip drawn over it): the
    /// canvas fits the rest of the screen.
    /// </summary>
    public float TopInset
    {
        get => _topInset;
        set
        {
            float inset = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (inset == _topInset) return;
            _topInset = inset;
            LaidOutWidth = -1;
        }
    }
    private float _topInset;
    /// <summary>Where <see cref="TopInset"/> comes from, asked at each layout with the screen size, so it is right from the first frame.</summary>
    public Func<Vector2, float>? TopInsetSource { get; set; }
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas size in layout units.</summary>
    public Vector2 Size { get; private set; }
    internal int LaidOutWidth, LaidOutHeight;

    protected internal override void OnAttached() => Scene.Canvases.Add(this);
    protected internal override void OnDetached() => Scene.Canvases.Remove(this);

    internal void Fit(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight - _topInset);
        float logW = MathF.Log2(w / ReferenceResolution.X), logH = MathF.Log2(h / ReferenceResolution.Y);
        ScaleFactor = Expand ? MathF.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y)
            : MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        Size = new Vector2(w, h) / ScaleFactor;
        Transform.LocalPosition = new Vector3(w / 2, h / 2, 0);
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
    }
}

/// <summary>
/// Screen UI each frame: fits the canvases to the screen, applies anchors, and routes the
/// pointer and typed text to buttons and text fields.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UIElement> HitScratch = [];

    /// <summary>The keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; } = new();

    internal void ProcessInput(Engine engine, Scene scene)
    {
        var input = engine.Input;
        Layout(scene, input.ScreenWidth, input.ScreenHeight);
        var hit = TopElementAt(scene, input.PointerPosition);
        // The UI is above the game: a press on an element is the UI's until it is released.
        if (hit != null) input.TakePointer();
        var hitButton = hit?.GetComponent<Button>();
        UpdateButtons(scene, input, hitButton);
        // Before the fields: a field being edited keeps Enter and Space for itself.
        Focus.Process(this, scene, input, engine.Time.UnscaledTime);
        UpdateFields(scene, input, hit);
    }

    /// <summary>Fits canvases to the screen and applies the anchors that changed.</summary>
    public static void Layout(Scene scene, int width, int height)
    {
        foreach (var canvas in scene.Canvases)
        {
            if (canvas.TopInsetSource != null) canvas.TopInset = canvas.TopInsetSource(new Vector2(width, height));
            bool resized = canvas.LaidOutWidth != width || canvas.LaidOutHeight != height;
            if (resized)
            {
                canvas.Fit(width, height);
                canvas.LaidOutWidth = width;
                canvas.LaidOutHeight = height;
            }
            LayoutChildren(canvas.Transform, canvas.Size, canvas, resized);
        }
    }

    private static void LayoutChildren(Transform parent, Vector2 parentSize, Canvas canvas, bool force)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var element = child.GameObject.UiElement;
            var size = parentSize;
            bool forceChildren = force;
            if (element != null)
            {
                element.Canvas = canvas;
                if (force || element.LayoutDirty) { element.ApplyLayout(parentSize); forceChildren = true; }
                size = element.Size;
            }
            LayoutChildren(child, size, canvas, forceChildren);
        }
    }

    /// <summary>The topmost active element under a screen point that takes the pointer.</summary>
    public UIElement? TopElementAt(Scene scene, Vector2 point)
    {
        UIElement? top = null;
        int topOrder = int.MinValue;
        foreach (var canvas in scene.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.SortOrder < topOrder) continue;
            HitScratch.Clear();
            Collect(canvas.Transform, HitScratch);
            // Later in the hierarchy draws on top.
            for (int i = HitScratch.Count - 1; i >= 0; i--)
            {
                var e = HitScratch[i];
                if (!e.RaycastTarget || !e.IsActiveAndEnabled || !e.Contains(point)) continue;
                if (e.GetComponent<Button>() == null && e is not InputField && !IsBlocking(e)) continue;
                top = e;
                topOrder = canvas.SortOrder;
                break;
            }
        }
        return top;
    }

    // Opaque panels take the pointer so a button hidden under them cannot be clicked.
    private static bool IsBlocking(UIElement e) => e is Image { Color.A: > 0.5f };

    private static void Collect(Transform t, List<UIElement> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var e = child.GameObject.UiElement;
            if (e != null) into.Add(e);
            Collect(child, into);
        }
    }

    private Button? _pressed;

    private void UpdateButtons(Scene scene, InputState input, Button? hit)
    {
        if (_pressed != null && (_pressed.IsDestroyed || _pressed.Scene != scene)) _pressed = null;
        if (input.AnyPointerDown) _pressed = hit is { Interactable: true } ? hit : null;
        Button? clicked = null;
        if (input.AnyPointerUp)
        {
            if (_pressed != null && _pressed == hit) clicked = _pressed;
            _pressed = null;
        }
        foreach (var canvas in scene.Canvases) SetVisualStates(canvas.Transform, hit, input.AnyPointerHeld);
        clicked?.Click();
    }

    private void SetVisualStates(Transform t, Button? hit, bool held)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var b = child.GameObject.UiButton;
            if (b != null)
                b.VisualState = !b.Interactable ? ButtonVisualState.Disabled
                    : b == _pressed && held && b == hit ? ButtonVisualState.Pressed
                    : b == hit ? ButtonVisualState.Hovered
                    : ButtonVisualState.Normal;
            SetVisualStates(child, hit, held);
        }
    }

    private static void UpdateFields(Scene scene, InputState input, UIElement? hit)
    {
        foreach (var canvas in scene.Canvases) UpdateFields(canvas.Transform, input, hit);
    }

    private static void UpdateFields(Transform t, InputState input, UIElement? hit)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.UiElement is InputField field)
            {
                if (input.AnyPointerDown)
                {
                    if (hit == field && field.IsActiveAndEnabled) field.Focus();
                    else field.EndEdit();
                }
                if (field.IsFocused)
                {
                    if (!field.IsActiveAndEnabled) field.EndEdit();
                    else
                    {
                        if (input.TypedText.Length > 0) field.TypeText(input.TypedText);
                        if (input.GetKeyDown(Key.Backspace)) field.Backspace();
                        bool enter = input.GetKeyDown(Key.Enter);
                        // A field being edited owns the editing keys; the game sees none of them.
                        input.TakeKey(Key.Backspace);
                        input.TakeKey(Key.Enter);
                        if (enter) field.Submit();
                    }
                }
            }
            UpdateFields(child, input, hit);
        }
    }
}
