using System.Numerics;

namespace GulpCity.Platform;

/// <summary>Drawing helpers shared by the simulated SDK's overlays.</summary>
internal static class AdDraw
{
    public static readonly Color Shade = new(0.04f, 0.04f, 0.09f, 0.97f);
    public static readonly Color Card = new(0.98f, 0.72f, 0.18f);
    public static readonly Color Ink = new(0.1f, 0.08f, 0.2f);
    public static readonly Color Soft = new(0.8f, 0.82f, 0.9f);

    public static void Rect(Gui gui, float x, float y, float w, float h, Color color)
    {
        gui.Color = color;
        gui.DrawTexture(x, y, w, h, null);
    }

    /// <summary>Text centred on a point, drawn smaller when it would be wider than <paramref name="maxWidth"/>.</summary>
    public static void Centered(Gui gui, string text, float cx, float cy, float size, Color color, float maxWidth = float.MaxValue)
    {
        gui.Color = color;
        float w = FontMetrics.Estimate(text, size);
        if (w > maxWidth)
        {
            size *= maxWidth / w;
            w = FontMetrics.Estimate(text, size);
        }
        gui.Label(cx - w / 2, cy - size / 2, w, size, text, size);
    }

    /// <summary>
    /// How much a card of <paramref name="width"/> by <paramref name="height"/> pixels is scaled so it fits
    /// the window below the close button's row, never larger than drawn at 720 lines.
    /// </summary>
    public static float CardScale(Vector2 screen, float width, float height)
    {
        var (_, y, s) = CloseButton(screen);
        float clear = y + s + 12;
        return MathF.Max(0.1f, MathF.Min(1f, MathF.Min((screen.X - 40) / width, (screen.Y - 2 * clear) / height)));
    }

    /// <summary>The close button's square, top-left pixels.</summary>
    public static (float X, float Y, float S) CloseButton(Vector2 screen) => (screen.X - 76, 20, 56);

    public static Vector2 CloseButtonCentre(Vector2 screen)
    {
        var (x, y, s) = CloseButton(screen);
        return new Vector2(x + s / 2, y + s / 2);
    }

    public static bool InCloseButton(Vector2 point, Vector2 screen)
    {
        var (x, y, s) = CloseButton(screen);
        return point.X >= x && point.X <= x + s && point.Y >= y && point.Y <= y + s;
    }

    /// <summary>The countdown while it runs, then the close button.</summary>
    public static void CloseOrCountdown(Gui gui, Vector2 screen, double left)
    {
        var (x, y, s) = CloseButton(screen);
        if (left > 0)
        {
            Centered(gui, $"Close in {Math.Ceiling(left):0}", x - 40, y + s / 2, 24, Soft);
            return;
        }
        Rect(gui, x, y, s, s, Soft);
        Centered(gui, "X", x + s / 2, y + s / 2, 34, Ink);
    }
}

/// <summary>A full-window ad: it takes the whole pointer and closes from its button once <paramref name="closeAfter"/> seconds have run.</summary>
internal abstract class FullWindowAdOverlay(double openedAt, double closeAfter, Action close) : Overlay
{
    protected double OpenedAt => openedAt;
    protected double CloseAfter => closeAfter;

    public override bool IsModal => true;

    public override Vector2? CloseButtonCentre(Vector2 screen) => AdDraw.CloseButtonCentre(screen);

    public override bool Contains(Vector2 point, Vector2 screen) => true;

    public override void OnClick(Vector2 point, Vector2 screen, double unscaledTime)
    {
        if (CanClose(unscaledTime) && AdDraw.InCloseButton(point, screen)) close();
    }

    // Escape is the desktop's back key: it closes the ad once its close button is shown, never before.
    public override void OnKeyDown(Key key, Vector2 screen, double unscaledTime)
    {
        if (key == Key.Escape && CanClose(unscaledTime)) close();
    }

