using System.Globalization;

namespace GulpCity.Platform;

/// <summary>How the desktop's simulated ad SDK behaves: how long ads take to load, how many requests are filled, how long they last.</summary>
public sealed class AdSimulationSettings
{
    public const string FillVariable = "GULPCITY_AD_FILL";
    public const string DelayVariable = "GULPCITY_AD_DELAY";

    /// <summary>Unscaled seconds from a load request to a ready ad (or a no-fill).</summary>
    public double LoadDelay { get; set; } = 1.5;
    /// <summary>Share of load requests that get an ad, 0 to 1; spread evenly (0.5 fills every other request).</summary>
    public double FillRate { get; set; } = 1;
    /// <summary>Unscaled seconds an interstitial counts down before it can be closed.</summary>
    public double CloseDelay { get; set; } = 3;
    /// <summary>Unscaled seconds a rewarded video plays.</summary>
    public double VideoLength { get; set; } = 5;

    /// <summary>The defaults, with the fill rate and load delay taken from the environment when set; a bad value is logged and ignored.</summary>
    public static AdSimulationSettings FromEnvironment(GameLog log, Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var settings = new AdSimulationSettings();
        if (Read(log, read, FillVariable, 0, 1) is double fill) settings.FillRate = fill;
        if (Read(log, read, DelayVariable, 0, 600) is double delay) settings.LoadDelay = delay;
        return settings;
    }

    private static double? Read(GameLog log, Func<string, string?> read, string name, double min, double max)
    {
        var text = read(name);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        log.Warning($"{name}='{text}' is not a number from {min} to {max}; the default is used");
        return null;
    }
}
