using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The store-link and share actions behind the menu buttons: more apps and rate open this app's
/// store page, privacy opens the configured address, share hands a recommendation to the Android
/// share sheet. Event logging records nothing.
/// </summary>
public sealed class FbLogger : Component
{
    public static FbLogger? local;

    /// <summary>The shared instance, created on a kept object of the running scene when there is none.</summary>
    public static FbLogger Instance()
    {
        if (local is { IsDestroyed: false }) return local;
        var scene = Engine.Current?.Scenes.ActiveScene ?? throw new InvalidOperationException("FbLogger needs a running scene");
        var obj = scene.CreateObject("FbLogger");
        obj.DontDestroyOnLoad();
        local = obj.AddComponent<FbLogger>();
        return local;
    }

    public void ini() { }

    public void logEvent(string _event) { }

    public void MoreApps() => Open(StorePage());

    public void RateUS() => Open(StorePage());

    public const string NoPrivacyLinkNotice = "No privacy policy link is set up for this game";

    // With no address configured the button says so rather than doing nothing.
    public void PrivacyPolicy()
    {
        if (string.IsNullOrWhiteSpace(AdsConfig.privacyLink))
        {
            Log.Info("Privacy policy: no link is configured");
            NoticeOverlay.Show(Engine, NoPrivacyLinkNotice);
            return;
        }
        Open(AdsConfig.privacyLink);
    }

    public void ShareAapp()
    {
        var app = Engine.Services.Get<IAppServices>();
        if (app == null || app.IsEditor) return;
        var bridge = Engine.Services.Get<IJavaBridge>();
        if (bridge == null) return;
        string text = "Check out " + app.ProductName + "? \n" + StoreLink.For(app.PackageId);
        const string intentClass = "android.content.Intent";
        var intent = bridge.New(intentClass);
        bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), text);
        bridge.Call(intent, "setType", "text/plain");
        var chooser = bridge.CallStatic(intentClass, "createChooser", intent, "Share");
        bridge.Call(bridge.CurrentActivity, "startActivity", chooser);
    }

    private string StorePage() => StoreLink.For(Engine.Services.Get<IAppServices>()?.PackageId ?? "");

    private void Open(string address) => BrowserLink.Open(Engine, address);
}
