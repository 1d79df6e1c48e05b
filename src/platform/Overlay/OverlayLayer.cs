using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Something drawn over the game and its UI that is asked about the pointer before them: an ad, a
/// banner, a notice. Overlays belong to the engine, not to a scene, so they outlive scene loads.
/// Positions are screen pixels with the origin top-left, y down, as in the GUI pass.
/// </summary>
public abstract class Overlay
{
    /// <summary>Draw and hit order: higher is on top.</summary>
    public int Order { get; init; }

    /// <summary>True while the overlay covers the window: it takes every pointer event, wherever it is.</summary>
    public virtual bool IsModal => false;

    /// <summary>Whether a press at <paramref name="point"/> lands on this overlay.</summary>
    public abstract bool Contains(Vector2 point, Vector2 screen);

    /// <summary>True while the overlay takes the keyboard: every key goes to it and nothing under it sees one.</summary>
    public virtual bool TakesKeys => IsModal;

    /// <summary>A key went down while this overlay takes the keyboard.</summary>
    public virtual void OnKeyDown(Key key, Vector2 screen, double unscaledTime) { }

    /// <summary>A press that landed on this overlay was released at <paramref name="point"/>.</summary>
    public virtual void OnClick(Vector2 point, Vector2 screen, double unscaledTime) { }

    /// <summary>Records the overlay's drawing for this frame.</summary>
    public abstract void Draw(Gui gui, Vector2 screen, double unscaledTime);

    /// <summary>The centre of the button a player presses to close it, if it has one (the autoplay bot presses it).</summary>
    public virtual Vector2? CloseButtonCentre(Vector2 screen) => null;
}

/// <summary>
/// The overlays of the running game. Each frame, right after input is polled, the topmost overlay
/// that takes the keyboard gets every key, and the topmost overlay under a press takes that press
/// until its release, so neither the UI nor the game sees them; after
/// the GUI pass the overlays record their drawing, which the desktop draws last.
/// </summary>
public sealed class OverlayLayer
{
    private readonly List<Overlay> _overlays = [];
    private Overlay? _holder;

    public IReadOnlyList<Overlay> Items => _overlays;
    /// <summary>The overlays' drawing of the last frame (top-left origin), drawn after the GUI pass.</summary>
    public Gui Gui { get; } = new();

    public void Add(Overlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        int at = _overlays.FindLastIndex(o => o.Order <= overlay.Order) + 1;
        _overlays.Insert(at, overlay);
    }

    public void Remove(Overlay overlay)
    {
        _overlays.Remove(overlay);
        if (_holder == overlay) _holder = null;
    }

    public bool Contains(Overlay overlay) => _overlays.Contains(overlay);

    /// <summary>The topmost overlay that would take a press at <paramref name="point"/>, or null.</summary>
    public Overlay? TopAt(Vector2 point, Vector2 screen)
    {
        for (int i = _overlays.Count - 1; i >= 0; i--)
        {
            var o = _overlays[i];
            if (o.IsModal || o.Contains(point, screen)) return o;
        }
        return null;
    }

    /// <summary>Routes keys and the pointer; true when an overlay has the pointer this frame, so the UI must leave it alone.</summary>
    internal bool ProcessInput(InputState input, double unscaledTime)
    {
        if (_overlays.Count == 0 && _holder == null) return false;
        var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
        RouteKeys(input, screen, unscaledTime);
        // Pointer input arrives bottom-left, y up; overlays think top-left like the GUI pass.
        var point = new Vector2(input.PointerPosition.X, input.ScreenHeight - input.PointerPosition.Y);
        if (input.AnyPointerDown) _holder = TopAt(point, screen);
        var holder = _holder;
        if (holder == null)
        {
            if (!_overlays.Exists(static o => o.IsModal)) return false;
            // A finger already down when a full-window ad opened stops steering the game under it.
            input.TakeHeldPointer();
            return true;
        }
        input.TakePointer();
        if (!input.AnyPointerUp) return true;
        _holder = null;
        if (_overlays.Contains(holder) && (holder.IsModal || holder.Contains(point, screen))) holder.OnClick(point, screen, unscaledTime);
        return true;
    }

    private void RouteKeys(InputState input, Vector2 screen, double unscaledTime)
    {
        Overlay? taker = null;
        for (int i = _overlays.Count - 1; i >= 0 && taker == null; i--)
            if (_overlays[i].TakesKeys) taker = _overlays[i];
        if (taker == null) return;
        input.TakeAllKeys();
        for (var key = (Key)0; key < Key.Count; key++)
            if (input.AnyKeyDown(key) && _overlays.Contains(taker)) taker.OnKeyDown(key, screen, unscaledTime);
        // The pad's B is its back key and A its Enter.
        if (input.AnyPadButtonDown(PadButton.B) && _overlays.Contains(taker)) taker.OnKeyDown(Key.Escape, screen, unscaledTime);
        if (input.AnyPadButtonDown(PadButton.A) && _overlays.Contains(taker)) taker.OnKeyDown(Key.Enter, screen, unscaledTime);
    }

    private readonly List<Overlay> _drawing = [];

    internal void Render(InputState input, double unscaledTime)
    {
        Gui.Clear();
        var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
        // Copied: an overlay may close itself (or open another) while it draws.
        _drawing.Clear();
        _drawing.AddRange(_overlays);
        foreach (var o in _drawing)
        {
            Gui.ResetMatrix();
            Gui.Color = Color.White;
            o.Draw(Gui, screen, unscaledTime);
        }
    }
}
