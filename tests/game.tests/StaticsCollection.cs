namespace GulpCity.Game.Tests;

/// <summary>Tests that touch the game's shared static values run one at a time.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection;
