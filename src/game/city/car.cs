using GulpCity.Platform;

namespace GulpCity.Game;

#pragma warning disable CS8981 // the lane-0 vehicle keeps its established lower-case name

/// <summary>Lane-0 vehicle: loops the first four children of the spawner it was created under.</summary>
public class car : Component
{
    public carSpawn? sp;
    public float speed;
    public Transform m_Transform = null!;
    public int i = 1;
    public int noOfPoints;
    public Transform? parent;

    protected override void Start()
    {
        i = 1;
        sp = GameManager.instance?.sp;
        m_Transform = Transform;
        parent = Transform.Parent;
        noOfPoints = 4;
        if (parent == null || parent.ChildCount < noOfPoints)
        {
            Log.Error($"car '{Name}' needs a parent with {noOfPoints} waypoint children; it stays put");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        // A car a hole has loosened (given a body) is left to the physics until the body goes again.
        if (GetComponent<Rigidbody>() != null) return;
        var p = parent!;
        i = WaypointLoop.Advance(m_Transform.Position, p.GetChild(i).Position, i, noOfPoints);
        WaypointLoop.Drive(m_Transform, p.GetChild(i).Position, speed * Time.DeltaTime);
    }
}
