namespace GulpCity.Game;

/// <summary>Which networks are asked, in which order, and the ad SDK's app key and the privacy-policy address.</summary>
public static class AdsConfig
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
        if (read(AppKeyVariable) is { Length: > 0 } key) IronSource = key;
        if (read(PrivacyLinkVariable) is { } link) privacyLink = link;
    }
}
