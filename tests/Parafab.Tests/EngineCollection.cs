namespace Parafab.Tests;

/// <summary>Tests that use the engine world (scene objects, components) share it and never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
