using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// How far a hole has travelled in the match: while it competes (its own controller on, from the
/// match start until it is absorbed or the match ends), and apart from that, while it trails the
/// hole that absorbed it. Ground distance only. When the match ends it keeps the hole's figures as
/// they stood, since holes go on meeting behind the end screen.
/// </summary>
public sealed class HoleStats : Component
{
    /// <summary>The hole's controller: the player's or a rival's.</summary>
    public Component controller = null!;
    public float distance;
    public float trailed;
    public ArenaReport.Hole? AtEnd;

    private Vector3 _last;
    private bool _started;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        var gm = GameManager.instance is { } g && g.Scene == Scene ? g : null;
        bool running = gm is { isGameStarted: true, isGameOver: false };
        float step = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        if (_started && running)
        {
            if (controller.Enabled) distance += step;
            else trailed += step;
        }
        _started = running;
        _last = p;
        if (AtEnd == null && gm is { isGameOver: true }) AtEnd = ArenaReport.Figures(controller);
    }
}
