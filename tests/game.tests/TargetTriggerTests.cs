/*
 * Covers three small behaviours with hand-built scenes. The first class moves a trigger cylinder
 * carrying onTrigger over a prop and away again, and checks that the prop gains a physics body
 * inside and has none after the exit. The second class checks that quad sweeps a material's cutoff
 * with time and that test pushes a 2D body once per key press. Contacts and key changes take
 * effect only while the engine runs, so each change is followed by a few frames.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class TargetTriggerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly Scene _scene;
    private readonly GameObject _hole;

    public TargetTriggerTests()
    {
        _scene = _engine.Scenes.CreateEmpty();
        var ground = _scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        ground.AddComponent<BoxCollider>();
        // The hole starts 20 units from the origin, where the props stand, so with its radius of 2
        // it touches none of them until a test moves it.
        _hole = _scene.CreateObject("HoleCollider", new Vector3(-20, 0, 0));
        _hole.AddComponent(new CylinderCollider { IsTrigger = true, Radius = 2f, Height = 4f, Center = new Vector3(0, 1, 0) });
        _hole.AddComponent<onTrigger>();
    }

    public void Dispose() => _engine.Dispose();

    private GameObject Prop(string tag, Vector3 at)
    {
        var o = _scene.CreateObject("Prop", at);
        o.Tag = tag;
        o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Moves the hole in one jump and runs three frames, so that entry or exit has been handled
    /// before the caller checks the prop.
    /// </summary>
    private void HoleTo(float x)
    {
        _hole.Transform.Position = new Vector3(x, 0, 0);
        _engine.RunFrames(3);
    }

    /// <summary>
    /// Only the exact tags "aboveGround" and "cars" count. The other spellings differ only in upper
    /// and lower case and must be ignored like any foreign tag.
    /// </summary>
    [Theory]
    [InlineData("aboveGround", true)]
    [InlineData("cars", true)]
    [InlineData("Small", false)]
    [InlineData("Tree", false)]
    [InlineData("AboveGround", false)]
    [InlineData("Cars", false)]
    [InlineData("CARS", false)]
    public void Only_the_two_categories_are_loosened_while_inside(string tag, bool loosened)
    {
        var prop = Prop(tag, new Vector3(0, 0.25f, 0));
        _engine.RunFrames(2);
        HoleTo(0);
        // The pattern is also false when there is no body at all, so the one line serves both the
        // loosened and the ignored tags.
        Assert.Equal(loosened, prop.GetComponent<Rigidbody>() is { UseGravity: true, IsKinematic: false });
        HoleTo(20);
        Assert.Null(prop.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// Entry must not add a second body to a prop that has one, which is why the bodies are
    /// counted. Exit then removes the body even though the hole did not create it. Being kinematic
    /// it does not fall, so the car ends exactly where it began.
    /// </summary>
    [Fact]
    public void A_body_present_before_entry_is_kept_inside_and_taken_away_at_exit()
    {
        var car = Prop("cars", new Vector3(0, 0.25f, 0));
        var own = car.AddComponent(new Rigidbody { IsKinematic = true });
        _engine.RunFrames(2);
        HoleTo(0);
        var bodies = new List<Rigidbody>();
        car.GetComponents(bodies);
        Assert.Same(own, Assert.Single(bodies));
        HoleTo(20);
        Assert.Null(car.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(0, 0.25f, 0), car.Transform.Position);
    }

    [Fact]
    public void Reentry_gets_a_fresh_default_body()
    {
        var prop = Prop("aboveGround", new Vector3(0, 0.25f, 0));
        _engine.RunFrames(2);
        HoleTo(0);
        var first = prop.GetComponent<Rigidbody>();
        Assert.NotNull(first);
        HoleTo(20);
        HoleTo(0);
        var second = prop.GetComponent<Rigidbody>();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The exit destroys the first body and does not merely detach it, so the second entry
        // cannot hand it out again.
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void The_upward_force_goes_to_g_every_step()
    {
        var floating = _scene.CreateObject("Balloon", new Vector3(30, 10, 0));
        floating.AddComponent(new SphereCollider());
        var body = floating.AddComponent(new Rigidbody { UseGravity = false });
        var trigger = _hole.GetComponent<onTrigger>()!;
        // The balloon is 50 units from the hole and carries no tag: the force depends on the
        // reference in g, not on contact. With gravity off, nothing else acts on the body.
        trigger.g = body;
        trigger.gr = 5f;
        _engine.RunSeconds(1);
        // F = 5 on mass 1 for one second.
        Assert.InRange(body.Velocity.Y, 4.5f, 5.5f);
        // A constant acceleration of 5 for one second lifts it by 5 / 2 = 2.5, from 10 to about
        // 12.5.
        Assert.InRange(floating.Transform.Position.Y, 12f, 13f);
    }
}

[Collection("statics")]
public class CutoffAndPushTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Quad_sweeps_the_hole_swirl_in_a_real_level()
    {
        using var engine = TargetKit.NewGameEngine();
        engine.Scenes.LoadNow("1");
        engine.RunSeconds(3);
        var swirl = engine.Scene.Find("Swirl")!.GetComponent<Renderer>()!.Material!;
        // Three seconds into the sweep the value is near 3 / 10.1 = 0.30; one decimal is enough
        // here, as the exact course is tested below.
        Assert.Equal(3f / 10.1f, swirl.GetFloat(quad.Cutoff), 1);
    }

    /// <summary>
    /// The cutoff is the time since the load, taken modulo ten seconds and divided by 10.1. 79
    /// frames of 0.125 s plus 0.115 s make 9.99 s, just before the restart; 80 frames make 10 s and
    /// give 0; 84 make 10.5 s and give 0.5 / 10.1.
    /// </summary>
    [Theory]
    [InlineData(79, 0.115f, 9.99f / 10.1f)]
    [InlineData(80, 0f, 0f)]
    [InlineData(84, 0f, 0.5f / 10.1f)]
    public void Quad_sweeps_the_cutoff_over_ten_seconds_since_the_load(int eighthSeconds, float extra, float expected)
    {
        var scene = _engine.Scenes.CreateEmpty();
        var material = new Material("Swirl", Color.White);
        // The parameter has to exist for quad to drive it, and starting at 0.5 makes the expected
        // 0 a value that must have been written.
        material.SetFloat(quad.Cutoff, 0.5f);
        var obj = scene.CreateObject("Quad");
        obj.AddComponent(new MeshRenderer { Material = material });
        obj.AddComponent<quad>();
        // 0.125 has an exact binary form, so 80 frames add up to exactly 10 and the restart does
        // not hang on rounding.
        _engine.RunFrames(eighthSeconds, 0.125f);
        if (extra > 0) _engine.Step(extra);
        Assert.Equal(expected, material.GetFloat(quad.Cutoff), 4);
    }

    [Fact]
    public void Quad_leaves_a_material_without_the_parameter_alone()
    {
        var scene = _engine.Scenes.CreateEmpty();
        var material = new Material("Plain", Color.White);
        var obj = scene.CreateObject("Quad");
        obj.AddComponent(new MeshRenderer { Material = material });
        obj.AddComponent<quad>();
        _engine.RunFrames(5);
        // Setting the cutoff regardless would create the parameter, so its absence shows that quad
        // checked first.
        Assert.False(material.HasFloat(quad.Cutoff));
    }

    /// <summary>
    /// Reports the key as the field says at each poll, so a test holds or releases A by setting the
    /// field between frames.
    /// </summary>
    private sealed class HeldKeys : IInputSource
    {
        public bool A;
        public void Poll(InputState state, double unscaledTime) => state.SetKey(Key.A, A);
    }

    [Fact]
    public void Test_pushes_once_per_press_of_A_not_while_held()
    {
        var keys = new HeldKeys();
        _engine.AddInputSource(keys);
        var scene = _engine.Scenes.CreateEmpty();
        var obj = scene.CreateObject("Box2D");
        // Without gravity the velocity changes only through the pushes, so it shows how many there
        // were.
        var body = obj.AddComponent(new Rigidbody2D { GravityScale = 0f });
        obj.AddComponent<test>();
        _engine.RunFrames(2);
        keys.A = true;
        _engine.RunFrames(30);
        // One push of 500 over one 0.02 s step gives 10 units per second.
        Assert.Equal(10f, body.Velocity.Y, 2);
        keys.A = false;
        // The release has to last some frames to be seen; only then does the key going down again
        // count as a new press and bring the speed to 20.
        _engine.RunFrames(2);
        keys.A = true;
        _engine.RunFrames(2);
        Assert.Equal(20f, body.Velocity.Y, 2);
    }
}
