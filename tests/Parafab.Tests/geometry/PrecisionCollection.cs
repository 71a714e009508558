namespace Parafab.Tests.Geometry;

/// <summary>Tests that change the precision factor (private to their thread of execution) run one after another and restore it.</summary>
[CollectionDefinition("Precision")]
public class PrecisionCollection { }
