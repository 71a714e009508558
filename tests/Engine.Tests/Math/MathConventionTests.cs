/*
 * The conventions of the math types are pinned down here: left-handed rotations, the Z, X, Y order
 * of Euler angles, matrix layout and composition, and the edge cases of the scalar helpers. Most
 * expectations are worked out by hand; others compare two routes to the same result, such as TRS
 * against a product of three matrices. Near compares vectors within a tolerance, while plain
 * Assert.Equal without a precision demands the exact float. The tests share no state, so each can
 * be read by itself.
 */
using Engine;

namespace Engine.Tests.Math;

public class MathConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        // The tolerance bounds the length of the difference, not each component. A NaN in either
        // vector fails, since the comparison is then false.
        Assert.True((expected - actual).magnitude < tol, $"expected {expected:F5} got {actual.ToString("F5")}");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down turns forward to -Y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll turns right to up
    public void EulerRotatesLeftHanded(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Near(new Vector3(rx, ry, rz), Quaternion.Euler(ex, ey, ez) * new Vector3(vx, vy, vz));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Quaternion.Euler(30f, 40f, 50f);
        // In a quaternion product the rightmost factor acts first, so this reads as Z by 50, then
        // X by 30, then Y by 40. Three different angles make a swapped order show.
        var composed = Quaternion.AngleAxis(40f, Vector3.up) * Quaternion.AngleAxis(30f, Vector3.right) * Quaternion.AngleAxis(50f, Vector3.forward);
        Assert.True(q == composed);
        Near(new Vector3(30f, 40f, 50f), q.eulerAngles, 1e-2f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 181f, 5f)]
    [InlineData(89.9f, 0f, 0f)]
    public void EulerRoundTripsThroughTheQuaternion(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // Rotations are compared instead of angles, because different Euler triples can describe
        // the same rotation. The 89.9 case sits close to the pole, where that matters.
        Assert.True(Quaternion.Euler(q.eulerAngles) == q);
    }

    [Fact]
    public void TrsScalesThenRotatesThenTranslates()
    {
        var m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(2, 1, 1));
        // (1,0,0) scaled to (2,0,0), yawed to (0,0,-2), moved to (1,2,1).
        Near(new Vector3(1, 2, 1), m.MultiplyPoint3x4(Vector3.right));
        // Matrix products also act from the right: scale, rotate, translate.
        var composed = Matrix4x4.Translate(new Vector3(1, 2, 3)) * Matrix4x4.Rotate(Quaternion.Euler(0, 90, 0)) * Matrix4x4.Scale(new Vector3(2, 1, 1));
        for (int i = 0; i < 16; i++) Assert.Equal(composed[i], m[i], 4);
        // MultiplyVector leaves out the translation, so (1, 0, 0) ends at (0, 0, -2) and not at
        // (1, 2, 1).
        Near(new Vector3(0, 0, -2), m.MultiplyVector(Vector3.right));
        // Indices are row then column, and the translation fills column 3.
        Assert.Equal(1f, m.m03); Assert.Equal(2f, m[1, 3]); Assert.Equal(new Vector4(1, 2, 3, 1), m.GetColumn(3));
    }

    [Fact]
    public void ProductAndInverseHoldForEveryEntryOfGeneralMatrices()
    {
        // Matrices with no zero entry, so that a swapped field in either shows.
        var rnd = new Random(7);
        // Entries lie from -2 up to 2, and the fixed seed repeats the same matrices on each run.
        Matrix4x4 Any()
        {
            var m = new Matrix4x4();
            for (int i = 0; i < 16; i++) m[i] = (float)(rnd.NextDouble() * 4 - 2);
            return m;
        }
        for (int n = 0; n < 50; n++)
        {
            var a = Any();
            var b = Any();
            var ab = a * b;
            // There is no tolerance here, so the product has to yield the very float that this
            // left-to-right sum gives. Regrouping the additions could fail the test.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.Equal(a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c], ab[r, c]);
            var id = a * a.inverse;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(MathF.Abs(id[r, c] - (r == c ? 1f : 0f)) < 1e-3f, $"entry {r},{c} of a × a⁻¹ is {id[r, c]}");
            Assert.True(ab == a * b);
            Assert.False(ab == a);
        }
    }

    [Fact]
    public void InverseRoundTripsAndSingularGivesZero()
    {
        var m = Matrix4x4.TRS(new Vector3(-4, 2, 9), Quaternion.Euler(12, -70, 33), new Vector3(0.5f, 3, 2));
        var p = new Vector3(0.3f, -7f, 2.5f);
        Near(p, m.inverse.MultiplyPoint(m.MultiplyPoint(p)), 1e-3f);
        // A zero scale on Y makes the determinant 0. The inverse is then the zero matrix, with no
        // exception and no infinities.
        Assert.True(Matrix4x4.Scale(new Vector3(1, 0, 1)).inverse == Matrix4x4.zero);
        Near(new Vector3(0.5f, 3, 2), m.lossyScale);
        Assert.True(m.rotation == Quaternion.Euler(12, -70, 33));
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        var dir = new Vector3(1, 1, 0).normalized;
        var q = Quaternion.LookRotation(dir);
        Near(dir, q * Vector3.forward);
        // Forward alone would also accept an upside-down result, so the up side is checked too.
        Assert.True(Vector3.Dot(q * Vector3.up, Vector3.up) > 0f);
        Near(Vector3.right, Quaternion.LookRotation(Vector3.right) * Vector3.forward);
        // Straight up is the degenerate case, as the direction is then parallel to the usual up
        // vector.
        Near(Vector3.up, Quaternion.LookRotation(Vector3.up) * Vector3.forward);
    }

    [Fact]
    public void FromToAndInverseAndSlerp()
    {
        var q = Quaternion.FromToRotation(Vector3.up, Vector3.right);
        Near(Vector3.right, q * Vector3.up);
        // Opposite vectors have no single rotation axis, so only the outcome is checked.
        Near(Vector3.down, Quaternion.FromToRotation(Vector3.up, Vector3.down) * Vector3.up);
        Near(Vector3.up, Quaternion.Inverse(q) * Vector3.right);
        var half = Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, half.eulerAngles.y, 3);
    }

    /// <summary>
    /// With min 10 and max 0 the value 3 gives 10: the lower bound wins, where System.Math.Clamp
    /// would throw.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(3f, 10f, 0f, 10f)]   // inverted bounds never throw
    public void ClampNeverThrows(float v, float min, float max, float expected) => Assert.Equal(expected, Mathf.Clamp(v, min, max));

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    public void RoundsHalfToEven(float v, float expected) => Assert.Equal(expected, Mathf.Round(v));

    [Fact]
    public void SmallHelpers()
    {
        // Zero counts as positive, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-2f));
        // The result wraps into 0 to 2, so -1.5 + 2 = 0.5.
        Assert.Equal(0.5f, Mathf.Repeat(-1.5f, 2f), 5);
        // The short way from 355 to 5 is +10, and the sum is not wrapped back to 5.
        Assert.Equal(365f, Mathf.LerpAngle(355f, 5f, 1f), 4);
        Assert.Equal(3f, Mathf.MoveTowards(0f, 10f, 3f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        var b = new Bounds(Vector3.zero, Vector3.one);
        b.Encapsulate(new Vector3(2, 0, 0));
        // On x the box spans -0.5 to 0.5 and grows to -0.5 to 2, giving centre 0.75 and size 2.5.
        Near(new Vector3(0.75f, 0, 0), b.center);
        Near(new Vector3(2.5f, 1, 1), b.size);
    }

    [Fact]
    public void MinAndMaxOfLists()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 5f));
        Assert.Equal(5f, Mathf.Max(3f, -2f, 5f));
        Assert.Equal(-2, Mathf.Min(3, -2, 5));
        Assert.Equal(5, Mathf.Max(3, -2, 5));
        // An empty list gives 0; a NaN counts only in first place, as the comparisons leave it.
        Assert.Equal(0f, Mathf.Min(Array.Empty<float>()));
        Assert.Equal(0, Mathf.Max(Array.Empty<int>()));
        Assert.Equal(1f, Mathf.Max(1f, float.NaN, 0.5f));
        // No comparison with NaN is true, so a NaN that starts as the best value is never
        // replaced.
        Assert.True(float.IsNaN(Mathf.Min(float.NaN, 1f, 2f)));
    }

    [Fact]
    public void DegreeFactorsAreTheNarrowedExactRatios()
    {
        Assert.Equal(57.29578f, Mathf.Rad2Deg);
        Assert.Equal(0.017453292f, Mathf.Deg2Rad);
        // The product must come out as exactly 90, which depends on the factor being the nearest
        // float.
        Assert.Equal(90f, MathF.Atan2(1f, 0f) * Mathf.Rad2Deg);
    }
}
