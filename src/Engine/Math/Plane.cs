/*
 * Represents a plane by a normal and an offset, and answers distance, side, projection and ray
 * queries from them. The constructors normalise the normal, which is what makes GetDistanceToPoint
 * a true signed distance.
 */
namespace Engine;

/// <summary>Plane of points p with Dot(normal, p) + distance = 0.</summary>
public struct Plane
{
    public Vector3 normal;
    public float distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }
    /// <summary>
    /// Here d is stored unchanged, so it must already suit the unit-length normal.
    /// </summary>
    public Plane(Vector3 inNormal, float d) { normal = inNormal.normalized; distance = d; }
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        // The order of the points sets the facing: swapping b and c reverses the normal.
        normal = Vector3.Cross(b - a, c - a).normalized;
        distance = -Vector3.Dot(normal, a);
    }

    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint) => this = new Plane(inNormal, inPoint);
    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);
    public readonly Plane flipped => new() { normal = -normal, distance = -distance };
    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
    /// <summary>
    /// A point exactly on the plane counts as the negative side.
    /// </summary>
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);
    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - normal * GetDistanceToPoint(p);

    /// <summary>Distance along the ray to the plane; false when parallel or behind (enter then is negative or 0).</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, normal);
        float ndot = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(vdot) < 1e-12f) { enter = 0f; return false; }
        // From height 5 straight down onto the ground plane: -5 / -1 = 5. The value counts lengths
        // of ray.direction.
        enter = ndot / vdot;
        return enter > 0f;
    }
}
