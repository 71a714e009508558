/*
 * Evaluates quadratic (three-point) and cubic (four-point) curves from closed formulas, keeping no
 * state between calls. The cubic methods build on each other: the tangent normalises the first
 * derivative, the normal is squared up against that tangent, and the orientation joins the two.
 * GetPathPoint3 pairs a point with its tangent and a fixed world up.
 */
using Engine;

namespace PF.Geometry;

/// <summary>Quadratic and cubic Bézier points, derivatives and frames; t is clamped to [0, 1].</summary>
public static class PFBezier
{
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        float o = 1f - t;
        return o * o * p0 + 2f * o * t * p1 + t * t * p2;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        return 2f * (1f - t) * (p1 - p0) + 2f * t * (p2 - p1);
    }

    /// <summary>Half the derivative, not normalised.</summary>
    public static Vector3 GetTangent(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Mathf.Clamp01(t);
        return (1f - 2f * t) * p1 - (1f - t) * (1f - t) * p0 + t * t * p2;
    }

    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float o = 1f - t;
        return o * o * o * p0 + 3f * o * o * t * p1 + 3f * o * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float o = 1f - t;
        // At t = 0 only 3(p1 − p0) remains, so coincident p0 and p1 give a zero derivative and no
        // direction there.
        return 3f * o * o * (p1 - p0) + 6f * o * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>The unit direction of the cubic at t.</summary>
    public static Vector3 GetTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        GetFirstDerivative(p0, p1, p2, p3, t).normalized;

    /// <summary>
    /// Two cross products turn up into the nearest perpendicular to the tangent: tangent (0, 0, 1)
    /// with up (0, 1, 0) gives binormal (1, 0, 0) and normal (0, 1, 0).
    /// </summary>
    public static Vector3 GetNormal3D(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Vector3 up)
    {
        var tng = GetTangent(p0, p1, p2, p3, t);
        var binormal = Vector3.Cross(up, tng).normalized;
        return Vector3.Cross(tng, binormal).normalized;
    }

    public static Quaternion GetOrientation(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Vector3 up)
    {
        var tng = GetTangent(p0, p1, p2, p3, t);
        var nrm = GetNormal3D(p0, p1, p2, p3, t, up);
        // Coincident control points leave no tangent, and a tangent parallel to up leaves no
        // normal; neither defines a rotation.
        if (tng.sqrMagnitude < 1e-12f || nrm.sqrMagnitude < 1e-12f) return Quaternion.identity;
        return Quaternion.LookRotation(tng, nrm);
    }

    public static CurvePoint3 GetPathPoint3(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        new(GetPoint(p0, p1, p2, p3, t), GetTangent(p0, p1, p2, p3, t), Vector3.up);
}
