namespace PF.Geometry;

/// <summary>Boolean operation kinds, in our own numbering (stored values use it; never cast to the library's).</summary>
public enum ClipType { ctIntersection = 0, ctUnion = 1, ctDifference = 2, ctXor = 3 }
