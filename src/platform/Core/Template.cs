namespace GulpCity.Platform;

/// <summary>
/// A prefab: a factory that builds a fresh object tree with its components and tuning values.
/// </summary>
public sealed class Template(string name, Func<Scene, GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(Scene scene) => build(scene);
}