    private bool CanClose(double unscaledTime) => unscaledTime - openedAt >= closeAfter - 1e-9;

    public override void Draw(Gui gui, Vector2 screen, double unscaledTime)
    {
        AdDraw.Rect(gui, 0, 0, screen.X, screen.Y, AdDraw.Shade);
        DrawContent(gui, screen, screen.X / 2, screen.Y / 2, unscaledTime);
        AdDraw.CloseOrCountdown(gui, screen, openedAt + closeAfter - unscaledTime);
    }

    protected abstract void DrawContent(Gui gui, Vector2 screen, float cx, float cy, double unscaledTime);
}

/// <summary>An interstitial: a card with the promoted game, closable once its countdown has run.</summary>
internal sealed class InterstitialOverlay(double openedAt, double closeDelay, Action close) : FullWindowAdOverlay(openedAt, closeDelay, close)
{
    protected override void DrawContent(Gui gui, Vector2 screen, float cx, float cy, double unscaledTime)
    {
        // The card shrinks on a small window so it stays clear of the countdown and the close button.
        float s = AdDraw.CardScale(screen, 600, 340), inner = 560 * s;
        AdDraw.Rect(gui, cx - 300 * s, cy - 170 * s, 600 * s, 340 * s, AdDraw.Card);
        AdDraw.Centered(gui, "Advertisement", cx, cy - 110 * s, 26 * s, AdDraw.Ink, inner);
        AdDraw.Centered(gui, "Sky Ferry 3", cx, cy - 30 * s, 64 * s, AdDraw.Ink, inner);
        AdDraw.Centered(gui, "Carry the post between the islands!", cx, cy + 50 * s, 30 * s, AdDraw.Ink, inner);
    }
}

/// <summary>A playing rewarded video: a progress bar for its length, then the close button.</summary>
internal sealed class RewardedOverlay(double openedAt, double length, Action close) : FullWindowAdOverlay(openedAt, length, close)
{
    protected override void DrawContent(Gui gui, Vector2 screen, float cx, float cy, double unscaledTime)
    {
        double played = Math.Clamp((unscaledTime - OpenedAt) / Math.Max(CloseAfter, 1e-6), 0, 1);
        float s = AdDraw.CardScale(screen, 600, 200);
        AdDraw.Centered(gui, played < 1 ? "Rewarded video" : "Reward earned!", cx, cy - 60 * s, 44 * s, AdDraw.Card, 600 * s);
        AdDraw.Rect(gui, cx - 300 * s, cy + 10 * s, 600 * s, 24 * s, AdDraw.Ink);
        AdDraw.Rect(gui, cx - 300 * s, cy + 10 * s, (float)(600 * s * played), 24 * s, AdDraw.Card);
    }
}

/// <summary>A loaded banner: a strip across the top or bottom of the window with the ad in its middle.</summary>
internal sealed class BannerOverlay(BannerSize size, BannerPosition position, GameLog log) : Overlay
{
    /// <summary>Strip height in pixels: the banner's height scaled to a phone-like window.</summary>
    public static float Height(BannerSize size, Vector2 screen) => size.Height * Scale(screen) + 12;

    public bool AtTop => position == BannerPosition.Top;

    public float Height(Vector2 screen) => Height(size, screen);

    private static float Scale(Vector2 screen) => Math.Clamp(screen.Y / 720f, 1f, 2f);

    private float Top(Vector2 screen) => position == BannerPosition.Top ? 0 : screen.Y - Height(size, screen);

    public override bool Contains(Vector2 point, Vector2 screen)
    {
        float top = Top(screen);
        return point.Y >= top && point.Y <= top + Height(size, screen);
    }

    public override void OnClick(Vector2 point, Vector2 screen, double unscaledTime) => log.Info("Ad SDK: banner clicked");

