namespace Tarnwick.Desktop.Tests.Hunts;

/// <summary>Tests that run whole hunts share the game's static registries: they run alone.</summary>
[CollectionDefinition(nameof(HuntScenesCollection), DisableParallelization = true)]
public sealed class HuntScenesCollection;
