namespace PF.Geometry;

/// <summary>Offset corner styles, in our own numbering: stored "join_type" values are these numbers.</summary>
public enum JoinType { jtSquare = 0, jtRound = 1, jtMiter = 2 }
