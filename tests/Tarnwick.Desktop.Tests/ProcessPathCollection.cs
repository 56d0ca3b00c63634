namespace Tarnwick.Desktop.Tests;

/// <summary>Tests that change the process's PATH run alone.</summary>
[CollectionDefinition(nameof(ProcessPathCollection), DisableParallelization = true)]
public sealed class ProcessPathCollection;
