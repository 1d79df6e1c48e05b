/*
 * Runs the physics of swallowing on a small stage: a flat ground, the play objects from
 * TargetScene.BuildPlay at the origin, and boxes of chosen size and distance. A box over the hole
 * must fall, be destroyed and be counted, while one that is too wide or too far out must stay. Two
 * tests then move the walker away to see what becomes of a box that was already loosened. The
 * count is static, so it is reset around every test.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetSwallowTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly Scene _scene;
    private readonly TargetPlay _play;

    public TargetSwallowTests()
    {
        // xUnit builds a new instance for each test, but static values outlive it, so they are set
        // here and put back again in Dispose.
        blackHoleGameplay.eaten = 0;
        onTriggerDestroy.inc = 1;
        _scene = _engine.Scenes.CreateEmpty();
        // A slab of height 1 centred at -0.5 has its top at Y = 0, the level the boxes stand on.
        var ground = _scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        ground.AddComponent<BoxCollider>();
        _play = TargetScene.BuildPlay(_scene, Vector3.Zero, easy: true);
        // The label the target UI gives the counter.
        _play.Counter.target = _scene.CreateObject("EatenCount").AddComponent<Text>();
    }

    public void Dispose()
    {
        blackHoleGameplay.eaten = 0;
        onTriggerDestroy.inc = 1;
        _engine.Dispose();
    }

    /// <summary>
    /// Raising the centre by half the size puts the bottom face at Y = 0, so the box starts at rest
    /// and neither drops nor overlaps the ground.
    /// </summary>
    private GameObject Box(float x, float size)
    {
        var o = _scene.CreateObject("Box", new Vector3(x, size / 2f, 0));
        o.Tag = "aboveGround";
        o.Transform.LocalScale = new Vector3(size, size, size);
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Fact]
    public void A_small_box_beside_the_hole_drops_in_and_is_counted()
    {
        // Centre just inside the rim of the band-1 opening (radius 1.5), most of it on the ground.
        var box = Box(1.3f, 0.8f);
        Assert.True(_engine.RunUntil(() => box.IsDestroyed, 300));
        Assert.Equal(1, _play.Counter.asd);
        Assert.Equal(1, blackHoleGameplay.eaten);
        _engine.RunFrames(1);
        Assert.Equal("1", _scene.Find("EatenCount")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_box_wider_than_the_opening_rests_on_the_rim()
    {
        // The opening is 3 across, so a box of 3.6 cannot pass. Resting on the rim its centre is
        // at 1.8, and the range below leaves room for it to settle.
        var box = Box(0f, 3.6f);
        _engine.RunSeconds(4);
        Assert.False(box.IsDestroyed);
        Assert.NotNull(box.GetComponent<Rigidbody>());
        Assert.InRange(box.Transform.Position.Y, 1.5f, 1.9f);
        Assert.Equal(0, blackHoleGameplay.eaten);
    }

    [Fact]
    public void A_box_outside_the_rim_stays_on_the_ground_while_loose()
    {
        // The box reaches from 1.7 to 2.5, wholly outside the opening's radius of 1.5, yet near
        // enough to be given a body. At rest its centre is at 0.4.
        var box = Box(2.1f, 0.8f);
        _engine.RunSeconds(3);
        Assert.NotNull(box.GetComponent<Rigidbody>());
        Assert.InRange(box.Transform.Position.Y, 0.35f, 0.45f);
    }

    [Fact]
    public void A_prop_left_behind_while_sinking_is_counted_not_stuck_in_the_ground()
    {
        var box = Box(0f, 0.8f);
        // The box starts with its centre at 0.4, so below -0.2 it has sunk into the opening but is
        // not yet swallowed when the walker leaves.
        Assert.True(_engine.RunUntil(() => box.Transform.Position.Y < -0.2f, 120));
        Assert.False(box.IsDestroyed);
        _play.Walker.Transform.Position = new Vector3(30, 0, 0);
        Assert.True(_engine.RunUntil(() => box.IsDestroyed, 5));
        Assert.Equal(1, blackHoleGameplay.eaten);
    }

    [Fact]
    public void A_prop_left_behind_on_the_ground_is_fixed_where_it_stands()
    {
        var box = Box(2.1f, 0.8f);
        _engine.RunSeconds(1);
        Assert.NotNull(box.GetComponent<Rigidbody>());
        _play.Walker.Transform.Position = new Vector3(-30, 0, 0);
        _engine.RunFrames(5);
        // Losing the body is what fixes the box in place; it remains in the scene and is not
        // counted.
        Assert.Null(box.GetComponent<Rigidbody>());
        Assert.False(box.IsDestroyed);
        Assert.Equal(0, blackHoleGameplay.eaten);
    }
}
