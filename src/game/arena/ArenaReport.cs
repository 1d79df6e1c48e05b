using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Adds the arena match to the run report: its state, the end screen's status and the standings of the last refresh.</summary>
public sealed class ArenaReport(Engine engine) : IReportSection
{
    public sealed record Standing(int Rank, string Name, int Score);

    public sealed record Match(string State, string Status, int TimeLeft, int RivalsEaten, Standing[] Standings);

    public void AddTo(IDictionary<string, object?> fields)
    {
        var gm = engine.Scenes.ActiveScene?.FindIncludingInactive("GameManager")?.GetComponent<GameManager>();
        if (gm == null) return;
        string state = gm.isGameOver ? "over" : gm.isGameStarted ? "playing" : "menu";
        var standings = new List<Standing>();
        for (int i = 0; i < gm.namesList.Length && i < gm.scoreList.Length; i++)
            if (gm.namesList[i] is { } name) standings.Add(new Standing(i + 1, name, gm.scoreList[i]));
        fields["match"] = new Match(state, gm.statusText?.Value ?? "", gm.timerrr, PlayerController.enemydied, [.. standings]);
    }
}
