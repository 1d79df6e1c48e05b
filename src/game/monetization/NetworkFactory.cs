using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Maps a network kind to the adapter that serves it. The caller's object is accepted and not used.</summary>
public static class NetworkFactory
{
    /// <summary>The stand-by adapter for <see cref="NetworkType.CustomeAds"/>; the SDK's interstitials for every other kind.</summary>
    public static IAds Network(NetworkType type, GameObject? gameObject) =>
        type == NetworkType.CustomeAds ? N_CustomAds.Instance() : N_IronSorce.Instance();

    /// <summary>The SDK's rewarded videos, whatever the kind.</summary>
    public static IAds Network_Rewards(NetworkType type, GameObject? gameObject) => R_IronSource.Instance();
}
