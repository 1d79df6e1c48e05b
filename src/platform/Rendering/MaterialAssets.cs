namespace GulpCity.Platform;

/// <summary>
/// Materials kept as assets of the engine: asked for by name, the same material comes back in every
/// scene, so what is set on it (a colour the player chose) lasts for the process.
/// </summary>
public sealed class MaterialAssets
{
    private readonly Dictionary<string, Material> _materials = [];

    /// <summary>The asset named <paramref name="name"/>; made with <paramref name="color"/> the first time it is asked for.</summary>
    public Material Get(string name, Color color)
    {
        if (!_materials.TryGetValue(name, out var material)) _materials[name] = material = new Material(name, color);
        return material;
    }
}
