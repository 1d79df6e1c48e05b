using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A person's sight: only what stands inside the drawn camera view, and acted on a reaction time
/// after it was seen. Each frame the bot looks; its decisions recall the newest look that is at
/// least <see cref="ReactionTime"/> old.
/// </summary>
public sealed class HumanEye
{
    public const double ReactionTime = 0.3;

    /// <summary>One object as it was seen: where it stood then, and whether in view or only known otherwise (an edge marker).</summary>
    public readonly record struct Sight(GameObject Object, Vector3 At, bool InView);

    /// <summary>One look: the time, where the player's own hole was, and what was in view.</summary>
    public sealed record Look(double Time, Vector3 Self, List<Sight> Seen);

    private readonly Queue<Look> _looks = new();
    private readonly Stack<List<Sight>> _spareLists = new();

    /// <summary>Whether a world point is inside the drawn view of <paramref name="camera"/>.</summary>
    public static bool InView(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return v.Z > camera.NearClip && v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }

    /// <summary>Records what of <paramref name="candidates"/> is in view now, and those out of view that <paramref name="shownElse"/> tells of.</summary>
    public void See(double now, Vector3 self, Camera camera, IEnumerable<GameObject> candidates, Func<GameObject, bool>? shownElse = null)
    {
        var seen = _spareLists.Count > 0 ? _spareLists.Pop() : [];
        seen.Clear();
        foreach (var o in candidates)
        {
            if (o.IsDestroyed || o.IsDestroyPending || !o.ActiveInHierarchy) continue;
            var at = o.Transform.Position;
            if (InView(camera, at)) seen.Add(new Sight(o, at, true));
            else if (shownElse?.Invoke(o) == true) seen.Add(new Sight(o, at, false));
        }
        _looks.Enqueue(new Look(now, self, seen));
        // Keep the newest look old enough to act on, and everything after it.
        while (_looks.Count > 1 && IsOldEnough(_looks.ElementAt(1), now)) _spareLists.Push(_looks.Dequeue().Seen);
    }

    /// <summary>The newest look at least a reaction time old, or null before there is one.</summary>
    public Look? Recall(double now)
    {
        if (_looks.Count == 0 || !IsOldEnough(_looks.Peek(), now)) return null;
        return _looks.Peek();
    }

    public void Forget()
    {
        while (_looks.Count > 0) _spareLists.Push(_looks.Dequeue().Seen);
    }

    private static bool IsOldEnough(Look look, double now) => now - look.Time >= ReactionTime - 1e-9;
}
