using System.Reflection;

namespace GulpCity.Platform;

/// <summary>An object of the scene: a name, a category tag, an active state, a node and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    // The first UI rectangle and button among the components, kept as components come and go: the
    // UI walks every node of its canvases each frame, and a look through the components of each
    // would fetch memory that nothing else of the frame reads.
    private UIElement? _uiElement;
    private Button? _button;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Engine Engine => Scene.Engine;
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyPending { get; internal set; }
    public bool KeepAcrossLoads { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's category, compared exactly and case-sensitively.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag) return;
            Scene.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy) && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c.OnEnabledChanged();
            if (now && c.Enabled) Scene.QueueStart(c);
        }
        if (!now) Engine.Routines.StopAllOf(this);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'");
        component.GameObject = this;
        _components.Add(component);
        if (component is UIElement e) _uiElement ??= e;
        if (component is Button b) _button ??= b;
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The component on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>Marks the object and its children for removal at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Keeps this root object when another scene is loaded.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        KeepAcrossLoads = true;
    }

    /// <summary>
    /// Runs the parameterless operation <paramref name="message"/> on every component that has one.
    /// No receiver gives one error line naming the message and the object; the result says whether one answered.
    /// </summary>
    public bool SendMessage(string message)
    {
        bool received = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var method = MessageMethod(c.GetType(), message);
            if (method == null) continue;
            received = true;
            try { method.Invoke(c, null); }
            catch (TargetInvocationException ex) { Engine.Log.Exception(ex.InnerException ?? ex, $"message '{message}' on '{Name}'"); }
        }
        if (!received) Engine.Log.Error($"SendMessage {message} has no receiver on '{Name}'");
        return received;
    }

    internal void RemoveComponent(Component c)
    {
        _components.RemoveSame(c);
        if (c == _uiElement) _uiElement = GetComponent<UIElement>();
        if (c == _button) _button = GetComponent<Button>();
    }

    /// <summary>What <see cref="GetComponent{T}"/> finds for a UI rectangle, without looking through the components.</summary>
    internal UIElement? UiElement => _uiElement is { IsDestroyed: true } ? GetComponent<UIElement>() : _uiElement;
    /// <summary>What <see cref="GetComponent{T}"/> finds for a button, without looking through the components.</summary>
    internal Button? UiButton => _button is { IsDestroyed: true } ? GetComponent<Button>() : _button;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    internal void RejectNonFinite(string what) =>
        Engine.Log.Warning($"Ignored a non-finite {what} on '{Name}'");

    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = [];

    private static MethodInfo? MessageMethod(Type type, string name)
    {
        lock (MessageCache)
        {
            if (MessageCache.TryGetValue((type, name), out var m)) return m;
            m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            MessageCache[(type, name)] = m;
            return m;
        }
    }

    public override string ToString() => $"GameObject '{Name}'";
}
