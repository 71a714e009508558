/*
 * Checks how PathCrossings.CountUpTo counts places where edges of a set of integer paths cross,
 * within one path or between two. Small shapes with a known count go through the Cases table, and
 * a dense rosette covers the cap.
 */
using PF.Geometry;
using static Parafab.Tests.Geometry.ClipperAdapterTests;

namespace Parafab.Tests.Geometry;

public class PathCrossingsTests
{
    /// <summary>
    /// Stepping two fifths of a turn visits the corners in the order 0, 2, 4, 1, 3, so an edge
    /// crosses two others: 5 × 2 / 2 = 5 crossings.
    /// </summary>
    private static List<IntPoint> Pentagram()
    {
        var star = new List<IntPoint>();
        for (int k = 0; k < 5; k++)
        {
            double a = Math.PI / 2 + 2 * Math.PI * (2 * k % 5) / 5;
            star.Add(new IntPoint((long)Math.Round(1000 * Math.Cos(a)), (long)Math.Round(1000 * Math.Sin(a))));
        }
        return star;
    }

    /// <summary>
    /// The flag says whether the last point joins the first, and the Z shows its effect: only the
    /// closing edge from (10, 0) to (0, 10) crosses the diagonal, at (5, 5). Paths that merely meet
    /// at a common corner count as zero.
    /// </summary>
    public static TheoryData<string, List<List<IntPoint>>, bool, long> Cases => new()
    {
        { "square", [Rect(0, 0, 10, 10)], true, 0 },
        { "bow tie", [Path(0, 0, 10, 10, 10, 0, 0, 10)], true, 1 },
        { "pentagram", [Pentagram()], true, 5 },
        { "Z open", [Path(0, 10, 10, 10, 0, 0, 10, 0)], false, 0 },
        { "Z closed", [Path(0, 10, 10, 10, 0, 0, 10, 0)], true, 1 },
        { "two overlapping squares", [Rect(0, 0, 10, 10), Rect(5, 5, 15, 15)], true, 2 },
        { "horizontal across vertical", [Path(-10, 0, 10, 0), Path(0, -10, 0, 10)], false, 1 },
        { "touching at a shared corner", [Path(0, 0, 10, 10, 20, 0), Path(0, 20, 10, 10, 20, 20)], false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CountsProperCrossingsOfEdges(string name, List<List<IntPoint>> paths, bool closed, long crossings)
    {
        // Assert.True is used so that a failure names the shape.
        Assert.True(crossings == PathCrossings.CountUpTo(paths, closed, long.MaxValue), name);
    }

    [Fact]
    public void StopsJustPastTheCap()
    {
        // A square turning by a degree each side: about n²/4 crossings.
        var rosette = new List<IntPoint>();
        double x = 0, y = 0, a = 0;
        for (int i = 0; i <= 2000; i++)
        {
            rosette.Add(new IntPoint((long)(x * 1000), (long)(y * 1000)));
            x += Math.Cos(a);
            y += Math.Sin(a);
            a += 91 * Math.PI / 180;
        }
        // Counting ends one past the cap, so 1001 means "more than 1000" and is no total. The full
        // count for 2000 sides is near 2000² / 4 = 1,000,000.
        Assert.Equal(1001, PathCrossings.CountUpTo([rosette], false, 1000));
        Assert.InRange(PathCrossings.CountUpTo([rosette], false, long.MaxValue), 990_000, 1_010_000);
    }
}
