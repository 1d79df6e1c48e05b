/*
 * Checks how a HumanAgentAI chooses and follows its target, by its tag and its distance. World
 * makes an engine with an empty scene, and Person puts an agent and the AI on a tagged object at
 * the origin. The tests then step frames and read the AI's target and the agent's destination. A
 * "Crowd" member may change targets, while one tagged "child" stays with the target it has.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class PedestrianTests
{
    // The agent cannot move (speed 0), so its remaining distance stays the distance to its target.
    [Theory]
    [InlineData("Crowd", 2.0f, true)]
    [InlineData("Crowd", 2.01f, false)]
    [InlineData("child", 2.0f, false)]
    [InlineData("enemy3", 2.0f, false)]
    public void Only_a_crowd_member_within_2_units_picks_new_targets(string tag, float distance, bool retargets)
    {
        var (engine, scene) = World();
        using var _ = engine;
        // Both targets are equally far from the member, so whichever one it picks, it stays just
        // inside or just outside the 2-unit limit for the whole run.
        Transform[] targets = [scene.CreateObject("east", new Vector3(distance, 0, 0)).Transform,
            scene.CreateObject("north", new Vector3(0, 0, distance)).Transform];
        var member = Person(scene, tag, targets[0], targets);
        member.GetComponent<NavMeshAgent>()!.Speed = 0f;
        var chased = new HashSet<Transform>();
        for (int f = 0; f < 60; f++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            chased.Add(member.target!);
        }
        // A retargeting member has chased both targets within the 60 frames; the others still hold
        // the one they were given. A distance of exactly 2.0 counts as near, 2.01 does not.
        Assert.Equal(retargets ? 2 : 1, chased.Count);
    }

    private static (Engine engine, Scene scene) World()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        return (engine, engine.Scenes.CreateEmpty("People"));
    }

    /// <summary>
    /// Target and totalTargets are set after AddComponent but before the first stepped frame.
    /// Leaving out the targets gives an empty array, not null.
    /// </summary>
    private static HumanAgentAI Person(Scene scene, string tag, Transform? target, params Transform[] targets)
    {
        var obj = scene.CreateObject("Pedestrian");
        obj.Tag = tag;
        obj.AddComponent<NavMeshAgent>();
        var ai = obj.AddComponent<HumanAgentAI>();
        ai.target = target;
        ai.totalTargets = targets;
        return ai;
    }

    [Fact]
    public void A_follower_chases_its_holes_current_position_every_frame_and_never_retargets()
    {
        var (engine, scene) = World();
        using var _ = engine;
        var hole = scene.CreateObject("hole").Transform;
        var elsewhere = scene.CreateObject("elsewhere", new Vector3(30, 0, 0)).Transform;
        // The other target is offered on purpose: without it, a follower that wrongly retargeted
        // would have nowhere to go and the test would pass.
        var follower = Person(scene, "child", hole, elsewhere);
        for (int f = 0; f < 120; f++)
        {
            hole.Position = new Vector3(f * 0.1f, 0, -f * 0.05f);
            engine.Step(Engine.HeadlessFrameTime);
            // Compared in the same frame as the move, so a destination that lags one frame behind
            // the hole fails.
            Assert.Equal(hole.Position, follower.agent!.Destination);
        }
        Assert.Same(hole, follower.target);
    }

    [Fact]
    public void A_crowd_member_starts_toward_one_of_its_targets()
    {
        var (engine, scene) = World();
        using var _ = engine;
        var targets = Enumerable.Range(0, 6).Select(k => scene.CreateObject($"t{k}", new Vector3(10 * k, 0, 0)).Transform).ToArray();
        var member = Person(scene, "Crowd", null, targets);
        // The member begins with a null target, so one step is enough for it to have chosen from
        // the six.
        engine.Step(Engine.HeadlessFrameTime);
        Assert.Contains(member.target, targets);
        Assert.Contains(member.agent!.Destination, targets.Select(t => t.Position));
    }

    [Fact]
    public void A_removed_target_or_no_targets_leaves_the_member_standing_without_faults()
    {
        var (engine, scene) = World();
        using var _ = engine;
        var hole = scene.CreateObject("hole", new Vector3(5, 0, 5));
        var orphan = Person(scene, "child", hole.Transform);
        var lonely = Person(scene, "Crowd", null);
        engine.RunFrames(3);
        hole.Destroy();
        engine.RunFrames(30);

        // The destroyed hole's last position remains the destination, so the follower neither
        // faults nor resets to the origin.
        Assert.Equal(new Vector3(5, 0, 5), orphan.agent!.Destination);
        Assert.Null(lonely.target);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.True(engine.Log.Contains("has no totalTargets"));
    }
}
