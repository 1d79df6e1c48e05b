using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Spawners of one class share a counter that outlives scene loads, so the first of them to set up in
/// a scene clears it. Which is first is read from the scene itself, so nothing holds on to a scene.
/// </summary>
internal static class SpawnCount
{
    public static bool NoneCountingIn<T>(Scene scene, Func<T, bool> counting) where T : Component
    {
        foreach (var o in scene.Objects)
            if (o.GetComponent<T>() is { } spawner && counting(spawner)) return false;
        return true;
    }
}
