namespace PF.Geometry;

/// <summary>Family of a generator.</summary>
public enum GeneratorType { Shape = 0, MesherGenerators = 1, Repeaters = 2 }
