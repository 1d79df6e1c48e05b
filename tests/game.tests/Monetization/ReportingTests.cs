/*
 * Checks the ad report, which counts the calls noted in a list and states for each show how long
 * before it the ads were loaded. The cases are written as short name@time records, turned into
 * report items and printed, and the whole log is compared line by line. A second test covers the
 * time stamp that AddItem gives a record.
 */
using System.Reflection;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class ReportingTests
{
    private const string Header = "****************** REPORT ****************************\n\n";
    private const string Footer = "****************** REPORT END ****************************\n\n";
    private const string NoLoad = "Error !!!!!!! No Load Called or Load time is too short please fix";

    /// <summary>
    /// The wait runs from the latest load: for "L@1 L@4 S@10" it is 10 - 4 = 6 seconds, with 2
    /// loads counted. Each show starts the tally afresh, so the second show in "L@1 S@2 S@3" has no
    /// load. Names must match exactly, so "l", "Load" and "s" are ignored, and a load stamped 0
    /// counts as none.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // records as name@time, the lines between the three counts and the footer
        { "", [] },
        { "L@2 S@5.5", ["Load called before 3.5sec and 1  ads loaded"] },
        { "L@1 L@4 S@10", ["Load called before 6sec and 2  ads loaded"] },
        { "L@1 S@2 S@3", ["Load called before 1sec and 1  ads loaded", NoLoad] },
        { "L@1 S@2 L@3 S@4.5", ["Load called before 1sec and 1  ads loaded", "Load called before 1.5sec and 1  ads loaded"] },
        { "S@1", [NoLoad] },
        { "L@0 S@4", [NoLoad] },
        { "I@0 l@1 Load@2 s@3 L@3 S@3.25", ["Load called before 0.25sec and 1  ads loaded"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReportCountsCallsAndTimesEachShowFromItsLoads(string records, string[] showLines)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        var report = new Reporting(engine);
        foreach (var r in records.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = r.Split('@');
            // The invariant culture keeps "5.5" readable on machines whose decimal sign is a
            // comma.
            report.list.Add(new ReportItem(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        string Count(string n) => report.list.Count(i => i.name == n).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Printing twice must give the same text twice, so nothing counted in the first run may
        // leak into the second or change the list.
        report.printList();
        report.printList();

        string[] once = [Header, "Ini SDK Called = " + Count("I"), "Load Ads  Called = " + Count("L"), "Show Ads  Called = " + Count("S"), .. showLines, Footer];
        Assert.Equal([.. once, .. once], engine.Log.History.Select(l => l.Text));
    }

    [Fact]
    public void RecordsAreStampedWithTheGameClock()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scenes.CreateEmpty();
        var report = new Reporting(engine);
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(60);
        report.AddItem("L");
        // Sixty frames of 1/60 s make one second of real time, and at half speed that is 0.5 on
        // the game clock.
        Assert.Equal(0.5f, report.list.Single().time, 3);
    }
}
