namespace Parafab.Tests;

/// <summary>
/// The integer precision is private to each thread of execution and every engine harness has a
/// world of its own, so test classes run side by side. Tests that open a window share the display
/// and the window library: they run one at a time in this collection.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
