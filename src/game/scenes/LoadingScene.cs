/*
 * Hands back a lazy one-element sequence: enumerating it gives 1 and ends.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Scene 0: the loading screen.</summary>
public static class LoadingScene
{
    public static IEnumerable<float> Build(Scene scene)
    {
        yield return 1f;
    }
}
