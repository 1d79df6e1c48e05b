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

    /// <summary>Text centred on a point; the width is estimated from the font's average glyph.</summary>
    public static void Centered(Gui gui, string text, float cx, float cy, float size, Color color)
    {
        gui.Color = color;
        float w = text.Length * size * 0.58f;
        gui.Label(cx - w / 2, cy - size / 2, w, size, text, size);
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
        DrawContent(gui, screen.X / 2, screen.Y / 2, unscaledTime);
        AdDraw.CloseOrCountdown(gui, screen, openedAt + closeAfter - unscaledTime);
    }

    protected abstract void DrawContent(Gui gui, float cx, float cy, double unscaledTime);
}

/// <summary>An interstitial: a card with the promoted game, closable once its countdown has run.</summary>
internal sealed class InterstitialOverlay(double openedAt, double closeDelay, Action close) : FullWindowAdOverlay(openedAt, closeDelay, close)
{
    protected override void DrawContent(Gui gui, float cx, float cy, double unscaledTime)
    {
        AdDraw.Rect(gui, cx - 300, cy - 170, 600, 340, AdDraw.Card);
        AdDraw.Centered(gui, "Advertisement", cx, cy - 110, 26, AdDraw.Ink);
        AdDraw.Centered(gui, "Sky Ferry 3", cx, cy - 30, 64, AdDraw.Ink);
        AdDraw.Centered(gui, "Carry the post between the islands!", cx, cy + 50, 30, AdDraw.Ink);
    }
}

/// <summary>A playing rewarded video: a progress bar for its length, then the close button.</summary>
internal sealed class RewardedOverlay(double openedAt, double length, Action close) : FullWindowAdOverlay(openedAt, length, close)
{
    protected override void DrawContent(Gui gui, float cx, float cy, double unscaledTime)
    {
        double played = Math.Clamp((unscaledTime - OpenedAt) / Math.Max(CloseAfter, 1e-6), 0, 1);
        AdDraw.Centered(gui, played < 1 ? "Rewarded video" : "Reward earned!", cx, cy - 60, 44, AdDraw.Card);
        AdDraw.Rect(gui, cx - 300, cy + 10, 600, 24, AdDraw.Ink);
        AdDraw.Rect(gui, cx - 300, cy + 10, (float)(600 * played), 24, AdDraw.Card);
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
        AdDraw.Centered(gui, "Sky Ferry 3 - play free", x + w / 2 + 10 * scale, y + bh / 2, 18 * scale, AdDraw.Ink);
    }
}

/// <summary>A short line near the bottom of the window that fades out by itself; it takes no pointer.</summary>
public sealed class NoticeOverlay(OverlayLayer layer, string text, double shownAt, double seconds = 2.5) : Overlay
{
    public string Text => text;

    /// <summary>Shows <paramref name="text"/> over the game in place of any notice still showing.</summary>
    public static NoticeOverlay Show(Engine engine, string text, double seconds = 2.5)
    {
        var layer = engine.Overlays;
        for (int i = layer.Items.Count - 1; i >= 0; i--)
            if (layer.Items[i] is NoticeOverlay old) layer.Remove(old);
        var notice = new NoticeOverlay(layer, text, engine.Time.UnscaledTime, seconds) { Order = 200 };
        layer.Add(notice);
        return notice;
    }

    public override bool Contains(Vector2 point, Vector2 screen) => false;

    public override void Draw(Gui gui, Vector2 screen, double unscaledTime)
    {
        double left = shownAt + seconds - unscaledTime;
        if (left <= 0) { layer.Remove(this); return; }
        float alpha = (float)Math.Clamp(left / 0.5, 0, 1);
        // A long line (a file's path) shrinks to fit the window rather than run off its edges.
        float size = MathF.Min(28, (screen.X - 96) / MathF.Max(1, text.Length * 0.58f)), w = text.Length * size * 0.58f + 48;
        AdDraw.Rect(gui, (screen.X - w) / 2, screen.Y - 120, w, 52, AdDraw.Shade with { A = 0.9f * alpha });
        AdDraw.Centered(gui, text, screen.X / 2, screen.Y - 94, size, AdDraw.Soft with { A = alpha });
    }
}
