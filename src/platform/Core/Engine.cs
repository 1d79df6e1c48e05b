using System.Diagnostics;

namespace GulpCity.Platform;

/// <summary>
/// The engine: one frame loop over the active scene, with its services. It keeps no global
/// state; <see cref="Current"/> is the engine the host is stepping on this thread, for the few
/// static operations that must reach the running scene.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>Frame time of headless runs.</summary>
    public const float HeadlessFrameTime = 1f / 60f;
    /// <summary>Cap on physics steps per frame, so one slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    [ThreadStatic] private static Engine? _current;

    private readonly List<IInputSource> _inputSources = [];
    private readonly Gui _gui = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Log = new GameLog { WriteToConsole = options.LogToConsole, KeepHistory = options.KeepLogHistory, Clock = Time };
        if (options.LogFile != null) Log.OpenFile(options.LogFile);
        Random = new GameRandom(options.Seed);
        Settings = options.SettingsJson != null
            ? SettingsStore.FromJson(Log, options.SettingsJson, options.StoredKeys)
            : new SettingsStore(Log, options.SettingsPath, options.StoredKeys);
        Scenes = new SceneManager(this);
        Routines = new Routines(this);
        Input = new InputState();
        Options = options;
        Services = new ServiceRegistry();
        MainLoop = new MainLoop(this);
    }

    /// <summary>The engine being stepped on this thread, if any.</summary>
    public static Engine? Current => _current;

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public GameRandom Random { get; }
    public SettingsStore Settings { get; }
    public SceneManager Scenes { get; }
    public Routines Routines { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public ServiceRegistry Services { get; }
    /// <summary>Work run between frames on the main thread (an ad SDK's events).</summary>
    public MainLoop MainLoop { get; }
    /// <summary>What is drawn over everything and takes the pointer first (ads, banners, notices).</summary>
    public OverlayLayer Overlays { get; } = new();
    public FrameStats Stats { get; } = new();
    /// <summary>Messages the game sent by name to objects that may not be there (ads, banners).</summary>
    public MessageCounts Messages { get; } = new();
    public UiSystem Ui { get; } = new();
    /// <summary>Shared materials that outlive scene loads.</summary>
    public MaterialAssets Materials { get; } = new();
    public Scene Scene => Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded");
    public bool QuitRequested { get; private set; }
    /// <summary>The GUI commands recorded by the last frame's immediate-mode pass.</summary>
    public Gui Gui => _gui;

    public void AddInputSource(IInputSource source) => _inputSources.Add(source);

    /// <summary>The recording this run writes, if any: each frame's time step and every input change the sources wrote.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>Records from the next frame on; the recorder's header holds the state the run starts from.</summary>
    public void Record(ReplayRecorder recorder) => Recorder = recorder;

    public void Quit() => QuitRequested = true;

    /// <summary>Makes this engine <see cref="Current"/> for the calling thread until disposed.</summary>
    public CurrentScope MakeCurrent() => new(this);

    public readonly struct CurrentScope : IDisposable
    {
        private readonly Engine? _previous;
        internal CurrentScope(Engine engine) { _previous = _current; _current = engine; }
        public void Dispose() => _current = _previous;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds, in the fixed order below.</summary>
    public void Step(float unscaledDelta)
    {
        using var scope = MakeCurrent();
        long startTicks = Stopwatch.GetTimestamp();
        long startAlloc = GC.GetAllocatedBytesForCurrentThread();
        var scene = Scene;
        AdvanceClock(unscaledDelta);
        Recorder?.BeginFrame(Time.FrameCount, Time.UnscaledDeltaTime);

        // 0. Between frames: work posted to the main loop (outside components' events) that is due.
        MainLoop.Run();
        // 1. Input first, so every step of the frame sees the same pointer and keys; overlays take
        //    the pointer before the UI, and UI clicks run here.
        PollInput();
        if (!Overlays.ProcessInput(Input, Time.UnscaledTime)) Ui.ProcessInput(this, scene);
        // 2. Set-ups of components enabled since they last ran: set-up precedes any step.
        RunStarts(scene);
        // 3. Physics steps on scaled time from an accumulator; triggers are reported inside each.
        RunFixedSteps(scene);
        // 4. Components enabled during the physics steps start now, then every per-frame step.
        RunStarts(scene);
        Time.DeltaTime = Time.FrameDeltaTime;
        Walk(scene.UpdateList, static c => c.InvokeUpdate(), "Update");
        // 5. Routines and delayed calls that are due.
        Routines.Tick();
        // 6. After-frame steps (the follow camera reads final positions).
        RunStarts(scene);
        Walk(scene.LateList, static c => c.InvokeLateUpdate(), "LateUpdate");
        // 7. End of frame: removals, then a requested scene load.
        scene.FlushDestroyed();
        if (scene.HasPhysics) scene.Physics.EndFrame();
        scene.CompactStepLists();
        Scenes.TickAsync();
        Scenes.ApplyPending();
        // A scene that became active this frame runs its set-ups before it is first drawn, so its
        // first frame on screen already holds what they put in place (stored names, hidden views).
        if (Scene != scene) RunStarts(Scene);
        // 8. UI changed during the frame is laid out so the drawer sees final rectangles; then the
        //    immediate-mode GUI pass records its commands for the desktop to draw, and the overlays theirs on top.
        UiSystem.Layout(Scene, Input.ScreenWidth, Input.ScreenHeight);
        Ui.Focus.Settle(Ui, Scene, Input);
        RunGui(Scene);
        Overlays.Render(Input, Time.UnscaledTime);
        // 9. The frame's settings changes, gathered into one save that runs off the main thread.
        Settings.EndFrame();
        Recorder?.EndFrame();

        Stats.RecordFrame(Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds,
            GC.GetAllocatedBytesForCurrentThread() - startAlloc);
    }

    /// <summary>Runs <paramref name="frames"/> headless frames.</summary>
    public void RunFrames(int frames, float frameTime = HeadlessFrameTime)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(frameTime);
    }

    /// <summary>Runs headless frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(double seconds, float frameTime = HeadlessFrameTime) =>
        RunFrames((int)Math.Ceiling(seconds / frameTime - 1e-9), frameTime);

    /// <summary>Runs headless frames until the condition holds, at most <paramref name="maxFrames"/>; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = HeadlessFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    internal void OnSceneActivated(Scene scene)
    {
        Time.LevelLoadTime = Time.Time;
        scene.MainCamera ??= scene.Cameras.Count > 0 ? scene.Cameras[0] : null;
    }

    private void AdvanceClock(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        // A window that stalls (dragged, minimised) must not fast-forward the game.
        unscaledDelta = Math.Min(unscaledDelta, 0.25f);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTime += unscaledDelta;
        // Game time never runs ahead of physics: a frame takes at most what its fixed steps can, so
        // after any stall game time is the steps taken plus the part of a step still pending.
        float room = (float)Math.Max(0.0, MaxFixedStepsPerFrame * Time.FixedDeltaTime - Time.FixedAccumulator);
        Time.FrameDeltaTime = Math.Min(unscaledDelta * Time.TimeScale, room);
        Time.DeltaTime = Time.FrameDeltaTime;
        Time.Time += Time.FrameDeltaTime;
        Time.FixedAccumulator += Time.FrameDeltaTime;
    }

    private void PollInput()
    {
        Input.BeginFrame();
        // The one point where the game takes its input: what the sources write is what a recording keeps.
        Input.Written = Recorder?.Sink;
        foreach (var source in _inputSources)
        {
            try { source.Poll(Input, Time.UnscaledTime); }
            catch (Exception ex) { Log.Exception(ex, $"input source {source.GetType().Name}"); }
        }
        Input.Written = null;
        Input.EndPoll();
        if (Input.QuitRequested) QuitRequested = true;
    }

    private void RunStarts(Scene scene)
    {
        var queue = scene.StartQueue;
        if (queue.Count == 0) return;
        // Set-ups may enable further components; those join this same pass.
        for (int i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            if (c.Started || c.IsDestroyed) { c.StartQueued = false; continue; }
            if (!c.IsActiveAndEnabled) { c.StartQueued = false; continue; }
            c.StartQueued = false;
            SafeCall(c, static x => x.InvokeStart(), "Start");
        }
        queue.Clear();
    }

    private void RunFixedSteps(Scene scene)
    {
        float dt = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= dt - 1e-7)
        {
            // Rounding alone could ask for one more; it waits for the next frame.
            if (steps == MaxFixedStepsPerFrame) break;
            Time.FixedAccumulator -= dt;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = dt;
            if (steps > 1) RunStarts(scene);
            // Poses around the step let the drawer place moving things between steps.
            if (scene.HasPhysics) scene.Physics.Poses.BeforeStep();
            Walk(scene.FixedList, static c => c.InvokeFixedUpdate(), "FixedUpdate");
            if (scene.HasPhysics)
            {
                scene.Physics.Step(dt);
                scene.Physics.Poses.AfterStep();
            }
            Time.InFixedStep = false;
        }
    }

    private void RunGui(Scene scene)
    {
        _gui.Clear();
        var list = scene.GuiList;
        list.Order();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.InvokeGui(_gui); }
            catch (Exception ex) { Log.Exception(ex, $"OnGUI of {c.GetType().Name} on '{c.GameObject.Name}'"); }
        }
    }

    private void Walk(StepList list, Action<Component> step, string stepName)
    {
        list.Order();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // A crowd's thousands of components outgrow the processor's cache: the ones a few places
            // ahead are fetched while this one runs, each link (component, object, node) a place
            // after the one it is read from.
            if (i + 3 < n) CacheHint.Fetch(list[i + 3]);
            if (i + 2 < n) CacheHint.Fetch(list[i + 2].GameObject);
            if (i + 1 < n) CacheHint.Fetch(list[i + 1].GameObject.Transform, 3);
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step(c); }
            catch (Exception ex) { Log.Exception(ex, $"{stepName} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
        }
    }

    /// <summary>Runs one callback of a component; an exception is logged with the object's name.</summary>
    internal void SafeCall(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception(ex, $"{what} of {c.GetType().Name} on '{c.GameObject.Name}'"); }
    }

    /// <summary>Delivers a trigger report to the components of an object (physics step).</summary>
    internal void DeliverTrigger(GameObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Contact reports reach disabled components too (a disabled hole still judges contacts),
            // but never one whose set-up has not run.
            if ((c.Steps & Component.StepMask.Trigger) == 0 || c.IsDestroyed) continue;
            if (!c.Started)
            {
                if (!c.IsActiveAndEnabled) continue;
                SafeCall(c, static x => x.InvokeStart(), "Start");
            }
            try
            {
                if (enter) c.InvokeTriggerEnter(other);
                else c.InvokeTriggerExit(other);
            }
            catch (Exception ex) { Log.Exception(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c.GetType().Name} on '{obj.Name}'"); }
        }
    }

    /// <summary>Ends the run: the scene is unloaded, so every <c>OnDestroy</c> runs. Stepping stops here.</summary>
    public void Shutdown() => Scenes.UnloadAll();

    public void Dispose()
    {
        Shutdown();
        // After the scene's OnDestroy, which may still store a value.
        Settings.Dispose();
        Log.Dispose();
    }
}

public sealed class EngineOptions
{
    public int Seed { get; set; } = 1;
    public string? SettingsPath { get; set; }
    /// <summary>Settings held in memory only, from this text (a replay starts from the recorded copy); wins over <see cref="SettingsPath"/>.</summary>
    public string? SettingsJson { get; set; }
    /// <summary>The type and range of each key the game stores; other keys are kept as they come.</summary>
    public IReadOnlyList<StoredKey> StoredKeys { get; set; } = [];
    public string? LogFile { get; set; }
    public bool LogToConsole { get; set; } = true;
    public bool KeepLogHistory { get; set; }
    /// <summary>Deterministic physics solving (headless runs and tests).</summary>
    public bool DeterministicPhysics { get; set; } = true;
    /// <summary>Let the physics engine use worker threads.</summary>
    public bool PhysicsThreads { get; set; }
}
