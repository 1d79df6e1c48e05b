/*
 * Drives a sentry that patrols waypoints, chases a player it sees and searches on the spot after
 * losing sight or being bumped. SentryWorld builds the scene, and its constructor runs one frame,
 * so tests begin with a patrolling sentry and a player out of sight. A test moves the player,
 * steps frames and reads the state name, flag colour, agent and log. A change of state made during
 * a frame shows in the flag and the agent only on the next one, which is why many tests step
 * twice.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>A sentry at the origin facing +z with its eyes at height 1, and a solid player it can see.</summary>
internal sealed class SentryWorld : IDisposable
{
    public readonly Engine Engine = new(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
    public readonly Scene Scene;
    public readonly StatePatternEnemy Sentry;
    public readonly NavMeshAgent Agent;
    public readonly GameObject Player;

    /// <summary>
    /// The default speed of 0 keeps the sentry at the origin, facing its waypoint at z = 30, so
    /// distances in the tests can be read straight from the player's position. The callback runs
    /// before the first frame, so anything it adds is set up together with the sentry. The player
    /// starts 40 units behind.
    /// </summary>
    public SentryWorld(float speed = 0f, Vector3[]? route = null, Action<SentryWorld>? more = null, Material? flag = null)
    {
        Scene = Engine.Scenes.CreateEmpty();
        Sentry = AddSentry("Sentry", Vector3.Zero, flag ?? new Material("Flag", Color.White), speed, route ?? [new Vector3(0, 0, 30)]);
        Agent = Sentry.GetComponent<NavMeshAgent>()!;
        more?.Invoke(this);
        Player = Scene.CreateObject("Player", new Vector3(0, 0.5f, -40));
        Player.Tag = "Player";
        Player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        Player.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
        Engine.Step(Engine.HeadlessFrameTime);
    }

    public StatePatternEnemy AddSentry(string name, Vector3 at, Material flagMaterial, float speed, Vector3[] route)
    {
        var obj = Scene.CreateObject(name, at);
        obj.AddComponent(new NavMeshAgent { Speed = speed, Acceleration = 100f, StoppingDistance = 0.2f });
        // This is the volume a bump has to touch. A player at z = -1.2 is 1 deep, so its near face
        // lies at -0.7, inside the radius of 1.
        obj.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f, Center = new Vector3(0, 1, 0) });
        var points = new Transform[route.Length];
        // Waypoints are separate scene objects, not children, so they stay put while the sentry
        // walks.
        for (int i = 0; i < route.Length; i++) points[i] = Scene.CreateObject(name + "Waypoint" + i, route[i]).Transform;
        var flag = Scene.CreateObject("Flag", new Vector3(0, 2, 0), obj.Transform).AddComponent(new MeshRenderer { Material = flagMaterial });
        return obj.AddComponent(new StatePatternEnemy
        {
            wayPoints = points,
            eyes = Scene.CreateObject("Eyes", new Vector3(0, 1, 0), obj.Transform).Transform,
            meshRendererFlag = flag,
        });
    }

    /// <summary>Frame time of <see cref="Step"/>; 1/16 s adds up to whole seconds without rounding.</summary>
    public float FrameTime = Engine.HeadlessFrameTime;

    public void Step() => Engine.Step(FrameTime);

    public void PlacePlayer(float x, float z) => Player.Transform.Position = new Vector3(x, 0.5f, z);

    public Color Flag => Sentry.meshRendererFlag.Material!.Color;

    /// <summary>
    /// This is a running total taken from the log, so tests compare it before and after a request.
    /// </summary>
    public int Refusals => Engine.Log.Count("Can't transition to same state");

    /// <summary>The sentry in <paramref name="state"/>, reached the way play reaches it; the player is left out of sight.</summary>
    public void Enter(string state)
    {
        if (state == "Patrol") return;
        // The first step sights the player and the second runs the first chase frame. For Alert
        // the player then moves out of sight, so the third step drops the chase and the fourth is
        // already one frame of search. Tests that measure the search have to allow for that frame.
        PlacePlayer(0, 10);
        Step();
        Step();
        if (state == "Alert") PlacePlayer(30, 0);
        Step();
        Step();
        Assert.Equal(state == "Alert" ? "Alert" : "Chase", Sentry.state);
    }

    public GameObject Wall(Vector3 at)
    {
        var wall = Scene.CreateObject("Wall", at);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 0.5f) });
        return wall;
    }

    public void Dispose() => Engine.Dispose();
}

public class SentryTests
{
    /// <summary>
    /// A request can fail in two ways: asking for the current state logs a refusal, while asking a
    /// chase for a patrol does nothing and logs nothing.
    /// </summary>
    [Theory]
    // state, request, state after, refused
    [InlineData("Patrol", "Patrol", "Patrol", true)]
    [InlineData("Patrol", "Alert", "Alert", false)]
    [InlineData("Patrol", "Chase", "Chase", false)]
    [InlineData("Alert", "Patrol", "Patrol", false)]
    [InlineData("Alert", "Alert", "Alert", true)]
    [InlineData("Alert", "Chase", "Chase", false)]
    [InlineData("Chase", "Patrol", "Chase", false)]
    [InlineData("Chase", "Alert", "Alert", false)]
    [InlineData("Chase", "Chase", "Chase", true)]
    public void TransitionRequestsFollowTheTable(string from, string request, string to, bool refused)
    {
        using var w = new SentryWorld();
        w.Enter(from);
        int before = w.Refusals;
        var current = w.Sentry.currentState;
        switch (request)
        {
            case "Patrol": current.ToPatrolState(); break;
            case "Alert": current.ToAlertState(); break;
            default: current.ToChaseState(); break;
        }
        // No frame is stepped after the request, so the state itself has to change at once.
        Assert.Equal(to, w.Sentry.state);
        Assert.Equal(refused ? 1 : 0, w.Refusals - before);
    }

    [Fact]
    public void ASightingTakesEffectOnTheNextFrame()
    {
        using var w = new SentryWorld();
        Assert.Equal("Patrol", w.Sentry.state);
        Assert.Equal(StatePatternEnemy.PatrolColor, w.Flag);

        w.PlacePlayer(0, 10);
        w.Step();
        // The patrol half of the frame still ran: green flag, heading for the waypoint.
        Assert.Equal("Chase", w.Sentry.state);
        Assert.Same(w.Player.Transform, w.Sentry.chaseTarget);
        Assert.Equal(StatePatternEnemy.PatrolColor, w.Flag);
        Assert.Equal(30f, w.Agent.Destination.Z, 3);

        // This is the first frame run by the chase, so the flag and the destination change
        // together, from the waypoint at 30 to the player at 10.
        w.Step();
        Assert.Equal(StatePatternEnemy.ChaseColor, w.Flag);
        Assert.Equal(10f, w.Agent.Destination.Z, 3);
        Assert.False(w.Agent.IsStopped);
    }

    [Fact]
    public void APlayerFartherThanSightRangeIsNotSeen()
    {
        using var w = new SentryWorld();
        // The gaze meets the near face of the player's box, half a unit closer than its centre:
        // 20.6 puts it at 20.1, out of range, and 19.4 puts it at 18.9, in range.
        w.PlacePlayer(0, 20.6f);
        w.Step();
        Assert.Equal("Patrol", w.Sentry.state);
        w.PlacePlayer(0, 19.4f);
        w.Step();
        Assert.Equal("Chase", w.Sentry.state);
    }

    [Theory]
    [InlineData(false, null, "Chase")]     // the solid player
    [InlineData(true, null, "Chase")]      // a player that is only a trigger volume, as the target mode's hole
    [InlineData(false, "trigger", "Chase")] // someone's trigger volume in between hides nothing
    [InlineData(true, "solid", "Patrol")]  // a solid thing in between does
    public void TheGazeMeetsSolidThingsAndThePlayersVolume(bool playerIsTrigger, string? between, string expected)
    {
        using var w = new SentryWorld();
        w.Player.GetComponent<BoxCollider>()!.IsTrigger = playerIsTrigger;
        // The wall stands halfway between the eyes and the player, and only its trigger setting
        // differs between the rows; null means no wall at all.
        if (between != null) w.Wall(new Vector3(0, 1, 5)).GetComponent<BoxCollider>()!.IsTrigger = between == "trigger";
        w.PlacePlayer(0, 10);
        w.Step();
        Assert.Equal(expected, w.Sentry.state);
    }

    [Fact]
    public void ASearchTurns480DegreesInYellowThenThePatrolResumes()
    {
        using var w = new SentryWorld { FrameTime = 1f / 16f };
        w.Enter("Alert");
        Assert.Equal(StatePatternEnemy.AlertColor, w.Flag);
        Assert.True(w.Agent.IsStopped);
        // The player stands aside so the turning gaze never crosses it.
        w.Player.Transform.Position = new Vector3(0, 30, 0);
        float turned = 0f;
        var forward = w.Sentry.Transform.Forward;
        int frames = 0;
        // The frame limit makes a search that never ends fail the test instead of hanging it.
        while (w.Sentry.state == "Alert" && frames++ < 1000)
        {
            w.Step();
            var now = w.Sentry.Transform.Forward;
            // Adds up the signed turn of each frame. Comparing only the first and last directions
            // would lose whole turns: 480 degrees would read as 120.
            turned += MathF.Atan2(Vector3.Cross(forward, now).Y, Vector3.Dot(forward, now)) * 180f / MathF.PI;
            forward = now;
        }
        // The frame Enter spent searching turned 7.5 degrees before the count began.
        Assert.Equal(480f - 7.5f, turned, 0.01f);
        Assert.Equal(0f, w.Sentry.alertState.searchTimer);
        w.Step();
        Assert.Equal(StatePatternEnemy.PatrolColor, w.Flag);
        Assert.False(w.Agent.IsStopped);
    }

    [Fact]
    public void ASightingDuringTheSearchStartsAChaseAndCarriesOneFrameOfSearch()
    {
        using var w = new SentryWorld();
        w.Enter("Alert");
        var eyes = w.Sentry.eyes;
        // The search has already turned the sentry, so the player is placed along its present
        // gaze. It is centred half a unit below the eyes, and its box, 2 high, still crosses that
        // line.
        w.Player.Transform.Position = eyes.Position + eyes.Forward * 10f - new Vector3(0, 0.5f, 0);
        w.Step();
        Assert.Equal("Chase", w.Sentry.state);
        // Two alert frames have run by now, the last one in Enter and this one, yet the timer
        // holds the time of a single frame.
        Assert.Equal(Engine.HeadlessFrameTime, w.Sentry.alertState.searchTimer, 5);

        // Losing sight again resumes the search from that carried frame, not from zero.
        w.Wall(eyes.Position + eyes.Forward * 5f);
        w.Step();
        Assert.Equal("Alert", w.Sentry.state);
        Assert.Equal(Engine.HeadlessFrameTime, w.Sentry.alertState.searchTimer, 5);
    }

    [Fact]
    public void ASearchEndingInPatrolLeavesNoTimeForTheNextSearch()
    {
        using var w = new SentryWorld();
        w.Enter("Alert");
        w.Player.Transform.Position = new Vector3(0, 30, 0);
        Assert.True(w.Engine.RunUntil(() => w.Sentry.state == "Patrol", 400));
        w.PlacePlayer(0, -1.2f); // a bump from behind
        // Starting from zero, one search step gives exactly one frame time; anything left from the
        // finished search would make the timer larger.
        Assert.True(w.Engine.RunUntil(() => w.Sentry.state == "Alert", 5));
        // The bump came in the physics step; the frame's one search step followed it.
        Assert.Equal(Engine.HeadlessFrameTime, w.Sentry.alertState.searchTimer, 6);
    }

    [Fact]
    public void ABumpFromBehindStartsASearchNotAChase()
    {
        using var w = new SentryWorld();
        // The player first stands clear of the trigger and then moves into it, so the contact
        // begins in a known frame. Being behind the sentry, it is touched without being seen,
        // which leaves chaseTarget empty.
        w.PlacePlayer(0, -5);
        w.Step();
        w.PlacePlayer(0, -1.2f);
        w.Step();
        w.Step();
        Assert.Equal("Alert", w.Sentry.state);
        Assert.Null(w.Sentry.chaseTarget);
    }

    [Theory]
    [InlineData("Alert")]
    [InlineData("Chase")]
    public void ABumpInAlertOrChaseChangesNothing(string state)
    {
        using var w = new SentryWorld();
        w.Enter(state);
        int refusals = w.Refusals;
        // A second object tagged Player does the bumping, because moving the real player would
        // itself change what the sentry sees and so its state.
        var other = w.Scene.CreateObject("Bumper", new Vector3(0, 0.5f, -8));
        other.Tag = "Player";
        other.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        other.AddComponent(new BoxCollider { Size = Vector3.One });
        w.Step();
        other.Transform.Position = new Vector3(0, 0.5f, -1.2f);
        w.Step();
        w.Step();
        Assert.Equal(state, w.Sentry.state);
        // An unchanged count shows that the bump did not even ask an alert sentry for Alert again,
        // which would have been logged as a refusal.
        Assert.Equal(refusals, w.Refusals);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("far")]
    [InlineData("gone")]
    public void AChaseEndsAtOnceWhenSightIsLost(string how)
    {
        using var w = new SentryWorld();
        w.Enter("Chase");
        switch (how)
        {
            case "wall": w.Wall(new Vector3(0, 1, 5)); break;
            case "far": w.PlacePlayer(0, 25); break;
            default:
                // Removal lands at the end of the frame; the chase sees it in the next.
                w.Player.Destroy();
                w.Step();
                break;
        }
        // One frame is enough for each kind of loss: a wall at 5, a player at 25, beyond the
        // range, or no player at all.
        w.Step();
        Assert.Equal("Alert", w.Sentry.state);
        w.Step();
        Assert.Equal(StatePatternEnemy.AlertColor, w.Flag);
    }

    [Fact]
    public void ThePatrolWrapsAfterTheLastWaypointAndLogsEachNewIndex()
    {
        using var w = new SentryWorld(8f, [new Vector3(0, 0, 4), new Vector3(4, 0, 4), new Vector3(4, 0, 0)]);
        var lines = new List<string>();
        w.Engine.Log.LineWritten += line => lines.Add(line.Text);
        // The patrol starts toward waypoint 0 without logging it, so the first line is 1. The
        // fourth line comes when the sentry reaches waypoint 0 for the second time and turns to 1,
        // which is why its z is then near 4.
        Assert.True(w.Engine.RunUntil(() => lines.Count >= 4, 600));
        Assert.Equal(["1", "2", "0", "1"], lines.Take(4));
        Assert.Equal(1, w.Sentry.patrolState.nextWayPoint);
        Assert.Equal(4f, w.Sentry.Transform.Position.Z, 0.3f);
    }

    [Fact]
    public void EachSentryShowsItsOwnStateThoughTheirFlagsShareAMaterial()
    {
        var shared = new Material("Flag", Color.White);
        // Declared ahead of the world because the callback fills it in while the constructor is
        // still running.
        StatePatternEnemy? second = null;
        using var w = new SentryWorld(more: world => second = world.AddSentry("Other", new Vector3(50, 0, 0), shared, 0f, [new Vector3(50, 0, 30)]), flag: shared);
        w.Enter("Chase");
        Assert.Equal(StatePatternEnemy.ChaseColor, w.Flag);
        Assert.Equal(StatePatternEnemy.PatrolColor, second!.meshRendererFlag.Material!.Color);
        // The shared material stays white, so each sentry colours a material of its own and one
        // changing state cannot repaint the other's flag.
        Assert.Equal(Color.White, shared.Color);
    }
}
