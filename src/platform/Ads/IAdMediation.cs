namespace GulpCity.Platform;

/// <summary>
/// The ad-mediation SDK: interstitials, rewarded videos with their events, and one banner. Every
/// call returns at once; loading happens in the background, and events are raised on the main
/// loop between frames. Found as <c>engine.Services.Get&lt;IAdMediation&gt;()</c>.
/// </summary>
public interface IAdMediation
{
    /// <summary>Starts the SDK with the app's key. Calling it again is harmless.</summary>
    void Init(string appKey);

    /// <summary>The SDK's integration self-check; it writes its findings to the log.</summary>
    void ValidateIntegration();

    /// <summary>Starts loading an interstitial in the background.</summary>
    void LoadInterstitial();

    /// <summary>True exactly when <see cref="ShowInterstitial"/> would show one.</summary>
    bool IsInterstitialReady();

    /// <summary>Shows the ready interstitial over the game and uses it up.</summary>
    void ShowInterstitial();

    /// <summary>True exactly when <see cref="ShowRewardedVideo"/> would play one; the SDK fetches them by itself.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Plays a rewarded video over the game; its progress comes back through <see cref="RewardedVideo"/>.</summary>
    void ShowRewardedVideo();

    RewardedVideoEvents RewardedVideo { get; }

    /// <summary>Loads a banner in the background; once loaded it shows itself at <paramref name="position"/>.</summary>
    void LoadBanner(BannerSize size, BannerPosition position);

    /// <summary>Removes the banner and releases it; harmless when there is none.</summary>
    void DestroyBanner();

    /// <summary>
    /// Pixels a banner covers along the top of a screen of <paramref name="screen"/> pixels, from the
    /// moment it is asked for until it is destroyed (the strip stays reserved while it loads); 0 when none is.
    /// </summary>
    float TopBannerHeight(System.Numerics.Vector2 screen);
}

public enum BannerPosition { Top, Bottom }

/// <summary>A banner's size in device-independent pixels.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly BannerSize Standard = new(320, 50);
}

/// <summary>The placement a rewarded video played for, with its reward.</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);

/// <summary>Why an ad could not be shown.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"code: {Code}, description: {Description}";
}

/// <summary>An SDK event. A handler already registered is not added again, so each raise reaches it once.</summary>
public sealed class AdEvent
{
    private readonly List<Action> _handlers = [];

    public int HandlerCount => _handlers.Count;

    public void Add(Action handler)
    {
        if (!_handlers.Contains(handler)) _handlers.Add(handler);
    }

    public void Raise()
    {
        foreach (var h in _handlers.ToArray()) h();
    }
}

/// <inheritdoc cref="AdEvent"/>
public sealed class AdEvent<T>
{
    private readonly List<Action<T>> _handlers = [];

    public int HandlerCount => _handlers.Count;

    public void Add(Action<T> handler)
    {
        if (!_handlers.Contains(handler)) _handlers.Add(handler);
    }

    public void Raise(T value)
    {
        foreach (var h in _handlers.ToArray()) h(value);
    }
}

/// <summary>The rewarded-video events, in the order a played video raises them: opened, started, ended, rewarded, closed.</summary>
public sealed class RewardedVideoEvents
{
    public AdEvent Opened { get; } = new();
    public AdEvent Closed { get; } = new();
    public AdEvent<bool> AvailabilityChanged { get; } = new();
    public AdEvent Started { get; } = new();
    public AdEvent Ended { get; } = new();
    public AdEvent<AdPlacement> Rewarded { get; } = new();
    public AdEvent<AdError> ShowFailed { get; } = new();
}
