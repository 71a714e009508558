namespace PF.Geometry;

/// <summary>Axis of a generator, handle or parameter; the N members are the negated axes.</summary>
public enum Axis { NONE = 0, X = 1, Y = 2, Z = 3, NX = 4, NY = 5, NZ = 6 }
