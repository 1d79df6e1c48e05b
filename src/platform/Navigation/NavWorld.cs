using System.Numerics;

namespace GulpCity.Platform;

/// <summary>The scene's walkable area and path planner.</summary>
public sealed class NavWorld
{
    internal NavWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Builds the walkable area over the ground rectangle from the scene's static obstacles.</summary>
    public void Bake(Vector3 min, Vector3 max, float cellSize = 0.5f, float agentRadius = 0.4f) { }

    /// <summary>Whether a point lies on the walkable area.</summary>
    public bool IsWalkable(Vector3 point) => true;
}

/// <summary>An agent that moves its node along paths on the walkable area.</summary>
public sealed class NavMeshAgent : Component
{
    public float Speed { get; set; } = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.4f;
    public bool IsStopped { get; set; }
    public bool UpdateRotation { get; set; } = true;

    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; private set; }
    public float RemainingDistance => 0f;
    public bool HasPath => false;
    public bool PathPending => false;

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return true;
    }

    public void ResetPath() { }

    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        return true;
    }
}
