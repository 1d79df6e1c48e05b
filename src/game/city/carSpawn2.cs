using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Lane-2 spawner: one vehicle every five seconds until ten exist.</summary>
public class carSpawn2 : Component
{
    public GameObject[] spawnPoints = [];
    public Template? spawnObject;
    public static int number;
    public WaitForSeconds wait = new(5f);
}
