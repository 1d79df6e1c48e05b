using System.Numerics;
using GulpCity.Platform;
using Raylib_cs;
using Image = GulpCity.Platform.Image;
using RColor = Raylib_cs.Color;
using Text = GulpCity.Platform.Text;
using Transform = GulpCity.Platform.Transform;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// Draws the screen UI: canvases by sort order, each in hierarchy order so later objects cover
/// earlier ones. Element rectangles come in game pixels (bottom-left origin) and are turned over here.
/// </summary>
internal sealed class UiDrawer(Fonts fonts, Textures textures)
{
    private readonly List<(Canvas Canvas, int Index)> _sorted = [];
    private int _screenHeight;

    public void Draw(Scene scene, int screenHeight, FocusNavigator? focus = null)
    {
        _screenHeight = screenHeight;
        _sorted.Clear();
        var canvases = scene.Canvases;
        for (int i = 0; i < canvases.Count; i++) _sorted.Add((canvases[i], i));
        // Canvases of one order keep their creation order.
        _sorted.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index));
        foreach (var (canvas, _) in _sorted)
            if (canvas.IsActiveAndEnabled) DrawChildren(canvas.Transform);
        if (focus is { RingVisible: true, Focused: { } focused } && focused.Scene == scene && focused.IsActiveAndEnabled) DrawFocusRing(focused);
    }

    private static readonly RColor RingColor = new(255, 214, 64, 255);
    private static readonly RColor RingEdge = new(10, 12, 24, 220);

    /// <summary>The keyboard and pad focus: a bright ring just outside the element, with a dark edge so it shows on light buttons.</summary>
    private void DrawFocusRing(UIElement e)
    {
        float scale = ScaleOf(e);
        float gap = 5f * scale, thick = MathF.Max(3f, 5f * scale);
        var r = RectOf(e);
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        float radius = ((e as Image)?.Roundness ?? 8f) * scale + gap;
        var edge = new Rectangle(ring.X - thick, ring.Y - thick, ring.Width + 2 * thick, ring.Height + 2 * thick);
        Raylib.DrawRectangleRoundedLinesEx(edge, Roundness(edge, radius + thick), 12, MathF.Max(1f, thick / 2), RingEdge);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius), 12, thick, RingColor);
    }

    private void DrawChildren(Transform parent)
    {
        // By index: an enumerator through the read-only list would be allocated every frame.
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var o = child.GameObject;
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<UIElement>() is { Enabled: true } element) DrawElement(element);
            DrawChildren(child);
        }
    }

    private void DrawElement(UIElement element)
    {
        switch (element)
        {
            case Image image: DrawImage(image); break;
            case Text text: DrawText(text); break;
            case InputField field: DrawField(field); break;
        }
    }

    /// <summary>The element's rectangle in raylib pixels (top-left origin).</summary>
    private Rectangle RectOf(UIElement e)
    {
        var (x, y, w, h) = e.ScreenRect;
        return new Rectangle(x, _screenHeight - y - h, w, h);
    }

    private static float ScaleOf(UIElement e) => e.Canvas?.ScaleFactor ?? 1f;

    private void DrawImage(Image image)
    {
        var rect = RectOf(image);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = Tint(image.Color, image.GetComponent<Button>()).ToRaylib();
        float fill = image.FillAmount;
        bool partial = (image.Filled || fill < 1f) && fill < 1f;
        if (partial && image.FillMethod == FillMethod.Radial360)
        {
            if (fill > 0f) DrawRadial(rect, fill, color);
        }
        else
        {
            var shown = partial ? Part(rect, image.FillMethod, fill) : rect;
            if (shown.Width > 0 && shown.Height > 0)
            {
                var picture = image.Picture == null ? null : textures.Get(image.Picture);
                if (picture is { } tex) DrawPicture(tex, rect, shown, partial ? 0 : image.ScreenRotation, color);
                else DrawBox(shown, image.Roundness * ScaleOf(image), partial ? 0 : image.ScreenRotation, color);
            }
        }
        if (image.Outline is { } outline) DrawOutline(rect, image.Roundness * ScaleOf(image), outline.ToRaylib(), ScaleOf(image));
    }

    /// <summary>The part of a bar that is filled: from the left, or from the bottom.</summary>
    private static Rectangle Part(Rectangle r, FillMethod method, float fill) => method == FillMethod.Vertical
        ? new Rectangle(r.X, r.Y + r.Height * (1 - fill), r.Width, r.Height * fill)
        : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);

    private static void DrawRadial(Rectangle r, float fill, RColor color)
    {
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Clockwise from the top, like a clock hand.
        Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, -90f, -90f + 360f * fill, 48, color);
    }

    private static void DrawBox(Rectangle r, float radius, float rotation, RColor color)
    {
        if (radius > 0.5f)
        {
            Raylib.DrawRectangleRounded(r, Roundness(r, radius), 8, color);
            return;
        }
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The game turns counter-clockwise with y up; raylib turns clockwise with y down.
        Raylib.DrawRectanglePro(new Rectangle(centre, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), -rotation, color);
    }

    private static void DrawPicture(Texture2D tex, Rectangle full, Rectangle shown, float rotation, RColor color)
    {
        // The source is the same fraction of the picture as the shown part is of the rectangle.
        var source = new Rectangle(
            (shown.X - full.X) / full.Width * tex.Width, (shown.Y - full.Y) / full.Height * tex.Height,
            shown.Width / full.Width * tex.Width, shown.Height / full.Height * tex.Height);
        var centre = new Vector2(shown.X + shown.Width / 2, shown.Y + shown.Height / 2);
        Raylib.DrawTexturePro(tex, source, new Rectangle(centre, shown.Width, shown.Height),
            new Vector2(shown.Width / 2, shown.Height / 2), -rotation, color);
    }

    private static void DrawOutline(Rectangle r, float radius, RColor color, float scale)
    {
        float thick = MathF.Max(1f, 3f * scale);
        if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 8, thick, color);
        else Raylib.DrawRectangleLinesEx(r, thick, color);
    }

    // Raylib's roundness is the corner radius as a share of half the shorter side.
    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2 * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>Buttons show the pointer: lighter under it, darker while pressed, grey when they cannot be used.</summary>
    private static GulpCity.Platform.Color Tint(GulpCity.Platform.Color c, Button? button) => button?.VisualState switch
    {
        ButtonVisualState.Hovered => new(c.R + (1 - c.R) * 0.2f, c.G + (1 - c.G) * 0.2f, c.B + (1 - c.B) * 0.2f, c.A),
        ButtonVisualState.Pressed => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A),
        ButtonVisualState.Disabled => Grey(c),
        _ => c,
    };

    private static GulpCity.Platform.Color Grey(GulpCity.Platform.Color c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        l = 0.35f + l * 0.4f;
        return new(l, l, l, c.A * 0.6f);
    }

    private void DrawText(Text text)
    {
        if (text.Value.Length == 0) return;
        var rect = RectOf(text);
        float size = text.FontSize * ScaleOf(text);
        var color = text.Color.ToRaylib();
        var shadow = new RColor(0, 0, 0, (int)(color.A * 0.45f));
        DrawLines(text.Value, rect, size, text.Alignment, color, text.Shadow ? shadow : null);
    }

    /// <summary>Lines centred as a block in the rectangle's height, each aligned across its width.</summary>
    private void DrawLines(string value, Rectangle rect, float size, TextAlignment alignment, RColor color, RColor? shadow)
    {
        int lineCount = value.AsSpan().Count('\n') + 1;
        float lineHeight = size * 1.15f;
        float y = rect.Y + (rect.Height - lineHeight * lineCount) / 2 + (lineHeight - size) / 2;
        // One-line texts, nearly all of them, are drawn without copying.
        for (int start = 0; start <= value.Length;)
        {
            int end = value.IndexOf('\n', start);
            if (end < 0) end = value.Length;
            string whole = start == 0 && end == value.Length ? value : value[start..end];
            start = end + 1;
            var (line, fitted) = TextFit.Fit(fonts, whole, size, rect.Width);
            float w = fonts.Measure(line, fitted).X;
            float x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            // A shrunk line stays centred on its row.
            var at = new Vector2(x, y + (size - fitted) / 2);
            if (shadow is { } s) fonts.Draw(line, at + new Vector2(MathF.Max(1, fitted / 16)), fitted, s);
            fonts.Draw(line, at, fitted, color);
            y += lineHeight;
        }
    }

    private void DrawField(InputField field)
    {
        var rect = RectOf(field);
        float scale = ScaleOf(field);
        Raylib.DrawRectangleRounded(rect, Roundness(rect, 8 * scale), 8, field.BackgroundColor.ToRaylib());
        if (field.IsFocused) Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, 8 * scale), 8, MathF.Max(1, 2 * scale), new RColor(60, 140, 255, 255));
        float size = field.FontSize * scale;
        float pad = 12 * scale;
        var inner = new Rectangle(rect.X + pad, rect.Y, rect.Width - 2 * pad, rect.Height);
        var textColor = field.TextColor.ToRaylib();
        bool empty = field.Text.Length == 0;
        if (empty && !field.IsFocused) DrawLines(field.Placeholder, inner, size, TextAlignment.Left, textColor.Alpha(0.45f), null);
        else DrawLines(field.Text, inner, size, TextAlignment.Left, textColor, null);
        // The caret blinks on real time, so it blinks in a paused game too.
        if (field.IsFocused && (long)(Raylib.GetTime() * 2) % 2 == 0)
        {
            float x = inner.X + fonts.Measure(field.Text, TextFit.Fit(fonts, field.Text, size, inner.Width).Size).X + 2 * scale;
            float top = rect.Y + (rect.Height - size) / 2;
            Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1, 2 * scale), size), textColor);
        }
    }
}
