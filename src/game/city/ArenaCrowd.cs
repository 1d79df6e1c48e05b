namespace GulpCity.Game;

/// <summary>How many crowd members the arena builds, when an engine wants other than the default (the benchmark scales it, tests may empty it).</summary>
public sealed record ArenaCrowd(int Size);
