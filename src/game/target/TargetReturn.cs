using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// What a target-mode end button tells the scene it reloads. Kept by the engine, so it outlives the
/// scene that set it and no two engines share it.
/// </summary>
public sealed class TargetReturn
{
    /// <summary>Set by the free run's retry: the reloaded "mainGamePlay" skips its menu and plays at once.</summary>
    public bool FreeRunAgain;

    /// <summary>Set by a level's menu button: the reloaded selection screen opens with its level list.</summary>
    public bool LevelListAgain;

    public static TargetReturn Of(Engine engine)
    {
        var found = engine.Services.Get<TargetReturn>();
        if (found != null) return found;
        var made = new TargetReturn();
        engine.Services.Add(made);
        return made;
    }
}
