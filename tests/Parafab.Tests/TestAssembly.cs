namespace Parafab.Tests;

/// <summary>
/// The integer precision is private to each thread of execution and every engine harness has a
/// world of its own, so test classes run side by side. Tests that open a window (in a process
/// of their own) run one at a time in this collection, beside the headless ones.
/// </summary>
[CollectionDefinition("Window")]
public sealed class WindowCollection { }
