/*
 * Holds the editable state of one curve point; Curve3D derives its path from position alone, so
 * changing the other fields leaves that path as it is.
 */
using Engine;

namespace PF.Geometry;

/// <summary>A control point of a 3D curve.</summary>
public class CurveControlPoint3D
{
    public CurvePointType curvePointType = CurvePointType.Point;
    public Vector3 position;
    public Quaternion rotation = Quaternion.identity;
    public bool isSharp;
    public Vector3 localHandleA;
    public Vector3 localHandleB;

    public CurveControlPoint3D() { }

    public CurveControlPoint3D(Vector3 pos) { position = pos; }
}
