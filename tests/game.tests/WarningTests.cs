using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class WarningTests
{
    /// <summary>Only a rival with a higher score within 25 units is warned of: its ground ring shows and its marker pulses.</summary>
    [Fact]
    public void AStrongerRivalCloseByIsWarnedOf()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        var warning = engine.Scene.FindComponent<RivalWarning>()!;
        var rivals = gm.Rivals;
        gm.player.score = 10;
        (int Score, float Away)[] cases = [(11, 20f), (11, 30f), (9, 10f), (10, 10f)];
        var before = gm.dirImages[0].Color;
        for (int i = 0; i < rivals.Length; i++)
        {
            var (score, away) = i < cases.Length ? cases[i] : (0, 60f);
            rivals[i].score = score;
            Hold(gm, i, away);
        }
        engine.RunFrames(1);
        Assert.Equal([true, false, false, false], Enumerable.Range(0, cases.Length).Select(warning.Warns));
        Assert.NotEqual(before, gm.dirImages[0].Color);
        Assert.Equal(PlayerController.RivalColors[1], gm.dirImages[1].Color);
    }

    /// <summary>The warned arrow flashes red and white whatever the rival's own colour, the red rival's included.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AWarnedMarkerFlashesRedAndWhiteOnEveryRivalColour(int threat)
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        var rivals = gm.Rivals;
        gm.player.score = 10;
        for (int i = 0; i < rivals.Length; i++)
        {
            rivals[i].score = i == threat ? 11 : 0;
            Hold(gm, i, i == threat ? 20f : 60f);
        }
        var seen = new List<Color>();
        for (int f = 0; f < 30; f++)
        {
            engine.RunFrames(1);
            seen.Add(gm.dirImages[threat].Color);
        }
        Assert.Contains(seen, c => c.R > 0.9f && c.G < 0.3f && c.B < 0.3f);
        Assert.Contains(seen, c => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f);
    }

    /// <summary>Stops rival <paramref name="i"/> <paramref name="away"/> units from the player, each its own way so no two rivals meet.</summary>
    private static void Hold(GameManager gm, int i, float away)
    {
        var rival = gm.Rivals[i];
        float a = i * MathF.Tau / gm.Rivals.Length;
        rival.agent!.Warp(gm.player.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * away);
        rival.agent!.IsStopped = true;
    }

    [Theory]
    [InlineData(2, "Now you can eat cars!")]
    [InlineData(3, "Now you can eat houses!")]
    [InlineData(8, "Now you can eat everything but the towers!")]
    public void EachNewBandNamesTheBiggestThingItTakes(int band, string text) => Assert.Equal(text, BandBanner.For(band));
}
