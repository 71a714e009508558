using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

/// <summary>Tracing runs at its own scale and hands the caller's back.</summary>
[Collection("Precision")]
public class ImageTracingTests
{

    /// <summary>An opaque disc of radius 26 with a transparent 16 × 16 square hole, on a transparent 64 × 64 image.</summary>
    private static Texture2D DiscWithSquareHole()
    {
        var tex = new Texture2D(64, 64) { name = "disc" };
        var px = new Color32[64 * 64];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
                bool inDisc = dx * dx + dy * dy <= 26 * 26;
                bool inHole = x >= 24 && x < 40 && y >= 24 && y < 40;
                px[y * 64 + x] = new Color32(255, 255, 255, (byte)(inDisc && !inHole ? 255 : 0));
            }
        tex.SetPixels32(px);
        return tex;
    }

    [Fact]
    public void DiscWithSquareHoleGivesOneOutlineAndOneHole()
    {
        using var build = Utilities.UsePrecision(Utilities.BuildPrecision(PrecisionLevel.Millimeter));
        var paths = Pather.TraceImageToPaths(DiscWithSquareHole(), 0.5f);
        // The build's precision is back, whatever the trace used.
        Assert.Equal(1000000, Utilities.IntPointPrecision);

        Assert.Equal(2, paths.Count);
        // At precision 1000 one pixel is one world unit: areas in square pixels.
        var areas = paths.Select(p => Clipper.Area(p) / 1e6).ToArray();
        var outer = areas.Single(a => a > 0);
        var hole = -areas.Single(a => a < 0);
        // Three samples per Bézier span cut the disc's nine spans a little short (about 2.3 %).
        Assert.InRange(outer, Math.PI * 26 * 26 * 0.97, Math.PI * 26 * 26 * 1.02);
        Assert.InRange(hole, 256 * 0.98, 256 * 1.02);
        // The one-pixel margin shifts the picture by one cell.
        var b = Clipper.GetBounds(paths);
        Assert.InRange(b.left / 1000.0, 7.0, 8.0);
        Assert.InRange(b.right / 1000.0, 58.0, 59.0);
    }

    public static IEnumerable<object[]> NothingToTrace() => new[]
    {
        new object[] { new Texture2D(8, 8) },   // fully transparent
        new object[] { new Texture2D(0, 0) },   // no pixels
    };

    [Theory]
    [MemberData(nameof(NothingToTrace))]
    public void NothingToTraceGivesAnEmptySetAndALogLine(Texture2D image)
    {
        using var log = new LogCapture();
        using var pass = Utilities.UsePrecision(10000);
        var transparent = new Color32[image.width * image.height];
        if (transparent.Length > 0) image.SetPixels32(transparent);
        Assert.Empty(Pather.TraceImageToPaths(image, 0.5f));
        Assert.Contains(log.Lines, l => l.StartsWith("Image tracing", StringComparison.Ordinal));
        Assert.Equal(10000, Utilities.IntPointPrecision);
    }

    [Fact]
    public void NoImageGivesAnEmptySet()
    {
        using var log = new LogCapture();
        Assert.Empty(Pather.TraceImageToPaths(null, 0.5f));
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void ClosingBezierKeepsBothControlPoints()
    {
        // A closed curve of a line and a Bézier that closes on the line's start.
        var a = new Vector2(0, 0);
        var b = new Vector2(10, 0);
        var curves = new List<TracedCurve>
        {
            TracedCurve.Line(a, b),
            TracedCurve.Bezier(b, new Vector2(10, 10), new Vector2(0, 10), a),
        };
        var points = Pather.ControlPoints(curves);
        Assert.Equal(2, points.Count);
        // The closing segment arrives at the first point through the Bézier's second control point.
        Assert.Equal(new Vector2(0, 10), points[0].position + points[0].localHandleA);
        Assert.False(points[0].isPoint());
        Assert.Equal(new Vector2(10, 10), points[1].position + points[1].localHandleB);
        // The line's handle at b is b itself, so the line stays straight.
        Assert.Equal(Vector2.zero, points[1].localHandleA);

        using var tracing = Utilities.UsePrecision(Pather.TracingPrecision);
        var traced = Pather.ProcessCurveArray(new List<List<TracedCurve>> { curves })!;
        var area = Math.Abs(Clipper.Area(traced.Single())) / 1e6;
        // The cubic from (10,0) via (10,10), (0,10) to (0,0) closes an area of 60 with the line (49.4 sampled in
        // three steps); losing the second control point would leave 30 (24.7).
        Assert.InRange(area, 45, 61);
        Assert.Null(Pather.ProcessCurveArray(new List<List<TracedCurve>>()));
    }
}
