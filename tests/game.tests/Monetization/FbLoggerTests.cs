/*
 * Tests the store, privacy and share actions of FbLogger by recording what they ask of the app
 * services and of the Java bridge. Kit registers both recorders with the engine and then builds
 * the menu buttons, so a test can either click a button or call the logger directly. Links end up
 * in the recorder's Opened list, or in Copied with a notice when no browser is there. Sharing goes
 * through the bridge, which is either the recorder or the desktop one that copies the text
 * instead.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>A Java bridge that notes every call in order and hands back fresh objects.</summary>
internal sealed class RecordingJavaBridge : IJavaBridge
{
    public readonly List<string> Calls = [];
    public JavaObject CurrentActivity { get; } = new("activity");

    /// <summary>
    /// A null argument is written as "null" so that it stays visible in the recorded line.
    /// </summary>
    private static string Args(object?[] args) => string.Join(", ", args.Select(a => a?.ToString() ?? "null"));

    /// <summary>
    /// The new object carries its class name, and that name is what later records print for it as a
    /// target or an argument.
    /// </summary>
    public JavaObject New(string className, params object?[] args) { Calls.Add($"new {className}({Args(args)})"); return new JavaObject(className); }
    /// <summary>
    /// Hands the field's own name back as its value, so a constant read here can be recognised
    /// where it is passed on, as in "setAction(ACTION_SEND)".
    /// </summary>
    public object? GetStatic(string className, string field) { Calls.Add($"{className}.{field}"); return field; }
    /// <summary>
    /// Whatever static method is called, the result is an object named "chooser", which lets a test
    /// see that it is the one handed to startActivity.
    /// </summary>
    public object? CallStatic(string className, string method, params object?[] args) { Calls.Add($"{className}.{method}({Args(args)})"); return new JavaObject("chooser"); }
    /// <summary>
    /// The null result means that the share code has to keep working on the intent it created, not
    /// on what a call returns.
    /// </summary>
    public object? Call(JavaObject target, string method, params object?[] args) { Calls.Add($"{target}.{method}({Args(args)})"); return null; }
}

[Collection("statics")]
public class FbLoggerTests
{
    /// <summary>
    /// A bridge passed in takes the recorder's place in the engine; the returned recorder is then
    /// not registered and its list stays empty. The caller disposes the kit.
    /// </summary>
    private static (AdKit, RecordingAppServices, RecordingJavaBridge, FbLogger) Kit(IJavaBridge? bridge = null)
    {
        var kit = new AdKit();
        var app = new RecordingAppServices(kit.Engine.Log) { PackageId = "com.gulpcity.game", ProductName = "Gulp City" };
        kit.Engine.Services.Add<IAppServices>(app);
        var recording = new RecordingJavaBridge();
        kit.Engine.Services.Add(bridge ?? recording);
        var logger = AdScenery.AddStoreButtons(kit.Scene, kit.Scene.CreateObject("Menu").Transform);
        return (kit, app, recording, logger);
    }

    [Fact]
    public void MoreAppsAndRateOpenThisAppsStorePage()
    {
        var (kit, app, _, logger) = Kit();
        using var _k = kit;
        // One link is opened through the button and the other by a direct call, so the list must
        // hold the same address twice.
        kit.Scene.Find("MoreAppsButton")!.GetComponent<Button>()!.Click();
        logger.RateUS();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.gulpcity.game", "https://play.google.com/store/apps/details?id=com.gulpcity.game"], app.Opened);
    }

    [Fact]
    public void PrivacyHandsTheConfiguredAddressOverUnchangedAndSaysSoWhenThereIsNone()
    {
        var (kit, app, _, logger) = Kit();
        using var _k = kit;
        logger.PrivacyPolicy();
        Assert.Empty(app.Opened);
        Assert.Contains(kit.Engine.Overlays.Items, o => o is NoticeOverlay { Text: FbLogger.NoPrivacyLinkNotice });

        // The link is a static field shared by the whole process, so a test that sets it must not
        // run beside one that expects it to be missing.
        AdsConfig.privacyLink = "https://example.com/privacy";
        logger.PrivacyPolicy();
        Assert.Equal(["https://example.com/privacy"], app.Opened);
    }

    [Theory]
    [InlineData("MoreAppsButton")]
    [InlineData("RateButton")]
    [InlineData("PrivacyButton")]
    public void WithoutABrowserTheLinkIsCopiedAndANoticeSaysSo(string button)
    {
        var (kit, app, _, _) = Kit();
        using var _k = kit;
        AdsConfig.privacyLink = "https://example.com/privacy";
        app.NoBrowser = true;

        kit.Scene.Find(button)!.GetComponent<Button>()!.Click();

        // The copied text must be the very address whose opening was tried, for each of the three
        // buttons.
        Assert.Equal(app.Opened, app.Copied);
        var notice = Assert.Single(kit.Engine.Overlays.Items.OfType<NoticeOverlay>());
        Assert.Equal("Couldn't open the browser: the link is copied to the clipboard", notice.Text);
    }

    [Fact]
    public void ShareInTheEditorMakesNoBridgeCall()
    {
        var (kit, app, bridge, logger) = Kit();
        using var _k = kit;
        // In the editor the share stops before its first Java call, so even the intent is not
        // created.
        app.IsEditor = true;
        logger.ShareAapp();
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void ShareBuildsTheTextIntentAndStartsItsChooser()
    {
        var (kit, _, bridge, logger) = Kit();
        using var _k = kit;
        kit.Scene.Find("ShareButton")!.GetComponent<Button>()!.Click();
        // The full list is compared because the order counts: action, text and type are set on the
        // intent before it is wrapped in the chooser, and the chooser is started last, on the
        // current activity.
        Assert.Equal(
        [
            "new android.content.Intent()",
            "android.content.Intent.ACTION_SEND",
            "android.content.Intent.setAction(ACTION_SEND)",
            "android.content.Intent.EXTRA_TEXT",
            "android.content.Intent.putExtra(EXTRA_TEXT, Check out Gulp City? \nhttps://play.google.com/store/apps/details?id=com.gulpcity.game)",
            "android.content.Intent.setType(text/plain)",
            "android.content.Intent.createChooser(android.content.Intent, Share)",
            "activity.startActivity(chooser)",
        ], bridge.Calls);
    }

    [Fact]
    public void DesktopShareCopiesTheTextAndShowsANotice()
    {
        var kit = new AdKit();
        using var _k = kit;
        // The ampersand in the package id shows that the shared link is escaped too: "a&b" ends up
        // as "a%26b".
        var app = new RecordingAppServices(kit.Engine.Log) { PackageId = "a&b", ProductName = "Gulp City" };
        kit.Engine.Services.Add<IAppServices>(app);
        kit.Engine.Services.Add<IJavaBridge>(new DesktopJavaBridge(kit.Engine));
        var logger = kit.Scene.CreateObject("Menu").AddComponent<FbLogger>();

        logger.ShareAapp();
        kit.Engine.Step(Engine.HeadlessFrameTime);

        Assert.Equal(["Check out Gulp City? \nhttps://play.google.com/store/apps/details?id=a%26b"], app.Copied);
        var notice = Assert.IsType<NoticeOverlay>(Assert.Single(kit.Engine.Overlays.Items));
        Assert.Equal(DesktopJavaBridge.SharedNotice, notice.Text);
        // Three seconds outlast the notice, which removes itself without any input.
        kit.Engine.RunSeconds(3);
        Assert.Empty(kit.Engine.Overlays.Items);
        Assert.Equal(0, kit.Engine.Log.WarningCount);
    }

    [Fact]
    public void InstanceIsCreatedOnceAndKeptAcrossLoads()
    {
        var kit = new AdKit();
        using var _k = kit;
        var first = FbLogger.Instance();
        kit.Engine.Scenes.ReloadActiveScene();
        kit.Engine.Step(Engine.HeadlessFrameTime);
        Assert.Same(first, FbLogger.Instance());
        // A static reference could go on returning an object that the reload had destroyed, so
        // being the same instance is not enough.
        Assert.False(first.IsDestroyed);
    }
}
