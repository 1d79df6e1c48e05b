/*
 * Checks that RadarFit keeps the radar in proportion to the window, in the very frame in which the
 * size changes. The first test resizes the window in an arena match and in a level, and measures
 * the background square the radar draws. The second builds a bare scene twice, adding the fit
 * before and after the radar, and compares the squares. Both read the GUI commands of the last
 * step, so a fit that came one frame late would fail.
 */
using System.Numerics;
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
        // Zero means not measured yet; the first window size fills in both values and the later
        // sizes are compared with them.
        float span = 0, reach = 0;
        // The list ends with the size it began with, so an error that builds up from one resize to
        // the next would show.
        foreach (var (w, h) in new[] { (1280, 720), (800, 450), (2560, 1080), (1280, 720) })
        {
            engine.Input.ScreenWidth = w;
            engine.Input.ScreenHeight = h;
            engine.Step(Engine.HeadlessFrameTime);
            // The square drawn in the very frame of the resize sits in the bottom-right corner, inside the window.
            var square = Assert.Single(engine.Gui.Commands, c => c.Picture?.Name == "RadarBackground");
            // PositionOffset is negative for this corner, so taking it away from the square's far
            // edge must give the window edge.
            Assert.Equal(w, square.X + square.W - radar.PositionOffset.X, 2);
            Assert.Equal(h, square.Y + square.H - radar.PositionOffset.Y, 2);
            Assert.True(square.X > w / 2 && square.Y > h / 2 && square.X + square.W < w && square.Y + square.H < h, $"{square} in {w} x {h}");
            Assert.InRange(square.H / h, 0.25f, 0.32f);
            // Bigger pixels, same ground shown and same reach.
            if (span == 0) (span, reach) = (radar.Size * radar.Scale, radar.Distance * radar.Scale);
            // Scale is world units per pixel, so size times scale is the ground shown. The fit has
            // to change the two in opposite directions.
            Assert.Equal(span, radar.Size * radar.Scale, 3);
            Assert.Equal(reach, radar.Distance * radar.Scale, 3);
        }
    }

    /// <summary>The fit and the radar may be added in either order: the resize frame draws the same square.</summary>
    [Fact]
    public void The_fit_added_after_the_radar_draws_the_same_frame()
    {
        var squares = new List<(float X, float Y, float W, float H)>();
        foreach (bool fitFirst in new[] { true, false })
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            var scene = engine.Scenes.CreateEmpty();
            var obj = scene.CreateObject("Radar");
            RadarFit? fit = fitFirst ? obj.AddComponent<RadarFit>() : null;
            var radar = obj.AddComponent(new RadarSystem
            {
                Size = 200f, Scale = 0.6f, PositionAlignment = Alignment.RightBot, PositionOffset = new Vector2(-20, -20),
                CompassBackground = RadarPictures.Background(200),
            });
            fit ??= obj.AddComponent<RadarFit>();
            // Linked only once both components exist, whichever came first, and before the first
            // frame runs.
            fit.radar = radar;
            engine.Input.ScreenWidth = 1280;
            engine.Input.ScreenHeight = 720;
            // This step settles the radar at the first size, which makes the next step a true
            // resize frame.
            engine.Step(Engine.HeadlessFrameTime);
            engine.Input.ScreenWidth = 800;
            engine.Input.ScreenHeight = 450;
            engine.Step(Engine.HeadlessFrameTime);
            var c = Assert.Single(engine.Gui.Commands, c => c.Picture?.Name == "RadarBackground");
            squares.Add((c.X, c.Y, c.W, c.H));
        }
        Assert.Equal(squares[0], squares[1]);
        // 800 x 450 is 0.625 of the reference screen: the 20-pixel corner offset shrinks with it.
        Assert.Equal(800 - 12.5f, squares[0].X + squares[0].W, 2);
    }
}
