namespace GulpCity.Game;

/// <summary>Ad network kinds; a value's name is written in the log line of a shown ad.</summary>
public enum NetworkType
{
    CustomeAds = 0,
    ChartBoost = 1,
    UnityAd = 2,
    Facebook = 3,
    AppLovin = 4,
    Orgy = 5,
    Ironsorce = 6,
}
