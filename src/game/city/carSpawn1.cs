namespace GulpCity.Game;

/// <summary>Lane-1 spawner: one vehicle every five seconds until ten exist.</summary>
public class carSpawn1 : LaneSpawner<carSpawn1>;
