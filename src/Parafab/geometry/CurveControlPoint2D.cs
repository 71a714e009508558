using Engine;

namespace PF.Geometry;

/// <summary>A control point of a 2D curve: a plain corner or a Bézier point with two handles relative to it.</summary>
public class CurveControlPoint2D
{
    /// <summary>Engine time in seconds, used to debounce click conversions; replaceable for tests.</summary>
    public static Func<float> clock = () => Time.time;

    public string? Guid;
    public CurvePointType curvePointType = CurvePointType.Point;
    public Vector2 position;
    public float angle;
    public bool isSharp;
    public string? xExpression;
    public string? yExpression;
    public Vector2 localHandleA;
    public Vector2 localHandleB;
    public float lastConvertTime;

    public CurveControlPoint2D() { }

    public CurveControlPoint2D(Vector2 p) { position = p; curvePointType = CurvePointType.Point; }

    public CurveControlPoint2D(float _x, float _y) { position = new Vector2(_x, _y); }

    /// <summary>A mirrored Bézier point whose incoming handle points at a.</summary>
    public CurveControlPoint2D(Vector2 p, Vector2 a)
    {
        position = p;
        curvePointType = CurvePointType.BezierMirrored;
        localHandleA = a - p;
        localHandleB = p - a;
    }

    public CurveControlPoint2D(Vector2 p, Vector2 a, Vector2 b)
    {
        position = p;
        localHandleA = a - p;
        localHandleB = b - p;
    }

    public bool isPoint() => curvePointType == CurvePointType.Point;

    public bool isBezierPoint() => curvePointType is CurvePointType.BezierMirrored or CurvePointType.BezierUnified or CurvePointType.BezierBroken;

    public void convertToPoint()
    {
        curvePointType = CurvePointType.Point;
        localHandleA = Vector2.zero;
        localHandleB = Vector2.zero;
    }

    /// <summary>Handles along the chord of the neighbours, a quarter of its length each way.</summary>
    public void convertToBezier(CurveControlPoint2D? prev, CurveControlPoint2D? next)
    {
        curvePointType = CurvePointType.BezierMirrored;
        if (prev != null && next != null) SetChordHandles(prev, next);
    }

    /// <summary>A mirrored point keeps its handles; any other gets chord handles. Then the handles move independently.</summary>
    public void convertToBezierBroken(CurveControlPoint2D? prev, CurveControlPoint2D? next)
    {
        if (prev != null && next != null && curvePointType != CurvePointType.BezierMirrored) SetChordHandles(prev, next);
        curvePointType = CurvePointType.BezierBroken;
    }

    private void SetChordHandles(CurveControlPoint2D prev, CurveControlPoint2D next)
    {
        var h = (next.position - prev.position) / 4f;
        localHandleA = -h;
        localHandleB = h;
    }

    /// <summary>Point → mirrored → broken → point, at most once per sinceLastClick seconds.</summary>
    public void cycleConvertPoint(CurveControlPoint2D? prev, CurveControlPoint2D? next, float sinceLastClick)
    {
        float now = clock();
        if (now - lastConvertTime > sinceLastClick)
        {
            if (curvePointType == CurvePointType.Point) convertToBezier(prev, next);
            else if (curvePointType == CurvePointType.BezierMirrored) convertToBezierBroken(prev, next);
            else convertToPoint();
        }
        lastConvertTime = now;
    }

    public void setHandleA(Vector2 gloabalA)
    {
        localHandleA = gloabalA - position;
        if (curvePointType == CurvePointType.BezierMirrored) localHandleB = -localHandleA;
    }

    public void setHandleB(Vector2 gloabalB)
    {
        localHandleB = gloabalB - position;
        if (curvePointType == CurvePointType.BezierMirrored) localHandleA = -localHandleB;
    }

    public Vector3 asVec3() => new(position.x, 0f, position.y);
}
