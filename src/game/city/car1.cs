/*
 * Drives a vehicle round the spawn points of the spawner that GameManager supplies in Start, with
 * WaypointLoop choosing the index and moving the node each Update.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Lane-1 vehicle: loops every spawn point of the lane-1 spawner.</summary>
public class car1 : Component
{
    public carSpawn1? sp;
    public float speed;
    public Transform m_Transform = null!;
    public int i = 1;

    protected override void Start()
    {
        m_Transform = Transform;
        i = 1;
        sp = GameManager.instance?.sp1;
        // The index starts at 1, so with fewer than two points the first lookup in Update would be
        // out of range.
        if (sp == null || sp.spawnPoints.Length < 2)
        {
            Log.Error($"car1 '{Name}' has no lane-1 spawner with two spawn points; it stays put");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var points = sp!.spawnPoints;
        i = WaypointLoop.Advance(m_Transform.Position, points[i].Transform.Position, i, points.Length);
        WaypointLoop.Drive(m_Transform, points[i].Transform.Position, speed * Time.DeltaTime);
    }
}
