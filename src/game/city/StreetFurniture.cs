using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Street trees and street furniture along the kerbs of a block. The furniture is named with a
/// leading 'h', so the player's hole eats it; it is solid and tagged "Small", so the rivals' eyes
/// find it. Both line every street, so there is always something in reach.
/// </summary>
public static class StreetFurniture
{
    /// <summary>Distance of the kerb line from the block's edge: on the pavement, by the street.</summary>
    public const float KerbInset = 0.4f;

    private readonly record struct Kind(string Name, Vector3 Size, Color Color, PrimitiveShape Shape);

    private static readonly Kind[] Kinds =
    [
        new("hBin", new Vector3(0.6f, 0.9f, 0.6f), new Color(0.2f, 0.45f, 0.3f), PrimitiveShape.Cylinder),
        new("hBench", new Vector3(1.5f, 0.7f, 0.55f), new Color(0.55f, 0.36f, 0.2f), PrimitiveShape.Box),
        new("hBollard", new Vector3(0.3f, 0.8f, 0.3f), new Color(0.3f, 0.3f, 0.33f), PrimitiveShape.Cylinder),
        new("hHydrant", new Vector3(0.4f, 0.8f, 0.4f), new Color(0.85f, 0.15f, 0.12f), PrimitiveShape.Cylinder),
        new("hCone", new Vector3(0.45f, 0.65f, 0.45f), new Color(1f, 0.5f, 0.1f), PrimitiveShape.Cone),
        new("hCrate", new Vector3(0.7f, 0.7f, 0.7f), new Color(0.7f, 0.55f, 0.3f), PrimitiveShape.Box),
    ];

    // Fixtures that stay: the rivals' eyes find them too, but no hole eats them.
    private static readonly Kind[] Fixtures =
    [
        new("Planter", new Vector3(0.9f, 0.6f, 0.9f), new Color(0.5f, 0.42f, 0.36f), PrimitiveShape.Box),
        new("Mailbox", new Vector3(0.5f, 1f, 0.5f), new Color(0.2f, 0.3f, 0.7f), PrimitiveShape.Box),
    ];

    // Places along each side, from the side's start corner; the middle one may hold a tree.
    private static readonly float[] Along = [3.5f, 7f, 10.5f];

    public static void BuildKerbs(Scene scene, CityLayout city, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        float b = city.BlockSize;
        for (int side = 0; side < 4; side++)
        {
            for (int n = 0; n < Along.Length; n++)
            {
                float t = Along[n] * b / 14f;
                var local = side switch
                {
                    0 => new Vector2(t, KerbInset),
                    1 => new Vector2(b - KerbInset, t),
                    2 => new Vector2(b - t, b - KerbInset),
                    _ => new Vector2(KerbInset, b - t),
                };
                var at = new Vector3(min.X + local.X, 0, min.Y + local.Y);
                int h = ArenaCity.Hash(i * 7 + side, j * 5 + n, 11);
                if (n == 1 && h % 3 != 0) ArenaCity.Tree(scene, paint, at, 0.8f);
                else if (n == 2 && h % 2 == 0) Piece(scene, paint, Fixtures[h / 2 % Fixtures.Length], at, alongX: side % 2 == 0);
                else Piece(scene, paint, Kinds[h % Kinds.Length], at, alongX: side % 2 == 0);
            }
        }
    }

    private static void Piece(Scene scene, Palette paint, Kind kind, Vector3 at, bool alongX)
    {
        var size = alongX ? kind.Size : new Vector3(kind.Size.Z, kind.Size.Y, kind.Size.X);
        ArenaCity.Prop(scene, paint, "Small", kind.Name, at, size, kind.Color, kind.Shape);
    }
}
