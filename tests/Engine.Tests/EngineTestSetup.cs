namespace Engine.Tests;

/// <summary>
/// Every harness has a world of its own, so test classes run side by side. Tests that open a
/// window (in a process of their own) run one at a time in this collection, beside the headless ones.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection { }

/// <summary>Tests that measure the managed heap need the process to themselves: they run alone, after the rest.</summary>
[CollectionDefinition("Alone", DisableParallelization = true)]
public sealed class AloneCollection { }
