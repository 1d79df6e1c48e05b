/*
 * Checks that leaving the arena for the target scene clears the static match manager and restores
 * normal time, and that the cars there run without any link to the arena.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class SceneHandoverTests
{
    [Fact]
    public void The_arena_match_manager_reads_as_absent_once_the_arena_is_gone()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.LoadArena(engine);
        Assert.Same(gm, GameManager.instance);
        // Asserted first so that the later 1 proves a reset, not a value that never changed.
        Assert.Equal(0.01f, engine.Time.TimeScale);

        engine.Scenes.LoadScene(TargetScene.SceneName);
        engine.RunFrames(2);
        Assert.Null(GameManager.instance);
        // The target mode does not run at the arena menu's slowed pace.
        Assert.Equal(1f, engine.Time.TimeScale);
        var traffic = engine.Scene.FindGameObjectsWithTag("cars");
        Assert.NotEmpty(traffic);
        Assert.All(traffic, o => Assert.Null(o.GetComponent<car>()!.sp));
        Assert.True(engine.Scene.FindComponent<car>()!.Enabled);
    }
}
