using System.Numerics;

namespace GulpCity.Platform;

/// <summary>The first collider a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
}

/// <summary>
/// The scene's 3D physics world. Stepped by the engine in each fixed step; trigger enter and exit
/// reports are delivered at the end of each step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Casts a ray; triggers are ignored. True with the first collider hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal void Step(float dt) { }

    internal void FlushRemovals() { }

    public void Dispose() { }
}
