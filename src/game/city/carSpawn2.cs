namespace GulpCity.Game;

/// <summary>Lane-2 spawner: one vehicle every five seconds until ten exist.</summary>
public class carSpawn2 : LaneSpawner<carSpawn2>;
