namespace Tarnwick.Content.Tests.Scenes;

/// <summary>
/// For a scene test that changes something the whole process shares: its members run one at a
/// time. Each runtime keeps its own game registries, so the scene tests themselves run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameScenesCollection
{
    public const string Name = "Game scenes";
}
