namespace Tarnwick.Game.Tests;

/// <summary>
/// For a test that changes something the whole process shares (an environment variable, the
/// console): its members run one at a time. The game's registries live in each runtime, so
/// tests that only create runtimes need no collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    public const string Name = "Runtime";
}
