using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The arena's traffic and pedestrians: lanes, spawners, walkers and the wandering crowd.</summary>
public static class ArenaCityLife
{
    /// <summary>Adds the city's life to the arena; wires the spawners into <paramref name="gm"/>.</summary>
    public static void Build(Scene scene, CityLayout city, GameManager gm)
    {
    }
}
