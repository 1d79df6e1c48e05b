using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// One loaded scene: its objects, the step lists of their components, a tag index and the scene's
/// physics and navigation worlds. Lists are never changed while they are walked: new entries are
/// appended and picked up at the next walk, removals wait for the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = [];
    private readonly Dictionary<string, List<GameObject>> _byTag = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private PhysicsWorld? _physics;
    private NavWorld? _navigation;

    internal readonly List<Component> StartQueue = [];
    internal readonly StepList UpdateList = new();
    internal readonly StepList FixedList = new();
    internal readonly StepList LateList = new();
    internal readonly StepList GuiList = new();
    private long _nextSequence;
    internal bool StepListsDirty;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Objects => _objects;
    public Camera? MainCamera { get; internal set; }

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    public NavWorld Navigation => _navigation ??= new NavWorld(this);
    internal bool HasPhysics => _physics != null;
    internal bool HasNavigation => _navigation != null;

    /// <summary>Renderers, 3D labels, canvases and cameras, for the drawer and the UI system.</summary>
    public readonly List<Renderer> Renderers = [];
    public readonly List<TextMesh> Labels = [];
    public readonly List<Canvas> Canvases = [];
    public readonly List<Camera> Cameras = [];

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name);
        _objects.Add(obj);
        AddToTag(obj, obj.Tag);
        if (parent != null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    public GameObject CreateObject(string name, Vector3 localPosition, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>Builds a fresh object tree from <paramref name="template"/> at a world placement.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Build(this);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return obj;
    }

    /// <summary>Builds a fresh object tree under <paramref name="parent"/>, keeping the template's own local placement.</summary>
    public GameObject Instantiate(Template template, Transform parent)
    {
        var obj = template.Build(this);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy && !o.IsDestroyPending) return o;
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && !o.IsDestroyPending) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.IsDestroyPending) return o;
        return null;
    }

    /// <summary>A snapshot of the active objects carrying <paramref name="tag"/>.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return [];
        int n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy && !o.IsDestroyPending) n++;
        var result = new GameObject[n];
        int i = 0;
        foreach (var o in list) if (o.ActiveInHierarchy && !o.IsDestroyPending) result[i++] = o;
        return result;
    }

    /// <summary>How many active objects carry <paramref name="tag"/>, without a snapshot.</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy && !o.IsDestroyPending) n++;
        return n;
    }

    /// <summary>Fills <paramref name="into"/> with the active objects carrying <paramref name="tag"/>, without allocating.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.IsDestroyPending) into.Add(o);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyPending) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.RemoveSame(obj);
        AddToTag(obj, newTag);
    }

    private void AddToTag(GameObject obj, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = [];
        list.Add(obj);
    }

    internal void Register(Component c)
    {
        (c.Steps, c.UpdateOrder) = Component.StepsOf(c.GetType());
        c.Sequence = _nextSequence++;
        if ((c.Steps & Component.StepMask.Update) != 0) UpdateList.Add(c);
        if ((c.Steps & Component.StepMask.FixedUpdate) != 0) FixedList.Add(c);
        if ((c.Steps & Component.StepMask.LateUpdate) != 0) LateList.Add(c);
        if ((c.Steps & Component.StepMask.Gui) != 0) GuiList.Add(c);
        if ((c.Steps & Component.StepMask.Trigger) != 0 && HasPhysics) Physics.ListenersChanged();
        c.OnAttached();
        QueueStart(c);
    }

    internal void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued || c.IsDestroyed) return;
        c.StartQueued = true;
        StartQueue.Add(c);
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyPending || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Destroy(obj.Transform.GetChild(i).GameObject);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: removes what was destroyed during it.</summary>
    internal void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count == 0 && _destroyQueue.Count == 0) return;
        // OnDestroy may destroy more; those go in the same frame, so repeat until nothing is left.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            while (_componentDestroyQueue.Count > 0)
            {
                var c = _componentDestroyQueue[^1];
                _componentDestroyQueue.RemoveAt(_componentDestroyQueue.Count - 1);
                RemoveComponent(c);
            }
            // Children were queued after their parents; remove leaves first so each OnDestroy still sees its parent.
            while (_destroyQueue.Count > 0)
            {
                var o = _destroyQueue[^1];
                _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
                RemoveObject(o);
            }
        }
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    private void RemoveObject(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--) RemoveComponent(comps[i]);
        obj.MarkDestroyed();
        obj.Transform.DetachFromParent();
        if (_byTag.TryGetValue(obj.Tag, out var list)) list.RemoveSame(obj);
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Engine.Routines.StopAll(c);
        Engine.Routines.CancelInvokes(c);
        if (c.Started) Engine.SafeCall(c, static x => x.InvokeDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.OnDetached();
        c.GameObject.RemoveComponent(c);
        if ((c.Steps & Component.StepMask.Trigger) != 0 && HasPhysics) Physics.ListenersChanged();
        StepListsDirty = true;
    }

    /// <summary>Drops removed components from the step lists; called once the walks of a frame are over.</summary>
    internal void CompactStepLists()
    {
        if (!StepListsDirty) return;
        StepListsDirty = false;
        UpdateList.RemoveDestroyed();
        FixedList.RemoveDestroyed();
        LateList.RemoveDestroyed();
        GuiList.RemoveDestroyed();
        StartQueue.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// Unloads the scene: every object is destroyed now, except, unless <paramref name="everything"/>
    /// (shutdown), those kept across loads, which are returned for the next scene.
    /// </summary>
    internal List<GameObject> Unload(bool everything = false)
    {
        var kept = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (!everything && o.KeepAcrossLoads && o.Transform.Parent == null && !o.IsDestroyPending) kept.Add(o);
        }
        foreach (var o in _objects)
        {
            if (IsKept(o, kept)) continue;
            if (!o.IsDestroyPending) { o.IsDestroyPending = true; _destroyQueue.Add(o); }
        }
        // The whole area goes: nothing to open as its obstacles are destroyed.
        _navigation?.Forget();
        FlushDestroyed();
        _physics?.Dispose();
        _physics = null;
        _navigation = null;
        return kept;
    }

    private static bool IsKept(GameObject o, List<GameObject> roots)
    {
        foreach (var r in roots)
            if (o.Transform.IsChildOf(r.Transform)) return true;
        return false;
    }

    /// <summary>Moves a kept object tree (and its components' registrations) into this scene.</summary>
    internal void Adopt(GameObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var o = t.GameObject;
            // A set-up still queued in the old scene would never run there; it is queued here instead.
            foreach (var c in o.Components) { c.OnDetached(); c.StartQueued = false; }
            o.Scene = this;
            _objects.Add(o);
            AddToTag(o, o.Tag);
            foreach (var c in o.Components) Register(c);
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
    }
}
