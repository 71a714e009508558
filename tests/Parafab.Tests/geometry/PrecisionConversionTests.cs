/*
 * Checks the conversions between float coordinates and integer points, which multiply or divide by
 * the shared factor Utilities.IntPointPrecision. Tests that set the factor hold the object
 * returned by UsePrecision in a using declaration, so the former value comes back even when an
 * assertion fails. The overflow test stands in its own class because it also depends on a log-once
 * flag.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

[Collection("Precision")]
public class PrecisionConversionTests
{

    [Fact]
    public void StartsAtOneThousand()
    {
        // The suite never leaves it changed, so every other test sees the start value.
        Assert.Equal(1000, Utilities.IntPointPrecision);
    }

    /// <summary>
    /// Both setters write the same factor, so the later call wins. The undefined level 7 gets the
    /// values of Meter, 1000 and 10000.
    /// </summary>
    [Theory]
    [InlineData(PrecisionLevel.Millimeter, 10000, 1000000)]
    [InlineData(PrecisionLevel.Meter, 1000, 10000)]
    [InlineData(PrecisionLevel.Kilometer, 100, 1000)]
    [InlineData((PrecisionLevel)7, 1000, 10000)]
    public void SettersMapLevels(PrecisionLevel level, int realtime, int build)
    {
        // Passing the current factor changes nothing now; it only arranges for the value to be put
        // back after the setters have run.
        using var restore = Utilities.UsePrecision(Utilities.IntPointPrecision);
        Utilities.setRealtimePrecisionFactor(level);
        Assert.Equal(realtime, Utilities.IntPointPrecision);
        Utilities.setBuildPrecisionFactor(level);
        Assert.Equal(build, Utilities.IntPointPrecision);
    }

    /// <summary>
    /// At 1000, -1.2345 scales to -1234.5 and becomes -1234, where rounding down would give -1235.
    /// Positive and negative inputs therefore stay mirror images, and anything smaller than one
    /// unit becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 1.2345f, -1.2345f, 1234, -1234)]
    [InlineData(1000000, 1.2345f, -1.2345f, 1234500, -1234500)]
    [InlineData(10000, 1.2345f, -1.2345f, 12345, -12345)]
    [InlineData(100, 1.2345f, -1.2345f, 123, -123)]
    [InlineData(1000, 0.0009f, -0.0009f, 0, 0)]
    [InlineData(1000, 2.9999f, -2.9999f, 2999, -2999)]
    public void Vec2ToIntPointTruncatesTowardZero(int precision, float x, float y, long ex, long ey)
    {
        using var scale = Utilities.UsePrecision(precision);
        Assert.Equal(new IntPoint(ex, ey), Utilities.Vec2_2_IntPt(new Vector2(x, y)));
    }

    /// <summary>
    /// FloorToInt differs from the point conversion below zero: -1234.5 becomes -1235, and -0.00001
    /// × 10000 = -0.1 becomes -1. The test does the scaling itself.
    /// </summary>
    [Theory]
    [InlineData(1000, -1.2345f, -1235)]
    [InlineData(1000, 1.2345f, 1234)]
    [InlineData(10000, -0.00001f, -1)]
    public void FloorRoundsTowardMinusInfinity(int precision, float f, long expected)
    {
        using var scale = Utilities.UsePrecision(precision);
        Assert.Equal(expected, Utilities.FloorToInt(f * precision));
    }

    [Theory]
    [InlineData(1000, 1234, -1234, 1.234f, -1.234f)]
    [InlineData(1000000, 1500000, -500, 1.5f, -0.0005f)]
    [InlineData(100, 5, 250, 0.05f, 2.5f)]
    public void IntPointToVectorsDivide(int precision, long x, long y, float ex, float ey)
    {
        using var scale = Utilities.UsePrecision(precision);
        var v = Utilities.IntPt2Vec2(new IntPoint(x, y));
        Assert.Equal(ex, v.x, 6);
        Assert.Equal(ey, v.y, 6);
        // The point's y goes to world z, and the extra argument becomes the height.
        var v3 = Utilities.IntPt2Vec3(new IntPoint(x, y), 7f);
        Assert.Equal(new Vector3(ex, 7f, ey), v3);
        Assert.Equal(ex, Utilities.cInt2f((int)x), 6);
    }

    /// <summary>
    /// An integer point doesn't carry its factor. (2, 3) is stored as (2000, 3000) at 1000, and
    /// reading it at Meter's build factor of 10000 gives (0.2, 0.3), so the factor must not change
    /// between making and reading geometry.
    /// </summary>
    [Fact]
    public void GeometryMadeUnderOneFactorScalesUnderAnother()
    {
        using var restore = Utilities.UsePrecision(Utilities.IntPointPrecision);
        var ip = Utilities.Vec2_2_IntPt(new Vector2(2f, 3f));
        Utilities.setBuildPrecisionFactor(PrecisionLevel.Meter);
        Assert.Equal(new Vector2(0.2f, 0.3f), Utilities.IntPt2Vec2(ip));
    }

    /// <summary>
    /// C# leaves a plain cast of NaN to an integer unspecified, so the zero has to be a deliberate
    /// result.
    /// </summary>
    [Fact]
    public void NaNConvertsToZero()
    {
        Assert.Equal(new IntPoint(0, 0), Utilities.Vec2_2_IntPt(new Vector2(float.NaN, float.NaN)));
        Assert.Equal(0, Utilities.FloorToInt(float.NaN));
    }

    [Fact]
    public void PathConversionsFollowAxisAndPrecision()
    {
        using var scale = Utilities.UsePrecision(10000);
        var path = new List<IntPoint> { new(10000, 20000), new(-5000, 0) };
        var y = Utilities.path2Vec3s(path, Axis.Y, 4f);
        Assert.Equal(new Vector3(1f, 4f, 2f), y[0]);
        var z = Utilities.path2Vec3s(path, Axis.Z, 4f);
        // For Axis.Z the path's y stays y and the offset goes to z; for Axis.Y the offset is the
        // height.
        Assert.Equal(new Vector3(-0.5f, 0f, 4f), z[1]);
        var pts = Utilities.path2polygonPts(path);
        Assert.Equal(1.0, pts[0].X, 12);
        Assert.Equal(2.0, pts[0].Y, 12);
        // Three units by 10000 units at factor 10000 is 0.0003 × 1, so the area is divided by the
        // factor twice.
        Assert.Equal(1e-4f * 3f, Utilities.pathArea(new List<IntPoint> { new(0, 0), new(3, 0), new(3, 10000), new(0, 10000) }), 6);
    }
}

/// <summary>
/// The out-of-range warning is logged once per process and the log is shared, so this runs after
/// the parallel tests, alone: another test's overflow would otherwise take or add the one line.
/// </summary>
[Collection("Alone")]
public class PrecisionOverflowTests
{
    [Fact]
    public void OverflowClampsAndLogsOnce()
    {
        using var restore = Utilities.UsePrecision(Utilities.IntPointPrecision);
        Utilities.setBuildPrecisionFactor(PrecisionLevel.Millimeter);
        // The flag outlives a single test, so it is cleared before the first overflow; otherwise
        // an earlier warning would suppress the line expected here.
        Utilities.s_overflowLogged = 0;
        using var log = new LogCapture();
        // At a factor of 1,000,000, 3000 scales to 3,000,000,000, above int.MaxValue
        // (2,147,483,647). The limit is thus about ±2147 units, and larger values stick at the int
        // bounds.
        var ip = Utilities.Vec2_2_IntPt(new Vector2(3000f, -3000f));
        Assert.Equal(new IntPoint(int.MaxValue, int.MinValue), ip);
        // A second overflow, which must be clamped without adding a line.
        Utilities.Vec2_2_IntPt(new Vector2(5000f, 0f));
        Assert.Single(log.Lines, l => l.Contains("out of range"));
    }
}
