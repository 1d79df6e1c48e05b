using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>What a target-mode district's play is made of, for the scene that adds its menus and timer.</summary>
public sealed class TargetPlay
{
    /// <summary>The walker named "ThirdPersonController" that carries the hole; the player steers it.</summary>
    public required GameObject Walker { get; init; }
    public required ThirdPersonCharacter Mover { get; init; }
    public required WalkerControl Control { get; init; }
    /// <summary>The hole's visible object, sized by <see cref="Size"/>; its rim wears <see cref="HoleMaterial"/>.</summary>
    public required GameObject Hole { get; init; }
    public required Material HoleMaterial { get; init; }
    public required onTrigger Trigger { get; init; }
    public required onTriggerDestroy Counter { get; init; }
    public required playerSize Size { get; init; }
    public required Camera Camera { get; init; }
}
