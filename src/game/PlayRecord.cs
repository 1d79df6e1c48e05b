using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Every match and level that ends during a run, in order, for the run report: a long autoplay run
/// that presses Replay or NEXT keeps them all. It also names the bot at the controls, if any.
/// </summary>
public sealed class PlayRecord(Engine engine) : IReportSection
{
    public const string Expert = "expert";
    public const string Human = "human";

    public sealed record Player(string Model);

    /// <summary>A finished match: how it ended ("timeOut", "swallowed", "winner"), when (game seconds from its start), and the end screen's figures.</summary>
    public sealed record Match(string End, float Time, int Rank, int Score, int BestRival);

    /// <summary>A finished level ("cleared" or "timeUp"); band k was first reached BandTimes[k−1] game seconds into it (null: never).</summary>
    public sealed record Level(string Scene, string Result, float TimeLeft, int Eaten, float?[] BandTimes);

    private readonly List<Match> _matches = [];
    private readonly List<Level> _levels = [];
    private readonly float?[] _bandTimes = new float?[SizeBands.All.Length];
    private Scene? _bandScene;
    private double _matchStart;

    /// <summary>The bot at the controls ("expert" or "human"), or null when a person plays.</summary>
    public string? Model { get; set; }

    public IReadOnlyList<Match> Matches => _matches;
    public IReadOnlyList<Level> Levels => _levels;

    public void MatchStarted() => _matchStart = engine.Time.Time;

    public void MatchEnded(string end, int rank, int score, int bestRival) =>
        _matches.Add(new Match(end, (float)Math.Round(engine.Time.Time - _matchStart, 2), rank, score, bestRival));

    /// <summary>Notes the first time a level's hole reaches <paramref name="band"/>, <paramref name="sinceStart"/> seconds into its play.</summary>
    public void BandReached(Scene scene, int band, float sinceStart)
    {
        if (scene != _bandScene)
        {
            _bandScene = scene;
            Array.Clear(_bandTimes);
        }
        if (band >= 1 && band <= _bandTimes.Length) _bandTimes[band - 1] ??= MathF.Round(sinceStart, 2);
    }

    public void LevelEnded(Scene scene, string result, float timeLeft, int eaten)
    {
        if (scene != _bandScene) BandReached(scene, 0, 0);
        _levels.Add(new Level(scene.Name, result, MathF.Round(timeLeft, 2), eaten, [.. _bandTimes]));
    }

    public void AddTo(IDictionary<string, object?> fields)
    {
        if (Model != null) fields["player"] = new Player(Model);
        fields["matches"] = _matches.ToArray();
        fields["levels"] = _levels.ToArray();
    }
}
