using System.Collections;
using System.Numerics;
using System.Reflection;

namespace GulpCity.Platform;

/// <summary>
/// Base of every component. Lifecycle, all on the main thread:
/// <list type="number">
/// <item><see cref="Start"/> once, the first time the component is enabled on an active object,
/// always before its first step of any kind;</item>
/// <item><see cref="FixedUpdate"/> every physics step, then trigger enter/exit reports;</item>
/// <item><see cref="Update"/> every frame, then routines and delayed calls;</item>
/// <item><see cref="LateUpdate"/> after all frame steps;</item>
/// <item><see cref="OnGUI"/> in the immediate-mode GUI pass;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which its object was destroyed.</item>
/// </list>
/// Steps are opt-in: only components that override a step are called for it. Within a step,
/// components run in their type's declared <see cref="UpdateOrderAttribute"/>, then in the order added.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal StepMask Steps;
    /// <summary>The declared update order of the type (<see cref="UpdateOrderAttribute"/>) and when it was added, for the step lists.</summary>
    internal int UpdateOrder;
    internal long Sequence;
    internal Dictionary<string, Action>? InvokeTargets;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public Scene Scene => GameObject.Scene;
    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public GameLog Log => Engine.Log;
    public GameRandom Random => Engine.Random;
    public SettingsStore Settings => Engine.Settings;
    public SceneManager Scenes => Engine.Scenes;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
            if (value) GameObject.Scene.QueueStart(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI(Gui gui) { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when the component joins a scene object (platform services register here).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the component leaves the scene for good, after <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDetached() { }

    /// <summary>Called when the component's enabled flag or its object's active state changes.</summary>
    protected internal virtual void OnEnabledChanged() { }

    internal void InvokeStart() { Started = true; Start(); }
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeGui(Gui gui) => OnGUI(gui);
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Routines.Invoke(this, methodName, delaySeconds);

    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);

    public void CancelInvoke() => Engine.Routines.CancelInvokes(this);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public GameObject Instantiate(Template template, Transform parent) => Scene.Instantiate(template, parent);

    public static void Destroy(GameObject obj) => obj.Destroy();

    public static void Destroy(Component component) => component.GameObject.Scene.DestroyComponent(component);

    [Flags]
    internal enum StepMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Gui = 8,
        Trigger = 16,
    }

    private static readonly Dictionary<Type, (StepMask Steps, int Order)> StepCache = [];

    internal static (StepMask Steps, int Order) StepsOf(Type type)
    {
        lock (StepCache)
        {
            if (StepCache.TryGetValue(type, out var known)) return known;
            var mask = StepMask.None;
            if (Overrides(type, nameof(Update), Type.EmptyTypes)) mask |= StepMask.Update;
            if (Overrides(type, nameof(FixedUpdate), Type.EmptyTypes)) mask |= StepMask.FixedUpdate;
            if (Overrides(type, nameof(LateUpdate), Type.EmptyTypes)) mask |= StepMask.LateUpdate;
            if (Overrides(type, nameof(OnGUI), [typeof(Gui)])) mask |= StepMask.Gui;
            if (Overrides(type, nameof(OnTriggerEnter), [typeof(Collider)]) || Overrides(type, nameof(OnTriggerExit), [typeof(Collider)]))
                mask |= StepMask.Trigger;
            int order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
            return StepCache[type] = (mask, order);
        }
    }

    // Looked up by signature, so a game class may also declare overloads of a step's name.
    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
