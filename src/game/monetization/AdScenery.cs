using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The ad objects scenes hold: the waterfall controller, the banner controller, and the store-link buttons of the menus.</summary>
public static class AdScenery
{
    private static readonly Color ButtonColor = new(0.16f, 0.2f, 0.34f, 0.9f);

    /// <summary>The "AdsController" object of a scene that shows ads.</summary>
    public static AdsController AddAdsController(Scene scene) =>
        scene.CreateObject("AdsController").AddComponent<AdsController>();

    /// <summary>The "BannerController" object, with the template of its banner; it survives scene loads.</summary>
    public static BannerController AddBannerController(Scene scene) =>
        scene.CreateObject("BannerController").AddComponent(new BannerController
        {
            Banner = new Template("Banner", s =>
            {
                var banner = s.CreateObject("Banner");
                banner.AddComponent<FB_Banner>();
                return banner;
            }),
        });

    /// <summary>More apps, rate, privacy and share: a column of buttons in the bottom-right corner of a menu panel.</summary>
    public static FbLogger AddStoreButtons(Scene scene, Transform panel)
    {
        var column = scene.CreateObject("StoreButtons", panel);
        column.AddComponent(new UIElement { Anchor = new Vector2(1, 0), AnchoredPosition = new Vector2(-100, 150), Size = new Vector2(160, 240), RaycastTarget = false });
        var actions = column.AddComponent<FbLogger>();
        (string Name, string Caption, Action Click)[] buttons =
        [
            ("MoreAppsButton", "MORE GAMES", actions.MoreApps),
            ("RateButton", "RATE US", actions.RateUS),
            ("PrivacyButton", "PRIVACY", actions.PrivacyPolicy),
            ("ShareButton", "SHARE", actions.ShareAapp),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, click) = buttons[i];
            UiKit.TextButton(scene, name, column.Transform, new Vector2(0.5f, 1f), new Vector2(0, -28 - i * 60), new Vector2(160, 48), ButtonColor, caption, 20, click);
        }
        return actions;
    }
}
