/*
 * Checks the physics layer through a running engine: openings cut in the ground, trigger reports,
 * ray casts, character movement and bodies. Most tests build box colliders in the shared empty
 * scene, advance frames or seconds, and then compare positions or the text lines that small
 * listener components wrote. Scripted movers set their position in FixedUpdate, ahead of the
 * physics step that reports on it, which is why step and frame numbers can be compared exactly.
 * The resting tests instead run the same story twice, in engines of their own, and require
 * identical reports with resting on and off.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
    private readonly Scene _scene;

    public PhysicsTests() => _scene = _engine.Scenes.CreateEmpty();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a collider without a body, so it is static until something moves it or a Rigidbody is
    /// added. The name matters: it is what trigger reports and ray hits are checked by.
    /// </summary>
    private GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var obj = _scene.CreateObject(name, position);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// One unit thick and centred at -0.5, so the walking surface is at y = 0 and the underside at
    /// -1.
    /// </summary>
    private Collider Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).GetComponent<Collider>()!;

    private GameObject Crate(Vector3 position, Vector3 size)
    {
        var obj = Box("crate", position, size);
        obj.AddComponent<Rigidbody>();
        return obj;
    }

    [Theory]
    [InlineData(0f, 1f, true)]     // wholly over the opening
    [InlineData(1.3f, 1f, true)]   // centre over the rim: tips and falls in
    [InlineData(4f, 1f, false)]    // wholly on the ground
    [InlineData(0f, 4f, false)]    // wider than the opening: rests across it
    public void BoxesFallThroughAnOpeningOnlyWhenTheyShould(float offset, float width, bool falls)
    {
        var ground = Ground();
        var crate = Crate(new Vector3(offset, 0.5f, 0), new Vector3(width, 1, width));
        _engine.RunSeconds(1.0);
        // Cut only after the crate has had a second to come to rest, so the opening must also
        // affect a body that is no longer moving.
        ground.AddOpening(Vector3.Zero, 1.5f);
        _engine.RunSeconds(4.0);
        float y = crate.Transform.Position.Y;
        // Below -1 the crate's centre has passed the ground's underside. Otherwise a 1-unit-high
        // crate on the surface keeps its centre at 0.5.
        if (falls) Assert.True(y < -1f, $"crate at y={y} should have fallen in");
        else Assert.InRange(y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData("stay", false)]
    [InlineData("move under the crate", true)]
    [InlineData("grow under the crate", true)]
    [InlineData("destroy, then move", false)]
    public void AnOpeningFollowsItsNodeAndItsScale(string what, bool falls)
    {
        var ground = Ground();
        // The crate covers x = 4.5 to 5.5, while the opening at 3 with radius 1 ends at 4, so it
        // starts clear of the crate.
        var crate = Crate(new Vector3(5, 0.5f, 0), Vector3.One);
        var hole = _scene.CreateObject("hole", new Vector3(3, 0, 0));
        var opening = ground.AddOpening(hole.Transform, 1f);
        _engine.RunSeconds(1.0);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        switch (what)
        {
            case "move under the crate": hole.Transform.Position = new Vector3(5, 0, 0); break;
            // A scale of 4 turns the radius of 1 into 4, so the opening reaches x = 7 and takes in
            // the whole crate.
            case "grow under the crate": hole.Transform.LocalScale = new Vector3(4, 1, 4); break;
            // The frame in between lets the destruction take effect. Moving the node afterwards
            // must not bring the opening along.
            case "destroy, then move": hole.Destroy(); _engine.RunFrames(1); hole.Transform.Position = new Vector3(5, 0, 0); break;
        }
        _engine.RunSeconds(3.0);
        float y = crate.Transform.Position.Y;
        if (falls) Assert.True(y < -1f, $"crate at y={y} should have fallen in");
        else Assert.InRange(y, 0.45f, 0.55f);
        // Only the destroyed node ends its opening; moving or scaling the node must leave it in
        // place.
        Assert.Equal(what.StartsWith("destroy", StringComparison.Ordinal), opening.Removed);
    }

    /// <summary>
    /// Moves its node along a path and works out from plain distances which reports are due. It
    /// does not listen itself: Reported is filled by the derived class or by ears on the targets,
    /// so one record serves both variants of the test.
    /// </summary>
    private class PathMover : Component
    {
        public required Func<float, Vector3> Path;
        /// <summary>
        /// For each target, the distance between centres below which the spheres overlap, namely
        /// the sum of both radii.
        /// </summary>
        public required Dictionary<GameObject, float> Reach;
        public readonly HashSet<GameObject> Inside = [];
        public readonly List<string> Expected = [];
        public readonly List<string> Reported = [];
        private float _t;
        /// <summary>
        /// Stamped on expected and reported lines alike. It is raised at the start of FixedUpdate,
        /// so a report from the physics step that follows carries the same number.
        /// </summary>
        protected int _step;

        public int Step => _step;

        protected override void FixedUpdate()
        {
            _step++;
            _t += Time.DeltaTime;
            Transform.Position = Path(_t);
            // Brute-force truth for the pose the coming physics step sees.
            foreach (var (target, reach) in Reach)
            {
                // A disabled collider counts as outside at any distance, so switching one off
                // yields an expected exit at the next step.
                bool now = target.GetComponent<Collider>()!.Enabled &&
                           Vector3.Distance(target.Transform.Position, Transform.Position) < reach;
                // Only a change of state writes a line; staying in or staying out is silent.
                if (now == Inside.Contains(target)) continue;
                if (now) Inside.Add(target); else Inside.Remove(target);
                Expected.Add($"{_step} {(now ? "enter" : "exit")} {target.Name}");
            }
        }

    }

    private sealed class ListeningPathMover : PathMover
    {
        protected override void OnTriggerEnter(Collider other) => Reported.Add($"{_step} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Reported.Add($"{_step} exit {other.Name}");
    }

    /// <summary>A listener on a target, writing what it hears into the mover's record as the mover would.</summary>
    private sealed class TargetEar : Component
    {
        public required PathMover Mover;
        /// <summary>
        /// Writes its own Name, not that of the other collider. Here the other one is the mover,
        /// while the expected lines name the target.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Mover.Reported.Add($"{Mover.Step} enter {Name}");
        protected override void OnTriggerExit(Collider other) => Mover.Reported.Add($"{Mover.Step} exit {Name}");
    }

    // Either the moving trigger listens, or only the solid colliders it passes do.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerReportsOnAScriptedPathMatchABruteForceDistanceCheck(bool targetsListen)
    {
        // The fixed seed gives the same field of targets on each run, so a failure can be
        // repeated.
        var random = new GameRandom(7);
        var reach = new Dictionary<GameObject, float>();
        for (int i = 0; i < 40; i++)
        {
            var obj = _scene.CreateObject($"t{i}", new Vector3(random.Range(-1200, 1200) / 100f, 0, random.Range(-1200, 1200) / 100f));
            var sphere = obj.AddComponent<SphereCollider>();
            // Radii run from 0.3 to 0.3 + 0.02 * 39 = 1.08, so the mover meets large and small
            // targets.
            sphere.Radius = 0.3f + 0.02f * i;
            reach[obj] = 1f + sphere.Radius;
        }
        var mover = _scene.CreateObject("mover", new Vector3(0, 0, 11f * MathF.Sin(1f)));
        var trigger = mover.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        _engine.RunSeconds(0.1);  // the physics sees the mover at rest before it sets off
        // Two sines of different frequency sweep the area within 11 units of the origin on each
        // axis. At t = 0 the result is the mover's starting position, so it does not jump when it
        // sets off.
        Func<float, Vector3> path = t => new Vector3(11f * MathF.Sin(0.7f * t), 0, 11f * MathF.Sin(0.45f * t + 1f));
        // Exactly one side listens in each case. If both did, each overlap would be written twice.
        PathMover probe = targetsListen
            ? mover.AddComponent(new PathMover { Path = path, Reach = reach })
            : mover.AddComponent(new ListeningPathMover { Path = path, Reach = reach });
        if (targetsListen)
            foreach (var target in reach.Keys) target.AddComponent(new TargetEar { Mover = probe });
        _engine.RunSeconds(15.0);
        // Switching a collider off while it overlaps ends the overlap with an exit report.
        Assert.True(_engine.RunUntil(() => probe.Inside.Count > 0, 600));
        // The next FixedUpdate sees the collider disabled and expects an exit, which the physics
        // must report in that same step.
        probe.Inside.First().GetComponent<Collider>()!.Enabled = false;
        _engine.RunSeconds(15.0);

        // Guards against an empty pass: two lists with next to nothing in them would also be
        // equal.
        Assert.True(probe.Expected.Count > 30, $"only {probe.Expected.Count} transitions on the path");
        // Reports within one step come in no particular order.
        Assert.Equal(probe.Expected.Order(), probe.Reported.Order());
    }

    private sealed class Loosener : Component
    {
        public readonly List<string> Heard = [];
        protected override void OnTriggerEnter(Collider other)
        {
            Heard.Add($"{Name} enter {other.Name}");
            // Adds the body from within the trigger callback, so the physics has to accept a
            // collider turning from static to dynamic in the middle of its reports. The check
            // keeps a second body off an object that has one.
            if (other.GetComponent<Rigidbody>() == null) other.GameObject.AddComponent<Rigidbody>();
        }
        protected override void OnTriggerExit(Collider other) => Heard.Add($"{Name} exit {other.Name}");
    }

    [Fact]
    public void ATriggerCarriedByABodyLoosensAPropThatThenDropsThroughTheOpening()
    {
        var ground = Ground();
        var prop = Box("prop", new Vector3(4, 0.5f, 0), new Vector3(0.8f, 1, 0.8f));
        var propEar = prop.AddComponent<Loosener>();
        // The hole: a kinematic body whose trigger sits on a child, with the opening following it.
        var hole = _scene.CreateObject("hole", Vector3.Zero);
        // Kinematic, so the body goes where its node is put and does not fall through the opening
        // it carries.
        hole.AddComponent<Rigidbody>().IsKinematic = true;
        var holeEar = hole.AddComponent<Loosener>();
        var volume = _scene.CreateObject("volume", hole.Transform);
        var sphere = volume.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.2f;
        var opening = ground.AddOpening(Vector3.Zero, 1.5f);
        _engine.RunSeconds(0.2);
        // Per evaluation the hole advances 0.05 and the opening's centre is set to match, since
        // this opening was made from a fixed point and follows no node. The prop's near face is at
        // 3.6, so the trigger of radius 1.2 touches it when the hole is near 2.4.
        Assert.True(_engine.RunUntil(() =>
        {
            hole.Transform.Position += new Vector3(0.05f, 0, 0);
            opening.Center = hole.Transform.Position;
            return prop.Transform.Position.Y < -2f;
        }, 600));
        // Both sides heard of the overlap once; the body's object heard it through the child trigger.
        Assert.Single(holeEar.Heard, "hole enter prop");
        Assert.Equal(["prop enter volume"], propEar.Heard);
        Assert.NotNull(prop.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// Prefixes each report with the frame number, so two runs can be compared for timing as well
    /// as content. Tests that care only about the order cut the number off.
    /// </summary>
    private sealed class FrameEar : Component
    {
        public readonly List<string> Heard = [];
        protected override void OnTriggerEnter(Collider other) => Heard.Add($"{Time.FrameCount} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => Heard.Add($"{Time.FrameCount} exit {other.Name}");
    }

    [Theory]
    [InlineData("grow the pit", false)]
    [InlineData("grow the body's node", false)]
    [InlineData("move the pit", false)]
    [InlineData("turn the pit", false)]
    [InlineData("grow the pit", true)]   // the body is simulated, not moved by its node
    public void ATriggerCarriedByABodyFollowsItsNodesPlacementAndScale(string change, bool simulated)
    {
        // A hole: a body on the root, its trigger on a child "Pit"; a pedestrian 3 units from the centre.
        var hole = _scene.CreateObject("hole");
        var rb = hole.AddComponent<Rigidbody>();
        // The simulated variant is a dynamic body; without gravity it stays put, and only the
        // placement of the trigger changes.
        rb.UseGravity = false;
        rb.IsKinematic = !simulated;
        var pit = _scene.CreateObject("Pit", hole.Transform);
        var ear = pit.AddComponent<FrameEar>();
        // The bar is 7 long on z and half a unit wide, so turning it 90 degrees brings its end to
        // x = 3.5, past the walker at 3. A round trigger would look the same after a turn and
        // prove nothing.
        if (change == "turn the pit")
            pit.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 2, 7), Center = new Vector3(0, 1, 0) });
        else
            pit.AddComponent(new CylinderCollider { IsTrigger = true, Radius = 1.3f, Height = 2f, Center = new Vector3(0, 1.05f, 0) });
        var walker = _scene.CreateObject("walker", new Vector3(3, 1, 0));
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        _engine.RunSeconds(0.2);

        // Each change in two stages: the first one short of the walker, so the second one is a
        // change of a shape already placed off the body's origin.
        for (int stage = 1; stage <= 2; stage++)
        {
            // On the second pass this also confirms that the first stage stayed short of the
            // walker.
            Assert.Empty(ear.Heard);
            // The walker's near side is at 2.7. Growing gives 1.3 * 1.9 = 2.47 and then 1.3 * 4 =
            // 5.2; moving gives 0.6 + 1.3 = 1.9 and then 3.3. Only the second stage overlaps.
            float k = stage == 1 ? 0.3f : 1f;
            switch (change)
            {
                case "grow the pit": pit.Transform.LocalScale = new Vector3(1 + 3 * k, 1, 1 + 3 * k); break;
                case "grow the body's node": hole.Transform.LocalScale = new Vector3(1 + 3 * k, 1, 1 + 3 * k); break;
                case "move the pit": pit.Transform.LocalPosition = new Vector3(2 * k, 0, 0); break;
                case "turn the pit": pit.Transform.LocalEulerAngles = new Vector3(0, 90 * k, 0); break;
            }
            _engine.RunSeconds(0.1);
        }
        Assert.Single(ear.Heard, h => h.EndsWith("enter walker", StringComparison.Ordinal));
        // Changing the trigger's placement or scale must not shift the body that carries it.
        Assert.Equal(Vector3.Zero, hole.Transform.Position);
    }

    [Fact]
    public void ATriggerMovedToAnotherMountOnItsBodyFollowsIt()
    {
        var hole = _scene.CreateObject("hole");
        var rb = hole.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        // The first mount has changed once more than the second, so the moved pit's own change
        // would be cancelled out by anything that merely added up the changes along the way.
        var first = _scene.CreateObject("first", hole.Transform);
        first.Transform.LocalPosition = new Vector3(0.1f, 0, 0);
        first.Transform.LocalPosition = Vector3.Zero;
        var second = _scene.CreateObject("second", hole.Transform);
        // From here the pit reaches 2.5 + 1.3 = 3.8, beyond the walker's near side at 2.7. From
        // the first mount it reaches only 1.3.
        second.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        var pit = _scene.CreateObject("Pit", first.Transform);
        var ear = pit.AddComponent<FrameEar>();
        pit.AddComponent(new CylinderCollider { IsTrigger = true, Radius = 1.3f, Height = 2f, Center = new Vector3(0, 1.05f, 0) });
        var walker = _scene.CreateObject("walker", new Vector3(3, 1, 0));
        walker.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        _engine.RunSeconds(0.2);
        Assert.Empty(ear.Heard);
        // Keeping the local position is what moves the pit to the second mount. With
        // worldPositionStays true it would remain where it was and meet nobody.
        pit.Transform.SetParent(second.Transform, worldPositionStays: false);
        _engine.RunSeconds(0.1);
        Assert.Single(ear.Heard, h => h.EndsWith("enter walker", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each instance keeps its own clock, which starts with its first fixed step. A path's t is
    /// therefore time since the walk began, not engine time.
    /// </summary>
    private sealed class Walk : Component
    {
        public required Func<float, Vector3> Path;
        private float _t;

        protected override void FixedUpdate()
        {
            _t += Time.DeltaTime;
            Transform.Position = Path(_t);
        }
    }

    // A listening hole crosses a square of people who may rest: one walks to meet it, one stands in
    // its way, and one walks off the spot where its body rested before the hole gets there.
    [Fact]
    public void PeopleRestingFarFromEveryListenerAreHeardJustAsWhenTheyMoveAlong()
    {
        // The run without resting serves as the reference. The asserts on it make sure the story
        // contains the meetings it is meant to, since two empty lists would also match.
        var plain = HoleAcrossPeople(rest: false, out _);
        var rested = HoleAcrossPeople(rest: true, out int mostResting);
        // All three have to rest at the same moment at least once; otherwise the comparison would
        // not exercise resting.
        Assert.Equal(3, mostResting);
        Assert.Contains(plain, h => h.EndsWith("enter comer"));
        Assert.Contains(plain, h => h.EndsWith("exit stander"));
        Assert.DoesNotContain(plain, h => h.EndsWith("leaver"));
        Assert.Equal(plain, rested);
    }

    private static List<string> HoleAcrossPeople(bool rest, out int mostResting)
    {
        // A separate engine per run makes both count frames from the same start, so the frame
        // numbers in the reports can be compared.
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var scene = engine.Scenes.CreateEmpty();
        var ear = WalkingHole(scene, t => new Vector3(-20f + 5f * t, 0, 0));
        // The hole runs along z = 0 at 5 units a second and overlaps a person within 1.5 + 0.35 =
        // 1.85. It passes the stander at 4 seconds and meets the comer head on at about 7. The
        // leaver walks off between seconds 1 and 4 and is 24.5 away when the hole passes x = 10 at
        // second 6.
        Collider[] people =
        [
            WalkingPerson(scene, "comer", rest, t => new Vector3(30f - 2f * t, 0, 0.5f)),
            WalkingPerson(scene, "stander", rest, t => new Vector3(0, 0, MathF.Min(t, 0.5f) + 0.5f), at: new Vector3(0, 0, 1)),
            WalkingPerson(scene, "leaver", rest, t => new Vector3(10, 0, -0.5f - 8f * Math.Clamp(t - 1f, 0f, 3f))),
        ];
        mostResting = MostResting(engine, people, 12);
        return ear.Heard;
    }

    // A listening hole jumps: first onto a person who walked off the spot where its body rested,
    // then onto another's resting spot, which that person has left. The hole is made last, so the
    // walking people are looked at before its body follows the jump.
    [Fact]
    public void AListenerThatJumpsMeetsRestingPeopleWhereTheirNodesAre()
    {
        // Runs the whole story in an engine of its own and returns what the hole heard, so that
        // resting is the only difference between two calls.
        List<string> Run(bool rest, out int mostResting)
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            var scene = engine.Scenes.CreateEmpty();
            Collider[] people =
            [
                WalkingPerson(scene, "met", rest, t => new Vector3(10, 0, 5f * t)),
                WalkingPerson(scene, "gone", rest, t => new Vector3(20, 0, 5f * t)),
            ];
            // The jump at 3 seconds lands at z = 15, just where "met" has walked to at 5 units a
            // second. The one at 5 seconds lands at (20, 0, 0), which "gone" left long ago, being
            // at z = 25 by then.
            var ear = WalkingHole(scene, t => t < 3f ? new Vector3(-20, 0, 0) : t < 5f ? new Vector3(10, 0, 15) : new Vector3(20, 0, 0));
            mostResting = MostResting(engine, people, 7);
            return ear.Heard;
        }
        var plain = Run(rest: false, out _);
        var rested = Run(rest: true, out int mostResting);
        Assert.Equal(2, mostResting);
        Assert.Contains(plain, h => h.EndsWith("enter met"));
        Assert.DoesNotContain(plain, h => h.EndsWith("gone"));
        Assert.Equal(plain, rested);
    }

    // A person kept across a scene load rests in the first scene, then walks off in the next one and
    // stands still there, two units beside the line a hole then sweeps along: nothing is heard.
    [Fact]
    public void APersonRestingWhenItsSceneUnloadsRestsAndWakesInTheNextSceneAsBefore()
    {
        List<string> Run(bool rest, out bool restedFirst)
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            FrameEar? ear = null;
            engine.Scenes.Register("first", _ => { });
            // The ear exists only once this scene has been built, so it is handed out through the
            // captured variable.
            engine.Scenes.Register("next", s => ear = WalkingHole(s, t => new Vector3(-20f + 5f * t, 0, 0)));
            var first = engine.Scenes.LoadNow("first");
            // Drifts from x = 10 to 11 in the first second, then from z = 0 to 3 in the next. The
            // final spot is 3 units off the hole's line, outside the overlap distance of 1.85.
            var person = WalkingPerson(first, "kept", rest, t => new Vector3(10f + MathF.Min(t, 1f), 0, 3f * Math.Clamp(t - 1f, 0f, 1f)));
            person.GameObject.DontDestroyOnLoad();
            engine.RunFrames(30);
            // Read before the scene is replaced, to prove that the person was resting at the
            // moment of the switch.
            restedFirst = person.Resting;
            engine.Scenes.LoadNow("next");
            // In 10 seconds the hole goes from x = -20 to 30, so it passes the person at x = 11 on
            // the way.
            engine.RunSeconds(10);
            return ear!.Heard;
        }
        var plain = Run(rest: false, out _);
        var rested = Run(rest: true, out bool restedFirst);
        Assert.True(restedFirst);
        // A report here would mean the person was looked for at the place where its body had
        // rested, on the hole's line.
        Assert.Empty(plain);
        Assert.Equal(plain, rested);
    }

    private static FrameEar WalkingHole(Scene scene, Func<float, Vector3> path)
    {
        // Placed at the start of its path so the first fixed step makes no jump that could cause a
        // report of its own.
        var hole = scene.CreateObject("hole", path(0));
        var rim = hole.AddComponent<SphereCollider>();
        rim.IsTrigger = true;
        rim.Radius = 1.5f;
        hole.AddComponent(new Walk { Path = path });
        return hole.AddComponent<FrameEar>();
    }

    /// <summary>
    /// Bodiless and a trigger, like the hole, so the reports between them are between two triggers.
    /// By default the person starts at its path's first point; the optional position overrides that
    /// until the first fixed step.
    /// </summary>
    private static Collider WalkingPerson(Scene scene, string name, bool rest, Func<float, Vector3> path, Vector3? at = null)
    {
        var person = scene.CreateObject(name, at ?? path(0));
        var body = person.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        // The only setting that differs between a reference run and a resting run.
        body.RestsFarFromListeners = rest;
        person.AddComponent(new Walk { Path = path });
        return body;
    }

    /// <summary>
    /// Also serves as the loop that runs the engine for its callers, so the story plays out in
    /// here. The result is the highest number resting in one frame, not how many rested at some
    /// time.
    /// </summary>
    private static int MostResting(Engine engine, Collider[] people, int seconds)
    {
        int most = 0;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            most = Math.Max(most, people.Count(p => p.Resting));
        }
        return most;
    }

    [Fact]
    public void AColliderMovedBeforeItsFirstStepReportsItsOverlapInThatStep()
    {
        var ear = Box("gate", Vector3.Zero, Vector3.One, trigger: true).AddComponent<FrameEar>();
        GameObject? visitor = null;
        // Doubles as the flag that the move has not happened yet. Zero can serve for this because
        // the visitor is spawned a frame before it is moved.
        long movedIn = 0;
        // Spawned late in one frame, then moved into the gate once by the next frame's fixed step.
        _scene.CreateObject("spawner").AddComponent(new Recorder
        {
            OnLate = _ => visitor ??= Box("visitor", new Vector3(5, 0, 0), Vector3.One),
            OnFixed = r =>
            {
                // Waits for the visitor to exist and then moves it once. Fixed steps before the
                // spawn and after the move do nothing.
                if (visitor == null || movedIn != 0) return;
                visitor.Transform.Position = Vector3.Zero;
                movedIn = r.Time.FrameCount;
            },
        });
        _engine.RunFrames(4);
        // The whole list is compared, so a report one frame late fails, and so does a second one.
        Assert.Equal([$"{movedIn} enter visitor"], ear.Heard);
    }

    [Theory]
    [InlineData("visitor", false)]
    [InlineData("visitor", true)]
    [InlineData("gate", false)]
    [InlineData("gate", true)]
    public void DestroyingAnOverlappingColliderEndsTheOverlapOnce(string destroyed, bool wholeObject)
    {
        var gate = Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var visitor = Box("visitor", new Vector3(0.3f, 0, 0), Vector3.One);
        // The visitor carries a kinematic body while the gate has none, so the cases cover
        // destroying either kind of partner.
        visitor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var ears = new[] { gate.AddComponent<FrameEar>(), visitor.AddComponent<FrameEar>() };
        _engine.RunFrames(3);
        var target = destroyed == "gate" ? gate : visitor;
        // Destroying the object takes its ear along; destroying just the collider leaves the ear
        // alive to hear the exit.
        if (wholeObject) Component.Destroy(target);
        else Component.Destroy(target.GetComponent<Collider>()!);
        _engine.RunFrames(5);
        foreach (var ear in ears)
        {
            var other = ear.GameObject == gate ? "visitor" : "gate";
            // Drops the frame number: "3 enter gate" becomes "enter gate".
            var heard = ear.Heard.Select(h => h[(h.IndexOf(' ') + 1)..]).ToList();
            // A destroyed object hears nothing more; everything still there hears one exit.
            List<string> expected = wholeObject && ear.GameObject == target ? [$"enter {other}"] : [$"enter {other}", $"exit {other}"];
            Assert.Equal(expected, heard);
        }
    }

    [Fact]
    public void AnEarAddedAfterTheColliderStartedHearsWhatItMeetsThen()
    {
        Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        var visitor = Box("visitor", new Vector3(3, 0, 0), Vector3.One);
        visitor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The visitor's collider has been running with no listener on its object, so whatever was
        // decided about it at the start has to be revised when the ear arrives.
        _engine.RunFrames(3);
        var ear = visitor.AddComponent<FrameEar>();
        _engine.RunFrames(2);
        // Moved only after the ear has been present for two frames, so the overlap is a new one
        // and not something found on arrival.
        visitor.Transform.Position = new Vector3(0.3f, 0, 0);
        _engine.RunFrames(2);
        Assert.Equal(["enter gate"], ear.Heard.Select(h => h[(h.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void ATriggerPushesNothing()
    {
        Ground();
        var crate = Crate(new Vector3(0, 0.5f, 0), Vector3.One);
        var sweeper = _scene.CreateObject("sweeper", new Vector3(-3, 0.5f, 0));
        sweeper.AddComponent<Rigidbody>().IsKinematic = true;
        sweeper.AddComponent<SphereCollider>().IsTrigger = true;
        // Lets the crate settle first, so that movement measured later cannot come from settling.
        _engine.RunSeconds(0.5);
        for (int i = 0; i < 120; i++)
        {
            // 120 moves of 0.05 take the sweeper from x = -3 to 3, right through the crate at the
            // origin.
            sweeper.Transform.Position += new Vector3(0.05f, 0, 0);
            _engine.RunFrames(1);
        }
        Assert.True(Vector3.Distance(crate.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.01f);
    }

    [Fact]
    public void AColliderKeptAcrossALoadFollowsItsNodeInTheNextScene()
    {
        var kept = Box("kept", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f));
        kept.DontDestroyOnLoad();
        _engine.RunFrames(2);
        // Moved in the old scene's last frame: its step never comes.
        kept.Transform.Position = new Vector3(0, 0, 6);
        _engine.Scenes.Register("next", _ => { });
        var next = _engine.Scenes.LoadNow("next");
        // And moved again, once seen, before the next scene's physics has taken it in.
        Assert.Equal(6f, kept.Transform.Position.Z);
        kept.Transform.Position = new Vector3(0, 0, 7);
        _engine.RunFrames(2);
        // A further move after the new scene has run shows that the collider goes on following its
        // node, and was not merely placed once on arrival.
        kept.Transform.Position = new Vector3(0, 0, 9);
        _engine.RunFrames(2);
        Assert.True(next.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        // The box is 0.2 thick, so the ray meets its near face 0.1 before the centre.
        Assert.Equal(9f - 0.1f, hit.Distance, 2);
    }

    [Fact]
    public void RayOfTwentyIgnoresABodyAtTwentyOneAndTriggers()
    {
        Box("gate", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), trigger: true);
        // Centred at 21.1 and 0.2 thick, so the near face is at exactly 21: out of a ray of 20 and
        // within one of 22.
        var far = Box("far", new Vector3(0, 0, 21.1f), new Vector3(2, 2, 0.2f));
        far.AddComponent<Rigidbody>().UseGravity = false;
        _engine.RunFrames(2);
        var physics = _scene.Physics;
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _));

        // The tag is changed after the collider has entered the physics, so the hit has to report
        // the current one.
        far.Tag = "Small";
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 22f, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
        Assert.Equal("Small", hit.Tag);
        Assert.Equal(21f, hit.Distance, 2);
        Assert.Equal(21f, hit.Point.Z, 2);
    }

    [Fact]
    public void ARayWithAnAcceptRuleMeetsOnlyWhatItAcceptsTriggersIncluded()
    {
        Box("gate", new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f), trigger: true);
        var mark = Box("mark", new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f), trigger: true);
        mark.Tag = "Player";
        Box("wall", new Vector3(0, 0, 9), new Vector3(2, 2, 0.2f));
        _engine.RunFrames(2);
        var physics = _scene.Physics;
        // Lets through the untagged trigger in front, accepts the tagged one, and would accept the
        // wall behind it. The hit at 5.9 therefore shows the nearest accepted collider winning.
        static bool SolidOrPlayer(Collider c) => !c.IsTrigger || c.GameObject.CompareTag("Player");

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit, SolidOrPlayer));
        Assert.Equal("mark", hit.GameObject.Name);
        Assert.Equal(5.9f, hit.Distance, 2);
        // The plain ray still passes every trigger, also after a ray with a rule.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal("wall", hit.GameObject.Name);
        // With everything refused the ray reports no hit, although three colliders lie on its way.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out _, static _ => false));
    }

    [Theory]
    [InlineData(false, true, "far", 10f)]   // starts inside a static prop: sees past it
    [InlineData(true, true, "far", 10f)]    // starts inside a body: sees past it
    [InlineData(true, false, null, 0f)]     // nothing beyond the collider it starts in
    public void ARayStartingInsideAColliderSeesPastIt(bool body, bool farThere, string? expected, float distance)
    {
        // Spans z = -1 to 2, so a ray from the origin starts within it.
        var near = Box("near", new Vector3(0, 0, 0.5f), new Vector3(2, 2, 3));
        if (body) near.AddComponent<Rigidbody>().UseGravity = false;
        if (farThere) Box("far", new Vector3(0, 0, 10.1f), new Vector3(2, 2, 0.2f));
        _engine.RunFrames(2);
        bool hit = _scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var h);
        Assert.Equal(expected, hit ? h.GameObject.Name : null);
        if (hit) Assert.Equal(distance, h.Distance, 2);
        // From outside, the same collider is met as usual.
        Assert.True(_scene.Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, 20f, out h));
        Assert.Equal("near", h.GameObject.Name);
        // From z = -3 to the near face at -1. Being passed over when starting inside must not make
        // a collider invisible from outside.
        Assert.Equal(2f, h.Distance, 2);
    }

    /// <summary>
    /// The capsule's centre is lifted by 1, which puts the object's origin at the feet. A standing
    /// walker therefore has a y close to 0, and the tests rely on that.
    /// </summary>
    private CharacterController Walker(Vector3 position)
    {
        var obj = _scene.CreateObject("walker", position);
        var cc = obj.AddComponent<CharacterController>();
        obj.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        return cc;
    }

    private sealed class Drive : Component
    {
        public Vector3 Velocity;
        /// <summary>
        /// Called on every fixed step, also with zero velocity, so a standing character still gets
        /// its ground contact updated.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<CharacterController>()!.SimpleMove(Velocity);
    }

    [Theory]
    [InlineData("building", false)]
    [InlineData("loose prop", true)]    // a dynamic body: pushed aside, free to fall
    [InlineData("car", true)]           // a kinematic body
    [InlineData("trigger", true)]
    [InlineData("moved by code", true)] // no body, but moved: a moving collider
    public void OnlySolidStaticThingsStopACharacter(string kind, bool passes)
    {
        Ground();
        // Four units deep, so the walker heading along x cannot slip round an end.
        var thing = Box(kind, new Vector3(3, 1, 0), new Vector3(1, 2, 4), trigger: kind == "trigger");
        if (kind == "loose prop") thing.AddComponent<Rigidbody>();
        if (kind == "car") thing.AddComponent<Rigidbody>().IsKinematic = true;
        var cc = Walker(Vector3.Zero);
        var drive = cc.GameObject.AddComponent(new Drive());
        _engine.RunFrames(2);
        // A hundredth of a unit is enough to count as moving, yet the box still stands in the way.
        // The two frames before let the physics see it at rest first.
        if (kind == "moved by code") thing.Transform.Position += new Vector3(0, 0, 0.01f);
        drive.Velocity = new Vector3(3, 0, 0);
        _engine.RunSeconds(2.0);
        float x = cc.Transform.Position.X;
        // Unhindered, 3 units a second for 2 seconds gives 6. A blocked walker stops at 2.0, its
        // radius of 0.5 short of the face at 2.5.
        if (passes) Assert.True(x > 5.5f, $"walker held at x={x}");
        else Assert.InRange(x, 1.9f, 2.0f);
    }

    [Fact]
    public void ACharacterWalksOverTheOpeningItCarriesWhileAPropBesideItFallsIn()
    {
        var ground = Ground();
        var cc = Walker(Vector3.Zero);
        // Out of the opening's reach where it was cut, in reach once it has followed the walker.
        var prop = Box("prop", new Vector3(2.5f, 0.3f, 3.5f), new Vector3(0.6f, 0.6f, 0.6f));
        // Attached to the walker's own node, so the walker stands over the opening's centre all
        // the time. The prop is about 4.3 from that centre at first and about 2.9 once the walker
        // has reached z = 2, within the radius of 3.5.
        ground.AddOpening(cc.Transform, 3.5f);
        var drive = cc.GameObject.AddComponent(new Drive { Velocity = new Vector3(0, 0, 1) });
        _engine.RunSeconds(2.0);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.02f);
        Assert.InRange(cc.Transform.Position.Z, 1.9f, 2.1f);

        drive.Velocity = Vector3.Zero;
        prop.AddComponent<Rigidbody>();   // loosened
        _engine.RunSeconds(2.0);
        // The prop hung over the opening without a body until now, so only its loosening may let
        // it fall, while the walker at the centre stays up.
        Assert.True(prop.Transform.Position.Y < -1f, $"prop at {prop.Transform.Position}");
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.02f);
    }

    [Fact]
    public void CharacterSlidesAlongAWallWithoutClimbingIt()
    {
        Ground();
        Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));
        // Starts 0.2 above the ground, so the landing is covered along with the walk.
        var cc = Walker(new Vector3(0, 0.2f, 0));
        cc.GameObject.AddComponent(new Drive { Velocity = new Vector3(3, 0, 3) });
        _engine.RunSeconds(2.0);
        var p = cc.Transform.Position;
        Assert.InRange(p.Z, 1.9f, 2.0f);        // stopped at the wall (its face at 2.5, radius 0.5)
        Assert.InRange(p.X, 5.0f, 6.1f);        // kept sliding along it
        Assert.InRange(p.Y, 0f, 0.05f);         // on the ground, not up the wall
        Assert.True(cc.IsGrounded);
        // The velocity reports the motion achieved, not the one asked for: the part along the wall
        // is kept and the part into it is gone.
        Assert.InRange(cc.Velocity.X, 2.9f, 3.1f);
        Assert.InRange(cc.Velocity.Z, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(0f, false)]       // straight at the corner
    [InlineData(0.005f, false)]   // a hair to one side
    [InlineData(0.05f, false)]
    [InlineData(-0.2f, false)]    // a little to the other
    [InlineData(0.6f, false)]     // onto a face near the corner
    [InlineData(0f, true)]        // straight at a trunk standing at the corner
    public void ADiagonalPushIntoABlockCornerSlidesAlongAFace(float aside, bool trunk)
    {
        Ground();
        Box("block", new Vector3(0, 2, 0), new Vector3(10, 4, 10));
        if (trunk) _scene.CreateObject("trunk", new Vector3(5.5f, 1, 5.5f)).AddComponent(new CylinderCollider { Radius = 0.4f, Height = 2 });
        // Heading at 45 degrees for the block's corner at (5, 5), offset sideways by `aside`.
        var start = new Vector3(8 + aside, 0, 8 - aside);
        var cc = Walker(start);
        cc.GameObject.AddComponent(new Drive { Velocity = new Vector3(-3, 0, -3) });
        float closest = float.MaxValue;
        // The condition returns false each time, so the run lasts all 125 steps and serves only to
        // sample the distance; its result is not needed.
        _engine.RunUntil(() =>
        {
            var q = cc.Transform.Position;
            // Distance from a point to the block's square outline: each axis counts only what lies
            // beyond 5. At (5.3, 5.4) that is 0.3 and 0.4, which makes 0.5.
            float dx = MathF.Max(MathF.Abs(q.X) - 5f, 0f), dz = MathF.Max(MathF.Abs(q.Z) - 5f, 0f);
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
            return false;
        }, 125);
        var p = cc.Transform.Position;
        // Never into the block (the walker's radius is 0.5), and well on along one of its faces:
        // a second and a half of sliding at 2.1 units a second.
        Assert.True(closest > 0.48f, $"walker came within {closest} of the block");
        // How far the walker has passed the corner along whichever face it took. At (5.5, 2) the
        // two values are -0.5 and 3, so the larger one is the progress.
        float along = MathF.Max(5f - p.X, 5f - p.Z);
        Assert.True(along > 2f, $"walker stalled at {p}");
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void CharacterStepsOntoAKerbButNotALedge(float height, bool climbs)
    {
        Ground();
        // Runs from z = 3 to 9 with its top at the given height, so a walker covering 8 units in 2
        // seconds is still on it at the end.
        Box("kerb", new Vector3(0, height / 2, 6), new Vector3(20, height, 6));
        var cc = Walker(Vector3.Zero);
        var rb = cc.GameObject.AddComponent<Rigidbody>();
        cc.GameObject.AddComponent(new Drive { Velocity = new Vector3(0, 0, 4) });
        // After 2 units the walker has not yet touched the kerb, which it would do at z = 2.5, so
        // the body's speed is checked in free walking.
        _engine.RunSeconds(0.5);
        Assert.InRange(rb.Velocity.Z, 3.9f, 4.1f);   // the body reports the controller's motion
        _engine.RunSeconds(1.5);
        var p = cc.Transform.Position;
        // The climber has to be up on the surface and moving on, not balancing on the edge. The
        // one held back stops its radius of 0.5 before the face at 3.
        if (climbs) { Assert.InRange(p.Y, height - 0.01f, height + 0.05f); Assert.True(p.Z > 4f); }
        else { Assert.InRange(p.Y, 0f, 0.05f); Assert.InRange(p.Z, 2.4f, 2.5f); }
    }

    [Fact]
    public void ARoundCharacterRestingExactlyOnTheGroundWalks()
    {
        Ground();
        var cc = Walker(Vector3.Zero);
        cc.Radius = 1f;   // the caps meet: a sphere touching the ground's top
        cc.GameObject.AddComponent(new Drive { Velocity = new Vector3(3, 0, 0) });
        _engine.RunSeconds(1.0);
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 2.9f, 3.1f);
        Assert.InRange(p.Y, 0f, 0.02f);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0f)]       // placed exactly on the ground
    [InlineData(0.01f)]    // at the height the controller rests at
    [InlineData(0.015f)]   // a little above it
    public void AGroundedCharacterThatStandsReportsNoVelocityAndWalksLevel(float height)
    {
        Ground();
        var cc = Walker(new Vector3(0.3f, height, -0.7f));
        var rb = cc.GameObject.AddComponent<Rigidbody>();
        var drive = cc.GameObject.AddComponent(new Drive());
        _engine.RunFrames(2);
        var start = cc.Transform.Position;
        _engine.RunSeconds(1.0);
        Assert.True(cc.IsGrounded);
        // Exact equality on purpose: the smallest drift or bounce between the resting height and
        // the ground would show up here or in the velocities below.
        Assert.Equal(start, cc.Transform.Position);
        Assert.Equal(Vector3.Zero, cc.Velocity);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // Walking straight along +z: no vertical component, so the facing is exactly no turn.
        drive.Velocity = new Vector3(0, 0, 5);
        _engine.RunSeconds(0.5);
        // Exactly zero, because even a tiny vertical part would tilt a rotation looking along the
        // velocity, and the last assert allows no tilt.
        Assert.Equal(0f, rb.Velocity.Y);
        Assert.Equal(0f, cc.Velocity.Y);
        Assert.Equal(Vector3.Zero, MathUtil.ToEuler(MathUtil.LookRotation(rb.Velocity)));
    }

    [Fact]
    public void RemovingTheBodyLeavesTheObjectWhereItWas()
    {
        Ground();
        var crate = Crate(new Vector3(0, 5, 0), Vector3.One);
        var rb = crate.GetComponent<Rigidbody>()!;
        _engine.RunSeconds(0.5);
        var before = crate.Transform.Position;
        // Confirms that the crate was really falling when its body was removed.
        Assert.True(before.Y < 4.5f);
        Component.Destroy(rb);
        // Requesting the same removal twice must do no harm.
        Component.Destroy(rb);
        _engine.RunFrames(1);
        // Read after the frame in which the removal takes effect, since the crate may still fall a
        // little in it. From here on it must hang in the air without moving at all.
        var after = crate.Transform.Position;
        Assert.Null(crate.GetComponent<Rigidbody>());
        _engine.RunSeconds(1.0);
        Assert.Equal(after, crate.Transform.Position);
        Assert.True(Vector3.Distance(before, after) < 0.2f);
        // The collider outlives the body: a ray from above has to meet the crate before the
        // ground.
        Assert.True(_scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("crate", hit.GameObject.Name);
    }

    [Fact]
    public void BadSizesAndInputsAreLoggedOnceAndSurvived()
    {
        Ground();
        // Each axis is invalid in its own way: zero, negative and not a number. One log line has
        // to cover all three.
        var bad = Box("bad", new Vector3(0, 2, 0), new Vector3(0, -1, float.NaN));
        var rb = bad.AddComponent<Rigidbody>();
        var ball = _scene.CreateObject("ball").AddComponent<SphereCollider>();
        ball.Radius = -3f;
        // Many frames pass with the bad shapes in place, so a warning repeated per step would
        // break the counts below.
        _engine.RunFrames(30);
        // Two bad inputs in a row to the same body, yet only one line is expected for it.
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        // A ray with no direction has to be answered with no hit.
        Assert.False(_scene.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        _engine.RunFrames(30);
        Assert.Equal(1, _engine.Log.History.Count(l => l.Text.Contains("'bad' has an invalid size")));
        Assert.Equal(1, _engine.Log.History.Count(l => l.Text.Contains("SphereCollider on 'ball'")));
        Assert.Equal(1, _engine.Log.History.Count(l => l.Text.Contains("Rigidbody on 'bad'")));
        // A NaN that got into the simulation would have spread to the position by now.
        Assert.True(MathUtil.IsFinite(bad.Transform.Position));
    }
}
