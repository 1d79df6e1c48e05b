using System.Globalization;
using System.Text.RegularExpressions;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Adds the arena match to the run report: its state, the end screen's status and the standings:
/// during play those of the last board refresh, after the end the end screen's lines, which stay
/// as they were shown while holes go on meeting behind the panel.
/// </summary>
public sealed partial class ArenaReport(Engine engine) : IReportSection
{
    public sealed record Standing(int Rank, string Name, int Score);

    public sealed record Match(string State, string Status, int TimeLeft, int RivalsEaten, Standing[] Standings);

    public void AddTo(IDictionary<string, object?> fields)
    {
        var gm = engine.Scenes.ActiveScene?.FindIncludingInactive("GameManager")?.GetComponent<GameManager>();
        if (gm == null) return;
        string state = gm.isGameOver ? "over" : gm.isGameStarted ? "playing" : "menu";
        var standings = gm.isGameOver ? EndScreen(gm) : LastRefresh(gm);
        fields["match"] = new Match(state, gm.statusText?.Value ?? "", gm.timerrr, PlayerController.enemydied, standings);
    }

    private static Standing[] LastRefresh(GameManager gm)
    {
        var standings = new List<Standing>();
        for (int i = 0; i < gm.namesList.Length && i < gm.scoreList.Length; i++)
            if (gm.namesList[i] is { } name) standings.Add(new Standing(i + 1, name, gm.scoreList[i]));
        return [.. standings];
    }

    private static Standing[] EndScreen(GameManager gm)
    {
        var standings = new List<Standing>();
        foreach (var line in gm.finalScoreTexts)
        {
            var m = EndLine().Match(line.Value);
            if (m.Success)
                standings.Add(new Standing(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value,
                    int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        }
        return [.. standings];
    }

    // "3 - Zara  12": rank, name, score.
    [GeneratedRegex(@"^(\d+) - (.*)  (-?\d+)$")]
    private static partial Regex EndLine();
}
