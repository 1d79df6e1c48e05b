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
        FpsReadout? shown = null;
        foreach (var o in engine.Overlays.Items)
            if (o is FpsReadout r) shown = r;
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
        float size = MathF.Max(14f, screen.Y / 36f);
        gui.Color = new Color(0.03f, 0.04f, 0.08f, 0.7f);
        gui.DrawTexture(4, screen.Y - size - 10, size * 4.6f, size + 6, null);
        gui.Color = new Color(0.6f, 1f, 0.6f);
        gui.Label(10, screen.Y - size - 7, size * 4.2f, size, Text, size);
    }
}
