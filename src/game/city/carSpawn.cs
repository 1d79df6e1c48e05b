using System.Collections;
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

    private readonly WaitForSeconds _attemptGap = new(2f);
    private bool _counting;

    protected override void Start()
    {
        // The counter outlives scene loads, so set-up clears it; only the first spawner of a scene does,
        // or a later one would wipe the count of the others and the shared limit would not hold.
        if (SpawnCount.NoneCountingIn<carSpawn>(Scene, static s => s._counting)) number = 0;
        _counting = true;
        if (spawnObject == null || spawnPoint == null)
        {
            Log.Error($"carSpawn '{Name}' has no spawnObject or spawnPoint; it spawns nothing");
            return;
        }
        StartCoroutine(SpawnAgain());
        i = 0;
    }

    public IEnumerator SpawnAgain()
    {
        i = 0;
        while (i < 10)
        {
            if (number < noOfInstances)
            {
                var spawned = Instantiate(spawnObject!, spawnPoint!.Position, spawnPoint.Rotation);
                spawned.Transform.SetParent(Transform, true);
                number++;
            }
            yield return _attemptGap;
            i++;
        }
    }
}
