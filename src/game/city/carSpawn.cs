using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Lane-0 spawner: ten attempts two seconds apart, limited by a counter shared by every such spawner.</summary>
public class carSpawn : Component
{
    public GameObject[] spawnPoints = [];
    public Template? spawnObject;
    public static int number;
    public Transform? spawnPoint;
    public int noOfInstances;
    public int i;
    public WaitForSeconds wait = new(5f);
}
