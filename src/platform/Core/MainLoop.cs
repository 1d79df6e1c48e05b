using System.Collections.Concurrent;

namespace GulpCity.Platform;

/// <summary>
/// Work handed to the main loop, run between frames in the order it was posted, once its unscaled
/// delay has passed. Any thread may post; the work itself always runs on the main thread, so
/// outside components (an ad SDK) can raise their events without locks in the game.
/// </summary>
public sealed class MainLoop(Engine engine)
{
    private readonly ConcurrentQueue<(double Delay, Action Work)> _posted = new();
    private readonly List<(double Due, Action Work)> _waiting = [];
    private readonly List<(double Due, Action Work)> _due = [];

    /// <summary>Runs <paramref name="work"/> between frames once <paramref name="delaySeconds"/> unscaled seconds have passed (0: before the next frame).</summary>
    public void Post(Action work, double delaySeconds = 0) =>
        _posted.Enqueue((double.IsFinite(delaySeconds) ? Math.Max(0, delaySeconds) : 0, work));

    /// <summary>Frame step 0: the work that is due, oldest first; work posted while it runs waits for the next frame.</summary>
    internal void Run()
    {
        double now = engine.Time.UnscaledTime;
        // A delay counts from the frame that took the work in, so work posted from another thread
        // never reads the clock while the main thread moves it.
        while (_posted.TryDequeue(out var p)) _waiting.Add((now + p.Delay, p.Work));
        if (_waiting.Count == 0) return;
        _due.Clear();
        for (int i = 0; i < _waiting.Count; i++) if (_waiting[i].Due <= now + 1e-9) _due.Add(_waiting[i]);
        if (_due.Count == 0) return;
        // Kept in order without a lambda: one capturing the clock would allocate on every frame.
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++) if (_waiting[i].Due > now + 1e-9) _waiting[kept++] = _waiting[i];
        _waiting.RemoveRange(kept, _waiting.Count - kept);
        foreach (var (_, work) in _due)
        {
            try { work(); }
            catch (Exception ex) { engine.Log.Exception(ex, "work posted to the main loop"); }
        }
    }
}
