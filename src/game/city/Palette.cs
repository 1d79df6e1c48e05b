using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Shared materials of a scene build, one per name.</summary>
public sealed class Palette
{
    private readonly Dictionary<string, Material> _materials = [];

    public Material Get(string name, Color color)
    {
        if (!_materials.TryGetValue(name, out var m)) _materials[name] = m = new Material(name, color);
        return m;
    }
}
