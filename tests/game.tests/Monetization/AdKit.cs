/*
 * Gives the ad tests a recording SDK and a ready engine to run it in. AdKit clears the ad statics,
 * builds an engine with the optional SDK and a report, loads an empty scene and makes the engine
 * current; Dispose undoes this and clears the statics again. Tests set the answers of
 * RecordingAdMediation, act through the adapters, then read its calls, the report or the log.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>An ad SDK that only counts what it is asked and answers what the test sets.</summary>
internal sealed class RecordingAdMediation : IAdMediation
{
    /// <summary>
    /// Calls are kept in order with their arguments, and Count compares the whole text, so an Init
    /// is only found together with its key.
    /// </summary>
    public readonly List<string> Calls = [];
    public bool InterstitialReady;
    public bool VideoAvailable;

    public RewardedVideoEvents RewardedVideo { get; } = new();
    public int Count(string call) => Calls.Count(c => c == call);

    public void Init(string appKey) => Calls.Add("Init " + appKey);
    public void ValidateIntegration() => Calls.Add("Validate");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public bool IsInterstitialReady() => InterstitialReady;
    /// <summary>
    /// Showing uses up the ready interstitial, so a test must set InterstitialReady again before
    /// another one can be offered. A rewarded video, in contrast, stays available until the test
    /// changes it.
    /// </summary>
    public void ShowInterstitial() { Calls.Add("ShowInterstitial"); InterstitialReady = false; }
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    public void ShowRewardedVideo() => Calls.Add("ShowRewardedVideo");
    public void LoadBanner(BannerSize size, BannerPosition position) => Calls.Add($"LoadBanner {size.Width}x{size.Height} {position}");
    public void DestroyBanner() => Calls.Add("DestroyBanner");
    public float TopBannerHeight(System.Numerics.Vector2 screen) => 0f;
}

/// <summary>A headless engine made current, with an ad SDK, the ad call report and one empty scene; the ad statics are reset first.</summary>
internal sealed class AdKit : IDisposable
{
    public readonly Engine Engine;
    public readonly Scene Scene;
    public readonly Reporting Report;
    private readonly Engine.CurrentScope _current;

    public AdKit(IAdMediation? sdk = null, string scene = "Arena")
    {
        // Comes first so that no adapter from an earlier test survives into this engine.
        ResetStatics();
        Engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        // Without an SDK no service is added, which suits tests of the adapter that needs none.
        if (sdk != null) Engine.Services.Add(sdk);
        Report = new Reporting(Engine);
        Engine.Services.Add(Report);
        Engine.Scenes.Register(scene, _ => { });
        Scene = Engine.Scenes.LoadNow(scene);
        _current = Engine.MakeCurrent();
    }

    public static void ResetStatics()
    {
        // The adapters live in static fields; one left over would keep the next test from creating
        // and initialising its own.
        N_CustomAds._instance = null;
        N_IronSorce._instance = null;
        R_IronSource._instance = null;
        AdsController._NetWorks = null;
        AdsController.R_NetWorks = null;
        AdsConfig.IronSource = AdsConfig.DefaultAppKey;
        AdsConfig.privacyLink = "";
        FbLogger.local = null;
    }

    public AdsController AddController(Text? label = null)
    {
        var controller = Engine.Scene.CreateObject("AdsController").AddComponent(new AdsController { text = label });
        // Gives the new component one frame before the caller uses it.
        Engine.Step(Engine.HeadlessFrameTime);
        return controller;
    }

    /// <summary>Presses and releases the close button of a full-window ad (top right).</summary>
    public static void ClickClose(Engine engine)
    {
        var input = engine.Input;
        double now = engine.Time.UnscaledTime;
        // Event times are absolute, so they are built from the current unscaled time: at 2 seconds
        // the press comes at 2.01 and the release at 2.05. The 0.1 seconds run afterwards cover
        // both. Positions count upwards from the bottom, so height minus 48 lies near the top.
        engine.AddInputSource(ScriptedInput.FromEvents(engine, ScriptedInput.Parse([
            $"{now + 0.01:0.###} press {input.ScreenWidth - 48} {input.ScreenHeight - 48}", $"{now + 0.05:0.###} release"])));
        engine.RunSeconds(0.1);
    }

    /// <summary>The log lines written after line <paramref name="from"/>.</summary>
    public string[] LinesSince(int from) => Engine.Log.History.Skip(from).Select(l => l.Text).ToArray();

    public void Dispose()
    {
        // The engine stops being current before it is disposed, the reverse of the order in the
        // constructor.
        _current.Dispose();
        Engine.Dispose();
        ResetStatics();
    }
}
