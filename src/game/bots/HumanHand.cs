using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A person's drag: aimed at a wanted direction with an error of up to ±<see cref="MaxErrorDegrees"/>,
/// and re-aimed (direction and length) only every <see cref="HoldSeconds"/>; in between the pointer
/// stays where it was. Its chance comes from the source it is given.
/// </summary>
public sealed class HumanHand(GameRandom random)
{
    public const double HoldSeconds = 0.2;
    public const float MaxErrorDegrees = 15f;

    private double _nextAim = double.NegativeInfinity;

    /// <summary>The world direction on the ground the drag points now (zero: no push), with its length from 0 to 1.</summary>
    public Vector3 Direction { get; private set; }
    public float Length { get; private set; }

    /// <summary>True when a new aim is due; the bot then decides and calls <see cref="Aim"/>.</summary>
    public bool Due(double now) => now >= _nextAim;

    /// <summary>Aims the drag toward <paramref name="wanted"/> (flat; zero lets the stick rest) with a fresh error and length.</summary>
    public void Aim(double now, Vector3 wanted, float length)
    {
        _nextAim = now + HoldSeconds;
        wanted.Y = 0;
        if (wanted.LengthSquared() < 1e-8f)
        {
            Direction = Vector3.Zero;
            Length = 0;
            return;
        }
        float error = random.Range(-MaxErrorDegrees, MaxErrorDegrees) * MathUtil.Deg2Rad;
        var d = Vector3.Normalize(wanted);
        float c = MathF.Cos(error), s = MathF.Sin(error);
        Direction = new Vector3(d.X * c - d.Z * s, 0, d.X * s + d.Z * c);
        Length = Math.Clamp(length, 0f, 1f);
    }

    public void Reset()
    {
        _nextAim = double.NegativeInfinity;
        Direction = Vector3.Zero;
        Length = 0;
    }
}
