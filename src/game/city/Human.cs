/*
 * Paces a walker round its parent's first four children: Start checks that they exist, then each
 * Update lets WaypointLoop pick the index and move the node.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A walker pacing the four waypoint children of the spawner it was created under.</summary>
public class Human : Component
{
    public float speed;
    public Transform m_Transform = null!;
    public Transform? parent;
    public int i = 1;
    public int noOfPoints;

    protected override void Start()
    {
        i = 1;
        m_Transform = Transform;
        parent = Transform.Parent;
        noOfPoints = 4;
        if (parent == null || parent.ChildCount < noOfPoints)
        {
            Log.Error($"Human '{Name}' needs a parent with {noOfPoints} waypoint children; it stays put");
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var p = parent!;
        // Standing on child 3 makes i 4, which wraps to 0; advancing before driving aims this
        // frame's step at the new waypoint.
        i = WaypointLoop.Advance(m_Transform.Position, p.GetChild(i).Position, i, noOfPoints);
        WaypointLoop.Drive(m_Transform, p.GetChild(i).Position, speed * Time.DeltaTime);
    }
}
