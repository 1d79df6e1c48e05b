/*
 * Drives StaticBatches the way a drawer would and checks which renderers it takes into merged
 * patches and which it leaves to be drawn alone. Each test builds props in a fresh headless scene
 * and runs Settle until they count as still. It then reads the merged and patch counts, the list
 * Frame returns, or the triangle counts from ChosenFrom. The engine, the scene, the batches and
 * one material are shared by the helpers, and xUnit builds a new instance of the class for each
 * case, so no patches carry over.
 */
using System.Numerics;
using GulpCity.Desktop.Drawing;

namespace GulpCity.Platform.Tests;

/// <summary>What stands still is merged; a merged shape that changes in any way is drawn on its own from that frame.</summary>
public sealed class StaticBatchesTests : IDisposable
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly StaticBatches _batches = new();
    /// <summary>
    /// Every prop uses this one instance, so changing its colour changes all the props of a test at
    /// once.
    /// </summary>
    private readonly Material _paint = new("paint", new Color(0.5f, 0.4f, 0.3f, 1f));

    public StaticBatchesTests() => (_engine, _scene) = TestKit.NewScene();

    public void Dispose()
    {
        _batches.Dispose();
        _engine.Dispose();
    }

    private MeshRenderer Prop(string name, Vector3 at)
    {
        var obj = _scene.CreateObject(name, at);
        obj.AddComponent(new BoxCollider());
        return obj.AddComponent(new MeshRenderer { Material = _paint });
    }

    /// <summary>One frame as the drawer runs it; returns the renderers it draws on their own.</summary>
    private List<Renderer> Frame()
    {
        // The step comes first so that moves, falls and removals of this frame are visible when
        // the batches compare the shapes. Begin opens the pass, Holds is asked once for each
        // active renderer, and Rebuild closes it; the order is part of what is tested.
        _engine.Step(Engine.HeadlessFrameTime);
        _batches.Begin(_engine.Scene);
        var alone = new List<Renderer>();
        foreach (var r in _engine.Scene.Renderers)
            if (r.IsActiveAndEnabled && !_batches.Holds(r, drawnElsewhere: false)) alone.Add(r);
        _batches.Rebuild();
        return alone;
    }

    private void Settle()
    {
        // Two frames beyond SettleFrames give slack for the frame that first sees a shape and the
        // one that builds its patch.
        for (int i = 0; i < StaticBatches.SettleFrames + 2; i++) Frame();
    }

    /// <summary>What of the merged patches a camera at <paramref name="eye"/> looking along +x would draw at 720 rows.</summary>
    private (int Solid, int Shadows) ChosenFrom(Vector3 eye)
    {
        var lens = _scene.CreateObject("lens", eye);
        // A quarter turn about Y takes +z to +x, which is what points the camera down the row of
        // props.
        lens.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var camera = lens.AddComponent(new Camera());
        return _batches.Choose(new ViewVolume(camera, eye, lens.Transform.Rotation, 720), eye);
    }

    private static int Triangles(PrimitiveShape shape, Detail detail) => ShapeGeometry.Of(shape, detail).Triangles.Length / 3;

    [Fact]
    public void OnlyTheShapesOfAPatchThatAreInViewAreChosen()
    {
        // One patch: the camera stands in its middle looking along +x, with boxes before and behind it.
        for (int i = 0; i < 5; i++) Prop($"ahead{i}", new Vector3(18, 0.5f, 8 + 2 * i));
        // The eye is at x = 12, so boxes at x = 18 are ahead and those at x = 3 are behind. Five
        // against seven makes the two rows give different triangle counts, so choosing the wrong
        // row cannot pass.
        for (int i = 0; i < 7; i++) Prop($"behind{i}", new Vector3(3, 0.5f, 6 + 2 * i));
        Settle();
        // All twelve boxes must share one patch, or leaving out a whole patch would be enough to
        // pass.
        Assert.Equal(1, _batches.PatchCount);
        var (solid, _) = ChosenFrom(new Vector3(12, 2, 12));
        Assert.Equal(5 * Triangles(PrimitiveShape.Box, Detail.Fine), solid);
    }

    [Theory]
    [InlineData(3f, 20f, "Fine", true)]
    [InlineData(3f, 150f, "Coarse", true)]
    [InlineData(3f, 400f, "Far", true)]
    [InlineData(3f, 800f, "Far", false)]
    [InlineData(1f, 20f, "Coarse", true)]
    [InlineData(0.2f, 400f, "none", false)]
    public void ARoundShapeGetsFewerFacetsAndLosesItsShadowAsItShrinksOnScreen(float size, float distance, string drawn, bool shadow)
    {
        // Ball centre and eye are both at height size / 2, so the distance is exact. Size over
        // distance orders the cases: 3 / 20 = 0.15 is Fine, 1 / 20 = 0.05 and 3 / 150 = 0.02 are
        // Coarse, 3 / 400 = 0.0075 is Far with a shadow, 3 / 800 = 0.00375 is Far without one, and
        // 0.2 / 400 = 0.0005 is not drawn.
        var ball = Prop("ball", new Vector3(distance, size / 2, 0));
        ball.Shape = PrimitiveShape.Sphere;
        ball.Transform.LocalScale = new Vector3(size);
        Settle();
        var (solid, shadows) = ChosenFrom(new Vector3(0, size / 2, 0));
        Assert.Equal(drawn == "none" ? 0 : Triangles(PrimitiveShape.Sphere, Enum.Parse<Detail>(drawn)), solid);
        Assert.Equal(shadow, shadows > 0);
    }

    [Fact]
    public void StillShapesMergeAndAShapeMovedEveryFrameNeverDoes()
    {
        var still = Enumerable.Range(0, 40).Select(i => Prop($"bench{i}", new Vector3(i * 3f, 0.5f, 0))).ToList();
        var walker = Prop("walker", Vector3.Zero);
        walker.GameObject.AddComponent(new Recorder { OnUpdate = r => r.Transform.Position += new Vector3(0, 0, 0.1f) });
        Settle();
        Assert.Equal([walker], Frame());
        Assert.Equal(still.Count, _batches.MergedCount);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("loosened")]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("recoloured")]
    [InlineData("resized")]
    public void AMergedShapeThatChangesLeavesItsPatchThatFrame(string change)
    {
        var prop = Prop("bin", new Vector3(2, 0.5f, 2));
        // The lamp is never touched directly, so it shows whether the rest of the patch survives
        // when the bin leaves.
        Prop("lamp", new Vector3(4, 0.5f, 2));
        Settle();
        Assert.Equal(2, _batches.MergedCount);
        switch (change)
        {
            case "moved": prop.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "turned": prop.Transform.Rotate(0, 5, 0); break;
            // A prop near the hole gets a body and falls in the next physics step.
            case "loosened": prop.GameObject.AddComponent<Rigidbody>(); break;
            case "destroyed": prop.GameObject.Destroy(); break;
            case "hidden": prop.GameObject.SetActive(false); break;
            case "recoloured": _paint.Color = new Color(1, 0, 0, 1); break;
            case "resized": prop.ShapeScale = new Vector3(2, 1, 1); break;
        }
        var start = prop.Transform.Position;
        var alone = Frame();
        // A new body starts falling in the first physics step after it is bound.
        for (int i = 0; i < 3 && change == "loosened" && prop.Transform.Position == start; i++) alone = Frame();
        // Guards the loosened case: without a real fall the checks below would say nothing about
        // movement.
        Assert.True(change != "loosened" || prop.Transform.Position != start);
        bool gone = change is "destroyed" or "hidden";
        // Recolouring alters the material shared with the lamp, so both leave; any other change
        // takes out the bin alone and one stays merged.
        int left = change == "recoloured" ? 0 : 1;
        Assert.Equal(left, _batches.MergedCount);
        if (!gone) Assert.Contains(prop, alone);
        else Assert.DoesNotContain(prop, alone);
    }

    [Fact]
    public void AShapeThatStopsMovingMergesAgain()
    {
        var prop = Prop("crate", new Vector3(0, 3, 0));
        var body = prop.GameObject.AddComponent<Rigidbody>();
        Frame();
        Assert.Equal(0, _batches.MergedCount);
        // With the body gone nothing pulls the crate down, so it hangs where it is and can settle.
        Component.Destroy(body);
        Settle();
        Assert.Empty(Frame());
        Assert.Equal(1, _batches.MergedCount);
    }

    [Fact]
    public void ANewSceneStartsWithNoPatches()
    {
        Prop("bench", Vector3.Zero);
        Settle();
        Assert.Equal(1, _batches.MergedCount);
        _engine.Scenes.CreateEmpty();
        // The field _scene still refers to the replaced scene, so the new one is reached through
        // the engine.
        var fresh = _scene.Engine.Scene.CreateObject("fresh").AddComponent(new MeshRenderer { Material = _paint });
        Assert.Contains(fresh, Frame());
        Assert.Equal(0, _batches.MergedCount);
    }

    [Fact]
    public void APatchWhoseShapesHaveAllGoneIsFreedAndAReturningShapeGetsANewOne()
    {
        var props = Enumerable.Range(0, 3).Select(i => Prop($"cone{i}", new Vector3(i * 2f, 0.5f, 2))).ToList();
        Settle();
        Assert.Equal(1, _batches.PatchCount);
        foreach (var p in props) p.GameObject.SetActive(false);
        Frame();
        Assert.Equal(0, _batches.PatchCount);
        props[0].GameObject.SetActive(true);
        Settle();
        Assert.Equal(1, _batches.PatchCount);
        // Only one of the three cones came back, so the new patch must hold one shape and not the
        // old three.
        Assert.Equal(1, _batches.MergedCount);
    }
}
