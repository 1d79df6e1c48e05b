using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The waypoint step shared by the looping vehicles and the walkers.</summary>
internal static class WaypointLoop
{
    // A node placed on a point can read back a hair off it through its parent's matrix; anything
    // closer than this counts as standing on the waypoint, so a loop can never stall there.
    private const float ArrivedSqr = 1e-8f;

    /// <summary>The index to head for: the next one once <paramref name="position"/> stands on waypoint <paramref name="i"/>, wrapped to 0 at <paramref name="n"/>.</summary>
    public static int Advance(Vector3 position, Vector3 waypoint, int i, int n)
    {
        if (Vector3.DistanceSquared(position, waypoint) <= ArrivedSqr) i++;
        return i >= n ? 0 : i;
    }

    /// <summary>Faces <paramref name="waypoint"/> and moves toward it by at most <paramref name="step"/>, landing on it when closer.</summary>
    public static void Drive(Transform node, Vector3 waypoint, float step)
    {
        node.LookAt(waypoint);
        var from = node.Position;
        var to = MathUtil.MoveTowards(from, waypoint, step);
        // Writing back an unchanged point through the parent's matrix would creep it while paused.
        if (to != from) node.Position = to;
    }
}
