using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class HoleSightlineTests
{
    /// <summary>A hole at the origin seen by a camera 15 up and 15 back, as the arena's follow camera sees it.</summary>
    private sealed class View : IDisposable
    {
        public readonly Engine Engine = new(new EngineOptions { LogToConsole = false });
        public readonly Scene Scene;
        public readonly HoleSightline Sight;
        public readonly Transform Hole;

        public View(bool fade = true)
        {
            Scene = Engine.Scenes.CreateEmpty("View");
            var player = Scene.CreateObject("Player");
            Hole = Scene.CreateObject("Pit", player.Transform).Transform;
            Hole.GameObject.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, ShapeScale = new Vector3(3, 1, 3) });
            // The hole's own crown hangs right in the line of sight: it must never fade.
            Scene.CreateObject("Crown", new Vector3(0, 3.6f, 0), player.Transform).AddComponent(new MeshRenderer());
            var cam = Scene.CreateObject("Main Camera", new Vector3(0, 15, 15));
            cam.Transform.EulerAngles = new Vector3(45, 180, 0);
            cam.AddComponent(new Camera());
            Sight = cam.AddComponent(new HoleSightline { hole = Hole, radius = 1.5f, owner = player.Transform, fade = fade });
        }

        public MeshRenderer Tower(Vector3 at, float height = 12f)
        {
            var tower = Scene.CreateObject("Tower", at with { Y = height / 2 });
            tower.Transform.LocalScale = new Vector3(4, height, 4);
            return tower.AddComponent(new MeshRenderer());
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(0f, 6f, true)]     // straight between the camera and the hole
    [InlineData(1.8f, 7f, true)]   // across the hole's rim, off its centre
    [InlineData(9f, 6f, false)]    // beside the line of sight
    [InlineData(0f, -6f, false)]   // behind the hole
    public void WhatStandsInTheWayFadesAndNothingElse(float x, float z, bool fades)
    {
        using var view = new View();
        var tower = view.Tower(new Vector3(x, 0, z));
        view.Engine.RunFrames(1);
        Assert.Equal(fades, tower.Fade < 1f);
        Assert.Equal(1f, view.Scene.Find("Crown")!.GetComponent<MeshRenderer>()!.Fade);
        view.Engine.RunSeconds(0.5);
        Assert.Equal(fades ? view.Sight.seeThrough : 1f, tower.Fade, 3);
    }

    [Fact]
    public void AShapePlacedInTheWayByItsOffsetFadesThoughItsNodeStandsAside()
    {
        using var view = new View();
        // The node stands 30 to the side; its scaled offset puts the box straight in the way.
        var tower = view.Tower(new Vector3(30, 0, 6));
        tower.Offset = new Vector3(-7.5f, 0, 0);
        view.Engine.RunFrames(1);
        Assert.True(tower.Fade < 1f);
    }

    [Fact]
    public void ATowerThatLeavesTheWayComesBackSolid()
    {
        using var view = new View();
        var tower = view.Tower(new Vector3(0, 0, 6));
        view.Engine.RunSeconds(0.5);
        tower.Transform.Position = new Vector3(20, 6, 6);
        view.Engine.RunFrames(2);
        Assert.InRange(tower.Fade, view.Sight.seeThrough + 0.01f, 0.999f);
        view.Engine.RunSeconds(0.5);
        Assert.Equal(1f, tower.Fade);
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 0)]
    public void HiddenFramesCountASolidShapeOverTheHolesCentre(bool fade, int hidden)
    {
        using var view = new View(fade);
        view.Tower(new Vector3(0, 0, 6));
        view.Tower(new Vector3(9, 0, 6));
        view.Engine.RunFrames(30);
        Assert.Equal(hidden, view.Sight.hiddenFrames);
    }
}
