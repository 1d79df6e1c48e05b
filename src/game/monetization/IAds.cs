namespace GulpCity.Game;

/// <summary>One ad network, as the waterfall drives it.</summary>
public interface IAds
{
    /// <summary>Prepares the network (starts its SDK or registers its event handlers).</summary>
    void ini();

    /// <summary>Asks the network to have an ad ready.</summary>
    void LoadAds();

    /// <summary>Shows the ready ad.</summary>
    void ShowAds();

    /// <summary>Whether an ad is ready now; rewarded adapters answer it for their videos.</summary>
    bool IsAviableIntersitial();
}
