namespace PF.Geometry;

/// <summary>Whether paths are closed polygons or open polylines.</summary>
public enum ShapeState { Closed = 0, Open = 1 }
