using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// How far a hole has travelled while it competes: its own controller is on (from the match start
/// until it is absorbed or the match ends). Ground distance only; followers trailing an absorber do
/// not count. When the match ends it keeps the hole's figures as they stood, since holes go on
/// meeting behind the end screen.
/// </summary>
public sealed class HoleStats : Component
{
    /// <summary>The hole's controller: the player's or a rival's.</summary>
    public Component controller = null!;
    public float distance;
    public ArenaReport.Hole? AtEnd;

    private Vector3 _last;
    private bool _tracking;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        bool competing = controller.Enabled;
        if (competing && _tracking) distance += new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _tracking = competing;
        _last = p;
        if (AtEnd == null && GameManager.instance is { isGameOver: true } gm && gm.Scene == Scene) AtEnd = ArenaReport.Figures(controller);
    }
}
