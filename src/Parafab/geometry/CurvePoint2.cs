/*
 * Carries one curve sample as mutable data: the constructors set position and a few measures, and
 * the remaining fields keep their defaults until a caller fills them. Placement goes through
 * matrix, which is stored separately and does not follow later changes to position or rotation.
 */
using Engine;

namespace PF.Geometry;

/// <summary>A derived sample of a 2D curve with its corner data and placement.</summary>
public class CurvePoint2
{
    public Vector3 position;
    public float angle;
    public bool isSharp;
    public float uDistance;
    public float uDistanceSinceLastSharpCorner;
    public float u;
    public float uSharps;
    public Vector2 bisector;
    public float bisectorAngle;
    public Quaternion rotation = Quaternion.identity;
    public float scaleX = 1f;
    public Matrix4x4 matrix = Matrix4x4.identity;

    public CurvePoint2(Vector3 _position) { position = _position; }

    public CurvePoint2(Vector3 _position, float _uDistance)
    {
        position = _position;
        uDistance = _uDistance;
        // Both lengths start equal, but they are separate fields, so changing one later leaves the
        // other.
        u = _uDistance;
    }

    public CurvePoint2(Vector3 _position, float _angle, bool _isSharp)
    {
        position = _position;
        angle = _angle;
        isSharp = _isSharp;
    }

    /// <summary>A copy; the bisector angle and mitre stretch start again at their defaults.</summary>
    public CurvePoint2 clone() => new(position)
    {
        angle = angle,
        isSharp = isSharp,
        uDistance = uDistance,
        uDistanceSinceLastSharpCorner = uDistanceSinceLastSharpCorner,
        u = u,
        uSharps = uSharps,
        bisector = bisector,
        rotation = rotation,
        matrix = matrix,
    };

    /// <summary>
    /// Only matrix counts here; while it is still the identity, the point comes back unchanged.
    /// </summary>
    public Vector3 LocalToWorld(Vector3 point) => matrix.MultiplyPoint3x4(point);
}
