using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace GulpCity.Platform;

/// <summary>
/// The scene's 3D physics world. Stepped by the engine in each fixed step: bindings changed since
/// the last step are applied, colliders moved by code follow their nodes, the bodies are simulated
/// and written back, then trigger enter and exit reports are delivered.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Rigidbody2D> _bodies2D = [];
    private readonly List<Collider> _dirtyColliders = [];
    private readonly List<Transform> _movedNodes = [];
    // Driven in the last step, and the list they were in before it (swapped each step).
    private List<Collider> _coasting = [];
    private List<Collider> _coasted = [];
    /// <summary>Counts the steps that followed moved colliders, so a collider is followed once in each.</summary>
    private int _followSteps;
    private readonly List<Rigidbody> _dirtyBodies = [];
    private readonly List<Rigidbody> _reshapeBodies = [];
    private readonly List<IDynamicTreeProxy> _hits = [];
    private readonly TriggerTracker _triggers;
    private readonly GroundOpenings _openings;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    // A sweep that starts inside something reports it at distance zero with no normal; moving
    // out of it is allowed, so the controller escapes small penetrations instead of sticking.
    private static readonly DynamicTree.SweepCastFilterPost SweepFromOutside = static r => r.Lambda > 0f;
    private Transform? _sweepSelf;
    private Predicate<Collider>? _rayAccept;
    /// <summary>Moves of a node larger than this within one step are jumps, not motion.</summary>
    private const float TeleportDistance = 2f;
    private const float TeleportAngle = 1.5f;
    private bool _compact;
    private bool _disposed;
    private bool _warnedRay;
    private int _nextId;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world.SolveMode = scene.Engine.Options.DeterministicPhysics ? SolveMode.Deterministic : SolveMode.Regular;
        Poses = new PoseHistory(scene.Engine.Time);
        _triggers = new TriggerTracker(this);
        _openings = new GroundOpenings(this, _world);
        // No shape here is a triangle, so the library's default contact filter (for triangle edges)
        // has nothing to do; the openings set a filter of their own while some ground has one.
        _world.NarrowPhaseFilter = null;
        // Filtered in the tree, trigger pairs (a dense crowd against itself) never enter the pair
        // cache. A collider that becomes or stops being a trigger is rebound into the tree anew, so
        // no cached pair outlives the change and the world needs no filter of its own.
        _world.DynamicTree.Filter = SolidPair;
        _rayFilter = proxy => OwnerOf(proxy) is { } c && (_rayAccept != null ? _rayAccept(c) : !c.IsTrigger);
        _sweepFilter = proxy => OwnerOf(proxy) is { IsTrigger: false, OwnBody: not null, Moving: false } c &&
                                (_sweepSelf == null || !c.Transform.IsChildOf(_sweepSelf));
    }

    public Scene Scene { get; }
    /// <summary>Where the moving nodes stood around the last step, for drawing them between steps.</summary>
    public PoseHistory Poses { get; }

    internal DynamicTree Tree => _world.DynamicTree;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal void Step(float dt)
    {
        if (_disposed) return;
        Sync();
        FollowMovedColliders(dt);
        PrepareBodies(dt);
        _openings.PrepareStep();
        _world.Step(dt, Scene.Engine.Options.PhysicsThreads);
        WriteBackBodies();
        foreach (var b in _bodies2D)
            if (b.IsActiveAndEnabled) b.Integrate(dt);
        _triggers.Update();
        _triggers.Deliver(Scene.Engine);
    }

    /// <summary>
    /// End of frame: drops the registrations of removed components and binds the ones added, so a
    /// move in a later frame is motion the next step sees, even before that collider's first step.
    /// </summary>
    internal void EndFrame()
    {
        if (_disposed) return;
        if (_compact)
        {
            _compact = false;
            _colliders.RemoveAll(c => c.World != this);
            _rigidbodies.RemoveAll(rb => rb.World != this);
            _bodies2D.RemoveAll(b => b.World != this);
        }
        Sync();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) ResetState(c);
        // Nodes kept across a scene load are listed again by the next scene's world.
        foreach (var t in _movedNodes) t.MoveListed = false;
        _movedNodes.Clear();
        foreach (var rb in _rigidbodies) { rb.World = null; rb.Body = null; rb.Colliders.Clear(); }
        foreach (var b in _bodies2D) b.World = null;
        _colliders.Clear();
        _rigidbodies.Clear();
        _bodies2D.Clear();
        _world.Dispose();
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (_disposed) return;
        // It rests only in the world it is registered with: a list that still holds it drops it.
        StopResting(c);
        c.World = this;
        c.Id = ++_nextId;
        c.Dirty = false;
        c.Moving = false;
        _colliders.Add(c);
        ListenersChanged();
        MarkDirty(c);
        if (c.Openings is { Count: > 0 }) _openings.Changed(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (!_disposed) { Unbind(c); _openings.Remove(c); }
        ResetState(c);
        ListenersChanged();
        _compact = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed) return;
        rb.World = this;
        rb.Dirty = false;
        rb.SettingsDirty = true;
        _rigidbodies.Add(rb);
        Poses.Track(rb.Transform);
        MarkDirty(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (!_disposed) RemoveBody(rb);
        rb.World = null;
        Poses.Untrack(rb.Transform);
        _compact = true;
    }

    internal void Register(Rigidbody2D b)
    {
        if (_disposed) return;
        b.World = this;
        _bodies2D.Add(b);
        Poses.Track(b.Transform);
    }

    internal void Unregister(Rigidbody2D b)
    {
        if (b.World != this) return;
        b.World = null;
        Poses.Untrack(b.Transform);
        _compact = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Dirty || _disposed) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty || _disposed) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    /// <summary>Re-evaluates the colliders of an object and its children (a controller came or went).</summary>
    internal void MarkTreeDirty(Transform root)
    {
        foreach (var comp in root.GameObject.Components)
            if (comp is Collider c && c.World == this) MarkDirty(c);
        for (int i = 0; i < root.ChildCount; i++) MarkTreeDirty(root.GetChild(i));
    }

    internal void OpeningsChanged(Collider c) => _openings.Changed(c);

    /// <summary>The collider a shape stands for: read off its body's tag, among the few a Rigidbody carries.</summary>
    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy is RigidBodyShape s ? OwnerOf(s) : null;

    private static Collider? OwnerOf(RigidBodyShape s)
    {
        switch (s.RigidBody.Tag)
        {
            case Rigidbody rb:
                var carried = rb.Colliders;
                for (int i = 0; i < carried.Count; i++)
                    if (carried[i].Shape == s) return carried[i];
                return null;
            case Collider own:
                return own.Shape == s ? own : null;
            default:
                return null;
        }
    }

    /// <summary>Which colliders hear trigger reports may have changed: a collider or a listening component came, went or moved to another body.</summary>
    internal void ListenersChanged() => _triggers.Stale = true;
}
