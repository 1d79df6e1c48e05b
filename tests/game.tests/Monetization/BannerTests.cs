/*
 * Shows and hides the banner through the static Monotization calls and checks two things side by
 * side: how many live "Banner" objects the scene holds and which requests reached the SDK. The
 * controller lives on its own object and receives the calls as messages, so it must be in the
 * scene before the first one. Frames are stepped between calls to let objects be created and
 * removed. Both sides must agree at the end, with each banner that is gone matched by one
 * DestroyBanner.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class BannerTests
{
    /// <summary>
    /// Steps one frame after adding the controller, so it is running before a test sends it
    /// anything. The empty "Next" scene is registered for the scene load test. The caller owns the
    /// returned kit and must dispose it.
    /// </summary>
    private static (AdKit Kit, RecordingAdMediation Sdk) Kit()
    {
        var sdk = new RecordingAdMediation();
        var kit = new AdKit(sdk, "Loading");
        kit.Engine.Scenes.Register("Next", _ => { });
        AdScenery.AddBannerController(kit.Scene);
        kit.Engine.Step(Engine.HeadlessFrameTime);
        return (kit, sdk);
    }

    private static int Banners(Engine engine) => engine.Scene.Objects.Count(o => o.Name == "Banner" && !o.IsDestroyed);

    [Fact]
    public void RepeatedShowsMakeOneBannerAndOneRequest()
    {
        var (kit, sdk) = Kit();
        using var _ = kit;
        Monotization.ShowBannerAd();
        Monotization.ShowBannerAd();
        kit.Engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(1, Banners(kit.Engine));
        Assert.Equal(["LoadBanner 320x50 Top"], sdk.Calls);
    }

    [Fact]
    public void ShowHideShowMakesTwoBannersInTurnAndLeavesOneLive()
    {
        var (kit, sdk) = Kit();
        using var _ = kit;
        var counts = new List<int>();
        // The second hide in a row finds no banner: the count stays 0 and the SDK sees only one
        // DestroyBanner for the two hides.
        foreach (var step in new Action[] { Monotization.ShowBannerAd, Monotization.HideBannerAd, Monotization.HideBannerAd, Monotization.ShowBannerAd })
        {
            step();
            kit.Engine.Step(Engine.HeadlessFrameTime);
            counts.Add(Banners(kit.Engine));
        }
        Assert.Equal([1, 0, 0, 1], counts);
        Assert.Equal(["LoadBanner 320x50 Top", "DestroyBanner", "LoadBanner 320x50 Top"], sdk.Calls);
    }

    [Fact]
    public void HideInTheFrameOfTheShowLeavesNoBannerAndNoRequestStanding()
    {
        var (kit, sdk) = Kit();
        using var _ = kit;
        Monotization.ShowBannerAd();
        Monotization.HideBannerAd();
        Monotization.ShowBannerAd();
        kit.Engine.RunFrames(2);
        Assert.Equal(1, Banners(kit.Engine));
        // The number of requests made within the one frame is left open; the difference is fixed.
        // One load with no destroy passes, and so do two loads with one destroy, since either
        // leaves one request standing.
        Assert.Equal(sdk.Count("LoadBanner 320x50 Top") - 1, sdk.Count("DestroyBanner"));
    }

    [Fact]
    public void ControllerAndBannerSurviveASceneLoad()
    {
        var (kit, sdk) = Kit();
        using var _ = kit;
        Monotization.ShowBannerAd();
        kit.Engine.Step(Engine.HeadlessFrameTime);
        var banner = kit.Scene.Find("Banner");

        kit.Engine.Scenes.LoadScene("Next");
        kit.Engine.RunFrames(2);

        Assert.Equal("Next", kit.Engine.Scene.Name);
        // The same object and a still single LoadBanner show that the banner was carried into the
        // new scene, not rebuilt there.
        Assert.Same(banner, kit.Engine.Scene.Find("Banner"));
        Assert.NotNull(kit.Engine.Scene.Find("BannerController"));
        Assert.Equal(["LoadBanner 320x50 Top"], sdk.Calls);
        // Hiding still works after the load because the controller came along and goes on
        // answering messages.
        Monotization.HideBannerAd();
        kit.Engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(0, Banners(kit.Engine));
        Assert.Equal(1, sdk.Count("DestroyBanner"));
    }
}
