/*
 * Plays two levels with a PlayRecord registered as a service and checks what it kept. The first
 * level ends by eating the three targets, the second by the clock, and the entries must appear in
 * that order. AddTo then copies them into a field dictionary under "levels", with no "player"
 * entry in this setup.
 */
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class PlayRecordTests
{
    [Fact]
    public void Each_finished_level_is_kept_in_order_with_its_result()
    {
        using var engine = TargetKit.NewEngine(targets: 3);
        var record = new PlayRecord(engine);
        engine.Services.Add(record);
        TargetKit.Open(engine, "1");
        engine.RunSeconds(2);
        TargetKit.Eat(engine, 3);
        engine.RunSeconds(3);
        TargetKit.Open(engine, "2");
        TargetKit.Eat(engine, 1);
        engine.RunSeconds(0.5);
        // One of three targets is eaten, so the level is still open; cutting the static clock to
        // 0.2 makes it run out within the next 3 seconds.
        timer.time = 0.2f;
        engine.RunSeconds(3);

        Assert.Equal(2, record.Levels.Count);
        var (cleared, timeUp) = (record.Levels[0], record.Levels[1]);
        Assert.Equal(("1", "cleared", 3), (cleared.Scene, cleared.Result, cleared.Eaten));
        Assert.InRange(cleared.TimeLeft, 87f, 88.5f);
        Assert.Equal(("2", "timeUp", 0f, 1), (timeUp.Scene, timeUp.Result, timeUp.TimeLeft, timeUp.Eaten));
        Assert.Equal(8, timeUp.BandTimes.Length);
        var fields = new Dictionary<string, object?>();
        record.AddTo(fields);
        Assert.False(fields.ContainsKey("player"));
        Assert.Equal(2, ((PlayRecord.Level[])fields["levels"]!).Length);
    }
}
