/*
 * Plays rival rules through a real arena match rather than a hand-built scene. StartMatch clears
 * the statics, loads the arena and starts the match; each test then takes over the returned engine
 * and disposes it when it ends. Tests that need a contact set the scores and pass a collider
 * straight to Swallow, so the outcome does not hang on where the rivals steer. Results are read
 * back from the GameManager, the log and the transforms.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>Rival rules that reach the real match manager, in the arena scene as it is built.</summary>
[Collection("statics"), Trait("Shard", "4")]
public class RivalArenaTests
{
    private static (Engine, GameManager) StartMatch()
    {
        // A manager left in the static by an earlier test could satisfy the wait below before this
        // arena has built its own.
        GameManager.instance = null;
        PlayerController.enemydied = 0;
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true, Seed = 3 });
        GameSetup.Register(engine);
        engine.Scenes.CreateEmpty();
        engine.Scenes.LoadScene(GameSetup.ArenaSceneName);
        Assert.True(engine.RunUntil(() => GameManager.instance != null, 10));
        var gm = GameManager.instance!;
        gm.StartGame();
        engine.Step(Engine.HeadlessFrameTime);
        return (engine, gm);
    }

    [Fact]
    public void NoRivalStartsFasterThanThePlayersHole()
    {
        var (engine, gm) = StartMatch();
        using var _ = engine;
        Assert.All(gm.Rivals, r => Assert.InRange(r.GetComponent<NavMeshAgent>()!.Speed, 1f, gm.player.speed));
    }

    [Fact]
    public void ACollectedPedestrianRefreshesTheBoard()
    {
        var (engine, gm) = StartMatch();
        using var _ = engine;
        var rival = gm.enemy4;
        // Ten plus one for the pedestrian makes the 11 that must stand first in scoreList,
        // together with this rival's name and crown.
        rival.score = 10;
        var walker = engine.Scene.FindWithTag("Crowd")!;

        rival.Swallow(walker.GetComponent<Collider>()!);

        Assert.Equal(11, gm.scoreList[0]);
        Assert.Equal(rival.nameText.Text, gm.namesList[0]);
        Assert.Same(rival.crown, gm.currentCrown);
    }

    [Fact]
    public void AStrongerRivalEndsTheMatchOnTheTimeOutScreen()
    {
        var (engine, gm) = StartMatch();
        using var _ = engine;
        var rival = gm.enemy2;
        rival.score = 5;
        gm.player.score = 4;

        rival.Swallow(gm.playercp);

        Assert.True(gm.isGameOver);
        Assert.Equal("Time Out", gm.statusText.Value);
        Assert.False(rival.Enabled);
        // The 5 in the log line is the rival's score, not its number: the rival here is enemy2.
        Assert.Equal(1, engine.Log.Count("Enemy5Player Died Cuz Enemy Score is Greater"));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void AnAbsorbedRivalAndItsCrowdTrailTheWinnerInItsColour()
    {
        var (engine, gm) = StartMatch();
        using var _ = engine;
        var (winner, loser) = (gm.enemy1, gm.enemy2);
        var walker = loser.FindClosestEnemy()!;
        // The walker is taken while the loser is still free, so it goes on following the loser,
        // which in turn follows the winner.
        loser.Swallow(walker.GetComponent<Collider>()!);
        winner.score = 50;
        winner.Swallow(gm.enemy2cp);

        engine.RunSeconds(15);

        Assert.InRange(Vector3.Distance(loser.Transform.Position, winner.Transform.Position), 0f, 4f);
        Assert.InRange(Vector3.Distance(walker.Transform.Position, loser.Transform.Position), 0f, 4f);
        Assert.Equal(winner.EnemyMaterial.Color, walker.GetComponentInChildren<SkinnedMeshRenderer>()!.Material!.Color);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void AnAbsorbedRivalHasNoContactsLeft()
    {
        var (engine, gm) = StartMatch();
        using var _ = engine;
        gm.enemy1.score = 50;
        gm.enemy1.Swallow(gm.enemy2cp);

        var enabled = new List<Collider>();
        CollectEnabledColliders(gm.enemy2.Transform, enabled);
        Assert.Empty(enabled);
    }

    /// <summary>
    /// Visits the node and then its children, so an enabled collider on a nested object is found
    /// too.
    /// </summary>
    private static void CollectEnabledColliders(Transform node, List<Collider> into)
    {
        var own = new List<Collider>();
        node.GameObject.GetComponents(own);
        into.AddRange(own.Where(c => c.Enabled));
        for (int i = 0; i < node.ChildCount; i++) CollectEnabledColliders(node.GetChild(i), into);
    }
}
