namespace Tarnwick.Game.Tests;

/// <summary>
/// Every new runtime runs the reset hooks of the static registries, so tests that create
/// one must not overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    public const string Name = "Runtime";
}
