namespace GulpCity.Game;

/// <summary>The list feed's body, wrapped under "apps".</summary>
public sealed class Rootobj
{
    public inappmodel?[]? apps;
}
