using System.Numerics;

namespace GulpCity.Platform.Tests;

/// <summary>Things moved by physics steps are drawn between their last two steps, so they move in every frame.</summary>
public class InterpolationTests
{
    private const float Speed = 6f;

    /// <summary>A node moved at constant speed along x by its fixed step, the way a hole is steered.</summary>
    private static (Engine Engine, GameObject Mover) Moving(string mover)
    {
        var (engine, scene) = TestKit.NewScene();
        var obj = scene.CreateObject("mover");
        if (mover == "body") obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        else obj.AddComponent<CharacterController>();
        obj.AddComponent(new Recorder
        {
            OnFixed = r =>
            {
                var p = r.Transform.Position;
                r.Transform.Position = new Vector3(p.X + Speed * r.Time.DeltaTime, 0, 0);
            },
        });
        return (engine, obj);
    }

    [Theory]
    [InlineData("body", 60f)]
    [InlineData("body", 144f)]
    [InlineData("body", 50f)]
    [InlineData("body", 30f)]
    [InlineData("controller", 60f)]
    public void ADrawnMoverAdvancesEvenlyInEveryFrame(string mover, float rate)
    {
        var (engine, obj) = Moving(mover);
        using var _ = engine;
        var poses = engine.Scene.Physics.Poses;
        float frame = 1f / rate;
        engine.RunFrames(10, frame);
        float drawn = poses.DrawnPosition(obj.Transform).X;
        float physics = obj.Transform.Position.X;
        int physicsStood = 0;
        for (int i = 0; i < 120; i++)
        {
            engine.Step(frame);
            float nowDrawn = poses.DrawnPosition(obj.Transform).X;
            float nowPhysics = obj.Transform.Position.X;
            Assert.Equal(Speed * frame, nowDrawn - drawn, 3);
            // Drawn a fraction of a step behind the physics pose, never ahead of it.
            Assert.InRange(nowPhysics - nowDrawn, -1e-4f, Speed * engine.Time.FixedDeltaTime + 1e-4f);
            if (nowPhysics == physics) physicsStood++;
            drawn = nowDrawn;
            physics = nowPhysics;
        }
        // Game code still sees the stepped pose: faster than the step, some frames run none.
        if (rate > 50f) Assert.True(physicsStood > 0);
        else Assert.Equal(0, physicsStood);
    }

    [Fact]
    public void TheFollowCameraRigGlidesWithAWalkerInEveryFrame()
    {
        var (engine, walker) = Moving("controller");
        using var _ = engine;
        var cam = engine.Scene.CreateObject("cam");
        cam.AddComponent(new FollowCameraRig { Target = walker.Transform, FollowTime = 0.1f });
        engine.RunSeconds(1.0);
        float last = cam.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            float now = cam.Transform.Position.X;
            Assert.Equal(Speed * Engine.HeadlessFrameTime, now - last, 3);
            last = now;
        }
    }

    [Fact]
    public void AChildOfATurningBodyIsDrawnAlongItsCircle()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var spinner = scene.CreateObject("spinner");
        spinner.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        spinner.AddComponent(new Recorder { OnFixed = r => r.Transform.Rotate(0, 90f * r.Time.DeltaTime, 0) });
        var arm = scene.CreateObject("arm", new Vector3(2, 0, 0), spinner.Transform);
        var poses = scene.Physics.Poses;
        engine.RunFrames(5);
        float angle = Angle(poses.DrawnPosition(arm.Transform));
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            var drawn = poses.DrawnPosition(arm.Transform);
            Assert.Equal(2f, drawn.Length(), 3);
            float now = Angle(drawn);
            Assert.Equal(90f / 60f, MathF.Abs(now - angle) * MathUtil.Rad2Deg, 2);
            angle = now;
        }
    }

    private static float Angle(Vector3 p) => MathF.Atan2(p.Z, p.X);

    [Fact]
    public void ANodeMovedOutsideTheStepsIsDrawnWhereItIs()
    {
        var (engine, obj) = Moving("body");
        using var _ = engine;
        var poses = engine.Scene.Physics.Poses;
        engine.RunFrames(7);
        Assert.NotEqual(obj.Transform.Position, poses.DrawnPosition(obj.Transform));
        // A jump by code shows at once, without sliding over from the old place.
        obj.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal(obj.Transform.Position, poses.DrawnPosition(obj.Transform));

        // A node moved in every frame's update (a rival steered by its agent) is never drawn behind.
        var walker = engine.Scene.CreateObject("walker");
        walker.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        walker.AddComponent(new Recorder { OnUpdate = r => r.Transform.Position += new Vector3(0.1f, 0, 0) });
        for (int i = 0; i < 12; i++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            Assert.Equal(walker.Transform.Position, poses.DrawnPosition(walker.Transform));
        }
    }

    [Fact]
    public void PausedGameTimeHoldsTheDrawnPoseStill()
    {
        var (engine, obj) = Moving("body");
        using var _ = engine;
        var poses = engine.Scene.Physics.Poses;
        engine.RunFrames(7);
        engine.Time.TimeScale = 0f;
        engine.Step(Engine.HeadlessFrameTime);
        var held = poses.DrawnPosition(obj.Transform);
        engine.RunFrames(10);
        // Still between the two steps it was drawn between: pausing makes no jump.
        Assert.Equal(held, poses.DrawnPosition(obj.Transform));
        Assert.True(obj.Transform.Position.X - held.X > 1e-3f);
    }
}
