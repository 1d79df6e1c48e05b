/*
 * Plays arena matches through ArenaKit and checks what is left to see after a swallow. A swallowed
 * thing is replaced by a remnant, a separate object that moves into the eater, shrinks and then
 * disappears. The tests set up a swallow or an end of match, step the engine and compare the
 * remnant, the end line and the end screen at chosen times.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>Swallowing the player can see: remnants sink into the eater, and the end names who ate the player.</summary>
[Collection("statics"), Trait("Shard", "4")]
public class SwallowShowTests
{
    /// <summary>
    /// Takes root objects only, so a remnant's children don't count as further remnants, and leaves
    /// out those already waiting to be destroyed. The array is a snapshot: call again after
    /// stepping.
    /// </summary>
    private static GameObject[] Remnants(Scene scene) =>
        scene.Objects.Where(o => o.Name == SwallowShow.RemnantName && o.Transform.Parent == null && !o.IsDestroyPending).ToArray();

    [Fact]
    public void AnEatenStreetObjectSinksAndShrinksIntoTheHoleForHalfASecond()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var player = gm.player;
        var bin = engine.Scene.Objects.First(o => o.Name == "hBin");
        var start = bin.Transform.Position;
        player.Transform.Position = start + new Vector3(1f, 0, 0);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.True(bin.IsDestroyed);
        var remnant = Assert.Single(Remnants(engine.Scene));
        var colliders = new List<Collider>();
        remnant.GetComponents(colliders);
        // Without colliders or a gameplay tag the remnant is only something to look at.
        Assert.Empty(colliders);
        Assert.Equal("Untagged", remnant.Tag);
        Assert.NotNull(remnant.GetComponent<MeshRenderer>());

        engine.RunSeconds(0.3);
        Assert.True(remnant.Transform.LocalScale.X < bin.Transform.LocalScale.X);
        Assert.True(remnant.Transform.Position.Y < start.Y);
        Assert.True(Vector3.Distance(remnant.Transform.Position with { Y = 0 }, player.hole.Position with { Y = 0 }) < 1f);

        // About 0.55 s after the swallow, just past the half second the remnant lasts.
        engine.RunSeconds(0.25);
        Assert.Empty(Remnants(engine.Scene));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void ASwallowedPlayerIsDrawnIntoTheRivalThatAteItBeforeTheEndScreen()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var eater = gm.enemy5;
        // The eater scores less than enemy2, so the end line must name the rival that swallowed
        // the player, not the one in the lead.
        eater.score = 3;
        gm.enemy2.score = 9;
        eater.Transform.Position = gm.player.Transform.Position + new Vector3(1.5f, 0, 0);
        eater.Swallow(gm.playercp);

        Assert.Equal("Swallowed by " + eater.nameText.Text, gm.eliminatedText.Value);
        var pit = new List<Renderer>();
        gm.player.hole.GameObject.GetComponents(pit);
        Assert.All(pit, r => Assert.False(r.Enabled));
        Assert.False(gm.player.nameText.Enabled);
        engine.Step(Engine.HeadlessFrameTime);
        var remnant = Assert.Single(Remnants(engine.Scene));

        // The end screen must still be hidden 1.5 s in and be up by 2.1 s, which leaves the
        // remnant time to reach the eater.
        engine.RunSeconds(1.5);
        Assert.False(gm.gameoverPanel.ActiveInHierarchy);
        Assert.True(Vector3.Distance(remnant.Transform.Position with { Y = 0 }, eater.Transform.Position with { Y = 0 }) < 0.5f);
        Assert.True(remnant.Transform.LocalScale.X < 0.3f);
        engine.RunSeconds(0.6);
        Assert.True(gm.gameoverPanel.ActiveInHierarchy);
        Assert.Empty(Remnants(engine.Scene));
    }

    [Theory]
    [InlineData(true, "Every rival swallowed!")]
    [InlineData(false, "")]
    public void TheEndLineNamesNoRivalWhenNoneAteThePlayer(bool allEaten, string expected)
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        // A rival with a high score must not be named when it didn't swallow the player.
        gm.enemy1.score = 50;
        if (allEaten) PlayerController.enemydied = 7;
        else gm.timerrr = 0;
        gm.GameOver(allEaten ? 1 : 8);

        Assert.Equal(expected, gm.eliminatedText.Value);
        Assert.Empty(Remnants(engine.Scene));
    }
}
