/*
 * Checks what happens when the player's hole touches rivals, props and pedestrians in a running
 * match. ArenaKit starts the match and delivers most contacts directly through Touch, with no
 * frame stepped in between, so the results are read in the state the contact handler leaves. The
 * last test instead places a pedestrian near the hole and lets stepped frames find the contact.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class PlayerContactTests
{
    /// <summary>
    /// The part the eat messages share, without the score in front, so its absence proves that no
    /// such line was logged for any score.
    /// </summary>
    private const string AnyEatLine = "Enemy Died Cuz Player Score is Greater";

    [Theory]
    [InlineData("enemy3", 11, 10, "Player11Enemy Died Cuz Player Score is Greater")]
    [InlineData("enemy", 11, 10, null)]
    [InlineData("enemy5", 10, 10, null)]
    public void WeakerRivalIsAbsorbed(string tag, int playerScore, int rivalScore, string? line)
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        var rival = engine.Scene.FindWithTag(tag)!.GetComponent<EnemyController>()!;
        int k = EnemyController.RivalNumber(tag);
        player.score = playerScore;
        rival.score = rivalScore;
        // The board is sorted with the new scores first, so the text saved next is current and the
        // final comparison shows that the contact itself leaves the board alone.
        gm.Sort();
        string board = gm.scoreText[0].Value;

        ArenaKit.Touch(player, rival.GetComponent<CapsuleCollider>()!);

        // Only a strictly higher score eats: 11 against 10 does, 10 against 10 does not. The plain
        // "enemy" rival is eaten as well but logs no line.
        bool eaten = playerScore > rivalScore;
        Assert.Equal(line != null, engine.Log.Contains(AnyEatLine));
        // The 11 in the expected line is the player's score before the rival's 10 are added;
        // afterwards the score is 21.
        if (line != null) Assert.Equal(1, engine.Log.Count(line));
        Assert.Equal(eaten ? playerScore + rivalScore : playerScore, player.score);
        Assert.Equal(rivalScore, rival.score);
        Assert.Equal(eaten ? 1 : 0, PlayerController.enemydied);
        Assert.Equal(eaten ? "child" : tag, rival.Tag);
        Assert.Equal(!eaten, rival.Enabled);
        Assert.Equal(!eaten, rival.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(eaten, player.enemyMat[k].Color == gm.playerMaterial.Color);
        var follower = rival.GetComponent<HumanAgentAI>()!;
        Assert.Equal(eaten, follower.Enabled);
        if (eaten) Assert.Same(player.Transform, follower.target);
        Assert.Equal(board, gm.scoreText[0].Value);
    }

    // Objects touched within the same half second: names, tags, then the score and removals that follow.
    [Theory]
    [InlineData(new[] { "hydrant", "hat" }, new[] { "Untagged", "Untagged" }, 1, 2)]
    [InlineData(new[] { "walker", "runner" }, new[] { "Crowd", "Crowd" }, 2, 0)]
    [InlineData(new[] { "hiker" }, new[] { "Crowd" }, 2, 1)]
    [InlineData(new[] { "Hydrant" }, new[] { "Untagged" }, 0, 0)]
    [InlineData(new[] { "Bench", "Tree" }, new[] { "Medium", "Tree" }, 0, 0)]
    public void NamesAndCrowdAreSwallowed(string[] names, string[] tags, int score, int removed)
    {
        // No wandering crowd: only the touched objects may score.
        using var engine = ArenaKit.NewEngine(crowd: 0);
        // The score checked below is an absolute number, so it relies on the match starting from
        // zero.
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        var touched = names.Select((n, i) => tags[i] == "Crowd" ? ArenaKit.Pedestrian(engine.Scene, n) : ArenaKit.Prop(engine.Scene, n, tags[i])).ToArray();

        // No time passes between these touches. Hydrant and hat are both removed but score only 1
        // together, since growth is gated, while two recruits score 1 each. The hiker counts both
        // as a recruit and by name, giving 2. "Hydrant" with a capital matches nothing.
        foreach (var c in touched) ArenaKit.Touch(player, c);

        Assert.Equal(score, player.score);
        // No frame has run since the contact, so removal shows only as a pending destroy.
        Assert.Equal(removed, touched.Count(c => c.GameObject.IsDestroyPending));
        Assert.Contains(gm.scoreText, t => t.Value.Contains("Guest123") && t.Value.EndsWith(" " + score, StringComparison.Ordinal));
        // Tags runs parallel to touched, so the object's index finds the tag it had before the
        // contact changed it to "child".
        foreach (var c in touched.Where(c => tags[Array.IndexOf(touched, c)] == "Crowd"))
        {
            Assert.Equal("child", c.GameObject.Tag);
            Assert.False(c.Enabled);
            Assert.Same(player.Transform, c.GetComponent<HumanAgentAI>()!.target);
            Assert.Same(gm.playerMaterial, c.GameObject.GetComponentInChildren<SkinnedMeshRenderer>()!.Material);
            var agent = c.GetComponent<NavMeshAgent>()!;
            Assert.Equal((20f, 140f, 60f), (agent.Speed, agent.AngularSpeed, agent.Acceleration));
        }
        // Every recruit and every object eaten by name plays the eat sound.
        Assert.Equal(tags.Count(t => t == "Crowd") + removed, player.GetComponent<AudioSource>()!.PlayCount);
    }

    [Fact]
    public void AGrownHoleCollectsAPedestrianAsWideAsItLooks()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        var pedestrian = ArenaKit.Pedestrian(engine.Scene, "walker");
        pedestrian.Transform.Position = player.Transform.Position + new Vector3(3, 0, 0);
        // Stopped so that it cannot wander into or away from the hole; only the hole's growth may
        // bring the contact about.
        pedestrian.GetComponent<NavMeshAgent>()!.IsStopped = true;
        engine.RunSeconds(0.2);
        Assert.Equal("Crowd", pedestrian.GameObject.Tag);

        // At its starting size the hole did not reach 3 units. Enlarging the hole transform alone
        // must widen the contact range too.
        player.hole.LocalScale = new Vector3(4, 4, 4);
        engine.RunSeconds(0.2);
        Assert.Equal("child", pedestrian.GameObject.Tag);
        Assert.Same(player.Transform, pedestrian.GetComponent<HumanAgentAI>()!.target);
    }
}
