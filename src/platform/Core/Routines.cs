using System.Collections;
using System.Reflection;

namespace GulpCity.Platform;

/// <summary>A wait of a number of game seconds; reusable, so a routine can keep one instance.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>
/// A wait of a number of unscaled seconds: it runs out while the game is slowed or paused, for
/// what must go on then (an ad's countdown, a notice).
/// </summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits until a background operation reports done.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}

/// <summary>A running timed routine; another routine can yield it to wait until it ends.</summary>
public sealed class Routine : IAsyncWait
{
    internal Component Owner = null!;
    internal IEnumerator Body = null!;
    internal double WakeTime;
    internal double UnscaledWakeTime;
    internal IAsyncWait? WaitingFor;
    internal long ResumeFrame;
    internal bool Finished;

    public bool IsRunning => !Finished;
    bool IAsyncWait.IsDone => Finished;
}

/// <summary>
/// Timed routines and delayed calls. Both run on game time and stop with their component or its
/// object. A routine runs at once up to its first wait: yield null waits one frame, a
/// <see cref="WaitForSeconds"/> waits game seconds, an <see cref="IAsyncWait"/> (a scene load,
/// another routine) waits until done.
/// </summary>
public sealed class Routines(Engine engine)
{
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _added = [];
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _addedCalls = [];
    private bool _walking;

    private struct DelayedCall
    {
        public Component Owner;
        public string Name;
        public Action Action;
        public double Due;
        public bool Cancelled;
    }

    public int RunningCount => _routines.Count + _added.Count;
    public int PendingCallCount => _calls.Count + _addedCalls.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, Body = body };
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive");
            r.Finished = true;
            return r;
        }
        Advance(r);
        if (!r.Finished) (_walking ? _added : _routines).Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.Finished = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Finished = true;
        foreach (var r in _added) if (r.Owner == owner) r.Finished = true;
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in _routines) if (r.Owner.GameObject == obj) r.Finished = true;
        foreach (var r in _added) if (r.Owner.GameObject == obj) r.Finished = true;
    }

    internal void Invoke(Component owner, string method, float delay)
    {
        var action = ResolveAction(owner, method);
        if (action == null)
        {
            engine.Log.Error($"Invoke: '{owner.GetType().Name}' on '{owner.GameObject.Name}' has no parameterless void method {method}");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var call = new DelayedCall { Owner = owner, Name = method, Action = action, Due = engine.Time.Time + delay };
        (_walking ? _addedCalls : _calls).Add(call);
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && c.Name == method) return true;
        foreach (var c in _addedCalls) if (!c.Cancelled && c.Owner == owner && c.Name == method) return true;
        return false;
    }

    internal void CancelInvokes(Component owner)
    {
        Cancel(_calls, owner);
        Cancel(_addedCalls, owner);
    }

    private static void Cancel(List<DelayedCall> list, Component owner)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++) if (span[i].Owner == owner) span[i].Cancelled = true;
    }

    /// <summary>Frame step 5: resumes the routines and runs the delayed calls that are due.</summary>
    internal void Tick()
    {
        _walking = true;
        double now = engine.Time.Time;
        double unscaledNow = engine.Time.UnscaledTime;
        long frame = engine.Time.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Finished) continue;
            if (r.Owner.IsDestroyed) { r.Finished = true; continue; }
            if (r.WaitingFor != null) { if (!r.WaitingFor.IsDone) continue; r.WaitingFor = null; }
            else if (r.WakeTime > now || r.UnscaledWakeTime > unscaledNow || r.ResumeFrame > frame) continue;
            Advance(r);
        }
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls)[i].Cancelled = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Action(); }
            catch (Exception ex) { engine.Log.Exception(ex, $"delayed call {c.Name} of '{c.Owner.GameObject.Name}'"); }
        }
        _walking = false;
        _routines.RemoveAll(static r => r.Finished);
        _calls.RemoveAll(static c => c.Cancelled);
        if (_added.Count > 0) { _routines.AddRange(_added); _added.Clear(); }
        if (_addedCalls.Count > 0) { _calls.AddRange(_addedCalls); _addedCalls.Clear(); }
    }

    internal void Clear()
    {
        _routines.Clear();
        _added.Clear();
        _calls.Clear();
        _addedCalls.Clear();
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, $"routine of '{r.Owner.GameObject.Name}'");
            more = false;
        }
        if (!more || r.Finished) { r.Finished = true; return; }
        r.UnscaledWakeTime = 0;
        switch (r.Body.Current)
        {
            case WaitForSecondsRealtime w:
                r.WakeTime = 0;
                r.UnscaledWakeTime = engine.Time.UnscaledTime + WaitLength(w.Seconds);
                r.ResumeFrame = engine.Time.FrameCount + 1;
                break;
            case WaitForSeconds w:
                r.WakeTime = engine.Time.Time + WaitLength(w.Seconds);
                r.ResumeFrame = engine.Time.FrameCount + 1;
                break;
            case IAsyncWait op:
                r.WaitingFor = op;
                break;
            default:
                r.WakeTime = 0;
                r.ResumeFrame = engine.Time.FrameCount + 1;
                break;
        }
    }

    // A wait always ends in a later frame: a wait of zero, less or NaN is one frame.
    private static float WaitLength(float seconds) => float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];

    // A component keeps its bound delegates, so a call that re-schedules itself allocates nothing.
    private static Action? ResolveAction(Component owner, string name)
    {
        if (owner.InvokeTargets != null && owner.InvokeTargets.TryGetValue(name, out var cached)) return cached;
        MethodInfo? m;
        lock (MethodCache)
        {
            var key = (owner.GetType(), name);
            if (!MethodCache.TryGetValue(key, out m))
            {
                m = owner.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                MethodCache[key] = m;
            }
        }
        if (m == null || m.ReturnType != typeof(void)) return null;
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        (owner.InvokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal))[name] = action;
        return action;
    }
}
