using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class RadarFitTests
{
    public static TheoryData<string> Scenes => new() { "arena", "level" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_radar_suits_the_window_and_follows_a_resize(string where)
    {
        using var engine = where == "arena" ? ArenaKit.NewEngine(crowd: 0) : TargetKit.NewGameEngine();
        if (where == "arena") ArenaKit.StartMatch(engine);
        else TargetKit.Open(engine, "1");
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        float span = 0, reach = 0;
        foreach (var (w, h) in new[] { (1280, 720), (800, 450), (2560, 1080), (1280, 720) })
        {
            engine.Input.ScreenWidth = w;
            engine.Input.ScreenHeight = h;
            engine.Step(Engine.HeadlessFrameTime);
            // The square drawn in the very frame of the resize sits in the bottom-right corner, inside the window.
            var square = Assert.Single(engine.Gui.Commands, c => c.Picture?.Name == "RadarBackground");
            Assert.Equal(w, square.X + square.W - radar.PositionOffset.X, 2);
            Assert.Equal(h, square.Y + square.H - radar.PositionOffset.Y, 2);
            Assert.True(square.X > w / 2 && square.Y > h / 2 && square.X + square.W < w && square.Y + square.H < h, $"{square} in {w} x {h}");
            Assert.InRange(square.H / h, 0.25f, 0.32f);
            // Bigger pixels, same ground shown and same reach.
            if (span == 0) (span, reach) = (radar.Size * radar.Scale, radar.Distance * radar.Scale);
            Assert.Equal(span, radar.Size * radar.Scale, 3);
            Assert.Equal(reach, radar.Distance * radar.Scale, 3);
        }
    }
}
