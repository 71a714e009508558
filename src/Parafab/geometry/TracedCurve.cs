using Engine;

namespace PF.Geometry;

public enum TracedCurveKind { Line = 0, Bezier = 1 }

/// <summary>
/// One segment of a traced outline, in bitmap cells: a line from A to B, or a cubic Bézier from
/// A with control points CA and CB to B. A line's control points are its own end points.
/// </summary>
public struct TracedCurve
{
    public TracedCurveKind kind;
    public Vector2 A;
    public Vector2 CA;
    public Vector2 CB;
    public Vector2 B;

    public static TracedCurve Line(Vector2 a, Vector2 b) =>
        new() { kind = TracedCurveKind.Line, A = a, CA = a, CB = b, B = b };

    public static TracedCurve Bezier(Vector2 a, Vector2 ca, Vector2 cb, Vector2 b) =>
        new() { kind = TracedCurveKind.Bezier, A = a, CA = ca, CB = cb, B = b };
}
