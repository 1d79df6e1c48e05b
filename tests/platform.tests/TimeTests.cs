/*
 * Checks how game time drives physics steps, coroutines and delayed calls. Small components count
 * their own callbacks; a test attaches one to an object, advances the engine by frames or by
 * unscaled seconds, and compares the counts. Work is started from Start or Update, so nothing is
 * pending until the engine has taken a first step. The later tests cover how routines end, nest
 * and wait, and what slow frames do to the clock.
 */
using System.Collections;

namespace GulpCity.Platform.Tests;

public class TimeTests
{
    private sealed class Ticker : Component
    {
        public int Fixed, RoutineTicks, Calls;
        /// <summary>
        /// One instance is yielded on every pass, so a wait must start afresh each time and keep
        /// nothing from the one before.
        /// </summary>
        private readonly WaitForSeconds _second = new(1f);
        protected override void Start()
        {
            StartCoroutine(EverySecond());
            Invoke(nameof(Call), 1f);
        }
        protected override void FixedUpdate() => Fixed++;
        private IEnumerator EverySecond()
        {
            while (true) { yield return _second; RoutineTicks++; }
        }
        /// <summary>
        /// Invoke runs a method once, so the call arms itself again to repeat every second.
        /// </summary>
        private void Call() { Calls++; Invoke(nameof(Call), 1f); }
    }

