/*
 * Checks that the ads take an app key from the environment only when it is exactly eight lowercase
 * hexadecimal characters. Any other value leaves the default key in place with one warning, except
 * an empty one, which is passed over in silence.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class AdsConfigTests
{
    [Theory]
    [InlineData("0a1b2c3d", "0a1b2c3d", 0)]
    [InlineData("0A1B2C3D", AdsConfig.DefaultAppKey, 1)]
    [InlineData("0a1b2c3", AdsConfig.DefaultAppKey, 1)]
    [InlineData("0a1b2c3d4", AdsConfig.DefaultAppKey, 1)]
    [InlineData("0a1b2c3g", AdsConfig.DefaultAppKey, 1)]
    [InlineData("0a1b2c3d\n", AdsConfig.DefaultAppKey, 1)]
    [InlineData("", AdsConfig.DefaultAppKey, 0)]
    public void AnAppKeyFromTheEnvironmentIsTakenOnlyInItsShape(string given, string kept, int warnings)
    {
        using var kit = new AdKit();
        // The lookup answers null for every other variable name, so any warning must come from the
        // given key.
        AdsConfig.ReadEnvironment(name => name == AdsConfig.AppKeyVariable ? given : null);
        Assert.Equal(kept, AdsConfig.IronSource);
        Assert.Equal(warnings, kit.Engine.Log.Count("GULPCITY_ADS_KEY is not 8 lowercase hexadecimal characters; the ads keep the default app key"));
        // The total equals the count of the key's message, so no other warning was logged.
        Assert.Equal(warnings, kit.Engine.Log.WarningCount);
    }
}
