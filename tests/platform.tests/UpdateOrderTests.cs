/*
 * Checks the sequence in which an engine step calls components that carry an UpdateOrder.
 * Recorders write lines such as "early.Update" into one shared journal, and the tests compare that
 * journal with the expected sequence after stepping the engine by hand. A plain Recorder declares
 * no order and lands between -5 and 10.
 */
namespace GulpCity.Platform.Tests;

public class UpdateOrderTests
{
    [UpdateOrder(-5)]
    private sealed class Early : Recorder;

    [UpdateOrder(10)]
    private sealed class Late : Recorder;

    /// <summary>Declared orders decide every step's sequence; equal orders keep the order they were added in.</summary>
    [Theory]
    [InlineData("plain1,late,early,plain2")]
    [InlineData("late,plain1,plain2,early")]
    [InlineData("early,late,plain1,plain2")]
    public void StepsRunInDeclaredOrderWhateverTheOrderAdded(string added)
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var journal = new List<string>();
        foreach (var name in added.Split(','))
        {
            var obj = scene.CreateObject(name);
            // Early and Late add nothing to Recorder but their attribute, so any difference in
            // sequence comes from the declared order alone.
            Recorder r = name switch { "early" => obj.AddComponent<Early>(), "late" => obj.AddComponent<Late>(), _ => obj.AddComponent<Recorder>() };
            r.Journal = journal;
        }
        engine.Step(0.02f);
        // Start lines are dropped because only the sequence of the Fixed, Update and Late phases
        // is compared.
        journal.RemoveAll(l => l.EndsWith(".Start"));
        Assert.Equal(["early.Fixed", "plain1.Fixed", "plain2.Fixed", "late.Fixed",
                      "early.Update", "plain1.Update", "plain2.Update", "late.Update",
                      "early.Late", "plain1.Late", "plain2.Late", "late.Late"], journal);
    }

    /// <summary>A component added during a walk with an earlier order is placed before the next walk, and nobody runs twice.</summary>
    [Fact]
    public void AnEarlyComponentAddedDuringAWalkTakesItsPlaceFromTheNextWalk()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        host.Journal = journal;
        var after = scene.CreateObject("after").AddComponent<Late>();
        after.Journal = journal;
        host.OnUpdate = h =>
        {
            // The count is 1 during the first step, so one Early is added while that walk is under
            // way; without this guard the second step would add another.
            if (engine.Time.FrameCount != 1) return;
            scene.CreateObject("early").AddComponent<Early>().Journal = journal;
        };
        engine.Step(0.02f);
        Assert.Equal(["host.Update", "after.Update"], journal.Where(l => l.EndsWith(".Update")));
        journal.Clear();
        engine.Step(0.02f);
        Assert.Equal(["early.Update", "host.Update", "after.Update"], journal.Where(l => l.EndsWith(".Update")));
    }
}
