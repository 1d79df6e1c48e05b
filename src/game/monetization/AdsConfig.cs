using System.Text.RegularExpressions;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Which networks are asked, in which order, and the ad SDK's app key and the privacy-policy address.</summary>
public static partial class AdsConfig
{
    public const string AppKeyVariable = "GULPCITY_ADS_KEY";
    public const string PrivacyLinkVariable = "GULPCITY_PRIVACY_LINK";
    public const string DefaultAppKey = "5f3a9c1e";

    /// <summary>The ad SDK's app key.</summary>
    public static string IronSource = DefaultAppKey;

    /// <summary>Web address of the privacy policy; empty when the app has none.</summary>
    public static string privacyLink = "";

    /// <summary>Interstitial waterfall order: the SDK first, the stand-by adapter last.</summary>
    public static List<NetworkType> NetWorks() => [NetworkType.Ironsorce, NetworkType.CustomeAds];

    public static List<NetworkType> RewardsNetWorks() => [NetworkType.Ironsorce];

    /// <summary>Takes the app key and the privacy-policy address from the environment where they are set.</summary>
    public static void ReadEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        if (read(AppKeyVariable) is { Length: > 0 } key)
        {
            // The key itself stays out of the log.
            if (AppKeyShape().IsMatch(key)) IronSource = key;
            else Engine.Current?.Log.Warning($"{AppKeyVariable} is not 8 lowercase hexadecimal characters; the ads keep the default app key");
        }
        if (read(PrivacyLinkVariable) is { } link) privacyLink = link;
    }

    // \z, not $: a trailing line break is not part of a key.
    [GeneratedRegex(@"^[0-9a-f]{8}\z")]
    private static partial Regex AppKeyShape();
}
