namespace PF.Geometry;

/// <summary>Fill rules, in our own numbering.</summary>
public enum PolyFillType { pftEvenOdd = 0, pftNonZero = 1, pftPositive = 2, pftNegative = 3 }
