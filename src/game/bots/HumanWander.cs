using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Where a person heads with nothing in sight worth chasing: down one of the streets they see (the
/// city's streets run along its two axes), kept for a few seconds, then turned at random, seldom
/// back the way they came; a heading that gets the hole nowhere (a wall, a building) is turned at once.
/// </summary>
public sealed class HumanWander(GameRandom random)
{
    private const double StuckSeconds = 1.0;
    private const float StuckDistance = 0.8f;

    private static readonly Vector3[] Streets = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    private Vector3 _heading;
    private double _turnAt = double.NegativeInfinity;
    private Vector3 _checkFrom;
    private double _checkAt = double.NegativeInfinity;

    /// <summary>The heading to follow now: turned at random when due or when <paramref name="turn"/> asks for it.</summary>
    public Vector3 Heading(double now, bool turn)
    {
        if (turn || now >= _turnAt || _heading == Vector3.Zero)
        {
            var next = Streets[random.Range(0, Streets.Length)];
            // Back the way it came only when that way is the draw twice over.
            if (next == -_heading) next = Streets[random.Range(0, Streets.Length)];
            _heading = next;
            _turnAt = now + random.Range(3f, 6f);
        }
        return _heading;
    }

    /// <summary>True once the hole has barely moved for a second; the check starts afresh either way.</summary>
    public bool Stuck(double now, Vector3 self)
    {
        if (now - _checkAt < StuckSeconds) return false;
        bool stuck = !double.IsNegativeInfinity(_checkAt) && Flat(self - _checkFrom).Length() < StuckDistance;
        _checkAt = now;
        _checkFrom = self;
        return stuck;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
