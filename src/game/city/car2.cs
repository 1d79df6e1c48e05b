/*
 * Takes the lane's spawner from GameManager in Start, disabling itself if that is unusable, then
 * steps along its spawn points in Update, wrapping after the last.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Lane-2 vehicle: loops every spawn point of the lane-2 spawner.</summary>
public class car2 : Component
{
    public Transform m_Transform = null!;
    public carSpawn2? sp;
    public float speed;
    public int i = 1;
    public float startYPos;

    protected override void Start()
    {
        m_Transform = Transform;
        i = 1;
        startYPos = Transform.Position.Y;
        sp = GameManager.instance?.sp2;
        if (sp == null || sp.spawnPoints.Length < 2)
        {
            Log.Error($"car2 '{Name}' has no lane-2 spawner with two spawn points; it stays put");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var points = sp!.spawnPoints;
        i = WaypointLoop.Advance(m_Transform.Position, points[i].Transform.Position, i, points.Length);
        // The point is looked up again because Advance may have changed i; at speed 6 and a 0.02 s
        // frame the move is at most 0.12.
        WaypointLoop.Drive(m_Transform, points[i].Transform.Position, speed * Time.DeltaTime);
    }
}
