/*
 * Provides the three-component vector used for positions, directions and scales, together with its
 * geometric operations. Most helpers are built from a few primitives: Dot, Cross, magnitude and
 * the static Normalize, to which both the normalized property and the instance Normalize defer.
 * Static helpers return new values, except OrthoNormalize, which writes through its ref arguments;
 * the instance methods Normalize, Set and Scale modify the vector itself. Degenerate inputs such
 * as zero-length directions mostly get a defined fallback instead of NaN.
 */
using System.Globalization;

namespace Engine;

/// <summary>Left-handed, Y up, Z forward.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>
    /// Length threshold below which Normalize and Slerp treat a vector as having no usable
    /// direction.
    /// </summary>
    public const float kEpsilon = 1E-05f;
    public float x, y, z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);
    public static Vector3 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Invalid Vector3 index") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vector3 normalized => Normalize(this);

    public void Normalize() => this = Normalize(this);
    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }
    public void Scale(Vector3 s) { x *= s.x; y *= s.y; z *= s.z; }

    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.magnitude;
        // Returns zero for a vector too short to have a reliable direction, so callers may receive
        // a result whose length is 0 rather than 1.
        return m > kEpsilon ? v / m : zero;
    }
    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order matters, as swapping the arguments negates the result. Cross(right, up) is (0, 0, 1),
    /// which is forward.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float Magnitude(Vector3 v) => v.magnitude;
    public static float SqrMagnitude(Vector3 v) => v.sqrMagnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vector3 ClampMagnitude(Vector3 v, float max) => v.sqrMagnitude > max * max ? v.normalized * max : v;
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // float.Epsilon is the smallest positive float, so this catches only a squared length of
        // exactly zero. Dividing by the squared length means onNormal need not be unit length.
        return sq < float.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sq);
    }
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = Dot(planeNormal, planeNormal);
        // A zero normal defines no plane, so the vector comes back unchanged. Otherwise the part
        // along the normal is removed: (1, 2, 3) with normal (0, 2, 0) has dot 4 over 4, leaving
        // (1, 0, 3).
        return sq < float.Epsilon ? v : v - planeNormal * (Dot(v, planeNormal) / sq);
    }
    /// <summary>
    /// The normal must be unit length; unlike Project, nothing here divides by its squared length.
    /// </summary>
    public static Vector3 Reflect(Vector3 dir, Vector3 normal) => dir - 2f * Dot(normal, dir) * normal;
    /// <summary>Unsigned angle in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float d = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        // Covers zero-length inputs, for which the cosine below would be 0 / 0.
        if (d < 1E-15f) return 0f;
        // Clamped because rounding may carry the cosine just outside the range Acos accepts.
        return MathF.Acos(Math.Clamp(Dot(from, to) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }
    /// <summary>Angle in degrees, signed by the side of <paramref name="axis"/> that from × to lies on.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        var c = Cross(from, to);
        // Only the sign of the dot product is used, so the axis length does not affect the angle.
        // With axis up, forward to right is +90, since their cross product is (0, 1, 0).
        return angle * Mathf.Sign(Dot(axis, c));
    }
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float m = d.magnitude;
        // Returns the target itself when it is within reach, so repeated calls arrive exactly. A
        // negative step moves away from the target, and the zero check then guards the division.
        if (m <= maxDistanceDelta || m == 0f) return target;
        return current + d / m * maxDistanceDelta;
    }
    /// <summary>
    /// Turns the direction at a constant rate while the length changes linearly. Halfway from (1,
    /// 0, 0) to (0, 3, 0) the angle is 45 degrees and the length 2, giving about (1.41, 1.41, 0).
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float ma = a.magnitude, mb = b.magnitude;
        // Without a direction at one end there is no arc to follow, so a straight blend is used.
        if (ma < kEpsilon || mb < kEpsilon) return LerpUnclamped(a, b, t);
        var na = a / ma; var nb = b / mb;
        float dot = Math.Clamp(Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // Removing the part of nb along na leaves the perpendicular direction that spans the plane
        // of rotation with na.
        var rel = nb - na * dot;
        if (rel.sqrMagnitude < 1e-12f)
        {
            // Nearly the same direction: the arc is so small that a straight line matches it.
            if (dot > 0f) return LerpUnclamped(a, b, t);
            // Opposite directions leave the plane undefined, so any perpendicular serves. The
            // helper axis switches to up when na is close to the X axis, where a cross product
            // with right would vanish. Going from right to left therefore passes through forward.
            rel = Cross(na, MathF.Abs(na.x) < 0.9f ? right : up);
        }
        rel = rel.normalized;
        return (na * MathF.Cos(theta) + rel * MathF.Sin(theta)) * (ma + (mb - ma) * t);
    }
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        // The normal goes first because the tangent is projected against it. A tangent parallel to
        // the normal ends up as zero, not as an arbitrary perpendicular.
        normal = normal.normalized;
        tangent = ProjectOnPlane(tangent, normal).normalized;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>Approximate equality, as the engine's vectors compare.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944E-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Exact comparison to match GetHashCode, while == accepts a small distance. Two equal infinite
    /// vectors pass here but fail ==, because their difference is NaN.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
    /// <summary>
    /// Applies the format to each component separately, with the invariant culture keeping the
    /// decimal separator a point.
    /// </summary>
    public readonly string ToString(string format) => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
        x.ToString(format, CultureInfo.InvariantCulture), y.ToString(format, CultureInfo.InvariantCulture), z.ToString(format, CultureInfo.InvariantCulture));
}
