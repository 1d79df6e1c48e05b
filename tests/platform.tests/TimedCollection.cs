namespace GulpCity.Platform.Tests;

/// <summary>Tests that wait on the wall clock run on their own, after the parallel tests, so no game process
/// started beside them slows their answer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedCollection
{
    public const string Name = "timed";
}
