using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The cross-promotion views as the menus place them. Each starts hidden and shows its children once
/// the feed has answered; a small X closes it for the rest of the scene.
/// </summary>
public static class CrossPromoHud
{
    private static readonly Color Frame = new(0.1f, 0.12f, 0.2f, 0.92f);
    private static readonly Color Caption = new(0.75f, 0.8f, 0.95f);

    /// <summary>A square app icon with a "MORE GAMES" caption, rotating through the feed's list.</summary>
    public static crossPromo_IconAd IconView(Scene scene, Transform parent, Vector2 anchor, Vector2 position) =>
        Rotating<crossPromo_IconAd>(scene, "CrossPromoIcon", parent, anchor, position, new Vector2(132, 132), "FEATURED");

    /// <summary>A wide header picture of a promoted app, rotating through the feed's list.</summary>
    public static crossPromo_pannel PanelView(Scene scene, Transform parent, Vector2 anchor, Vector2 position) =>
        Rotating<crossPromo_pannel>(scene, "CrossPromoPanel", parent, anchor, position, new Vector2(320, 160), "YOU MIGHT ALSO LIKE");

    /// <summary>The one-shot splash: header picture, the app's icon and name.</summary>
    public static crossPromo_splashAd Splash(Scene scene, Transform parent, Vector2 anchor, Vector2 position)
    {
        var root = View(scene, "CrossPromoSplash", parent, anchor, position, new Vector2(340, 250));
        var view = root.GameObject.AddComponent<crossPromo_splashAd>();
        UiKit.Rect(scene, "Frame", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 250), Frame, 18).RaycastTarget = false;
        var header = UiKit.Rect(scene, "Header", root.Transform, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(310, 155), Color.White, 10);
        view.button = header.GameObject.AddComponent<Button>();
        view.button.AddListener(view.BannerClick);
        view.Game_Icon = UiKit.Rect(scene, "Game_Icon", root.Transform, new Vector2(0f, 0f), new Vector2(50, 44), new Vector2(64, 64), Color.White, 12);
        view.Game_Name = UiKit.Label(scene, "Game_Name", root.Transform, new Vector2(0f, 0f), new Vector2(210, 44), new Vector2(240, 36), "", 26, Color.White, TextAlignment.Left);
        CloseButton(scene, root.Transform, view.close);
        return view;
    }

    private static T Rotating<T>(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
        where T : CrossPromoRotatingView, new()
    {
        var root = View(scene, name, parent, anchor, position, size);
        var view = root.GameObject.AddComponent<T>();
        var picture = UiKit.Rect(scene, "Button", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White, 14);
        picture.Outline = Color.White;
        view.button = picture.GameObject.AddComponent<Button>();
        view.button.AddListener(view.BannerClick);
        UiKit.Label(scene, "Caption", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, -18), new Vector2(size.X + 80, 28), caption, 20, Caption).Shadow = true;
        CloseButton(scene, root.Transform, view.close);
        return view;
    }

    private static UIElement View(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent(new UIElement { Anchor = anchor, AnchoredPosition = position, Size = size, RaycastTarget = false });

    private static void CloseButton(Scene scene, Transform view, Action close) =>
        // Just outside the view's top-right corner, so it never takes a press meant for the picture.
        UiKit.TextButton(scene, "Close", view, new Vector2(1f, 1f), new Vector2(21, 21), new Vector2(34, 34), new Color(0.05f, 0.06f, 0.1f, 0.85f), "X", 20, close);
}
