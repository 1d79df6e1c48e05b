using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The promoted-app list and rotation position, shared by every icon and panel view of the process,
/// so each view start or rotation step takes the next record in one common order.
/// </summary>
public static class crosspromoHelper
{
    /// <summary>Stored-settings key of the feed's base address.</summary>
    public const string ApiSetting = "CrossPromoApi";
    /// <summary>Environment variable that overrides the stored address (the option --feed overrides both).</summary>
    public const string ApiEnvironmentVariable = "GULPCITY_FEED";
    /// <summary>No feed is run for this game yet: without one configured the views ask for nothing and stay hidden.</summary>
    public const string DefaultApi = "";

    public static inappmodel[]? allapps;
    public static int counter;
    public static string Api = DefaultApi;
    public static float swipedelay = 7f;

    /// <summary><see cref="counter"/> modulo the list's length; callers check the list holds a record.</summary>
    public static int Index()
    {
        int n = allapps!.Length;
        return (counter % n + n) % n;
    }

    public static void Next() => counter += 1;

    /// <summary>The record at <see cref="Index"/>, then a step on: each call hands out the next record.</summary>
    public static inappmodel Model()
    {
        var model = allapps![Index()];
        Next();
        return model;
    }

    public static bool HasRecords => allapps is { Length: > 0 };

    /// <summary>A feed address is configured, so views ask it for records.</summary>
    public static bool HasFeed => Api.Length > 0;

    /// <summary>
    /// Picks the feed's base address: the option, else the environment, else the stored setting, else
    /// the default. An address that is not absolute http(s) is refused with a warning; a trailing slash is dropped.
    /// </summary>
    public static void Configure(Engine engine, string? option, Func<string, string?> environment)
    {
        var stored = engine.Settings.GetString(ApiSetting, DefaultApi);
        var chosen = option ?? environment(ApiEnvironmentVariable) ?? stored;
        if (chosen.Length == 0)
        {
            Api = DefaultApi;
            engine.Log.Info("No cross-promotion feed is configured: the promotion views stay hidden");
            return;
        }
        if (!WebAddress.IsOpenable(chosen, out _))
        {
            engine.Log.Warning($"Cross-promotion feed address '{chosen}' is not an http or https address; the promotion views stay hidden");
            Api = DefaultApi;
            return;
        }
        Api = chosen.TrimEnd('/');
        engine.Log.Info($"Cross-promotion feed: {Api}");
        if (!WebFetcher.IsAllowed(Api, out _))
            engine.Log.Warning($"Cross-promotion feed address '{Api}' is plain http to another machine; only https (or http on this machine) is fetched");
    }

    /// <summary>Forgets the list and the position (tests; a process starts this way).</summary>
    public static void Reset()
    {
        allapps = null;
        counter = 0;
        Api = DefaultApi;
        swipedelay = 7f;
        CrossPromoPictures.Reset();
    }

    /// <summary>Replaces the list with what a list-feed body holds; false (list kept) when the body does not parse.</summary>
    internal static bool TakeList(string body, GameLog log)
    {
        // The feed sends a bare array. It is parsed as one and then becomes the value of "apps", so
        // nothing in the body can reach outside that value.
        if (!JsonRecords.TryRead<inappmodel?[]>(body, out var list, out var error))
        {
            log.Info($"Cross-promotion list not read: {error}");
            return false;
        }
        var root = new Rootobj { apps = list };
        allapps = [.. root.apps!.OfType<inappmodel>()];
        return true;
    }
}
