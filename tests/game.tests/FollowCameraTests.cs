using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class FollowCameraTests
{
    [Fact]
    public void TheCameraGlidesWithTheHoleInEveryFrame()
    {
        using var engine = ArenaKit.NewEngine();
        var pointer = new TestPointer();
        engine.AddInputSource(pointer);
        var player = ArenaKit.StartMatch(engine).player;
        var cam = player.cam.Transform;
        pointer.Keys.Add(Key.Right);
        // Settle the half-way pull behind the hole first.
        engine.RunSeconds(0.5);
        float last = cam.Position.X;
        float perFrame = 7f * Engine.HeadlessFrameTime;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            float now = cam.Position.X;
            // Screen right is world -x: the camera moves by a whole frame's travel every frame.
            Assert.Equal(-perFrame, now - last, 3);
            last = now;
        }
    }
}
