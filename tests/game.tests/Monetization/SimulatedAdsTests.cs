using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class SimulatedAdsTests
{
    [Fact]
    public void RewardedVideoPlaysEndToEndThroughTheWaterfall()
    {
        using var kit = new AdKit();
        var sdk = new SimulatedAdMediation(kit.Engine, new AdSimulationSettings { LoadDelay = 0.5, VideoLength = 2 });
        kit.Engine.Services.Add<IAdMediation>(sdk);
        kit.AddController();
        kit.Engine.RunSeconds(1);
        int from = kit.Engine.Log.History.Count;

        Monotization.ShowRewardAds();
        kit.Engine.RunSeconds(2.5);
        // Closed from the video's close button, top right.
        var input = kit.Engine.Input;
        kit.Engine.AddInputSource(ScriptedInput.FromEvents(kit.Engine, ScriptedInput.Parse([
            $"{kit.Engine.Time.UnscaledTime + 0.01:0.###} press {input.ScreenWidth - 48} {input.ScreenHeight - 48}",
            $"{kit.Engine.Time.UnscaledTime + 0.05:0.###} release"])));
        kit.Engine.RunSeconds(0.2);

        var lines = kit.LinesSince(from).Where(l => !l.StartsWith("Ad SDK", StringComparison.Ordinal));
        Assert.Equal(
        [
            "ShowRewardAds", "True", "simpleIronsorce",
            "RewardedVideoAvailabilityChangedEvent +False", "RewardedVideoAdOpenedEvent",
            "RewardedVideoAdRewardedEvent", "SendMessage HandleShowResult has no receiver on 'AdsController'",
            "RewardedVideoAdClosedEvent",
        ], lines);
        Assert.False(sdk.IsShowing);
        Assert.Equal(["I", "I", "S"], kit.Report.list.Select(i => i.name));
    }
}
