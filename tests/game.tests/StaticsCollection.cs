namespace GulpCity.Game.Tests;

/// <summary>Tests that touch the game's static fields run one after another.</summary>
[CollectionDefinition("statics", DisableParallelization = true)]
public sealed class StaticsCollection;
