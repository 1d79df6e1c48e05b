/*
 * Drives the bake and the NavMeshAgent component through a real engine and an empty scene, and
 * judges them by where agents end up. A typical test places colliders, calls Bake, creates an
 * agent, sets a destination and then advances frames with RunFrames, Step or RunUntil before
 * asserting. The order matters: a bake takes in the colliders present at that moment, so a
 * building added later changes nothing until the next Bake. PlanCount shows whether a path was
 * kept or planned again, and the log history shows how often bad input was reported. The tests
 * that skip Bake rely on unbaked ground being walkable everywhere.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Platform.Tests;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so plan counts, log history and scene
    /// start fresh and the exact counts asserted below hold. The history must be kept because one
    /// test searches its lines.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
    private readonly Scene _scene;

    public NavigationTests() => _scene = _engine.Scenes.CreateEmpty();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Size holds full extents around the centre, so a centre at y = 0 sinks half the height below
    /// the ground. No Rigidbody is added, which is what makes the collider count as an obstacle
    /// when baked.
    /// </summary>
    private GameObject Building(Vector3 centre, Vector3 size)
    {
        var b = _scene.CreateObject("building", centre);
        b.AddComponent(new BoxCollider { Size = size });
        return b;
    }

    /// <summary>
    /// With the default half of 20 the baked area is a 40 by 40 square around the origin. Goals and
    /// starts in the tests stay within it.
    /// </summary>
    private void Bake(float half = 20f) => _scene.Navigation.Bake(new Vector3(-half, 0, -half), new Vector3(half, 0, half));

    /// <summary>
    /// An acceleration of 50 reaches the default speed of 5 in a tenth of a second, so speeding up
    /// hardly affects the timings. The name "walker" is matched by the test that counts log lines.
    /// </summary>
    private NavMeshAgent Agent(Vector3 at, float speed = 5f)
    {
        var obj = _scene.CreateObject("walker", at);
        return obj.AddComponent(new NavMeshAgent { Speed = speed, Acceleration = 50f });
    }

    /// <summary>
    /// Compares on the ground plane only, leaving height out. The test is strict and uses the
    /// agent's centre, so a point exactly on a face is not inside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector3 size) =>
        MathF.Abs(p.X - centre.X) < size.X / 2 && MathF.Abs(p.Z - centre.Z) < size.Z / 2;

    [Fact]
    public void AgentWalksAroundABuildingAndArrives()
    {
        var centre = Vector3.Zero;
        var size = new Vector3(10, 6, 10);
        Building(centre, size);
        Bake();
        var agent = Agent(new Vector3(0, 0, -9));
        agent.SetDestination(new Vector3(0, 0, 9));
        Assert.True(agent.HasPath);
        // Read before any frame has run: the path is planned within SetDestination itself. The
        // straight line is 18 long, and the shortest way past the bare corners (5, -5) and (5, 5)
        // is about 6.4 + 10 + 6.4 = 22.8, so a limit of 20 tells the two apart.
        float planned = agent.RemainingDistance;
        Assert.True(planned > 18f + 2f, $"path of {planned} should bend around the building");

        bool entered = false;
        bool arrived = _engine.RunUntil(() =>
        {
            // The condition doubles as a per-frame probe. Or-ing into the flag keeps a crossing
            // that lasts a single frame, which a check at the end would miss.
            entered |= Inside(agent.Transform.Position, centre, size);
            return !agent.HasPath;
        }, 600);

        Assert.True(arrived);
        Assert.False(entered);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        var end = agent.Transform.Position;
        Assert.Equal(0f, Vector3.Distance(end, new Vector3(0, 0, 9)), 2);
        Assert.Equal(0f, end.Y);
    }

    [Fact]
    public void AgentDisplacedOffItsPathStillKeepsOutOfTheBuilding()
    {
        Building(Vector3.Zero, new Vector3(10, 6, 10));
        Bake();
        // Starting at x = -2 makes the west side the shorter way round, so the later shove to x =
        // 5.8 puts the agent on the side its path does not use.
        var agent = Agent(new Vector3(-2, 0, -9));
        agent.SetDestination(new Vector3(-2, 0, 9));
        _engine.RunFrames(5);

        // Shoved to the far side: the straight line to its next corner crosses the building.
        agent.Transform.Position = new Vector3(5.8f, 0, 0);
        bool offArea = false;
        bool arrived = _engine.RunUntil(() =>
        {
            // Stricter than Inside, because the unwalkable area also includes the margin around
            // the building.
            offArea |= !_scene.Navigation.IsWalkable(agent.Transform.Position);
            return !agent.HasPath;
        }, 900);

        Assert.True(arrived);
        Assert.False(offArea);
    }

    [Fact]
    public void EnclosedPointIsUnreachable()
    {
        // Four walls around a courtyard.
        Building(new Vector3(0, 1, 5), new Vector3(11, 2, 1));
        // Each wall is 11 long and centred 5 out, so it spans -5.5 to 5.5 and overlaps its
        // neighbours at the corners. A shorter wall would leave a gap and make the courtyard
        // reachable.
        Building(new Vector3(0, 1, -5), new Vector3(11, 2, 1));
        Building(new Vector3(5, 1, 0), new Vector3(1, 2, 11));
        Building(new Vector3(-5, 1, 0), new Vector3(1, 2, 11));
        Bake();
        var agent = Agent(new Vector3(15, 0, 15));

        agent.SetDestination(Vector3.Zero);
        _engine.RunFrames(10);

        Assert.False(agent.HasPath);
        // A failed plan must not be left pending either, since callers would then wait for a route
        // that cannot come. The exact position check below also rules out a partial walk toward
        // the walls.
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(15, 0, 15), agent.Transform.Position);
    }

    /// <summary>Sets the same destination every frame, as game code does.</summary>
    private sealed class Seeker : Component
    {
        public Vector3 Goal;
        /// <summary>
        /// Needs a NavMeshAgent on the same object. Asking again each frame is what lets an agent
        /// pick up a changed walkable area without the test setting the destination itself.
        /// </summary>
        protected override void Update() => GetComponent<NavMeshAgent>()!.SetDestination(Goal);
    }

    /// <summary>
    /// Each case takes the north wall out by a different route, and the agent outside must then
    /// find its way in by itself. The east wall has to keep blocking, including the corner it
    /// shares with the north one.
    /// </summary>
    [Theory]
    [InlineData("bake again")]
    [InlineData("remove the obstacle")]
    [InlineData("destroy it")]
    public void ANoRouteEndsOnceTheWayIsOpened(string how)
    {
        // Four walls around a courtyard; the north and east walls overlap at their corner.
        var north = Building(new Vector3(0, 1, 5), new Vector3(11, 2, 1));
        Building(new Vector3(0, 1, -5), new Vector3(11, 2, 1));
        Building(new Vector3(5, 1, 0), new Vector3(1, 2, 11));
        Building(new Vector3(-5, 1, 0), new Vector3(1, 2, 11));
        Bake();
        var agent = Agent(new Vector3(15, 0, 15));
        agent.GameObject.AddComponent(new Seeker { Goal = Vector3.Zero });
        _engine.RunFrames(10);
        Assert.False(agent.HasPath);

        switch (how)
        {
            // Deactivating has to come before the bake, or the wall would be taken in again.
            case "bake again": north.SetActive(false); Bake(); break;
            // Only navigation forgets the wall here; the object and its collider stay in the
            // scene.
            case "remove the obstacle": _scene.Navigation.RemoveObstacle(north); break;
            // No navigation call is made, so destroying the object must open the ground on its
            // own.
            case "destroy it": north.Destroy(); break;
        }
        var nav = _scene.Navigation;
        // Arrival is judged by distance because HasPath is already false at this point, and
        // waiting for it to be false would end the run at once.
        bool arrived = _engine.RunUntil(() => Vector3.Distance(agent.Transform.Position, Vector3.Zero) < 0.01f, 900);
        Assert.True(arrived, $"agent at {agent.Transform.Position}");
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 5)));
        // Where the east wall covers the same ground, it still blocks.
        Assert.False(nav.IsWalkable(new Vector3(5, 0, 5)));
        Assert.False(nav.IsWalkable(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void ABakeAfterANewBuildingReplansAPathAlreadyFollowed()
    {
        // Baked while the scene is empty, so the first path is a straight line through the place
        // where the building will stand.
        Bake();
        var agent = Agent(new Vector3(0, 0, -15));
        agent.GameObject.AddComponent(new Seeker { Goal = new Vector3(0, 0, 15) });
        _engine.RunFrames(5);
        var centre = Vector3.Zero;
        var size = new Vector3(12, 4, 2);
        Building(centre, size);
        Bake();
        // One frame lets the Seeker ask again, which is when the outdated path has to be replaced.
        _engine.RunFrames(1);
        // Planned again at once, round the new building, not on meeting it.
        float straight = Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 15));
        // The way round the 12-wide building is roughly 32 units against a straight line just
        // under 30, so a margin of 1 is met only by a path that really bends.
        Assert.True(agent.RemainingDistance > straight + 1f, $"path of {agent.RemainingDistance} over {straight}");

        bool entered = false;
        bool arrived = _engine.RunUntil(() =>
        {
            entered |= Inside(agent.Transform.Position, centre, size);
            return Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 15)) < 0.01f;
        }, 900);
        Assert.True(arrived);
        Assert.False(entered);
    }

    /// <summary>
    /// Compares plan counts across RemoveObstacle: the agent whose path bends round the prop must
    /// plan again and shorten it, while the distant one keeps the path it has.
    /// </summary>
    [Fact]
    public void RemovingAnObstacleReplansOnlyThePathsNearIt()
    {
        var prop = Building(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        Bake();
        var around = Agent(new Vector3(0, 0, -8));
        around.GameObject.AddComponent(new Seeker { Goal = new Vector3(0, 0, 8) });
        var away = Agent(new Vector3(-15, 0, -15));
        away.GameObject.AddComponent(new Seeker { Goal = new Vector3(-15, 0, 15) });
        // A wall between them, so that the second agent's path bends and is a real plan.
        Building(new Vector3(-15, 1, 0), new Vector3(6, 2, 1));
        Bake();
        // Lets both agents settle on plans made from the second bake, so that PlanCount read below
        // is a steady baseline.
        _engine.RunFrames(2);
        float bent = around.RemainingDistance;
        // The straight line is 16. Past the prop's bare corners the path is already about 6.3 + 4
        // + 6.3 = 16.6, and the margin lengthens it further.
        Assert.True(bent > 16.5f, $"path of {bent} should bend round the prop");
        long plans = _scene.Navigation.PlanCount;

        _scene.Navigation.RemoveObstacle(prop);
        _engine.RunFrames(1);
        // Exactly one more plan: zero would mean a stale detour, two would mean the distant agent
        // was replanned as well.
        Assert.Equal(plans + 1, _scene.Navigation.PlanCount);
        Assert.True(around.RemainingDistance < bent - 0.5f, $"{around.RemainingDistance} after {bent}");
        Assert.True(away.HasPath);
    }

    [Fact]
    public void DestinationInsideABuildingLeadsToItsEdge()
    {
        Building(Vector3.Zero, new Vector3(6, 6, 6));
        Bake();
        var agent = Agent(new Vector3(0, 0, -10));

        agent.SetDestination(new Vector3(0, 0, -1));
        Assert.True(_engine.RunUntil(() => !agent.HasPath, 600));

        var p = agent.Transform.Position;
        // The near face is at z = -3 and the margin adds 0.4, so the closest walkable ground
        // starts at -3.4. Half a unit of slack allows for where the path's end point falls.
        Assert.InRange(p.Z, -3.4f - 0.5f, -3.4f);
        Assert.True(_scene.Navigation.IsWalkable(p));
    }

    /// <summary>
    /// Runs on unbaked ground at a higher speed and acceleration than the other tests, so the last
    /// step can be large compared with the distance left.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    public void AnArrivedAgentReadsWithinItsStoppingDistance(float stopping)
    {
        // Game code tells arrival by "remaining <= stopping"; rounding on the last step must not defeat it.
        var agent = Agent(Vector3.Zero, 8f);
        agent.StoppingDistance = stopping;
        agent.Acceleration = 100f;
        agent.SetDestination(new Vector3(0, 0, 4));
        Assert.True(_engine.RunUntil(() => !agent.HasPath, 600));
        // Compared exactly, without rounding. With a stopping distance of 0 the reading has to be
        // 0 or less, and even a tiny remainder would fail.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"{agent.RemainingDistance} > {stopping}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void StoppingDistanceIsHonoured(float stopping)
    {
        Bake();
        var agent = Agent(new Vector3(-10, 0, 0));
        agent.StoppingDistance = stopping;
        var goal = new Vector3(10, 0, 0);

        // The destination is set again inside the condition before HasPath is read, so an agent
        // already within its stopping distance must not be given a new path by a repeated request.
        Assert.True(_engine.RunUntil(() => { agent.SetDestination(goal); return !agent.HasPath; }, 600));

        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, goal), 2);
        Assert.Equal(stopping, agent.RemainingDistance, 2);
        // No request is made during these frames; they show that the stopped agent neither drifts
        // nor resumes.
        _engine.RunFrames(30);
        Assert.False(agent.HasPath);
        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, goal), 2);
    }

    [Fact]
    public void SettingTheSameOrANearbyDestinationKeepsThePath()
    {
        Building(Vector3.Zero, new Vector3(10, 6, 10));
        Bake();
        var agent = Agent(new Vector3(0, 0, -12));
        var goal = new Vector3(0, 0, 12);
        agent.SetDestination(goal);
        long plans = _scene.Navigation.PlanCount;

        // Over 60 steps the sine's argument runs from 0 to 5.9, nearly a full turn, so the goal
        // swings to about 0.3 on both sides. The agent covers only some 5 units of a path longer
        // than 24, so it is still following at the end.
        for (int i = 0; i < 60; i++)
        {
            // The goal wanders a little, as a chased hole does.
            agent.SetDestination(goal + new Vector3(MathF.Sin(i * 0.1f) * 0.3f, 0, 0));
            Assert.True(agent.HasPath);
            _engine.Step(Engine.HeadlessFrameTime);
        }

        Assert.Equal(plans, _scene.Navigation.PlanCount);
        Assert.True(agent.RemainingDistance > 0f);
    }

    [Fact]
    public void MovingTheDestinationFarPlansAgain()
    {
        Bake();
        var agent = Agent(new Vector3(0, 0, -12));
        agent.SetDestination(new Vector3(0, 0, 12));
        long plans = _scene.Navigation.PlanCount;

        agent.SetDestination(new Vector3(12, 0, 0));

        Assert.Equal(plans + 1, _scene.Navigation.PlanCount);
        // On open ground the path must be one straight line of about 16.97. A path that kept to
        // grid directions would come out longer and fail at three decimals.
        Assert.Equal(Vector3.Distance(new Vector3(0, 0, -12), new Vector3(12, 0, 0)), agent.RemainingDistance, 3);
    }

    [Fact]
    public void AgentMovesOnGameTimeAndTurnsTowardItsMotion()
    {
        Bake();
        var agent = Agent(new Vector3(0, 0, 0));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(15, 0, 0));

        // Frames still run at scale 0 but game time stands still, so an agent that moved by frame
        // count or real time would leave the origin.
        _engine.Time.TimeScale = 0f;
        _engine.RunFrames(30);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);

        _engine.Time.TimeScale = 1f;
        _engine.RunSeconds(0.5);
        // Half a second at 90 degrees per second turns the node 45 degrees toward +x.
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0);
        _engine.RunSeconds(1.0);
        // At 90 degrees a second, 1.5 seconds would allow 135. The turn has to end at 90, facing
        // the motion along +x.
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
        Assert.True(agent.Transform.Position.X > 4f);
        // The goal is 15 away and at most 7.5 has been covered, so the agent is still cruising at
        // full speed.
        Assert.Equal(5f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void AgentsSentToOnePointStandApart()
    {
        Bake();
        var agents = new List<NavMeshAgent>();
        // Fills a block of 4 columns and 3 rows one unit apart: i = 5 gives column 1 and row 1,
        // which is (-9, -9).
        for (int i = 0; i < 12; i++) agents.Add(Agent(new Vector3(-10 + i % 4, 0, -10 + i / 4)));
        var goal = new Vector3(5, 0, 5);

        // The longest walk is about 21 units, a little over 4 seconds at speed 5. The remaining
        // frames are for the crowd to settle round the goal.
        for (int f = 0; f < 600; f++)
        {
            foreach (var a in agents) a.SetDestination(goal);
            _engine.Step(Engine.HeadlessFrameTime);
        }

        float closest = float.MaxValue;
        // Starting j at i + 1 visits each pair once and keeps an agent from being compared with
        // itself, which would give a distance of 0.
        for (int i = 0; i < agents.Count; i++)
        for (int j = i + 1; j < agents.Count; j++)
            closest = Math.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        Assert.True(closest > 0.3f, $"closest pair {closest}");
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, goal) < 3f));
    }

    // Wider agents sit outside the walkers' cells and are tested several at a time: whichever of
    // them a walker overlaps, first or past the first few, pushes it off, and takes little push back.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 2)]
    public void AWalkerOverlappingAWiderAgentIsPushedOffIt(int wide, int touched)
    {
        Bake();
        var wideAgents = new List<NavMeshAgent>();
        for (int i = 0; i < wide; i++)
        {
            // At 4 units apart with radius 1, the wide agents leave 2 units between them, so only
            // the walker can push one.
            var w = Agent(new Vector3(-10 + 4 * i, 0, 0));
            w.Radius = 1f;
            wideAgents.Add(w);
        }
        // Half a unit from the chosen centre, where the radii add up to 1.3: the overlap is 0.8.
        // Nobody has a destination, so the separation has to work on idle agents too.
        var walker = Agent(new Vector3(-10 + 4 * touched + 0.5f, 0, 0));
        walker.Radius = 0.3f;
        var start = wideAgents[touched].Transform.Position;

        _engine.RunFrames(20);

        var gap = walker.Transform.Position - wideAgents[touched].Transform.Position;
        // Just under the full 1.3, so nearly the whole overlap must be resolved within the 20
        // frames.
        Assert.True(gap.Length() > 1.25f, $"walker still {gap.Length():0.###} from the wider agent");
        Assert.True(Vector3.Distance(wideAgents[touched].Transform.Position, start) < 0.1f, "the wider agent gave way as much as the walker");
    }

    // A neighbour that cannot give way (stopped, or pinned against a wall) stands on the stopping
    // point: the agent is held off it by the neighbour's body, and must still end its path there.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    public void AnAgentHeldOffItsStoppingPointByANeighbourArrives(float stopping, bool pinnedAgainstWall)
    {
        var goal = new Vector3(5, 0, 0);
        // The wall's near face is at x = 6. With the margin of 0.4, walkable ground ends at 5.6,
        // which is exactly where the pinned blocker is placed.
        if (pinnedAgainstWall) Building(new Vector3(7.5f, 1, 0), new Vector3(3, 2, 6));
        Bake();
        var blocker = Agent(pinnedAgainstWall ? new Vector3(5.6f, 0, 0) : goal);
        blocker.Radius = 1f;
        // The blocker is stopped only when no wall holds it. In the wall cases it is free to move
        // but has no ground behind it.
        blocker.IsStopped = !pinnedAgainstWall;
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.Radius = 1f;
        agent.StoppingDistance = stopping;

        bool arrived = _engine.RunUntil(() =>
        {
            agent.SetDestination(goal);
            return !agent.HasPath;
        }, 600);

        Assert.True(arrived, $"still following at {agent.Transform.Position}, {agent.RemainingDistance:0.###} left");
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Two radii of 1 keep the centres at least 2 apart when the bodies touch, so 2.2 means the
        // agent came right up to the neighbour.
        Assert.True(Vector3.Distance(agent.Transform.Position, blocker.Transform.Position) < 2.2f, "it stopped short of the neighbour");
        // Even with a stopping distance of 0, where the agent stands about 2 units off the goal,
        // the reading has to satisfy the usual arrival test.
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"arrived, yet {agent.RemainingDistance:0.###} left");
        for (int f = 0; f < 30; f++)
        {
            agent.SetDestination(goal);
            _engine.Step(Engine.HeadlessFrameTime);
            Assert.False(agent.HasPath, "asking again for the same destination set it pushing again");
        }
    }

    [Fact]
    public void PlanningWaitsForTheNextFrameWhenTheBudgetIsSpent()
    {
        Building(Vector3.Zero, new Vector3(10, 6, 10));
        Bake();
        _scene.Navigation.PlanningBudget = 1;
        var first = Agent(new Vector3(0, 0, -12));
        var second = Agent(new Vector3(1, 0, -12));

        _engine.Step(Engine.HeadlessFrameTime);
        first.SetDestination(new Vector3(0, 0, 12));
        // Both requests fall between the same two steps. The first uses the single plan allowed,
        // so this one has to queue.
        second.SetDestination(new Vector3(1, 0, 12));

        Assert.True(first.HasPath);
        Assert.True(second.PathPending);
        Assert.False(second.HasPath);
        // The queued request is served by the step alone, without a second SetDestination.
        _engine.Step(Engine.HeadlessFrameTime);
        Assert.False(second.PathPending);
        Assert.True(second.HasPath);
    }

    [Fact]
    public void BadInputIsIgnoredWithOneLogLinePerAgent()
    {
        Bake();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 5));

        // Four bad inputs per round over ten rounds make 40, yet the asserts below expect one log
        // line in all.
        for (int i = 0; i < 10; i++)
        {
            Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
            Assert.False(agent.Warp(new Vector3(0, float.PositiveInfinity, 0)));
            agent.Speed = -3f;
            agent.StoppingDistance = float.NaN;
            _engine.Step(Engine.HeadlessFrameTime);
        }

        Assert.Equal(new Vector3(5, 0, 5), agent.Destination);
        // The negative speed and the NaN stopping distance both read back as 0, while the rejected
        // destination leaves the earlier valid one standing.
        Assert.Equal(0f, agent.Speed);
        Assert.Equal(0f, agent.StoppingDistance);
        Assert.Equal(1, _engine.Log.History.Count(l => l.Text.StartsWith("NavMeshAgent on 'walker'", StringComparison.Ordinal)));
        Assert.Equal(0, _engine.Log.ErrorCount);
    }

    [Fact]
    public void BadBakeKeepsTheOpenPlane()
    {
        // Three kinds of bad bake follow: a corner that is not a number, a minimum beyond the
        // maximum, and a cell size of 0. Each must log one error and leave navigation unbaked.
        _scene.Navigation.Bake(new Vector3(float.NaN, 0, 0), Vector3.One);
        _scene.Navigation.Bake(Vector3.One, -Vector3.One);
        _scene.Navigation.Bake(-Vector3.One, Vector3.One, cellSize: 0f);

        Assert.False(_scene.Navigation.IsBaked);
        Assert.True(_scene.Navigation.IsWalkable(new Vector3(1000, 0, 1000)));
        Assert.Equal(3, _engine.Log.ErrorCount);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method; C# rejects a less accessible
    /// type there.
    /// </summary>
    public enum Shape { Box, RotatedBox, Cylinder, Sphere, Trigger, WithBody, Kerb, Overhead, Agent }

    [Theory]
    [InlineData(Shape.Box, true)]
    [InlineData(Shape.RotatedBox, true)]
    [InlineData(Shape.Cylinder, true)]
    [InlineData(Shape.Sphere, true)]
    [InlineData(Shape.Trigger, false)]
    [InlineData(Shape.WithBody, false)]
    [InlineData(Shape.Kerb, false)]
    [InlineData(Shape.Overhead, false)]
    [InlineData(Shape.Agent, false)]
    public void OnlyStaticGeometryAboveTheGroundBlocks(Shape shape, bool blocks)
    {
        var obj = _scene.CreateObject("thing", new Vector3(0, 1, 0));
        switch (shape)
        {
            case Shape.Box: obj.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) }); break;
            // The size (1, 2, 1) scaled by (2, 1, 2) is a 2-unit cube turned by 45 degrees, so its
            // corners reach about 1.41 along the axes. Both scale and rotation have to enter the
            // bake.
            case Shape.RotatedBox:
                obj.Transform.EulerAngles = new Vector3(0, 45, 0);
                obj.Transform.LocalScale = new Vector3(2, 1, 2);
                obj.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 1) });
                break;
            case Shape.Cylinder: obj.AddComponent(new CylinderCollider { Radius = 1, Height = 2 }); break;
            case Shape.Sphere: obj.AddComponent(new SphereCollider { Radius = 1 }); break;
            case Shape.Trigger: obj.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }); break;
            // The body is on the parent and the collider on a child, so the bake has to look up
            // the hierarchy and not just at the collider's own object.
            case Shape.WithBody:
                obj.AddComponent(new Rigidbody());
                _scene.CreateObject("part", obj.Transform).AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
                break;
            case Shape.Kerb:
                obj.Transform.Position = new Vector3(0, 0.1f, 0);
                obj.AddComponent(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });
                break;
            // The box spans y = 3.5 to 4.5, leaving room to walk beneath it.
            case Shape.Overhead:
                obj.Transform.Position = new Vector3(0, 4, 0);
                obj.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2) });
                break;
            case Shape.Agent:
                obj.AddComponent(new NavMeshAgent());
                obj.AddComponent(new CapsuleCollider { Radius = 1 });
                break;
        }
        Bake();

        Assert.Equal(blocks, !_scene.Navigation.IsWalkable(new Vector3(0.1f, 0, 0.1f)));
        // Grown by the agent radius: 0.4 beyond a 1-unit half size is still blocked, 0.8 beyond is free.
        Assert.Equal(blocks, !_scene.Navigation.IsWalkable(new Vector3(1.3f, 0, 0)));
        // Past the reach of every shape here: the turned box goes furthest, to about 1.41 plus the
        // margin of 0.4, which is 1.81.
        Assert.True(_scene.Navigation.IsWalkable(new Vector3(1.9f, 0, 0)));
    }
}
