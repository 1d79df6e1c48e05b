using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The player's hole in the arena.</summary>
public class PlayerController : Component
{
    public int score;
}
