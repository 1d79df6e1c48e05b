using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace GulpCity.Platform;

/// <summary>
/// Finds, once per step, every overlap between a trigger collider and another enabled collider
/// where at least one side has a body, a character controller or moves; reports each overlap once
/// when it begins and once when it ends (also when a side is switched off or destroyed).
/// The tree query narrows the candidates; an exact shape test decides. Pairs where neither side
/// has a component that handles trigger reports are skipped: there is nobody to tell.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private readonly record struct Pair(Collider A, Collider B, long Key, GameObject? BodyA, GameObject? BodyB);

    private HashSet<long> _keys = [];
    private HashSet<long> _previousKeys = [];
    private List<Pair> _pairs = [];
    private List<Pair> _previousPairs = [];
    private readonly List<(Pair Pair, bool Enter)> _events = [];
    private readonly List<Collider> _listeners = [];

    /// <summary>Set when colliders or listening components came or went: the listeners are gathered anew.</summary>
    public bool Stale = true;

    /// <summary>The colliders whose objects hear trigger reports.</summary>
    public IReadOnlyList<Collider> Listeners
    {
        get
        {
            if (Stale) GatherListeners();
            return _listeners;
        }
    }

    public void Update()
    {
        (_keys, _previousKeys) = (_previousKeys, _keys);
        (_pairs, _previousPairs) = (_previousPairs, _pairs);
        _keys.Clear();
        _pairs.Clear();

        // Only a collider whose object listens can make a reported pair, so the few listeners
        // query the tree; the crowd that overlaps only itself costs nothing here.
        if (Stale) GatherListeners();
        for (int i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (listener.Shape == null) continue;
            var hits = world.Query(listener.Shape.WorldBoundingBox);
            for (int h = 0; h < hits.Count; h++) Consider(listener, hits[h]);
        }

        foreach (var p in _previousPairs)
            if (!_keys.Contains(p.Key)) _events.Add((p, false));
        foreach (var p in _pairs)
            if (!_previousKeys.Contains(p.Key)) _events.Add((p, true));
    }

    private void Consider(Collider listener, IDynamicTreeProxy proxy)
    {
        // Each query finds the listener itself first of all; it is passed over before any look-up.
        if (proxy == listener.Shape) return;
        var hit = PhysicsWorld.OwnerOf(proxy);
        if (hit == null || hit.GameObject == listener.GameObject) return;
        if (!listener.IsTrigger && !hit.IsTrigger) return;
        // The trigger speaks for the pair; of two triggers, the one with the lower id.
        bool listenerSpeaks = listener.IsTrigger && (!hit.IsTrigger || listener.Id < hit.Id);
        var trigger = listenerSpeaks ? listener : hit;
        var other = listenerSpeaks ? hit : listener;
        var a = trigger.Shape!;
        var b = other.Shape!;
        if (a.RigidBody == b.RigidBody) return;
        if (!Reports(trigger) && !Reports(other)) return;
        long key = trigger.Id < other.Id ? ((long)trigger.Id << 32) | (uint)other.Id : ((long)other.Id << 32) | (uint)trigger.Id;
        if (_keys.Contains(key)) return;
        if (!Overlap(a, b)) return;
        _keys.Add(key);
        _pairs.Add(new Pair(trigger, other, key, trigger.BoundBody?.GameObject, other.BoundBody?.GameObject));
    }

    private void GatherListeners()
    {
        Stale = false;
        _listeners.Clear();
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].World == world && Listens(colliders[i])) _listeners.Add(colliders[i]);
    }

    private static bool Reports(Collider c) => c.BoundBody != null || c.HasController || c.Moving;

    private static bool Listens(Collider c) =>
        Listens(c.GameObject) || (c.BoundBody != null && c.BoundBody.GameObject != c.GameObject && Listens(c.BoundBody.GameObject));

    private static bool Listens(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Steps & Component.StepMask.Trigger) != 0) return true;
        return false;
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        return NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    /// <summary>Delivers this step's reports: exits first, then enters; each side hears of the other.</summary>
    public void Deliver(Engine engine)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var (p, enter) = _events[i];
            Report(engine, p.A, p.BodyA, p.B, enter);
            Report(engine, p.B, p.BodyB, p.A, enter);
        }
        _events.Clear();
    }

    private static void Report(Engine engine, Collider self, GameObject? bodyObject, Collider other, bool enter)
    {
        engine.DeliverTrigger(self.GameObject, other, enter);
        if (bodyObject != null && bodyObject != self.GameObject) engine.DeliverTrigger(bodyObject, other, enter);
    }
}
