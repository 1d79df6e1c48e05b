using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A bot's drag held at the screen centre: let go for a frame when a menu takes the press, and
/// pressed again when something else let go meanwhile (a menu click between two games).
/// </summary>
internal sealed class CentreDrag
{
    private bool _holding;

    public void Forget() => _holding = false;

    /// <summary>True in the frame it lets go of a press a menu took: that press steers nothing.</summary>
    public bool LetGoIfTaken(InputState state)
    {
        if (!_holding || !state.PointerTaken) return false;
        state.PointerHeldRaw = false;
        _holding = false;
        return true;
    }

    /// <summary>True in the frame it presses at <paramref name="anchor"/>; from the next one the drag can lean.</summary>
    public bool PressIfLetGo(InputState state, Vector2 anchor)
    {
        if (_holding && state.PointerHeldRaw) return false;
        state.PointerPosition = anchor;
        state.PointerHeldRaw = true;
        _holding = true;
        return true;
    }
}
