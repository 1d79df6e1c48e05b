/*
 * Lets the bot play the free-run district for 50 simulated seconds, steering through pointer
 * input. Each second it looks for things that went underground away from the hole, and at the end
 * it checks growth, the swallow count and the error log. The count and the step are static, so
 * they are reset before the scene loads and again at the end.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "2")]
public class TargetAutoplayTests
{
    [Fact]
    public void The_bot_grows_the_hole_through_the_pointer_and_nothing_sinks_away_from_it()
    {
        blackHoleGameplay.eaten = 0;
        onTriggerDestroy.inc = 1;
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        engine.Scenes.Register("District", s => TargetScene.BuildDistrict(s, TargetDistrict.FreeRun));
        engine.AddInputSource(new TargetAutoplayBot(engine));
        var scene = engine.Scenes.LoadNow("District");
        int props = scene.FindGameObjectsWithTag("aboveGround").Length;
        var size = scene.FindComponent<playerSize>()!;
        var walker = scene.Find(playerSize.MoverName)!;
        var hole = walker.GetComponentInChildren<HoleOpening>()!;

        for (int s = 0; s < 50; s++)
        {
            engine.RunSeconds(1);
            var centre = walker.Transform.Position;
            foreach (var tag in new[] { "aboveGround", "cars" })
            foreach (var o in scene.FindGameObjectsWithTag(tag))
            {
                // Y is dropped from the distance below, so depth doesn't count. With a hole radius
                // of 3 and a footprint of 4, a centre may be up to 3 + 2 + 1 = 6 units away.
                var p = o.Transform.Position;
                if (p.Y > -0.2f) continue;
                // Below the ground only inside the opening, on the way to the counter; a long thing
                // tipping over the rim has its centre up to half its length outside it.
                float off = Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(centre.X, 0, centre.Z));
                Assert.True(off < hole.WorldRadius + TargetAutoplayBot.Footprint(o) / 2f + 1f, $"{o.Name} at {p} is under the ground {off} from the hole");
            }
        }
        Assert.True(engine.Input.PointerHeld);
        Assert.True(size.band >= 3, $"band {size.band} after 50 s");
        Assert.True(blackHoleGameplay.eaten >= 40, $"{blackHoleGameplay.eaten} eaten");
        // Swallowed cars count in eaten but never had this tag, so they are added back: 1500 props
        // with 45 eaten, 2 of them cars, leave 1457.
        Assert.Equal(props - blackHoleGameplay.eaten + CarsEaten(scene), scene.FindGameObjectsWithTag("aboveGround").Length);
        Assert.Equal(0, engine.Log.ErrorCount);
        blackHoleGameplay.eaten = 0;
        onTriggerDestroy.inc = 1;
    }

    /// <summary>
    /// Holds only for a scene built from FreeRun, whose car count is the starting number.
    /// </summary>
    private static int CarsEaten(Scene scene) => TargetDistrict.FreeRun.DrivingCars - scene.FindGameObjectsWithTag("cars").Length;
}
