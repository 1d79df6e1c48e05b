using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Holds the level's eaten count, shared by the target-mode scene's timer and menus.</summary>
public class blackHoleGameplay : Component
{
    public static int eaten;
}
