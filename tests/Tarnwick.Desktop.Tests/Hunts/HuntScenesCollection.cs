namespace Tarnwick.Desktop.Tests.Hunts;

/// <summary>For a hunt test that changes something the whole process shares: its members run alone. Each runtime keeps its own game registries, so hunts themselves run in parallel.</summary>
[CollectionDefinition(nameof(HuntScenesCollection), DisableParallelization = true)]
public sealed class HuntScenesCollection;
