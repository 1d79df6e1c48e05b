using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// The ad SDK of the desktop, where no ad network is reachable: house ads a player can see.
/// Interstitials and rewarded videos load in the background (ready after <see cref="AdSimulationSettings.LoadDelay"/>
/// unscaled seconds, filled at <see cref="AdSimulationSettings.FillRate"/>) and cover the window
/// when shown, with a countdown and a close button; they run on unscaled time and pause nothing but
/// themselves. A loaded banner is a strip at the top. Every event is raised between frames.
/// </summary>
public sealed class SimulatedAdMediation(Engine engine, AdSimulationSettings settings) : IAdMediation
{
    public static readonly AdPlacement DefaultPlacement = new("DefaultRewardedVideo", "Virtual Item", 1);

    private enum Load { None, Loading, Ready }

    private Load _interstitial;
    private Load _video;
    private bool _initialised;
    private double _interstitialFill, _videoFill, _bannerFill;
    private Overlay? _showing;
    private BannerOverlay? _banner;
    private int _bannerRequest;
    // The banner asked for and not destroyed since: its strip is kept clear while it loads, so the layout never jumps.
    private (BannerSize Size, BannerPosition Position)? _bannerWanted;
    // Requests made before the SDK is initialised start when it is.
    private bool _interstitialWaiting;
    private (BannerSize Size, BannerPosition Position)? _bannerWaiting;

    public RewardedVideoEvents RewardedVideo { get; } = new();
    public bool IsShowing => _showing != null && engine.Overlays.Contains(_showing);
    public bool IsBannerShown => _banner != null;

    /// <summary>Height in pixels of the strip a banner of <paramref name="size"/> covers on a screen of that size.</summary>
    public static float BannerHeight(BannerSize size, Vector2 screen) => BannerOverlay.Height(size, screen);

    private GameLog Log => engine.Log;

    public void Init(string appKey)
    {
        if (_initialised) return;
        _initialised = true;
        Log.Info($"Ad SDK: initialised (app key of {appKey.Length} characters)");
        FetchVideo();
        if (_interstitialWaiting) LoadInterstitial();
        if (_bannerWaiting is var (size, position)) LoadBanner(size, position);
        _interstitialWaiting = false;
        _bannerWaiting = null;
    }

    public void ValidateIntegration() =>
        Log.Info($"Ad SDK integration: simulated desktop SDK, {(_initialised ? "initialised" : "not initialised")}, fill rate {settings.FillRate:0.##}, load delay {settings.LoadDelay:0.##} s");

    public void LoadInterstitial()
    {
        if (!_initialised) { _interstitialWaiting = true; return; }
        if (_interstitial != Load.None) return;
        _interstitial = Load.Loading;
        engine.MainLoop.Post(() =>
        {
            bool filled = Fill(ref _interstitialFill);
            _interstitial = filled ? Load.Ready : Load.None;
            Log.Info(filled ? "Ad SDK: interstitial ready" : "Ad SDK: no interstitial to fill the request");
        }, settings.LoadDelay);
    }

    // Nothing can show over an ad that is showing, so nothing is ready then.
    public bool IsInterstitialReady() => _interstitial == Load.Ready && !IsShowing;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            Log.Warning("Ad SDK: no interstitial ready to show");
            return;
        }
        _interstitial = Load.None;
        InterstitialOverlay? ad = null;
        ad = new InterstitialOverlay(engine.Time.UnscaledTime, settings.CloseDelay, () => Close(ad!, "interstitial")) { Order = 100 };
        Open(ad);
        Log.Info("Ad SDK: interstitial shown");
    }

    public bool IsRewardedVideoAvailable() => _video == Load.Ready && !IsShowing;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            Raise(() => RewardedVideo.ShowFailed.Raise(new AdError(509, "No ads to show")));
            return;
        }
        _video = Load.None;
        bool ended = false;
        // The video ends and rewards before it can close, even when the close comes in the frame it ends.
        void End()
        {
            if (ended) return;
            ended = true;
            RewardedVideo.Ended.Raise();
            RewardedVideo.Rewarded.Raise(DefaultPlacement);
        }
        RewardedOverlay? ad = null;
        ad = new RewardedOverlay(engine.Time.UnscaledTime, settings.VideoLength, () =>
        {
            Close(ad!, "rewarded video");
            Raise(() => { End(); RewardedVideo.Closed.Raise(); });
            FetchVideo();
        }) { Order = 100 };
        Open(ad);
        Log.Info("Ad SDK: rewarded video shown");
        Raise(() => RewardedVideo.AvailabilityChanged.Raise(false));
        Raise(RewardedVideo.Opened.Raise);
        Raise(RewardedVideo.Started.Raise);
        engine.MainLoop.Post(End, settings.VideoLength);
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        int request = ++_bannerRequest;
        _bannerWanted = (size, position);
        if (!_initialised) { _bannerWaiting = (size, position); return; }
        engine.MainLoop.Post(() =>
        {
            // A banner destroyed (or replaced) while it loaded never appears.
            if (request != _bannerRequest) return;
            if (!Fill(ref _bannerFill)) { Log.Info("Ad SDK: no banner to fill the request"); return; }
            RemoveBanner();
            _banner = new BannerOverlay(size, position, Log) { Order = 50 };
            engine.Overlays.Add(_banner);
            Log.Info("Ad SDK: banner shown");
        }, settings.LoadDelay);
    }

    public void DestroyBanner()
    {
        _bannerRequest++;
        _bannerWaiting = null;
        _bannerWanted = null;
        if (_banner == null) return;
        RemoveBanner();
        Log.Info("Ad SDK: banner destroyed");
    }

    public float TopBannerHeight(Vector2 screen) =>
        _banner is { AtTop: true } b ? b.Height(screen)
        : _bannerWanted is (var size, BannerPosition.Top) ? BannerOverlay.Height(size, screen) : 0f;

    private void RemoveBanner()
    {
        if (_banner != null) engine.Overlays.Remove(_banner);
        _banner = null;
    }

    private void FetchVideo()
    {
        if (_video != Load.None) return;
        _video = Load.Loading;
        engine.MainLoop.Post(_checkVideoFill ??= CheckVideoFill, settings.LoadDelay);
    }

    // Without a fill the video keeps loading and asks again, at most once a second.
    private void CheckVideoFill()
    {
        if (!Fill(ref _videoFill)) { engine.MainLoop.Post(_checkVideoFill!, Math.Max(settings.LoadDelay, 1.0)); return; }
        _video = Load.Ready;
        RewardedVideo.AvailabilityChanged.Raise(true);
    }

    private Action? _checkVideoFill;

    // Fills spread evenly over each kind's requests, so a run gives the same ads for the same calls.
    private bool Fill(ref double credit)
    {
        credit += settings.FillRate;
        if (credit < 1 - 1e-9) return false;
        credit -= 1;
        return true;
    }

    private void Open(Overlay ad)
    {
        _showing = ad;
        engine.Overlays.Add(ad);
    }

    private void Close(Overlay ad, string what)
    {
        engine.Overlays.Remove(ad);
        if (_showing == ad) _showing = null;
        Sounds.Of(engine).Play(Sounds.AdClose);
        Log.Info($"Ad SDK: {what} closed");
    }

    private void Raise(Action raise) => engine.MainLoop.Post(raise);
}
