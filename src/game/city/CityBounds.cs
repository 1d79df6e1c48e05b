using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Low walls nobody sees a little beyond a city's outer streets: a hole driven off the grid stops
/// there and slides along them, and never runs off the ground's edge to fall for good.
/// </summary>
public static class CityBounds
{
    /// <summary>Distance of the walls beyond the outer streets.</summary>
    public const float Margin = 6f;

    public static void Build(Scene scene, CityLayout city)
    {
        float at = city.Half + Margin, length = 2f * at + 2f;
        foreach (var (center, size) in new[]
        {
            (new Vector3(at + 0.5f, 1.25f, 0), new Vector3(1, 2.5f, length)), (new Vector3(-at - 0.5f, 1.25f, 0), new Vector3(1, 2.5f, length)),
            (new Vector3(0, 1.25f, at + 0.5f), new Vector3(length, 2.5f, 1)), (new Vector3(0, 1.25f, -at - 0.5f), new Vector3(length, 2.5f, 1)),
        })
        {
            var wall = scene.CreateObject("Bounds", center);
            wall.Transform.LocalScale = size;
            wall.AddComponent<BoxCollider>();
        }
    }
}