    public override void Draw(Gui gui, Vector2 screen, double unscaledTime)
    {
        float top = Top(screen), h = Height(size, screen), scale = Scale(screen);
        AdDraw.Rect(gui, 0, top, screen.X, h, AdDraw.Shade);
        float w = size.Width * scale, bh = size.Height * scale;
        float x = (screen.X - w) / 2, y = top + 6;
        AdDraw.Rect(gui, x, y, w, bh, AdDraw.Card);
        AdDraw.Centered(gui, "Ad", x + 22 * scale, y + bh / 2, 14 * scale, AdDraw.Ink);
        AdDraw.Centered(gui, "Sky Ferry 3 - play free", x + w / 2 + 10 * scale, y + bh / 2, 18 * scale, AdDraw.Ink, w - 70 * scale);
    }
}

/// <summary>
/// A short notice at the top of the window, just below the banner's strip where titles stand and no
/// control does, that fades out by itself; it takes no pointer. A line too wide for the middle of
/// the window breaks after its colon, then shrinks.
/// </summary>
public sealed class NoticeOverlay(OverlayLayer layer, string text, double shownAt, double seconds = 2.5, Func<Vector2, float>? topClear = null) : Overlay
{
    public string Text => text;

    /// <summary>Over the game, its UI and a banner, under an ad that covers the window.</summary>
    public const int NoticeOrder = 90;

    /// <summary>Shows <paramref name="text"/> over the game in place of any notice still showing.</summary>
    public static NoticeOverlay Show(Engine engine, string text, double seconds = 2.5)
    {
        var layer = engine.Overlays;
        for (int i = layer.Items.Count - 1; i >= 0; i--)
            if (layer.Items[i] is NoticeOverlay old) layer.Remove(old);
        var notice = new NoticeOverlay(layer, text, engine.Time.UnscaledTime, seconds,
            screen => engine.Services.Get<IAdMediation>()?.TopBannerHeight(screen) ?? 0f) { Order = NoticeOrder };
        layer.Add(notice);
        return notice;
    }

    public override bool Contains(Vector2 point, Vector2 screen) => false;

    public override void Draw(Gui gui, Vector2 screen, double unscaledTime)
    {
        double left = shownAt + seconds - unscaledTime;
        if (left <= 0) { layer.Remove(this); return; }
        float alpha = (float)Math.Clamp(left / 0.5, 0, 1);
        if (screen != _laidFor) LayOut(screen);
        float size = _size, pad = size * 0.8f, lineHeight = size * 1.3f, w = _wide + 2 * pad, h = _lines.Length * lineHeight + pad;
        float top = (topClear?.Invoke(screen) ?? 0f) + 12f;
        // Opaque while it stands: it sits over the menus' titles, which must not show through its text.
        AdDraw.Rect(gui, (screen.X - w) / 2, top, w, h, AdDraw.Shade with { A = alpha });
        for (int i = 0; i < _lines.Length; i++)
            AdDraw.Centered(gui, _lines[i], screen.X / 2, top + pad / 2 + lineHeight * (i + 0.5f), size, AdDraw.Soft with { A = alpha });
    }

    private Vector2 _laidFor = new(-1, -1);
    private string[] _lines = [];
    private float _size, _wide;

    // Laid out once per window size, not every frame.
    private void LayOut(Vector2 screen)
    {
        _laidFor = screen;
        // Clear of the corner buttons some menus keep at the top left and right.
        float room = screen.X * 0.6f, size = Math.Clamp(MathF.Min(screen.X / 1280f, screen.Y / 720f) * 28f, 14f, 40f);
        int colon = text.IndexOf(": ", StringComparison.Ordinal);
        _lines = FontMetrics.Estimate(text, size) + size <= room || colon < 0 ? [text] : [text[..(colon + 1)], text[(colon + 2)..]];
        float wide = _lines.Max(l => FontMetrics.Estimate(l, size));
        if (wide + size > room)
        {
            size *= (room - size) / wide;
            wide = _lines.Max(l => FontMetrics.Estimate(l, size));
        }
        (_size, _wide) = (size, wide);
    }
}
