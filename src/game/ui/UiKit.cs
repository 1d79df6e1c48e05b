using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The screen-UI pieces every menu of the game is built from: panels, rounded rectangles, labels and text buttons.</summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A panel filling its parent: a tinted veil that takes the pointer, or a clear one that lets it through.</summary>
    public static GameObject Panel(Scene scene, string name, Transform parent, Color? overlay)
    {
        var obj = scene.CreateObject(name, parent);
        if (overlay is { } color) obj.AddComponent(new Image { Stretch = true, Color = color });
        else obj.AddComponent(new UIElement { Stretch = true, RaycastTarget = false });
        return obj;
    }

    public static Image Rect(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float roundness) =>
        scene.CreateObject(name, parent).AddComponent(new Image
        {
            Anchor = anchor, AnchoredPosition = position, Size = size, Color = color, Roundness = roundness,
        });

    public static Text Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center) =>
        scene.CreateObject(name, parent).AddComponent(new Text
        {
            Anchor = anchor, AnchoredPosition = position, Size = size, Value = text, FontSize = fontSize, Color = color, Alignment = alignment,
        });

    /// <summary>A rounded button with a shadowed caption; <paramref name="roundness"/> defaults to a pill.</summary>
    public static Image TextButton(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize, Action onClick, float? roundness = null)
    {
        var image = Rect(scene, name, parent, anchor, position, size, color, roundness ?? size.Y / 2f);
        image.GameObject.AddComponent(new Button()).AddListener(onClick);
        Label(scene, "Caption", image.Transform, Center, Vector2.Zero, size, caption, fontSize, Color.White).Shadow = true;
        return image;
    }
}
