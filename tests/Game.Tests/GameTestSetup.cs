namespace Game.Tests;

/// <summary>
/// Every harness has a world of its own, and the content folder and preferences file set in a
/// test hold for that test only, so test classes run side by side. Tests that open a window share
/// the display and the window library: they run one at a time in this collection.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
