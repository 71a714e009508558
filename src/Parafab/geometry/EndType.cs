namespace PF.Geometry;

/// <summary>Offset end styles, in our own numbering: stored "end_type" values are these numbers.</summary>
public enum EndType { etClosedPolygon = 0, etClosedLine = 1, etOpenButt = 2, etOpenSquare = 3, etOpenRound = 4 }
