namespace PF.Geometry;

/// <summary>Kind of a plan line.</summary>
public enum LineType { Line = 0, Rail = 1, Opening = 2 }
