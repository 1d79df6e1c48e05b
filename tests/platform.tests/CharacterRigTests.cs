/*
 * Tests a walking character and a follow camera against real box colliders in a headless scene.
 * The walker tests give one move order and check where the body ends up. The camera tests place a
 * rig and its wall guard on one object, run frames, and check how the arm's length and pitch
 * answer to walls, loose bodies and the closest allowed distance.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class CharacterRigTests
{
    /// <summary>
    /// One unit thick and centred half a unit down, so its top lies at y = 0, where the walkers
    /// start.
    /// </summary>
    private static GameObject Ground(Scene scene)
    {
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Transform.LocalScale = new Vector3(200, 1, 200);
        ground.AddComponent<BoxCollider>();
        return ground;
    }

    private static GameObject Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject("Wall", center);
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>
    /// A capsule 2 high centred at height 1 has its foot at the object's origin, so Position.Y
    /// reads 0 when it stands on the ground.
    /// </summary>
    private static ThirdPersonCharacter Walker(Scene scene, float multiplier)
    {
        var obj = scene.CreateObject("Walker", Vector3.Zero);
        obj.AddComponent(new CharacterController { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        return obj.AddComponent(new ThirdPersonCharacter { AnimationSpeed = 4f, MoveSpeedMultiplier = multiplier });
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(2.5f, 10f)]
    [InlineData(0f, 0f)]
    public void Ground_speed_is_the_walk_speed_times_the_multiplier(float multiplier, float speed)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        Ground(scene);
        var walker = Walker(scene, multiplier);
        // One call keeps it walking for the whole run. The vector is 3 long, yet a multiplier of
        // 2.5 must give 4 × 2.5 = 10 units in a second, so the extra length adds no speed.
        walker.Move(new Vector3(3, 0, 0));
        engine.RunSeconds(1);
        Assert.Equal(speed, walker.Transform.Position.X, 1);
        Assert.Equal(0f, walker.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_walker_does_not_pass_a_solid_building()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        Ground(scene);
        Wall(scene, new Vector3(5, 5, 0), new Vector3(2, 10, 20));
        var walker = Walker(scene, 3f);
        walker.Move(Vector3.UnitX);
        engine.RunSeconds(3);
        // The wall's near face is at x = 4, so a body of radius 0.5 stops near 3.5; unblocked it
        // would cover 36 units.
        Assert.InRange(walker.Transform.Position.X, 3f, 3.55f);
    }

    /// <summary>
    /// Builds a level camera arm 10 long from a pivot at (0, 1, 0). The guard sits on the same
    /// object as the rig, and tests change its closest distance while running.
    /// </summary>
    private static (Engine, WallClipGuard, Transform) Rig(Scene scene, Engine engine, float closest)
    {
        var target = scene.CreateObject("Target", Vector3.Zero).Transform;
        var cam = scene.CreateObject("Camera");
        var guard = cam.AddComponent(new WallClipGuard { ClosestDistance = closest });
        cam.AddComponent(new FollowCameraRig { Target = target, NormalDistance = 10f, Pitch = 0f, Yaw = 0f, PivotHeight = 1f });
        return (engine, guard, cam.Transform);
    }

    [Fact]
    public void A_closest_distance_beyond_the_normal_one_pushes_the_camera_out_to_it()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var (_, guard, cam) = Rig(scene, engine, closest: 15f);
        engine.RunFrames(3);
        // Yaw 0 looks along +z, so the camera sits behind the pivot on -z.
        Assert.Equal(new Vector3(0, 1, -15), cam.Position);
        // 7 is under the normal 10, so it no longer pushes the camera out and the arm returns to
        // its normal length.
        guard.ClosestDistance = 7f;
        engine.RunSeconds(3);
        Assert.Equal(-10f, cam.Position.Z, 2);
    }

    [Fact]
    public void A_wall_between_pulls_the_camera_in_smoothly_but_never_closer_than_allowed()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var (_, guard, cam) = Rig(scene, engine, closest: 2f);
        engine.RunFrames(3);
        Assert.Equal(-10f, cam.Position.Z, 3);
        Wall(scene, new Vector3(0, 1, -6), new Vector3(10, 10, 1));
        engine.RunFrames(1);
        // After one frame the camera has left -10 but not yet reached the wall's near face at
        // -5.5: it eases in and does not jump.
        Assert.InRange(cam.Position.Z, -9.9f, -5.6f);
        engine.RunSeconds(1);
        Assert.True(guard.Protecting);
        // It comes to rest half a unit in front of that face.
        Assert.Equal(-5f, cam.Position.Z, 1);

        // Held at the closest distance at once, the arm tilting up to see past the wall.
        guard.ClosestDistance = 8f;
        engine.RunFrames(1);
        // Measured from the pivot, since on a tilted arm Z alone would come out below 8.
        Assert.Equal(8f, (cam.Position - new Vector3(0, 1, 0)).Length(), 3);
    }

    [Fact]
    public void A_body_between_camera_and_pivot_neither_pulls_the_camera_in_nor_tilts_the_arm()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var (_, guard, cam) = Rig(scene, engine, closest: 8f);
        var rig = cam.GameObject.GetComponent<FollowCameraRig>()!;
        // A loose prop, held where it is, across the arm nearer than the closest distance.
        Wall(scene, new Vector3(0, 1, -5), new Vector3(10, 10, 1)).AddComponent(new Rigidbody { IsKinematic = true });
        engine.RunSeconds(1);
        Assert.False(guard.Protecting);
        Assert.Equal(-10f, cam.Position.Z, 3);
        Assert.Equal(0f, rig.CurrentPitch, 3);
    }

    [Fact]
    public void A_wall_nearer_than_allowed_tilts_the_arm_up_until_the_camera_sees_past_it()
    {
        var (engine, scene) = TestKit.NewScene();
        using var owned = engine;
        var target = scene.CreateObject("Target", Vector3.Zero).Transform;
        var cam = scene.CreateObject("Camera");
        // The closest distance exceeds the normal 10, so the arm is held at 12 and only tilting
        // can clear the wall.
        cam.AddComponent(new WallClipGuard { ClosestDistance = 12f });
        var rig = cam.AddComponent(new FollowCameraRig { Target = target, NormalDistance = 10f, Pitch = 30f, Yaw = 0f, PivotHeight = 1f });
        // Its top is at y = 8 and its near face at z = -5.5. At the rig's own 30° the arm passes
        // that face at about y = 4.2 and is blocked; it needs roughly 52° to clear the top edge.
        Wall(scene, new Vector3(0, 4, -6), new Vector3(10, 8, 1));
        engine.RunSeconds(2);
        var pivot = new Vector3(0, 1, 0);
        var toCamera = cam.Transform.Position - pivot;
        Assert.Equal(12f, toCamera.Length(), 2);
        // Nothing may be hit along the arm from pivot to camera, so the view is truly open.
        Assert.False(scene.Physics.Raycast(pivot, toCamera, toCamera.Length(), out _));
        Assert.InRange(rig.CurrentPitch, 35f, 88f);
        // With the wall gone the arm settles back to its own pitch.
        scene.Find("Wall")!.Destroy();
        engine.RunSeconds(3);
        Assert.Equal(30f, rig.CurrentPitch, 1);
    }
}
