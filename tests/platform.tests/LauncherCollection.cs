namespace GulpCity.Platform.Tests;

/// <summary>
/// Tests that run the launcher in this process share the game's static values (the feed address, the
/// match and ad singletons): they run one at a time, beside the other tests but never beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LauncherCollection
{
    public const string Name = "launcher";
}
