/*
 * Checks what happens when a rival hole touches another rival, the player, a pedestrian or an
 * object that lacks the expected components. Each test builds its own RivalWorld, steps one frame
 * so that the set-up of the new components has run, and then calls Swallow with the other side's
 * collider. Only the last test leaves the contact to the physics world. The tests share a
 * collection, which keeps xUnit from running them beside others that use the same static fields.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class RivalContactTests
{
    /// <summary>
    /// An equal score absorbs nothing, so 5 against 5 leaves both as they were. A strictly higher
    /// one adds the loser's score: 9 and 8 give 17. A loser with 0 is still absorbed, although the
    /// winner stays at 3.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false, 5)]
    [InlineData(4, 5, false, 4)]
    [InlineData(9, 8, true, 17)]
    [InlineData(3, 0, true, 3)]
    public void RivalAbsorbsOnlyAStrictlyLowerScore(int winnerScore, int loserScore, bool absorbs, int expected)
    {
        using var w = new RivalWorld();
        var winner = w.Rival(2, winnerScore);
        var loser = w.Rival(5, loserScore, new Vector3(1, 0, 0));
        var loserNode = loser.Transform;
        var loserCollider = loser.GetComponent<Collider>()!;
        // Taken before the contact because absorbing recolours the loser's own material, so the
        // old colour could not be read afterwards.
        var before = w.EnemyMats[5].Color;
        w.Engine.Step(Engine.HeadlessFrameTime);

        winner.Swallow(loserCollider);

        Assert.Equal(expected, winner.score);
        Assert.Equal(loserScore, loser.score);
        Assert.Equal(absorbs, !loser.Enabled);
        Assert.Equal(absorbs, !loserCollider.Enabled);
        var follower = loser.GetComponent<HumanAgentAI>()!;
        Assert.Equal(absorbs, follower.Enabled);
        Assert.Equal(absorbs ? winner.Transform : null, follower.target);
        Assert.Equal(absorbs ? winner.Transform : loserNode, loser.m_Transform);
        Assert.Equal(absorbs ? w.EnemyMats[2].Color : before, w.EnemyMats[5].Color);
        Assert.Equal("enemy5", loser.Tag);
        // The logged number is the winner's score before the addition: 9 beating 8 logs Enemy9,
        // not Enemy17.
        Assert.Equal(absorbs ? 1 : 0, w.Log.Count("Enemy" + winnerScore + "Enemy Died Cuz Other Enemy Score is Greater"));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(4, 5)]
    public void RivalLeavesAnEqualOrStrongerPlayerAlone(int rivalScore, int playerScore)
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0, rivalScore);
        var player = w.Player(playerScore);
        w.Engine.Step(Engine.HeadlessFrameTime);

        rival.Swallow(player.GetComponent<Collider>()!);

        Assert.False(w.Log.Contains("Player Died Cuz Enemy Score is Greater"));
        Assert.Equal((rivalScore, playerScore), (rival.score, player.score));
        Assert.Equal(0, w.Log.ErrorCount);
    }

    [Fact]
    public void APedestrianIsCollectedOnce()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(3, 4);
        var walker = w.Pedestrian(new Vector3(0, 0, 1));
        var collider = walker.GetComponent<Collider>()!;
        w.Engine.Step(Engine.HeadlessFrameTime);

        rival.Swallow(collider);
        // By now the walker is tagged "child" and its collider is off, so this repeat must add
        // nothing: 4 becomes 5, not 6.
        rival.Swallow(collider);

        Assert.Equal(5, rival.score);
        Assert.Equal("child", walker.Tag);
        Assert.False(collider.Enabled);
        Assert.Same(rival.Transform, walker.GetComponent<HumanAgentAI>()!.target);
        Assert.Same(w.EnemyMats[3], walker.GetComponentInChildren<SkinnedMeshRenderer>()!.Material);
        var nav = walker.GetComponent<NavMeshAgent>()!;
        Assert.Equal((20f, 140f, 60f), (nav.Speed, nav.AngularSpeed, nav.Acceleration));
    }

    [Fact]
    public void AnAbsorbedRivalKeepsItsCrowdAndPassesNewOnesToItsAbsorber()
    {
        using var w = new RivalWorld();
        var winner = w.Rival(1, 9);
        var loser = w.Rival(4, 2);
        var first = w.Pedestrian(Vector3.UnitZ, "First");
        var later = w.Pedestrian(Vector3.UnitX, "Later");
        w.Engine.Step(Engine.HeadlessFrameTime);

        // The order matters. The first walker joins a free loser and raises it from 2 to 3, so the
        // winner gets 9 + 3 = 12. The later walker is sent to the winner through the absorbed
        // rival, but adds nothing to that 12.
        loser.Swallow(first.GetComponent<Collider>()!);
        winner.Swallow(loser.GetComponent<Collider>()!);
        loser.Swallow(later.GetComponent<Collider>()!);

        Assert.Same(loser.Transform, first.GetComponent<HumanAgentAI>()!.target);
        Assert.Same(winner.Transform, later.GetComponent<HumanAgentAI>()!.target);
        Assert.Equal(12, winner.score);
    }

    [Fact]
    public void ObjectsMissingTheirPartsAreReportedOnceAndIgnored()
    {
        using var w = new RivalWorld();
        var rival = w.Rival(0, 3);
        var bare = w.Scene.CreateObject("Bare");
        bare.Tag = "Crowd";
        var collider = bare.AddComponent(new BoxCollider());
        var fakeRival = w.Scene.CreateObject("FakeRival");
        fakeRival.Tag = "enemy6";
        var fakeCollider = fakeRival.AddComponent(new BoxCollider());
        w.Engine.Step(Engine.HeadlessFrameTime);

        rival.Swallow(collider);
        rival.Swallow(collider);
        // Three calls may log only two errors: one for the bare pedestrian, whose second contact
        // stays silent, and one for the fake rival.
        rival.Swallow(fakeCollider);

        Assert.Equal(3, rival.score);
        Assert.Equal("Crowd", bare.Tag);
        Assert.Equal(2, w.Log.ErrorCount);
    }

    [Fact]
    public void OverlappingHolesJudgeTheirContactOnceThroughThePhysicsWorld()
    {
        using var w = new RivalWorld();
        var winner = w.Rival(1, 9);
        // The three start 10 units apart so that the first frame runs the set-up without any
        // contact.
        var loser = w.Rival(2, 8, new Vector3(10f, 0f, 0f));
        var walker = w.Pedestrian(new Vector3(-10f, 0f, 0f));
        w.Engine.Step(Engine.HeadlessFrameTime);

        loser.Transform.Position = new Vector3(1f, 0f, 0f);
        walker.Transform.Position = new Vector3(-1f, 0f, 0f);
        w.Engine.RunFrames(30);

        // The sum is 9 + 8 + 1, so 30 frames of overlap count each contact once. The loser's
        // unchanged 8 shows that the walker went to the winner, and Enemy9 in the log shows that
        // the rival was absorbed before the walker was counted.
        Assert.Equal(18, winner.score);
        Assert.Equal(8, loser.score);
        Assert.Equal("child", walker.Tag);
        Assert.Equal(1, w.Log.Count("Enemy9Enemy Died Cuz Other Enemy Score is Greater"));
    }
}
