namespace Parafab.Tests.Geometry;

/// <summary>Tests that change the global precision factor run alone and restore it.</summary>
[CollectionDefinition("Precision", DisableParallelization = true)]
public class PrecisionCollection { }
