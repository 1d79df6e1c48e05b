using System.Numerics;

namespace GulpCity.Game;

/// <summary>
/// The arena city's street grid: square blocks separated by streets, centred on the origin, with a
/// street running through x = 0 and z = 0. Everything placed in the city reads its positions here.
/// </summary>
public sealed class CityLayout
{
    public int Blocks { get; init; } = 6;
    public float BlockSize { get; init; } = 14f;
    public float StreetWidth { get; init; } = 8f;

    /// <summary>Width of the whole grid, streets on the outer edges included.</summary>
    public float Extent => Blocks * BlockSize + (Blocks + 1) * StreetWidth;
    public float Half => Extent / 2f;

    /// <summary>Centre line (x or z) of street k, k from 0 to <see cref="Blocks"/>.</summary>
    public float StreetCenter(int k) => -Half + StreetWidth / 2f + k * (BlockSize + StreetWidth);

    /// <summary>Lower corner (x, z) of block (i, j).</summary>
    public Vector2 BlockMin(int i, int j) =>
        new(-Half + StreetWidth + i * (BlockSize + StreetWidth), -Half + StreetWidth + j * (BlockSize + StreetWidth));

    public Vector3 BlockCenter(int i, int j)
    {
        var min = BlockMin(i, j);
        return new Vector3(min.X + BlockSize / 2f, 0f, min.Y + BlockSize / 2f);
    }

    /// <summary>Whether a point lies on a street (outside every block).</summary>
    public bool IsOnStreet(Vector3 p)
    {
        if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) return false;
        return !InBlockBand(p.X) || !InBlockBand(p.Z);
    }

    private bool InBlockBand(float v)
    {
        float local = (v + Half) % (BlockSize + StreetWidth);
        return local >= StreetWidth;
    }
}
