/*
 * Checks how a rival looks around, picks a destination, grows and chooses pedestrians. The tests
 * place props or pedestrians in a RivalWorld, step the engine and read the rival's public fields,
 * mainly agentPos for the point being chased and canRayCast for whether the eyes may look. A
 * sighting sets the first and clears the second until the eyes open again. ScaleUp, MoveDown and
 * FindClosestEnemy are called directly, without waiting for play to reach them.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class RivalSteeringTests
{
    private static float Yaw(Transform t) => MathUtil.ToEuler(t.LocalRotation).Y;

    [Fact]
    public void EyesSweepTwentyDegreesMirroredAndComeBackExactly()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0);
        var start = MathUtil.Euler(0f, 30f, 0f);
        rival.eyeLeft.LocalRotation = start;
        rival.eyeRight.LocalRotation = start;

        w.Engine.Step(Engine.HeadlessFrameTime);
        Assert.Equal(31f, Yaw(rival.eyeLeft), 3);
        Assert.Equal(29f, Yaw(rival.eyeRight), 3);

        // The frame already stepped is taken off, so the check falls at two seconds, where both
        // eyes are 20 degrees from their start at 30.
        w.Engine.RunSeconds(2.0 - Engine.HeadlessFrameTime);
        Assert.Equal(50f, Yaw(rival.eyeLeft), 3);
        Assert.Equal(10f, Yaw(rival.eyeRight), 3);

        w.Engine.RunSeconds(2.0);
        var afterOneCycle = (rival.eyeLeft.LocalRotation, rival.eyeRight.LocalRotation);
        Assert.True(Quaternion.Dot(start, afterOneCycle.Item1) > 1f - 1e-6f);
        Assert.True(Quaternion.Dot(start, afterOneCycle.Item2) > 1f - 1e-6f);
        // Ten more four-second cycles must end on exactly the same rotations. The comparison has
        // no tolerance, so even a tiny error added in each cycle would show.
        w.Engine.RunSeconds(40.0);
        Assert.Equal(afterOneCycle, (rival.eyeLeft.LocalRotation, rival.eyeRight.LocalRotation));
    }

    /// <summary>
    /// The spots share the x and height of the eyes in RivalWorld, so each eye looks straight at
    /// its own box. A box 1.5 wide reaches from 0.25 to 1.75 off the centre line and stays out of
    /// the other eye's way.
    /// </summary>
    private static readonly Vector3 LeftSpot = new(-1f, 0.5f, 8f);
    private static readonly Vector3 RightSpot = new(1f, 0.5f, 8f);

    /// <summary>
    /// Whatever the left eye meets comes first: a Crowd, a rival or a Medium it may not eat is not
    /// chased, yet still keeps the right eye from its Small. The eyes also differ in what they
    /// accept: Tree and ExtraLarge count only on the left. "none" leaves agentPos at the origin and
    /// the eyes open.
    /// </summary>
    [Theory]
    [InlineData(null, "Small", false, "right")]
    [InlineData("Crowd", "Small", false, "none")]
    [InlineData("enemy3", "Small", false, "none")]
    [InlineData("Medium", "Small", false, "none")]
    [InlineData("Tree", "Small", false, "left")]
    [InlineData(null, "Tree", true, "none")]
    [InlineData("ExtraLarge", null, true, "left")]
    [InlineData("ExtraLarge", null, false, "none")]
    [InlineData(null, "ExtraLarge", true, "none")]
    [InlineData(null, "Large", true, "right")]
    [InlineData(null, "Medium", false, "none")]
    public void EachEyeChasesOnlyItsCategories(string? leftTag, string? rightTag, bool bigEater, string chased)
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0);
        (rival.canEatMedium, rival.canEatLarge, rival.canEatExtraLarge) = (bigEater, bigEater, bigEater);
        if (leftTag != null) w.Prop(leftTag, LeftSpot, new Vector3(1.5f));
        if (rightTag != null) w.Prop(rightTag, RightSpot, new Vector3(1.5f));

        w.Engine.Step(Engine.HeadlessFrameTime);

        var expected = chased switch { "left" => LeftSpot, "right" => RightSpot, _ => Vector3.Zero };
        Assert.Equal(expected, rival.agentPos);
        Assert.Equal(chased == "none", rival.canRayCast);
    }

    [Fact]
    public void AHitBlindsTheEyesForThreeSecondsAndKeepsTheSeenPoint()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0);
        var wall = w.Prop("Small", new Vector3(0f, 0.5f, 10f), new Vector3(30f, 2f, 1f));
        w.Engine.Step(Engine.HeadlessFrameTime);
        double firstHit = w.Engine.Time.Time;
        // The chased point is the prop's position, z = 10, not the spot on its near face at 9.5
        // where a ray would land.
        Assert.Equal(wall.Transform.Position, rival.agentPos);

        wall.Transform.Position = new Vector3(0f, 0.5f, 12f);
        Assert.True(w.Engine.RunUntil(() => rival.agentPos != new Vector3(0f, 0.5f, 10f), 600));

        Assert.InRange(w.Engine.Time.Time - firstHit, 3.0, 3.0 + 2 * Engine.HeadlessFrameTime);
        Assert.Equal(new Vector3(0f, 0.5f, 12f), rival.agentPos);
    }

    /// <summary>
    /// ScaleUp adds the point itself, so 14 ends at 15 with no flag and 15 ends at 16 with the
    /// first one. Large is still off from 15 and on from 50; extra large is off from 50 and on from
    /// 70.
    /// </summary>
    [Theory]
    [InlineData(14, false, false, false)]
    [InlineData(15, true, false, false)]
    [InlineData(50, true, true, false)]
    [InlineData(70, true, true, true)]
    public void ScaleUpSetsTheEatFlagsAboveTheThresholds(int scoreBefore, bool medium, bool large, bool extraLarge)
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0, scoreBefore);
        rival.hole.LocalScale = new Vector3(2f);
        w.Engine.Step(Engine.HeadlessFrameTime);

        rival.ScaleUp();

        Assert.Equal(scoreBefore + 1, rival.score);
        Assert.Equal((medium, large, extraLarge), (rival.canEatMedium, rival.canEatLarge, rival.canEatExtraLarge));
        // One call widens the hole by 0.025 and copies the new scale to the static EnemiScale,
        // which RivalWorld sets back to 0 for each test.
        Assert.Equal(new Vector3(2.025f), rival.hole.LocalScale);
        Assert.Equal(2.025f, EnemyController.EnemiScale);
    }

    [Fact]
    public void MoveDownSinksThenRemovesAndGrowsOnce()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0);
        var prop = w.Prop("Small", new Vector3(5f, 0.15f, 5f));
        w.Engine.Step(Engine.HeadlessFrameTime);

        rival.MoveDown(prop.Transform, 0f);
        Assert.Equal(0, rival.score);
        // The first call only sinks the prop. No frame runs between the calls, so a prop already
        // marked for removal can still be passed in, and it must not score a second time.
        for (int i = 0; i < 3; i++) rival.MoveDown(prop.Transform, 0f);

        Assert.True(prop.IsDestroyPending);
        Assert.Equal(1, rival.score);
    }

    [Fact]
    public void FindClosestEnemyGivesATieToTheEarlierPedestrian()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0);
        // First and Second both stand 3 units from the rival, so only their order of creation
        // separates them.
        var first = w.Pedestrian(new Vector3(3f, 0f, 0f), "First");
        w.Pedestrian(new Vector3(0f, 0f, -3f), "Second");
        w.Pedestrian(new Vector3(0f, 0f, 9f), "Far");

        Assert.Same(first, rival.FindClosestEnemy());
        Assert.Equal(9f, rival.distance);
        // One line for the pick, not the whole crowd once per candidate.
        Assert.Equal(1, w.Log.Count("Closest pedestrian of 3: First"));
        Assert.False(w.Log.Contains("First, Second"));
        Assert.Null(new RivalWorld().Rival(1).FindClosestEnemy());
    }

    [Fact]
    public void SteeringStartsAtTheOriginAndSkipsARemovedPedestrian()
    {
        using var w = new RivalWorld();
        // Held on its first destination, the rival has no path there and picks a random pedestrian each frame.
        var rival = w.Rival(0);
        var agent = rival.GetComponent<NavMeshAgent>()!;
        agent.IsStopped = true;
        var walker = w.Pedestrian(new Vector3(25f, 0f, 25f));
        Assert.Equal(Vector3.Zero, rival.agentPos);
        w.Engine.Step(Engine.HeadlessFrameTime);
        Assert.Single(rival.RandomEnemies);
        Assert.Equal(walker.Transform.Position, agent.Destination);

        walker.Destroy();
        // With the walker gone the destination falls back to agentPos, which has stayed at the
        // origin, and no error is logged.
        w.Engine.RunFrames(3);

        Assert.Equal(Vector3.Zero, agent.Destination);
        Assert.Equal(0, w.Log.ErrorCount);
    }
}
