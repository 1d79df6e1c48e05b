using System.Collections;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A lane-1 or lane-2 spawner: one vehicle every five seconds under the lane's first spawn point
/// until ten exist. Each spawner class keeps its own shared <see cref="number"/>.
/// </summary>
public abstract class LaneSpawner<TSelf> : Component where TSelf : LaneSpawner<TSelf>
{
    public GameObject[] spawnPoints = [];
    public Template? spawnObject;
    public static int number;
    public WaitForSeconds wait = new(5f);

    private bool _counting;

    protected override void Start()
    {
        // Cleared once per scene load: a second spawner of the class must not reset the first one's count.
        if (SpawnCount.NoneCountingIn<TSelf>(Scene, static s => s._counting)) number = 0;
        _counting = true;
        if (spawnObject == null || spawnPoints.Length == 0 || spawnPoints[0] == null)
        {
            Log.Error($"{GetType().Name} '{Name}' has no spawnObject or spawn points; it spawns nothing");
            return;
        }
        StartCoroutine(SpawnAgain());
    }

    public IEnumerator SpawnAgain()
    {
        if (number < 10)
        {
            Instantiate(spawnObject!, spawnPoints[0].Transform);
            number++;
        }
        yield return wait;
        StartCoroutine(SpawnAgain());
    }
}
