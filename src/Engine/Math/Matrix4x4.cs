/*
 * Builds, combines, inverts and takes apart 4×4 transforms for placing objects and projecting
 * them. TRS starts from Rotate, scales its columns and writes the position; lossyScale, rotation
 * and GetPosition read those parts back. The point and vector methods apply a matrix and differ in
 * how they treat translation and the bottom row. The rotation property relies on
 * Quaternion.FromBasis, and Rotate uses the same formula as the quaternion's own vector product.
 * Inverse signals failure with the zero matrix instead of throwing.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// 4×4 matrix acting on column vectors: in A × B the right factor acts first, TRS = T × R × S.
/// Field mRC is row R, column C; the single index runs column by column.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// Declared one column per line, so the field order agrees with the single index.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    /// <summary>
    /// The arguments are columns, not rows: in a transform the first three are the scaled axes and
    /// column3 holds the position.
    /// </summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    /// <summary>
    /// Also the result of Inverse when there is no inverse.
    /// </summary>
    public static Matrix4x4 zero => default;
    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public float this[int row, int column]
    {
        // Row 1, column 2 becomes 1 + 2 * 4 = 9, which is m12.
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30,
            4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32,
            12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new IndexOutOfRangeException("Invalid matrix index!")
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break; case 1: m10 = value; break; case 2: m20 = value; break; case 3: m30 = value; break;
                case 4: m01 = value; break; case 5: m11 = value; break; case 6: m21 = value; break; case 7: m31 = value; break;
                case 8: m02 = value; break; case 9: m12 = value; break; case 10: m22 = value; break; case 11: m32 = value; break;
                case 12: m03 = value; break; case 13: m13 = value; break; case 14: m23 = value; break; case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index!");
            }
        }
    }

    public readonly Vector4 GetColumn(int i) => new(this[0, i], this[1, i], this[2, i], this[3, i]);
    public readonly Vector4 GetRow(int i) => new(this[i, 0], this[i, 1], this[i, 2], this[i, 3]);
    public void SetColumn(int i, Vector4 c) { this[0, i] = c.x; this[1, i] = c.y; this[2, i] = c.z; this[3, i] = c.w; }
    public void SetRow(int i, Vector4 r) { this[i, 0] = r.x; this[i, 1] = r.y; this[i, 2] = r.z; this[i, 3] = r.w; }
    /// <summary>
    /// The fourth column is where the origin lands when the bottom row is 0, 0, 0, 1.
    /// </summary>
    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    /// <summary>
    /// The comparison is exact, so a product that is off by rounding does not count as the
    /// identity.
    /// </summary>
    public readonly bool isIdentity => this == identity;

    /// <summary>
    /// Each column's length is the scale along that axis. Lengths lose the sign, so a mirroring
    /// matrix, one with a negative determinant, gets its minus on x whichever axis was flipped:
    /// Scale(1, -1, 1) reads back as (-1, 1, 1). The rotation property flips the same axis, which
    /// keeps the two consistent.
    /// </summary>
    public readonly Vector3 lossyScale => new(
        new Vector3(m00, m10, m20).magnitude * (determinant3x3 < 0f ? -1f : 1f),
        new Vector3(m01, m11, m21).magnitude,
        new Vector3(m02, m12, m22).magnitude);

    /// <summary>
    /// The signed volume of the three axis columns: negative when the matrix mirrors, zero when it
    /// flattens space.
    /// </summary>
    private readonly float determinant3x3 =>
        m00 * (m11 * m22 - m12 * m21) - m01 * (m10 * m22 - m12 * m20) + m02 * (m10 * m21 - m11 * m20);

    /// <summary>The rotation part, with scale divided out of the columns.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            var c0 = new Vector3(m00, m10, m20); var c1 = new Vector3(m01, m11, m21); var c2 = new Vector3(m02, m12, m22);
            // An axis shorter than about 1E-10 has no usable direction, so no rotation can be
            // recovered and the identity stands in.
            if (c0.sqrMagnitude < 1e-20f || c1.sqrMagnitude < 1e-20f || c2.sqrMagnitude < 1e-20f) return Quaternion.identity;
            c0 = c0.normalized; c1 = c1.normalized; c2 = c2.normalized;
            // The triple product is negative for a mirrored basis, which no quaternion can
            // express. Flipping c0 makes it a proper rotation before FromBasis, which needs one.
            if (Vector3.Dot(Vector3.Cross(c0, c1), c2) < 0f) c0 = -c0;
            return Quaternion.FromBasis(c0, c1, c2);
        }
    }

    public readonly float determinant
    {
        get
        {
            // The letters a to p run row by row, so a to d are the top row, unlike the column
            // order of the fields.
            float a = m00, b = m01, c = m02, d = m03, e = m10, f = m11, g = m12, h = m13;
            float i = m20, j = m21, k = m22, l = m23, m = m30, n = m31, o = m32, p = m33;
            // These are the 2×2 determinants of the bottom two rows, named after their first
            // product; inn avoids the C# keyword in. Each one serves two of the 3×3 terms below.
            float kp = k * p - l * o, jp = j * p - l * n, jo = j * o - k * n, ip = i * p - l * m, io = i * o - k * m, inn = i * n - j * m;
            // Expands along the top row with alternating signs.
            return a * (f * kp - g * jp + h * jo) - b * (e * kp - g * ip + h * io) + c * (e * jp - f * ip + h * inn) - d * (e * jo - f * io + g * inn);
        }
    }

    public readonly Matrix4x4 transpose
    {
        get
        {
            // Writes to a fresh matrix, because swapping in place would overwrite entries still to
            // be read. For a pure rotation the result is also the inverse.
            var r = new Matrix4x4();
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                    r[row, col] = this[col, row];
            return r;
        }
    }

    /// <summary>The inverse, or the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 inverse => Inverse(this);

    public static Matrix4x4 Inverse(Matrix4x4 mat)
    {
        // Row-major copy, on the stack: the inverse is taken for every placed record.
        Span<double> a = stackalloc double[16]
        {
            mat.m00, mat.m01, mat.m02, mat.m03, mat.m10, mat.m11, mat.m12, mat.m13,
            mat.m20, mat.m21, mat.m22, mat.m23, mat.m30, mat.m31, mat.m32, mat.m33,
        };
        // Receives the adjugate, the transposed matrix of signed 3×3 determinants, in the same
        // row-major order as a. Dividing it by the determinant gives the inverse. Double precision
        // limits the loss when large products nearly cancel.
        Span<double> inv = stackalloc double[16];
        // For Scale(2, 4, 5) this entry is 4 * 5 * 1 = 20; the determinant is 40, so m00 of the
        // inverse is 20 / 40 = 0.5.
        inv[0] = a[5] * a[10] * a[15] - a[5] * a[11] * a[14] - a[9] * a[6] * a[15] + a[9] * a[7] * a[14] + a[13] * a[6] * a[11] - a[13] * a[7] * a[10];
        inv[4] = -a[4] * a[10] * a[15] + a[4] * a[11] * a[14] + a[8] * a[6] * a[15] - a[8] * a[7] * a[14] - a[12] * a[6] * a[11] + a[12] * a[7] * a[10];
        inv[8] = a[4] * a[9] * a[15] - a[4] * a[11] * a[13] - a[8] * a[5] * a[15] + a[8] * a[7] * a[13] + a[12] * a[5] * a[11] - a[12] * a[7] * a[9];
        inv[12] = -a[4] * a[9] * a[14] + a[4] * a[10] * a[13] + a[8] * a[5] * a[14] - a[8] * a[6] * a[13] - a[12] * a[5] * a[10] + a[12] * a[6] * a[9];
        inv[1] = -a[1] * a[10] * a[15] + a[1] * a[11] * a[14] + a[9] * a[2] * a[15] - a[9] * a[3] * a[14] - a[13] * a[2] * a[11] + a[13] * a[3] * a[10];
        inv[5] = a[0] * a[10] * a[15] - a[0] * a[11] * a[14] - a[8] * a[2] * a[15] + a[8] * a[3] * a[14] + a[12] * a[2] * a[11] - a[12] * a[3] * a[10];
        inv[9] = -a[0] * a[9] * a[15] + a[0] * a[11] * a[13] + a[8] * a[1] * a[15] - a[8] * a[3] * a[13] - a[12] * a[1] * a[11] + a[12] * a[3] * a[9];
        inv[13] = a[0] * a[9] * a[14] - a[0] * a[10] * a[13] - a[8] * a[1] * a[14] + a[8] * a[2] * a[13] + a[12] * a[1] * a[10] - a[12] * a[2] * a[9];
        inv[2] = a[1] * a[6] * a[15] - a[1] * a[7] * a[14] - a[5] * a[2] * a[15] + a[5] * a[3] * a[14] + a[13] * a[2] * a[7] - a[13] * a[3] * a[6];
        inv[6] = -a[0] * a[6] * a[15] + a[0] * a[7] * a[14] + a[4] * a[2] * a[15] - a[4] * a[3] * a[14] - a[12] * a[2] * a[7] + a[12] * a[3] * a[6];
        inv[10] = a[0] * a[5] * a[15] - a[0] * a[7] * a[13] - a[4] * a[1] * a[15] + a[4] * a[3] * a[13] + a[12] * a[1] * a[7] - a[12] * a[3] * a[5];
        inv[14] = -a[0] * a[5] * a[14] + a[0] * a[6] * a[13] + a[4] * a[1] * a[14] - a[4] * a[2] * a[13] - a[12] * a[1] * a[6] + a[12] * a[2] * a[5];
        inv[3] = -a[1] * a[6] * a[11] + a[1] * a[7] * a[10] + a[5] * a[2] * a[11] - a[5] * a[3] * a[10] - a[9] * a[2] * a[7] + a[9] * a[3] * a[6];
        inv[7] = a[0] * a[6] * a[11] - a[0] * a[7] * a[10] - a[4] * a[2] * a[11] + a[4] * a[3] * a[10] + a[8] * a[2] * a[7] - a[8] * a[3] * a[6];
        inv[11] = -a[0] * a[5] * a[11] + a[0] * a[7] * a[9] + a[4] * a[1] * a[11] - a[4] * a[3] * a[9] - a[8] * a[1] * a[7] + a[8] * a[3] * a[5];
        inv[15] = a[0] * a[5] * a[10] - a[0] * a[6] * a[9] - a[4] * a[1] * a[10] + a[4] * a[2] * a[9] + a[8] * a[1] * a[6] - a[8] * a[2] * a[5];
        // Row 0 of the input times column 0 of the adjugate is the determinant, so it reuses
        // entries already computed.
        double det = a[0] * inv[0] + a[1] * inv[4] + a[2] * inv[8] + a[3] * inv[12];
        // Rejects an exact zero as well as NaN and infinity. A nearly singular matrix still passes
        // and yields very large entries. Callers can recognise failure by comparing with zero.
        if (det == 0.0 || !double.IsFinite(det)) return zero;
        return new Matrix4x4
        {
            m00 = (float)(inv[0] / det), m01 = (float)(inv[1] / det), m02 = (float)(inv[2] / det), m03 = (float)(inv[3] / det),
            m10 = (float)(inv[4] / det), m11 = (float)(inv[5] / det), m12 = (float)(inv[6] / det), m13 = (float)(inv[7] / det),
            m20 = (float)(inv[8] / det), m21 = (float)(inv[9] / det), m22 = (float)(inv[10] / det), m23 = (float)(inv[11] / det),
            m30 = (float)(inv[12] / det), m31 = (float)(inv[13] / det), m32 = (float)(inv[14] / det), m33 = (float)(inv[15] / det),
        };
    }

    public static Matrix4x4 Translate(Vector3 v)
    {
        var m = identity;
        // The fourth column is multiplied by a point's implied 1, so points move while
        // MultiplyVector ignores it.
        m.m03 = v.x; m.m13 = v.y; m.m23 = v.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 v)
    {
        // A zero component is accepted, but the matrix then flattens space and its inverse is the
        // zero matrix.
        var m = identity;
        m.m00 = v.x; m.m11 = v.y; m.m22 = v.z;
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion and does not normalise; another length would bring in scaling and
    /// skew. For 90 degrees about Z, z = w = 0.7071, so zz = wz = 1: m00 = 0, m10 = 1, and the X
    /// axis turns onto Y.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2, xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        var m = identity;
        m.m00 = 1f - (yy + zz); m.m01 = xy - wz; m.m02 = xz + wy;
        m.m10 = xy + wz; m.m11 = 1f - (xx + zz); m.m12 = yz - wx;
        m.m20 = xz - wy; m.m21 = yz + wx; m.m22 = 1f - (xx + yy);
        return m;
    }

    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Gives the same transform as Translate * Rotate * Scale without two full products:
        // multiplying by a scale on the right scales the columns, and a translation on the left
        // just fills the fourth column.
        var m = Rotate(q);
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public readonly bool ValidTRS()
    {
        // Infinite or NaN entries are refused anywhere in the matrix.
        for (int i = 0; i < 16; i++) if (!float.IsFinite(this[i])) return false;
        // The bottom row must be exactly 0, 0, 0, 1, so projections fail. The determinant test
        // refuses flattened axes; its absolute value lets mirrored scales through. A uniform scale
        // of 0.001 gives 1E-9 and passes. Skew is not tested for.
        return m30 == 0f && m31 == 0f && m32 == 0f && m33 == 1f && MathF.Abs(determinant3x3) > 1e-12f;
    }

    /// <summary>Camera-to-clip matrix with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // The cotangent of half the angle: 90 degrees gives 1, so at distance 1 the view reaches 1
        // up and down.
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // The camera looks along negative Z, and m32 = -1 makes w the distance ahead, ready for
        // the perspective divide. With zNear 1 and zFar 3, m22 = -2 and m23 = -3: z = -1 maps to
        // -1 / 1 = -1 and z = -3 to 3 / 3 = 1. The two planes must differ and aspect must not be
        // zero.
        var m = new Matrix4x4
        {
            m00 = f / aspect, m11 = f,
            m22 = -(zFar + zNear) / (zFar - zNear), m23 = -2f * zFar * zNear / (zFar - zNear),
            m32 = -1f
        };
        return m;
    }

    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        var m = identity;
        // Scales the box to -1..1 on each axis, and the next line centres it. From left 0 to right
        // 10, m00 = 0.2 and m03 = -1, so x = 10 gives 1. Z is negated because the view runs along
        // negative Z. Opposite sides must differ.
        m.m00 = 2f / (right - left); m.m11 = 2f / (top - bottom); m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left); m.m13 = -(top + bottom) / (top - bottom); m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>Object-to-world matrix placing an object at <paramref name="from"/> looking at <paramref name="to"/>.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) => TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // Projections need this divide. For ordinary transforms w is 1 and the divide is skipped;
        // w = 0 has no finite point, so the undivided sums are returned.
        if (w != 1f && w != 0f) { w = 1f / w; x *= w; y *= w; z *= w; }
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Ignores the bottom row, so it agrees with MultiplyPoint when that row is 0, 0, 0, 1, and is
    /// not meant for projections.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the fourth column, so directions and offsets are rotated and scaled but not
    /// moved.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    // Written out by field: the indexer's switch made this the costliest step of placing copies.
    // The sums run in the same order as the row-by-column loop, so results are bit for bit the same.
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    /// <summary>
    /// Keeps w and does not divide, so clip coordinates come out undivided. An input w of 1 applies
    /// the translation and 0 drops it.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// Exact, without tolerance; a matrix holding NaN is not equal even to itself. Both Equals
    /// methods follow this operator.
    /// </summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) =>
        a.m00 == b.m00 && a.m10 == b.m10 && a.m20 == b.m20 && a.m30 == b.m30
        && a.m01 == b.m01 && a.m11 == b.m11 && a.m21 == b.m21 && a.m31 == b.m31
        && a.m02 == b.m02 && a.m12 == b.m12 && a.m22 == b.m22 && a.m32 == b.m32
        && a.m03 == b.m03 && a.m13 == b.m13 && a.m23 == b.m23 && a.m33 == b.m33;
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    public readonly bool Equals(Matrix4x4 other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && this == m;
    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        // Covers the same sixteen values that equality compares.
        for (int i = 0; i < 16; i++) h.Add(this[i]);
        return h.ToHashCode();
    }
    public override readonly string ToString()
    {
        var ci = CultureInfo.InvariantCulture;
        // A lambda in a struct cannot capture this, so it captures a copy.
        var m = this;
        return string.Join("\n", Enumerable.Range(0, 4).Select(r =>
            string.Join("\t", Enumerable.Range(0, 4).Select(c => m[r, c].ToString("F5", ci)))));
    }
}
