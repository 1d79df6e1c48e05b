/*
 * Keeps a fixed name, a replaceable colour and a table of named floats that only SetFloat fills.
 */
namespace GulpCity.Platform;

/// <summary>A shared material: everything that wears it changes colour with it.</summary>
public sealed class Material(string name, Color color)
{
    private readonly Dictionary<string, float> _floats = [];

    public string Name { get; } = name;
    public Color Color { get; set; } = color;

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;
    /// <summary>
    /// A parameter never set reads as 0, just like one set to 0; HasFloat tells the two apart.
    /// </summary>
    public float GetFloat(string parameter) => _floats.TryGetValue(parameter, out var v) ? v : 0f;
    public bool HasFloat(string parameter) => _floats.ContainsKey(parameter);

    public override string ToString() => $"Material '{Name}'";
}
