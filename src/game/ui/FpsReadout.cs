using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The frame-rate readout in the bottom-left corner, over every scene: frames drawn per second of
/// real time, counted over half a second so the figure can be read.
/// </summary>
public sealed class FpsReadout : Overlay
{
    private const double Window = 0.5;

    private double _since = double.NaN;
    private int _frames;

    public FpsReadout() => Order = 1000;

    /// <summary>The figure on show, "-- FPS" until the first half second is counted.</summary>
    public string Text { get; private set; } = "-- FPS";

    /// <summary>Shows or hides the readout of <paramref name="engine"/>.</summary>
    public static void Show(Engine engine, bool on)
    {
        var shown = Shown(engine);
        if (on && shown == null) engine.Overlays.Add(new FpsReadout());
        if (!on && shown != null) engine.Overlays.Remove(shown);
    }

    public override bool Contains(Vector2 point, Vector2 screen) => false;

    public override void Draw(Gui gui, Vector2 screen, double unscaledTime)
    {
        if (double.IsNaN(_since)) _since = unscaledTime;
        _frames++;
        double spent = unscaledTime - _since;
        if (spent >= Window)
        {
            Text = Math.Round(_frames / spent).ToString(CultureInfo.InvariantCulture) + " FPS";
            _frames = 0;
            _since = unscaledTime;
        }
        float size = TextSize(screen);
        var (x, y, w, h) = Box(screen);
        gui.Color = new Color(0.03f, 0.04f, 0.08f, 0.7f);
        gui.DrawTexture(x, screen.Y - y - h, w, h, null);
        gui.Color = new Color(0.6f, 1f, 0.6f);
        gui.Label(x + 6, screen.Y - y - h + 3, size * 4.2f, size, Text, size);
    }

    /// <summary>The readout of <paramref name="engine"/>, or null while it is off.</summary>
    public static FpsReadout? Shown(Engine engine)
    {
        var overlays = engine.Overlays.Items;
        // Asked every frame by the edge markers: an index walk allocates nothing.
        for (int i = 0; i < overlays.Count; i++)
            if (overlays[i] is FpsReadout r) return r;
        return null;
    }

    /// <summary>The readout's box in screen pixels, as the UI counts them: x, y of its bottom-left corner, width, height.</summary>
    public static (float X, float Y, float W, float H) Box(Vector2 screen)
    {
        float size = TextSize(screen);
        return (4f, 4f, size * 4.6f, size + 6f);
    }

    // Scaled as the HUD's 1280 x 720 layout is, so a tall window does not blow the figure up beside the board.
    private static float TextSize(Vector2 screen) => MathF.Max(14f, 20f * MathF.Min(screen.X / 1280f, screen.Y / 720f));
}
