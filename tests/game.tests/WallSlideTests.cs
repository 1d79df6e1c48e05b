using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class WallSlideTests
{
    /// <summary>
    /// The player's hole held on the Up arrow (world -z at 7 units a second) into a long building
    /// whose face meets that push at <paramref name="approach"/> degrees: it slides along the face
    /// at the push's share along it, and never into the building.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(89f)]
    public void ArrowKeysIntoABuildingSlideAlongItsFace(float approach)
    {
        GameManager.instance = null;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var keys = new TestPointer();
        engine.AddInputSource(keys);
        var scene = engine.Scenes.CreateEmpty("Wall");
        Solid(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), 0f);
        // The face's normal turns away from straight back at the push by 90° less the approach.
        float turn = 90f - approach;
        var normal = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
        var faceAt = new Vector3(0, 0, -3f);
        Solid(scene, "Building", faceAt - normal * 5f + new Vector3(0, 5, 0), new Vector3(80, 10, 10), turn);
        var player = Player(scene);
        engine.RunFrames(2);

        keys.Keys.Add(Key.Up);
        engine.RunSeconds(1.5);
        var from = player.Transform.Position;
        engine.RunSeconds(1.0);
        var moved = player.Transform.Position - from;

        var tangent = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        float expected = 7f * MathF.Cos(approach * MathF.PI / 180f);
        Assert.InRange(MathF.Abs(Vector3.Dot(moved, tangent)), expected * 0.9f, expected * 1.1f + 0.01f);
        Assert.InRange(Vector3.Dot(moved, normal), -0.02f, 0.02f);
        // The hole's rim (radius 1) rests on the face, neither through it nor held off it.
        float gap = Vector3.Dot(player.Transform.Position - faceAt, normal);
        Assert.InRange(gap, 0.95f, 1.1f);
    }

    /// <summary>
    /// Pushed diagonally past the corner of a mailbox lower than the hole is wide, the hole grazes
    /// the box's top edge: lifted by the step it used to pass over that edge and then could not
    /// come down, so it stood still. It goes on along the box instead.
    /// </summary>
    [Fact]
    public void ADiagonalPushPastALowPostGoesOn()
    {
        GameManager.instance = null;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var keys = new TestPointer();
        engine.AddInputSource(keys);
        var scene = engine.Scenes.CreateEmpty("Post");
        Solid(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), 0f);
        Solid(scene, "Mailbox", new Vector3(2.6f, 0.5f, -2.5f), new Vector3(0.5f, 1, 0.5f), 0f);
        var player = Player(scene, new Vector3(-0.5f, 0, 1.5f));
        engine.RunFrames(2);
        keys.Keys.Add(Key.Up);
        keys.Keys.Add(Key.Left);
        engine.RunSeconds(1.0);
        var from = player.Transform.Position;
        engine.RunSeconds(1.0);
        Assert.True(Vector3.Distance(from, player.Transform.Position) > 3f, $"stalled at {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.05f);
    }

    private static void Solid(Scene scene, string name, Vector3 at, Vector3 size, float yaw)
    {
        var obj = scene.CreateObject(name, at);
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent(new BoxCollider { Size = size });
    }

    private static PlayerController Player(Scene scene, Vector3? at = null)
    {
        var obj = scene.CreateObject("Player", at ?? new Vector3(0, 0, 4));
        obj.AddComponent(new CharacterController { Radius = 1f, Height = 2f, Center = new Vector3(0, 1, 0) });
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 15, 19)).AddComponent<CamController>();
        cam.player = obj.Transform;
        return obj.AddComponent(new PlayerController
        {
            hole = scene.CreateObject("Pit", obj.Transform).Transform,
            cam = cam,
            PlayerAnim = obj.AddComponent<Animator>(),
            nameText = obj.AddComponent<TextMesh>(),
            playerMaterial = new Material("Player", Color.White),
        });
    }
}
