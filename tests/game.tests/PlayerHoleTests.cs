/*
 * Checks how the player's hole is steered, how it grows and how its camera follows. Pointer, key
 * and pad input comes from small IInputSource fakes that are added to the engine and then changed
 * between steps. Steering is read from moveVector, canMove and the resulting position, and both
 * screen axes are reversed in the world: right is -x and up is -z. Growth is tested by calling
 * ScaleUp directly and letting game time pass between the calls.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "4")]
public class PlayerHoleTests
{
    /// <summary>
    /// The drag in pixels is divided by 21, negated and limited to 7 on each axis. So -100 gives
    /// 4.76, -200 would give 9.52 and stops at 7, and (150, -50) gives -7 and 2.38.
    /// </summary>
    [Theory]
    [InlineData(-100, 0, 100 / 21f, 0)]
    [InlineData(-200, 0, 7, 0)]
    [InlineData(0, 200, 0, -7)]
    [InlineData(150, -50, -7, 50 / 21f)]
    [InlineData(0, 0, 0, 0)]
    public void DragIsAStickFromThePressPoint(float dx, float dy, float expectX, float expectZ)
    {
        using var engine = ArenaKit.NewEngine();
        var pointer = new TestPointer();
        engine.AddInputSource(pointer);
        engine.Input.ScreenWidth = 1080;
        var player = ArenaKit.StartMatch(engine).player;
        var press = new Vector2(540, 300);
        pointer.Held = true;
        pointer.Position = press;
        // The press needs a frame of its own to fix the point the drag is measured from; the move
        // follows in the next frame.
        engine.Step(Engine.HeadlessFrameTime);
        pointer.Position = press + new Vector2(dx, dy);
        engine.Step(Engine.HeadlessFrameTime);

        Assert.Equal(21, player.divideFactor);
        Assert.Equal(expectX, player.moveVector.X, 4);
        Assert.Equal(expectZ, player.moveVector.Z, 4);
        // Holds for the (0, 0) case too: a held pointer sets the running animation even with no
        // drag.
        Assert.True(player.PlayerAnim.GetBool("isRunning"));
    }

    // A press on a button is the UI's: dragging from it must not steer the hole; a press on the city does.
    [Theory]
    [InlineData("PauseButton", false)]
    [InlineData(null, true)]
    public void OnlyPressesNoButtonTookSteerTheHole(string? pressedOn, bool steers)
    {
        using var engine = ArenaKit.NewEngine();
        var pointer = new TestPointer();
        engine.AddInputSource(pointer);
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        var press = new Vector2(900, 200);
        if (pressedOn != null)
        {
            // The centre of the button's screen rectangle is used, so the press surely lands on it
            // wherever the layout puts it.
            var (x, y, w, h) = engine.Scene.Find(pressedOn)!.GetComponent<UIElement>()!.ScreenRect;
            press = new Vector2(x + w / 2, y + h / 2);
        }
        var start = player.Transform.Position;
        pointer.Held = true;
        pointer.Position = press;
        engine.Step(Engine.HeadlessFrameTime);
        pointer.Position = press + new Vector2(-150, 0);
        engine.RunSeconds(0.5);

        Assert.Equal(steers, player.canMove);
        Assert.Equal(steers, Vector3.Distance(start, player.Transform.Position) > 1f);
        // The pointer is still held, so a press that has not been released must not have opened
        // the pause panel.
        Assert.False(gm.pausePanel.ActiveInHierarchy);
    }

    [Fact]
    public void AQuickTapLeavesTheHoleStill()
    {
        using var engine = ArenaKit.NewEngine();
        var tap = new TapPointer { Position = new Vector2(900, 200) };
        engine.AddInputSource(tap);
        var player = ArenaKit.StartMatch(engine).player;
        var start = player.Transform.Position;
        tap.Tap = true;
        engine.RunSeconds(0.5);
        Assert.False(player.canMove);
        Assert.Equal(start, player.Transform.Position);
    }

    /// <summary>
    /// Press and release both happen inside one Poll, as when a tap begins and ends between two
    /// frames. Tap clears itself, so setting it once gives a single tap.
    /// </summary>
    private sealed class TapPointer : IInputSource
    {
        public bool Tap;
        public Vector2 Position;

        public void Poll(InputState state, double unscaledTime)
        {
            if (!Tap) return;
            state.PointerPosition = Position;
            state.PointerHeldRaw = true;
            state.PointerHeldRaw = false;
            Tap = false;
        }
    }

    [Fact]
    public void ReleaseStopsAndArrowKeysSteerAtFullDeflection()
    {
        using var engine = ArenaKit.NewEngine();
        var pointer = new TestPointer();
        engine.AddInputSource(pointer);
        var player = ArenaKit.StartMatch(engine).player;
        // The open middle of the plaza, where nothing is eaten on the way.
        player.Transform.Position = Vector3.Zero;
        pointer.Keys.Add(Key.Right);
        pointer.Keys.Add(Key.Up);
        engine.RunSeconds(0.5);
        // The axes are not normalised together: two keys give the full 7 on each, so a diagonal is
        // longer than a straight push.
        Assert.Equal(new Vector3(-7, 0, -7), player.moveVector);
        Assert.True(player.Transform.Position.X < -1 && player.Transform.Position.Z < -1);

        pointer.Keys.Clear();
        // One frame lets the release take effect before the resting position is recorded.
        engine.Step(Engine.HeadlessFrameTime);
        var stopped = player.Transform.Position;
        engine.RunSeconds(0.5);
        Assert.False(player.canMove);
        Assert.Equal(stopped, player.Transform.Position);
    }

    /// <summary>
    /// Tilt stays writable so that a test can recentre the stick during a run.
    /// </summary>
    private sealed class Stick(Vector2 tilt) : IInputSource
    {
        public Vector2 Tilt = tilt;
        public void Poll(InputState state, double unscaledTime) => state.PadLeftStickRaw = Tilt;
    }

    // Full tilt is a full drag on each axis it points along; a tilt inside the dead zone is no drag at all.
    [Theory]
    [InlineData(0.6f, 0f, -3.5f, 0f)]
    [InlineData(0.70710677f, 0.70710677f, -7f, -7f)]
    [InlineData(0f, -1f, 0f, 7f)]
    [InlineData(0.15f, 0.1f, 0f, 0f)]
    public void ThePadStickSteersAsTheDragStickDoes(float x, float y, float expectX, float expectZ)
    {
        using var engine = ArenaKit.NewEngine();
        var stick = new Stick(new Vector2(x, y));
        engine.AddInputSource(stick);
        var player = ArenaKit.StartMatch(engine).player;
        // Moved to the open middle, so that nothing is eaten during the run.
        player.Transform.Position = Vector3.Zero;
        engine.RunSeconds(0.3);
        // A tilt of 0.6 gives 3.5, half of the full 7 and less than plain proportion would (4.2).
        // A full diagonal, 0.707 on each axis, gives 7 on both. The tilt (0.15, 0.1) is about 0.18
        // long and gives nothing.
        Assert.Equal(expectX, player.moveVector.X, 3);
        Assert.Equal(expectZ, player.moveVector.Z, 3);
        Assert.Equal(expectX != 0 || expectZ != 0, player.canMove);

        stick.Tilt = Vector2.Zero;
        engine.Step(Engine.HeadlessFrameTime);
        Assert.False(player.canMove);
    }

    [Fact]
    public void HoldingWithoutDraggingAndDraggingStraightBackKeepTheFacing()
    {
        using var engine = ArenaKit.NewEngine();
        var pointer = new TestPointer();
        engine.AddInputSource(pointer);
        var player = ArenaKit.StartMatch(engine).player;
        var press = new Vector2(540, 300);
        pointer.Held = true;
        pointer.Position = press;
        engine.RunSeconds(1.0);
        // A whole second of holding at the press point must neither turn the hole nor leave any
        // velocity behind.
        Assert.Equal(Vector3.Zero, player.hole.EulerAngles);
        Assert.Equal(Vector3.Zero, player.GetComponent<Rigidbody>()!.Velocity);

        // Screen up drives the hole along -z, screen down straight along +z.
        pointer.Position = press + new Vector2(0, 100);
        engine.RunSeconds(1.0);
        var facing = player.hole.EulerAngles;
        Assert.Equal(180f, facing.Y, 3);
        pointer.Position = press - new Vector2(0, 100);
        engine.RunSeconds(1.0);
        Assert.True(player.Transform.Position.Z > -1f, "the hole came back along +z");
        // The movement has reversed but the facing must not have: it stays at 180 degrees and does
        // not swing round to 0.
        Assert.Equal(facing, player.hole.EulerAngles);
    }

    [Fact]
    public void GrowthIsGatedForHalfASecond()
    {
        using var engine = ArenaKit.NewEngine();
        var player = ArenaKit.StartMatch(engine).player;
        player.ScaleUp();
        engine.RunSeconds(0.3);
        // Only 0.3 s after the first growth, so this call is dropped: score, size, speed and
        // camera offset below show a single step.
        player.ScaleUp();

        Assert.Equal(1, player.score);
        Assert.Equal(1.025f, player.hole.LocalScale.X, 5);
        Assert.Equal(7.2f, player.speed, 5);
        // The camera sits at the player's position minus diff, so a larger negative diff moves it
        // up and back by 0.05 for this growth.
        Assert.Equal(new Vector3(0, -15.05f, -15.05f), player.cam.diff);

        engine.RunSeconds(0.25);
        // Now 0.55 s have passed since the first growth and the gate is open again.
        player.ScaleUp();
        Assert.Equal(2, player.score);
    }

    [Fact]
    public void GrowthGateWaitsForUnpausedTime()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        player.ScaleUp();
        gm.Pause();
        // Five paused seconds would open the gate many times over if it ran on real time.
        engine.RunSeconds(5);
        player.ScaleUp();
        gm.Resume();
        engine.RunSeconds(0.4);
        // Only 0.4 s of unpaused time have passed, so this call is dropped; the 0.15 s that follow
        // bring it to 0.55 and the next call counts.
        player.ScaleUp();
        Assert.Equal(1, player.score);

        engine.RunSeconds(0.15);
        player.ScaleUp();
        Assert.Equal(2, player.score);
    }

    [Fact]
    public void CameraClosesHalfTheGapEachFrame()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var cam = gm.player.cam.Transform;
        var start = gm.player.Transform.Position;
        Assert.Equal(start + new Vector3(0, 15, 15), cam.Position);
        gm.player.Transform.Position = start + new Vector3(8, 0, 0);
        engine.Step(Engine.HeadlessFrameTime);
        // The gap of 8 is halved to 4, and in the next frame the remaining 4 to 2, which puts the
        // camera at 6.
        Assert.Equal(start.X + 4f, cam.Position.X, 4);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(start.X + 6f, cam.Position.X, 4);
    }
}
