namespace GulpCity.Platform;

/// <summary>The window the game runs in, as the game may change it. Only a windowed run provides one.</summary>
public interface IWindowControl
{
    /// <summary>Whether the window fills the screen; setting it applies at once.</summary>
    bool Fullscreen { get; set; }
}
