/*
 * Yields 1 once, and only when a caller enumerates the sequence.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Scene 1: the arena city.</summary>
public static class ArenaScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        yield return 1f;
    }
}
