using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Holds the level's eaten count.</summary>
public class blackHoleGameplay : Component
{
    public static int eaten;
}
