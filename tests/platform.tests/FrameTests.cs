/*
 * Checks the order of steps inside an engine frame and what happens when objects join, leave or
 * throw partway through. Components based on Recorder write "name.Step" lines into a journal, and
 * their hooks let a test act in the middle of a chosen step. A test sets up objects, steps the
 * engine a frame or more, and compares the journal. Creation order matters in several tests,
 * because it decides which object a walk reaches first.
 */
using System.Collections;

namespace GulpCity.Platform.Tests;

public class FrameTests
{
    private sealed class Stepper : Recorder
    {
        /// <summary>
        /// Shorter than the 0.02 s frames of the test, so one frame is enough for the wait to run
        /// out.
        /// </summary>
        public readonly WaitForSeconds Wait = new(0.01f);
        protected override void Start()
        {
            base.Start();
            StartCoroutine(Run());
            // A delay of zero does not run inside Start; the journal shows it after Update in the
            // same frame.
            Invoke(nameof(Delayed), 0f);
        }
        private IEnumerator Run()
        {
            while (true) { yield return Wait; Journal.Add("Routine"); }
        }
        private void Delayed() => Journal.Add("Delayed");
    }

    [Fact]
    public void OneFrameRunsSetUpPhysicsFrameRoutinesAndAfterFrameStepsInOrder()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var s = scene.CreateObject("s").AddComponent<Stepper>();
        // In this first frame the routine only begins its wait, so "Routine" appears in the
        // second. "Delayed" appears once, since Invoke does not repeat.
        engine.Step(0.02f);
        engine.Step(0.02f);
        Assert.Equal(["s.Start", "s.Fixed", "s.Update", "Delayed", "s.Late",
                      "s.Fixed", "s.Update", "Routine", "s.Late"], s.Journal);
    }

    /// <summary>
    /// The step during which HostOf runs its action.
    /// </summary>
    public enum Moment { Update, Fixed, Late, Routine }

    /// <summary>
    /// A component enabled, or an object created, during any step gets its set-up before its first
    /// step of any kind, and it never joins a walk that is already under way.
    /// </summary>
    [Theory]
    [InlineData(Moment.Update, false), InlineData(Moment.Fixed, false), InlineData(Moment.Late, false), InlineData(Moment.Routine, false)]
    [InlineData(Moment.Update, true), InlineData(Moment.Fixed, true), InlineData(Moment.Late, true), InlineData(Moment.Routine, true)]
    public void LateJoinersAreSetUpBeforeTheirFirstStep(Moment when, bool createObject)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<HostOf>();
        host.Journal = journal;
        host.Trigger = when;
        // Created after the host, so a walk under way would reach it later in the same pass.
        var late = scene.CreateObject("late").AddComponent<Recorder>();
        late.Journal = journal;
        // Disabled before the first frame, so it has had no Start when the host enables it. In the
        // cases that create an object it stays disabled and writes nothing, so the "late." lines
        // come from the new object.
        late.Enabled = false;
        bool done = false;
        void Join(Recorder r)
        {
            // The trigger fires every frame, but the join must happen once, or further objects
            // would each add a Start.
            if (done) return;
            done = true;
            if (createObject) scene.CreateObject("late").AddComponent<Recorder>().Journal = journal;
            else late.Enabled = true;
        }
        host.Action = Join;
        // Three frames leave room for a join late in one frame to be followed by an Update in the
        // next.
        engine.RunFrames(3, 0.02f);

        var mine = journal.Where(l => l.StartsWith("late.")).ToList();
        Assert.Equal("late.Start", mine[0]);
        Assert.Single(mine, "late.Start");
        Assert.Contains("late.Update", mine);
    }

    private sealed class HostOf : Recorder
    {
        public Moment Trigger;
        public Action<Recorder> Action = _ => { };
        protected override void Start()
        {
            base.Start();
            // Trigger and Action are read when the hook runs, not here.
            OnUpdate = r => { if (Trigger == Moment.Update) Action(r); };
            OnFixed = r => { if (Trigger == Moment.Fixed) Action(r); };
            OnLate = r => { if (Trigger == Moment.Late) Action(r); };
            StartCoroutine(Run());
        }
        private IEnumerator Run()
        {
            while (true)
            {
                // Yielding first means the action runs when the routine is resumed, not as it
                // begins.
                yield return null;
                Journal.Add("host.Routine");
                if (Trigger == Moment.Routine) Action(this);
            }
        }
    }

    [Fact]
    public void ObjectCreatedDuringUpdateMissesThatUpdateButGetsItsAfterFrameStep()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        host.Journal = journal;
        host.OnUpdate = _ => { if (engine.Time.FrameCount == 1) scene.CreateObject("new").AddComponent<Recorder>().Journal = journal; };
        engine.Step(0.01f);
        // The new object's Start comes before the Late walk and not within the Update walk. No
        // Fixed lines appear because 0.01 s is too short for a physics step.
        Assert.Equal(["host.Start", "host.Update", "new.Start", "host.Late", "new.Late"], journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForTheWholeTree()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        foreach (var o in new[] { parent, child }) o.AddComponent<Recorder>().Journal = journal;
        var killer = scene.CreateObject("killer").AddComponent<Recorder>();
        killer.Journal = journal;
        // Only the parent is destroyed directly; the child has to go with it as part of the tree.
        killer.OnUpdate = _ => parent.Destroy();
        engine.Step(0.01f);
        // Still there after Destroy: the rest of the frame sees both objects.
        Assert.Contains("child.Late", journal);
        Assert.Contains("parent.Late", journal);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        // Children get OnDestroy before their parent, so a child can still reach it there.
        Assert.Equal(["child.Destroy", "parent.Destroy"], journal.Where(l => l.EndsWith("Destroy")));
        Assert.Equal(["killer"], scene.Objects.Select(o => o.Name));
        Assert.Equal(1, engine.Time.FrameCount);
    }

    [Fact]
    public void ObjectsDestroyedInOnDestroyAreRemovedInTheSameFrame()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var first = scene.CreateObject("first").AddComponent<DestroysOnDestroy>();
        var second = scene.CreateObject("second");
        var r = second.AddComponent<Recorder>();
        // Links the two, so that removing first asks for second's removal while the removals of
        // that frame are already being carried out.
        first.Other = second;
        engine.Step(0.01f);
        first.GameObject.Destroy();
        engine.Step(0.01f);
        Assert.True(second.IsDestroyed);
        Assert.Contains("second.Destroy", r.Journal);
        Assert.Empty(scene.Objects);
        engine.Step(0.01f);
        // Second updates in the first two frames, as it goes only at the end of the second. The
        // third step proves that it gets no more.
        Assert.Equal(2, r.Journal.Count(l => l == "second.Update"));
    }

    private sealed class DestroysOnDestroy : Component
    {
        public GameObject? Other;
        protected override void OnDestroy() => Other?.Destroy();
    }

    /// <summary>
    /// Has an Update and a Start with parameters, which must not be taken for the frame steps of
    /// the same names. Named would show a call to the overload of Update with a name.
    /// </summary>
    private sealed class Overloaded : Component
    {
        public int Updates, Named;
        protected override void Update() => Updates++;
        public void Update(string name) => Named += name.Length;
        public void Start(int unused) => Named += unused;
    }

    [Fact]
    public void StepsAreFoundBesideOverloadsOfTheirNames()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var c = scene.CreateObject("o").AddComponent<Overloaded>();
        engine.RunFrames(2);
        Assert.Equal(2, c.Updates);
        Assert.Equal(0, c.Named);
    }

    [Fact]
    public void AnExceptionIsLoggedWithTheObjectAndTheFrameGoesOn()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var bad = scene.CreateObject("Faulty").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = scene.CreateObject("Fine").AddComponent<Recorder>();
        engine.RunFrames(2, 0.01f);
        Assert.Equal(2, good.Journal.Count(l => l == "Fine.Update"));
        // The throwing component is not switched off: it still gets its Late step, and it throws
        // again in the second frame, hence two errors.
        Assert.Equal(2, bad.Journal.Count(l => l == "Faulty.Late"));
        var errors = engine.Log.History.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("'Faulty'", e.Text));
        Assert.All(errors, e => Assert.Contains("boom", e.Text));
    }
}
