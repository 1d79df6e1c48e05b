namespace GulpCity.Platform;

/// <summary>
/// Builds a scene's content. It yields its progress (0..1) between chunks of work, so an
/// asynchronous load can spread the build over frames and report real progress.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>A background scene load: its progress and whether it is done.</summary>
public sealed class AsyncOperation : IAsyncWait
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Done because a direct load replaced the scene first; its own scene never became active.</summary>
    public bool Superseded { get; internal set; }
}

public readonly record struct SceneLoadRecord(string Name, int Index, double Time, long ResidentBytes);

/// <summary>
/// Scenes registered by name in build order. Loads replace the active scene at the end of the
/// frame; objects kept across loads move into the new scene.
/// </summary>
public sealed class SceneManager(Engine engine)
{
    /// <summary>Builder chunks run per frame by an asynchronous load.</summary>
    public const int AsyncChunksPerFrame = 1;

    private readonly List<(string name, SceneBuilder build)> _scenes = [];
    private readonly List<SceneLoadRecord> _loads = [];
    private int _requested = -1;
    // Background loads build one after another, in the order they were asked for.
    private readonly Queue<PendingLoad> _async = new();

    private sealed class PendingLoad
    {
        public required Scene Scene;
        public required SceneBuilder Build;
        public IEnumerator<float>? Steps;
        public required AsyncOperation Operation;
        public bool Built;
    }

    public int Count => _scenes.Count;
    public IReadOnlyList<SceneLoadRecord> Loads => _loads;
    public Scene? ActiveScene { get; private set; }

    public void Register(string name, SceneBuilder build) => _scenes.Add((name, build));

    public void Register(string name, Action<Scene> build) => Register(name, s => { build(s); return [1f]; });

    public int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);

    public string? NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].name : null;

    /// <summary>Loads the named scene at the end of the frame; an unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0) { engine.Log.Error($"Scene '{name}' is not registered"); return; }
        _requested = index;
    }

    public void LoadScene(int index)
    {
        if (NameOf(index) == null) { engine.Log.Error($"No scene has build index {index}"); return; }
        _requested = index;
    }

    public void ReloadActiveScene()
    {
        if (ActiveScene != null) LoadScene(ActiveScene.Name);
    }

    /// <summary>
    /// Starts building scene <paramref name="index"/> in the background, a chunk per frame; it
    /// replaces the active scene at the end of the frame in which it is done. A load asked for while
    /// another is under way waits for it. Null for an unknown index.
    /// </summary>
    public AsyncOperation? LoadSceneAsync(int index)
    {
        var name = NameOf(index);
        if (name == null) { engine.Log.Error($"No scene has build index {index}"); return null; }
        var scene = new Scene(engine, name, index);
        var op = new AsyncOperation();
        _async.Enqueue(new PendingLoad { Scene = scene, Build = _scenes[index].build, Operation = op });
        return op;
    }

    /// <summary>Advances a background build; called once per frame before the end of frame.</summary>
    internal void TickAsync()
    {
        if (!_async.TryPeek(out var load) || load.Built) return;
        for (int i = 0; i < AsyncChunksPerFrame; i++)
        {
            bool more;
            try { more = (load.Steps ??= load.Build(load.Scene).GetEnumerator()).MoveNext(); }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, $"building scene '{load.Scene.Name}'");
                more = false;
            }
            if (!more) { load.Built = true; load.Operation.Progress = 1f; break; }
            // Progress never goes back, and a builder's odd value (NaN) leaves it where it was.
            float p = load.Steps!.Current;
            if (float.IsFinite(p)) load.Operation.Progress = Math.Clamp(p, load.Operation.Progress, 1f);
        }
    }

    /// <summary>End of frame: applies a requested load or a finished background build.</summary>
    internal void ApplyPending()
    {
        if (_requested >= 0)
        {
            int index = _requested;
            _requested = -1;
            DropBackgroundLoads();
            var scene = new Scene(engine, _scenes[index].name, index);
            Build(scene, _scenes[index].build);
            Activate(scene);
            return;
        }
        if (_async.TryPeek(out var done) && done.Built)
        {
            _async.Dequeue();
            Activate(done.Scene);
            done.Operation.IsDone = true;
        }
    }

    /// <summary>
    /// Shutdown: the active scene goes, objects kept across loads included, so every set-up component
    /// gets its <c>OnDestroy</c>; half-built background scenes go too. Nothing is active afterwards.
    /// </summary>
    internal void UnloadAll()
    {
        DropBackgroundLoads();
        _requested = -1;
        ActiveScene?.Unload(everything: true);
        ActiveScene = null;
    }

    // Background loads give way to a direct one (or to shutdown), but their operations still end, so
    // a routine waiting on one goes on; what they had built is unloaded, not left holding its bodies.
    private void DropBackgroundLoads()
    {
        foreach (var pending in _async)
        {
            pending.Scene.Unload(everything: true);
            pending.Operation.Superseded = true;
            pending.Operation.IsDone = true;
        }
        _async.Clear();
    }

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public Scene LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var scene = new Scene(engine, name, index);
        Build(scene, _scenes[index].build);
        Activate(scene);
        return scene;
    }

    /// <summary>An empty scene that is not in the build list (tests, benchmarks).</summary>
    public Scene CreateEmpty(string name = "Empty")
    {
        var scene = new Scene(engine, name, -1);
        Activate(scene);
        return scene;
    }

    private void Build(Scene scene, SceneBuilder build)
    {
        try
        {
            foreach (var _ in build(scene)) { }
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, $"building scene '{scene.Name}'");
        }
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        if (old != null)
        {
            foreach (var kept in old.Unload()) scene.Adopt(kept);
        }
        ActiveScene = scene;
        engine.OnSceneActivated(scene);
        // The process's resident memory as the scene takes over: over many reloads it shows a leak.
        _loads.Add(new SceneLoadRecord(scene.Name, scene.BuildIndex, engine.Time.UnscaledTime, Environment.WorkingSet));
        engine.Log.Info($"Scene '{scene.Name}' loaded");
    }
}
