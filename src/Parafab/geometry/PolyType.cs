namespace PF.Geometry;

/// <summary>Role of a path in a boolean operation.</summary>
public enum PolyType { ptSubject = 0, ptClip = 1 }
