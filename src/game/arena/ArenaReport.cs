using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Adds the arena match to the run report: its state, the end screen's status, the standings of the
/// last refresh, and each hole's own figures.
/// </summary>
public sealed class ArenaReport(Engine engine) : IReportSection
{
    public sealed record Standing(int Rank, string Name, int Score);

    /// <summary>One hole: distance travelled while competing, pedestrians it recruited, rivals it absorbed.</summary>
    public sealed record Hole(string Name, bool Player, int Score, float Distance, int Recruited, int Absorbed);

    public sealed record Match(string State, string Status, int TimeLeft, int RivalsEaten, Standing[] Standings, Hole[] Holes);

    public void AddTo(IDictionary<string, object?> fields)
    {
        var gm = engine.Scenes.ActiveScene?.FindIncludingInactive("GameManager")?.GetComponent<GameManager>();
        if (gm == null) return;
        string state = gm.isGameOver ? "over" : gm.isGameStarted ? "playing" : "menu";
        var standings = new List<Standing>();
        for (int i = 0; i < gm.namesList.Length && i < gm.scoreList.Length; i++)
            if (gm.namesList[i] is { } name) standings.Add(new Standing(i + 1, name, gm.scoreList[i]));
        fields["match"] = new Match(state, gm.statusText?.Value ?? "", gm.timerrr, PlayerController.enemydied, [.. standings], Holes(gm));
    }

    internal static Hole[] Holes(GameManager gm)
    {
        if (gm.player == null) return [];
        var followers = new List<HumanAgentAI>();
        foreach (var obj in gm.Scene.Objects)
            if (obj.GetComponent<HumanAgentAI>() is { } f) followers.Add(f);
        var holes = new List<Hole> { Figures(gm.player, gm.player.nameText.Text, gm.player.score, true, followers) };
        foreach (var rival in new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 })
            if (rival != null) holes.Add(Figures(rival, rival.nameText.Text, rival.score, false, followers));
        return [.. holes];
    }

    private static Hole Figures(Component hole, string name, int score, bool player, IReadOnlyList<HumanAgentAI> followers)
    {
        int recruited = 0, absorbed = 0;
        foreach (var f in followers)
        {
            if (f.target != hole.Transform) continue;
            if (f.GetComponent<EnemyController>() != null) { if (f.Enabled) absorbed++; }
            else if (f.GameObject.CompareTag("child")) recruited++;
        }
        float distance = hole.GetComponent<HoleStats>()?.distance ?? 0f;
        return new Hole(name, player, score, MathF.Round(distance, 1), recruited, absorbed);
    }
}
