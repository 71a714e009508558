/*
 * Represents rotations as quaternions and converts them to and from Euler angles, axis and angle,
 * and basis vectors. Euler composes three single-axis turns, and ToEuler reads the angles back
 * from the matching matrix entries. LookRotation builds three perpendicular axes for FromBasis,
 * which Matrix4x4.rotation also uses. Interpolation first brings both inputs onto the same sign,
 * since q and -q are the same rotation. The products do not normalise, so callers supply unit
 * quaternions.
 */
using System.Globalization;

namespace Engine;

/// <summary>Rotation quaternion (x, y, z imaginary, w real). Euler angles are degrees applied about Z, then X, then Y.</summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    /// <summary>
    /// Differs from default(Quaternion), whose four zeros are no rotation until Normalize turns
    /// them into the identity.
    /// </summary>
    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, 3 => w, _ => throw new IndexOutOfRangeException("Invalid Quaternion index") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Quaternion index");
            }
        }
    }

    public readonly Quaternion normalized => Normalize(this);
    /// <summary>
    /// Changes this value in place, whereas the normalized property returns a copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);
    public void Set(float nx, float ny, float nz, float nw) { x = nx; y = ny; z = nz; w = nw; }

    public Vector3 eulerAngles
    {
        // Angles may read back differently from those set, though they describe the same rotation:
        // (100, 0, 0) comes back as about (80, 180, 180).
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        // Float.Epsilon is the smallest positive float, so the test catches a length of exactly
        // zero.
        return m < float.Epsilon ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    /// <summary>
    /// For unit quaternions this is the cosine of half the angle between the rotations; a negative
    /// value means the two lie on opposite signs.
    /// </summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float m = axis.magnitude;
        // An axis this short has no reliable direction; any longer one is normalised, so callers
        // need not do so.
        if (m < 1e-6f) return identity;
        axis /= m;
        // Quaternions store half the angle: 90 degrees about Y gives (0, 0.7071, 0, 0.7071).
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalize(this);
        // Negating all four components keeps the rotation but makes w non-negative, so the angle
        // falls within 0..180.
        if (q.w < 0f) q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        angle = 2f * MathF.Acos(Math.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // S is the sine of the half angle. Near zero rotation any axis would do, and dividing by s
        // would blow up, so the X axis is given.
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 euler)
    {
        // Z first, then X, then Y: q = qY * qX * qZ.
        float hx = euler.x * Mathf.Deg2Rad * 0.5f, hy = euler.y * Mathf.Deg2Rad * 0.5f, hz = euler.z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        // Rotation matrix entries needed for the Z-X-Y decomposition.
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z, wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        float m00 = 1f - 2f * (yy + zz), m02 = 2f * (xz + wy);
        float m10 = 2f * (xy + wz), m11 = 1f - 2f * (xx + zz), m12 = 2f * (yz - wx);
        float m20 = 2f * (xz - wy), m22 = 1f - 2f * (xx + yy);
        // Entry m12 is minus the sine of the X angle. Clamping stops rounding from pushing Asin
        // outside its domain, which would give NaN.
        float sx = Math.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sx), ey, ez;
        // Within about 0.26 degrees of straight up or down the entries used here shrink towards
        // zero, and the Y and Z turns share one axis.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // The whole shared turn goes to Y and Z becomes 0: Euler(90, 30, 10) reads back as
            // about (90, 20, 0).
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
    }

    private static float Wrap(float a)
    {
        // The remainder keeps the sign, so -30 stays -30 until 360 is added to make 330.
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle plus 360 can round to exactly 360; this brings it back to 0.
        if (a >= 360f) a -= 360f;
        return a;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        if (forward.sqrMagnitude < 1e-12f) return identity;
        var f = forward.normalized;
        // The right-hand axis. Its length shrinks to zero as the two directions line up, which the
        // next test detects.
        var r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // Up and forward are parallel: turn from the world forward instead.
            return FromToRotation(Vector3.forward, f);
        }
        r = r.normalized;
        // Up is rebuilt because upwards need not be perpendicular to forward; it just sets the
        // roll.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>Rotation whose matrix has the given columns.</summary>
    internal static Quaternion FromBasis(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        float m00 = c0.x, m10 = c0.y, m20 = c0.z;
        float m01 = c1.x, m11 = c1.y, m21 = c1.z;
        float m02 = c2.x, m12 = c2.y, m22 = c2.z;
        // Equals 4w² - 1 for a rotation. The branches pick a component that is large enough to
        // divide by. The columns must be perpendicular, of unit length and not mirrored.
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            // Here s is 4w, and in the other branches four times x, y or z. The identity has trace
            // 3, so s = 4 and w = 1.
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            // A half turn about X has m00 = 1 and m11 = m22 = -1: the trace is -1, s = 4 and x =
            // 1, where dividing by w would have failed.
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized; var b = to.normalized;
        if (a.sqrMagnitude < 1e-12f || b.sqrMagnitude < 1e-12f) return identity;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave the axis open and the cross product empty, so any
            // perpendicular axis serves. If a lies along X, this product vanishes too and Y is
            // used.
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis.normalized);
        }
        var c = Vector3.Cross(a, b);
        // With h as half the angle, the cross product has length 2 sin h cos h and 1 + d is 2 cos²
        // h, so normalising leaves sin h and cos h without trigonometry.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float n = Dot(q, q);
        if (n < float.Epsilon) return identity;
        // Dividing by the squared length makes this a true inverse for quaternions that are not of
        // unit length.
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as the same rotation, keeping the angle within
        // 0..180; the cap protects Acos from rounding.
        float d = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        // Differences under about 0.16 degrees are reported as exactly 0, which RotateTowards
        // relies on.
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a); b = Normalize(b);
        float cos = Dot(a, b);
        // Flipping b takes the shorter way round.
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        // For nearly equal rotations sin approaches zero and the division below loses precision; a
        // normalised linear blend is almost identical there.
        if (cos > 0.9995f) return LerpUnclamped(a, b, t);
        float theta = MathF.Acos(cos);
        float sin = MathF.Sin(theta);
        // At t = 0 the weights are 1 and 0, at t = 1 they are 0 and 1; in between the turn runs at
        // constant speed.
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        // Blends in a straight line and normalises, so the turning speed varies slightly, unlike
        // Slerp. The inputs are used at the length they have.
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero below and lands exactly on the target.
        if (angle == 0f) return to;
        // Turns the step into a fraction: 30 degrees out of 90 is a third. The cap prevents
        // overshoot.
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>
    /// The right factor acts first, as with matrices, so swapping the factors generally changes the
    /// result.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Applies the matrix that Matrix4x4.Rotate would build, without creating it, and likewise
    /// expects a unit quaternion.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2, xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// For unit quaternions this accepts rotations within about 0.16 degrees. The sign counts, so q
    /// and -q compare as different.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact by component, matching GetHashCode, unlike the tolerant == operator.
    /// </summary>
    public readonly bool Equals(Quaternion o) => x.Equals(o.x) && y.Equals(o.y) && z.Equals(o.z) && w.Equals(o.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
