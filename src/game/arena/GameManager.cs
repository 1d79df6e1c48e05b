using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Runs the arena match from the menu to the game-over panel.</summary>
public class GameManager : Component
{
    public static GameManager? instance;

    public carSpawn? sp;
    public carSpawn1? sp1;
    public carSpawn2? sp2;
    public carSpawn[] humanSpawns = [];
    public bool isGameOver;

    /// <summary>Refreshes the standings, the board lines and the crown.</summary>
    public void Sort() { }

    /// <summary>Ends the match; only the first call has an effect.</summary>
    public void GameOver(int pos)
    {
        if (isGameOver) return;
        isGameOver = true;
    }
}
