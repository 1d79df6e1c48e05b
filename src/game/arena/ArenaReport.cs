using System.Globalization;
using System.Text.RegularExpressions;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Adds the arena match to the run report: its state, the end screen's status and the standings:
/// during play those of the last board refresh, after the end the end screen's lines, which stay
/// as they were shown while holes go on meeting behind the panel; and each hole's own figures, as
/// they stood when the match ended.
/// </summary>
public sealed partial class ArenaReport(Engine engine) : IReportSection
{
    public sealed record Standing(int Rank, string Name, int Score);

    /// <summary>
    /// One hole: distance travelled while competing, pedestrians it recruited, rivals it absorbed,
    /// and the distance it trailed its absorber after it was absorbed.
    /// </summary>
    public sealed record Hole(string Name, bool Player, int Score, float Distance, int Recruited, int Absorbed, float Trailed);

    public sealed record Match(string State, string Status, int TimeLeft, int RivalsEaten, Standing[] Standings, Hole[] Holes);

    public void AddTo(IDictionary<string, object?> fields)
    {
        var gm = engine.Scenes.ActiveScene?.FindIncludingInactive("GameManager")?.GetComponent<GameManager>();
        if (gm == null) return;
        string state = gm.isGameOver ? "over" : gm.isGameStarted ? "playing" : "menu";
        var standings = gm.isGameOver ? EndScreen(gm) : LastRefresh(gm);
        fields["match"] = new Match(state, gm.statusText?.Value ?? "", gm.timerrr, PlayerController.enemydied, standings, Holes(gm));
    }

    private static Hole Stats(Component hole) => hole.GetComponent<HoleStats>()?.AtEnd ?? Figures(hole);

    internal static Hole[] Holes(GameManager gm)
    {
        if (gm.player == null) return [];
        List<Hole> holes = [Stats(gm.player)];
        foreach (var rival in gm.Rivals)
            if (rival != null) holes.Add(Stats(rival));
        return [.. holes];
    }

    /// <summary>A hole's figures now: its followers are counted by the hole they trail.</summary>
    internal static Hole Figures(Component hole)
    {
        var (name, score) = hole switch
        {
            PlayerController p => (p.nameText.Text, p.score),
            EnemyController e => (e.nameText.Text, e.score),
            _ => (hole.Name, 0),
        };
        int recruited = 0, absorbed = 0;
        foreach (var obj in hole.Scene.Objects)
        {
            if (obj.GetComponent<HumanAgentAI>() is not { } f || f.target != hole.Transform) continue;
            if (obj.GetComponent<EnemyController>() != null) { if (f.Enabled) absorbed++; }
            else if (obj.CompareTag("child")) recruited++;
        }
        var stats = hole.GetComponent<HoleStats>();
        return new Hole(name, hole is PlayerController, score, MathF.Round(stats?.distance ?? 0f, 1), recruited, absorbed,
            MathF.Round(stats?.trailed ?? 0f, 1));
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
