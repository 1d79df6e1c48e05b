namespace GulpCity.Platform.Tests;

/// <summary>Engines for tests: quiet console, log history kept, an empty active scene.</summary>
internal static class TestKit
{
    /// <summary>An environment with no variables, for launcher runs, so the developer's own GULPCITY_FEED and the like never reach them.</summary>
    public static string? NoEnvironment(string name) => null;

    public static Engine NewEngine(int seed = 1, string? settingsPath = null) =>
        new(new EngineOptions { LogToConsole = false, KeepLogHistory = true, Seed = seed, SettingsPath = settingsPath });

    public static (Engine Engine, Scene Scene) NewScene(int seed = 1)
    {
        var engine = NewEngine(seed);
        return (engine, engine.Scenes.CreateEmpty());
    }

    public static int Errors(this Engine engine) => engine.Log.History.Count(l => l.Level == LogLevel.Error);
}

/// <summary>Writes every callback it receives, prefixed with its object's name, into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal = [];
    public Action<Recorder>? OnUpdate, OnFixed, OnLate;

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() { Note("Fixed"); OnFixed?.Invoke(this); }
    protected override void LateUpdate() { Note("Late"); OnLate?.Invoke(this); }
    protected override void OnDestroy() => Note("Destroy");
}
