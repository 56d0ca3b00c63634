namespace Tarnwick.Content.Tests.Scenes;

/// <summary>The game's scenes fill the game's static registries: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameScenesCollection
{
    public const string Name = "Game scenes";
}
