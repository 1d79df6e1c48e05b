using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class HoleFramingTests
{
    // A score inside each band of the easy table, with the band's closest camera distance.
    public static TheoryData<int, float> Bands => new() { { 5, 7 }, { 15, 7 }, { 30, 9 }, { 50, 15 }, { 90, 20 }, { 130, 25 }, { 190, 30 }, { 250, 40 } };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_camera_keeps_room_round_the_hole_at_every_band(int score, float closest)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var (play, pivot, r) = Grown(engine, score, closest);
        // The rim as drawn: its far and near edges along the view, and its sides.
        var far = play.Camera.WorldToViewportPoint(pivot + new Vector3(0, 0, -r));
        var near = play.Camera.WorldToViewportPoint(pivot + new Vector3(0, 0, r));
        var left = play.Camera.WorldToViewportPoint(pivot + new Vector3(r, 0, 0));
        var right = play.Camera.WorldToViewportPoint(pivot + new Vector3(-r, 0, 0));
        Assert.InRange(far.Y - near.Y, 0.08f, 0.45f);
        Assert.InRange(right.X - left.X, 0.04f, 0.3f);
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void On_a_tall_window_the_hole_keeps_room_at_its_sides(int score, float closest)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Input.ScreenWidth = 1080;
        engine.Input.ScreenHeight = 1920;
        var (play, pivot, r) = Grown(engine, score, closest);
        // The rim's sides as drawn, on the near side of the hole, where the view is narrowest.
        var left = play.Camera.WorldToViewportPoint(pivot + new Vector3(r, 0, r * 0.5f));
        var right = play.Camera.WorldToViewportPoint(pivot + new Vector3(-r, 0, r * 0.5f));
        Assert.InRange(right.X - left.X, 0.1f, 0.6f);
    }

    // A flat level whose hole has grown to the band of score, the camera settled behind it no nearer
    // than the band allows; with the hole's centre and the drawn rim's radius.
    private static (TargetPlay Play, Vector3 Pivot, float Rim) Grown(Engine engine, int score, float closest)
    {
        var play = TargetKit.FlatPlay(engine);
        play.Counter.asd = score;
        engine.RunSeconds(4);
        onTriggerDestroy.inc = 1;

        var pivot = play.Walker.Transform.Position;
        Assert.True(Vector3.Distance(play.Camera.Transform.Position, pivot) >= closest - 0.6f);
        return (play, pivot, play.Hole.Transform.LocalScale.X * TargetScene.RimRadius);
    }
}