    /// <summary>Ten unscaled seconds: physics steps, routines and delayed calls all follow the time scale.</summary>
    [Theory]
    [InlineData(1f, 500, 10, 10)]
    [InlineData(0.01f, 5, 0, 0)]
    [InlineData(0f, 0, 0, 0)]
    public void GameTimeFollowsTheTimeScale(float scale, int fixedSteps, int routineTicks, int calls)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        engine.Time.TimeScale = scale;
        var t = scene.CreateObject("t").AddComponent<Ticker>();
        // The extra millisecond lets what is due at exactly 10 s happen in spite of rounding. At
        // scale 1 that gives 10 / 0.02 = 500 physics steps; at 0.01 only 0.1 s of game time
        // passes, which is 5 steps and too short for a one-second wait.
        engine.RunSeconds(10.001);
        Assert.Equal(fixedSteps, t.Fixed);
        Assert.Equal(routineTicks, t.RoutineTicks);
        Assert.Equal(calls, t.Calls);
        Assert.Equal(10.0 * scale, engine.Time.Time, 1);
    }

    [Fact]
    public void AtOnePercentADelayedCallOfOneSecondTakesAHundredSeconds()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        engine.Time.TimeScale = 0.01f;
        var t = scene.CreateObject("t").AddComponent<Ticker>();
        // 99 s at 0.01 is 0.99 s of game time, just short of the delay; the next 1.1 s bring it to
        // 1.001 s.
        engine.RunSeconds(99);
        Assert.Equal(0, t.Calls);
        engine.RunSeconds(1.1);
        Assert.Equal(1, t.Calls);
        Assert.Equal(1, t.RoutineTicks);
    }

    private sealed class Owner : Component
    {
        public int Ticks;
        public bool Called;
        protected override void Start()
        {
            StartCoroutine(Forever());
            Invoke(nameof(Later), 0.5f);
        }
        private IEnumerator Forever()
        {
            while (true) { Ticks++; yield return null; }
        }
        private void Later() => Called = true;
    }

    public enum Ending { Destroy, Deactivate, DeactivateParent, DestroyComponent }

    [Theory]
    [InlineData(Ending.Destroy, false)]
    [InlineData(Ending.DestroyComponent, false)]
    // Delayed calls outlive deactivation; routines do not.
    [InlineData(Ending.Deactivate, true)]
    [InlineData(Ending.DeactivateParent, true)]
    public void RoutinesEndWithTheirObject(Ending ending, bool callStillRuns)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var parent = scene.CreateObject("parent");
        var o = scene.CreateObject("o", parent.Transform).AddComponent<Owner>();
        engine.RunFrames(3);
        Assert.Equal(3, o.Ticks);
        switch (ending)
        {
            case Ending.Destroy: o.GameObject.Destroy(); break;
            // The object stays active here, so the routine and the delayed call have to end with
            // the component alone.
            case Ending.DestroyComponent: Component.Destroy(o); break;
            case Ending.Deactivate: o.GameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
        }
        engine.RunFrames(60);
        // One more tick is allowed around the ending. The running count below must be 0, so the
        // routine is removed and not merely paused.
        Assert.InRange(o.Ticks, 3, 4);
        Assert.Equal(callStillRuns, o.Called);
        Assert.Equal(0, engine.Routines.RunningCount);
    }

    [Fact]
    public void DelayedCallsCanBeCancelledAndAreReported()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var o = scene.CreateObject("o").AddComponent<Owner>();
        // Start has to run first, because it is what registers the delayed call.
        engine.Step(0.01f);
        Assert.True(o.IsInvoking("Later"));
        o.CancelInvoke();
        Assert.False(o.IsInvoking("Later"));
        engine.RunSeconds(1);
        Assert.False(o.Called);
        // An unknown name is reported at the Invoke call itself, as an error naming method and
        // object; no frame is run in between.
        o.Invoke("NoSuchMethod", 0f);
        Assert.Single(engine.Log.History, l => l.Level == LogLevel.Error && l.Text.Contains("NoSuchMethod") && l.Text.Contains("'o'"));
    }

    private sealed class Nested : Component
    {
        public readonly List<string> Seen = [];
        protected override void Start() => StartCoroutine(Outer());
        private IEnumerator Outer()
        {
            Seen.Add($"outer {Time.FrameCount}");
            yield return StartCoroutine(Inner());
            Seen.Add($"outer again {Time.FrameCount}");
        }
        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            Seen.Add($"inner done {Time.FrameCount}");
        }
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var n = scene.CreateObject("n").AddComponent<Nested>();
        engine.RunFrames(20, 0.02f);
        // The inner routine begins waiting in frame 1. The outer one resumes in the same frame in
        // which the inner one ends, so nesting costs no extra frame.
        Assert.Equal(["outer 1", "inner done 7", "outer again 7"], n.Seen);
    }

    private sealed class ZeroWaiter : Component
    {
        public float Seconds;
        public bool Realtime;
        public readonly List<long> Frames = [];
        private bool _started;
        protected override void Update()
        {
            if (_started) return;
            _started = true;
            StartCoroutine(Loop());
        }
        private IEnumerator Loop()
        {
            while (true)
            {
                Frames.Add(Time.FrameCount);
                yield return Realtime ? new WaitForSecondsRealtime(Seconds) : new WaitForSeconds(Seconds);
            }
        }
    }

    // Started in a per-frame step (before the routines run), a wait of zero still ends in the next frame.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, true)]
    public void AWaitOfZeroResumesInTheNextFrame(float seconds, bool realtime)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var w = scene.CreateObject("w").AddComponent(new ZeroWaiter { Seconds = seconds, Realtime = realtime });
        engine.RunFrames(4);
        // One entry per frame shows that a zero wait neither loops within a frame nor skips one.
        // NaN needs care because ordered comparisons with it are false, so a due time computed
        // from it would never be reached.
        Assert.Equal([1L, 2, 3, 4], w.Frames);
    }

    [Fact]
    public void RunUntilStopsWhenTheConditionHolds()
    {
        var (engine, _) = TestKit.NewScene();
        using var e = engine;
        Assert.True(engine.RunUntil(() => engine.Time.FrameCount == 7, 100));
        Assert.Equal(7, engine.Time.FrameCount);
        // The condition never holds, so all 5 frames are used up: 7 + 5 = 12.
        Assert.False(engine.RunUntil(() => false, 5));
        Assert.Equal(12, engine.Time.FrameCount);
    }

    /// <summary>Slow frames, at speed or fast-forwarded: game time stays with the physics steps taken.</summary>
    [Theory]
    [InlineData(1f, new[] { 0.25f })]
    [InlineData(1f, new[] { 0.3f, 0.001f, 0.19f, 0.017f, 0.25f, 0.033f })]
    [InlineData(3f, new[] { 0.1f, 0.05f, 0.2f, 0.016f })]
    public void AStallNeverPutsGameTimeAheadOfPhysics(float scale, float[] frames)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        engine.Time.TimeScale = scale;
        var t = scene.CreateObject("t").AddComponent<Ticker>();
        foreach (var frame in frames)
        {
            engine.Step(frame);
            // Game time not yet covered by physics. Time 0.25 with 12 steps of 0.02 would leave
            // 0.01, which is fine; more than one step left means the clock ran ahead. When the
            // step limit cuts a slow frame short, game time must therefore be cut with it.
            double pending = engine.Time.Time - t.Fixed * engine.Time.FixedDeltaTime;
            Assert.InRange(pending, -1e-5, engine.Time.FixedDeltaTime);
        }
        Assert.True(t.Fixed <= frames.Length * Engine.MaxFixedStepsPerFrame);
    }
}
