namespace PF.Geometry;

/// <summary>Kind of a curve control point: a plain corner or one of the Bézier kinds.</summary>
public enum CurvePointType { Point = 0, BezierMirrored = 1, BezierUnified = 2, BezierBroken = 3, Smooth = 4 }
