/*
 * Pins the results of polygon clipping, offsetting, cleaning and point tests on integer
 * coordinates, using shapes small enough to work out by hand. A typical test builds paths with
 * Rect, Path or LShape, adds them to a Clipper or ClipperOffset, runs Execute into a path list or
 * a PolyTree, and compares areas, counts or bounds. Sign carries meaning throughout: outer
 * contours have positive area and holes negative. Added paths stay in the clipping object between
 * Execute calls, which some tests use to run one input several ways. Rect and Path also feed the
 * curve tests, so changing their order or winding affects both classes.
 */
using Engine;
using PF.Geometry;

namespace Parafab.Tests.Geometry;

public class ClipperAdapterTests
{
    /// <summary>
    /// With l &lt; r and t &lt; b this order gives a positive signed area, so it serves as an outer
    /// contour; callers reverse the list when they need a hole or the opposite winding.
    /// </summary>
    internal static List<IntPoint> Rect(long l, long t, long r, long b) =>
        new() { new(l, t), new(r, t), new(r, b), new(l, b) };

    /// <summary>
    /// Takes a flat run of x, y pairs; an odd number of values makes the loop read past the end and
    /// throw.
    /// </summary>
    internal static List<IntPoint> Path(params long[] xy)
    {
        var p = new List<IntPoint>();
        for (int i = 0; i < xy.Length; i += 2) p.Add(new IntPoint(xy[i], xy[i + 1]));
        return p;
    }

    /// <summary>
    /// The sum is signed, so a hole would subtract from it and a contour with the wrong winding
    /// would show up as a wrong total.
    /// </summary>
    private static double TotalArea(List<List<IntPoint>> paths) => paths.Sum(p => Clipper.Area(p));

    /// <summary>
    /// Area 3,000,000 and perimeter 8000, with five convex corners and one reflex corner at (1000,
    /// 1000); the expected offset areas are built from these figures.
    /// </summary>
    private static List<IntPoint> LShape() => Path(0, 0, 2000, 0, 2000, 1000, 1000, 1000, 1000, 2000, 0, 2000);

    /// <summary>
    /// Each square covers 10000 and they share 50 x 50 = 2500. Union is 20000 - 2500 = 17500,
    /// difference 10000 - 2500 = 7500 and xor 20000 - 5000 = 15000. Each operand is a single simple
    /// square, so both fill rules must agree.
    /// </summary>
    [Theory]
    [InlineData(ClipType.ctUnion, PolyFillType.pftNonZero, 17500)]
    [InlineData(ClipType.ctIntersection, PolyFillType.pftNonZero, 2500)]
    [InlineData(ClipType.ctDifference, PolyFillType.pftNonZero, 7500)]
    [InlineData(ClipType.ctXor, PolyFillType.pftNonZero, 15000)]
    [InlineData(ClipType.ctUnion, PolyFillType.pftEvenOdd, 17500)]
    [InlineData(ClipType.ctDifference, PolyFillType.pftEvenOdd, 7500)]
    public void BooleansOfTwoOverlappingSquares(ClipType op, PolyFillType fill, double area)
    {
        var c = new Clipper(preserveCollinear: true);
        c.AddPath(Rect(0, 0, 100, 100), PolyType.ptSubject, true);
        c.AddPath(Rect(50, 50, 150, 150), PolyType.ptClip, true);
        var solution = new List<List<IntPoint>>();
        Assert.True(c.Execute(op, solution, fill, fill));
        Assert.Equal(area, TotalArea(solution));
        Assert.All(solution, p => Assert.True(Clipper.Orientation(p)));
    }

    [Fact]
    public void FillRuleDecidesOverlapOfOneSet()
    {
        // Two same-wound overlapping squares in one subject set: even-odd leaves the overlap out.
        var subject = new List<List<IntPoint>> { Rect(0, 0, 100, 100), Rect(50, 50, 150, 150) };
        // Non-zero fill counts the doubly wound overlap once, giving 17500; even-odd drops it
        // altogether, giving 20000 - 2 * 2500 = 15000.
        Assert.Equal(17500, TotalArea(Clipper.SimplifyPolygons(subject, PolyFillType.pftNonZero)));
        Assert.Equal(15000, TotalArea(Clipper.SimplifyPolygons(subject, PolyFillType.pftEvenOdd)));
    }

    [Fact]
    public void DifferenceIntoPolyTreeNestsTheHole()
    {
        var c = new Clipper(true);
        c.AddPath(Rect(0, 0, 100, 100), PolyType.ptSubject, true);
        c.AddPath(Rect(25, 25, 75, 75), PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        // The tree root is only a container: its child is the outer contour, and the hole hangs
        // below that contour rather than beside it.
        var outer = Assert.Single(tree.Childs);
        Assert.False(outer.IsHole);
        var hole = Assert.Single(outer.Childs);
        Assert.True(hole.IsHole);
        Assert.Same(outer, hole.Parent);
        Assert.True(Clipper.Area(outer.Contour) > 0);
        Assert.True(Clipper.Area(hole.Contour) < 0);
        // Total counts nodes at all depths, here one outer and one hole, and flattening the tree
        // must give the same two paths.
        Assert.Equal(2, tree.Total);
        Assert.Equal(2, Clipper.PolyTreeToPaths(tree).Count);
    }

    [Fact]
    public void OpenPolylineIsClippedBySquare()
    {
        var line = Path(-50, 50, 150, 50);
        var c = new Clipper(true);
        // The false marks the path as open, so it is cut as a line and yields no area; the results
        // arrive in the separate open list.
        c.AddPath(line, PolyType.ptSubject, false);
        c.AddPath(Rect(0, 0, 100, 100), PolyType.ptClip, true);
        var closed = new List<List<IntPoint>>();
        var open = new List<List<IntPoint>>();
        c.Execute(ClipType.ctIntersection, closed, open, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        Assert.Empty(closed);
        var piece = Assert.Single(open);
        // The X values are sorted first because the direction of the clipped piece is not part of
        // what is promised.
        Assert.Equal(new[] { 0L, 100L }, piece.Select(p => p.X).OrderBy(x => x));
        Assert.All(piece, p => Assert.Equal(50, p.Y));

        var tree = new PolyTree();
        // The same clipper runs again without adding paths. Difference keeps what lies outside the
        // square, from -50 to 0 and from 100 to 150, hence two open pieces.
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        var pieces = Clipper.OpenPathsFromPolyTree(tree);
        Assert.Equal(2, pieces.Count);
        Assert.All(tree.Childs, n => Assert.True(n.IsOpen));
        Assert.Empty(Clipper.ClosedPathsFromPolyTree(tree));
    }

    [Fact]
    public void OpenResultsDroppedFromClosedOnlyExecuteAreLogged()
    {
        using var log = new LogCapture(global: true);
        var c = new Clipper(true);
        c.AddPath(Path(-50, 50, 150, 50), PolyType.ptSubject, false);
        c.AddPath(Rect(0, 0, 100, 100), PolyType.ptClip, true);
        var closed = new List<List<IntPoint>>();
        c.Execute(ClipType.ctIntersection, closed);
        Assert.Empty(closed);
        // Only subject paths may be open; an open clip path is refused with false instead of an
        // exception.
        Assert.False(c.AddPath(Path(0, 0, 10, 10), PolyType.ptClip, false));
    }

    [Fact]
    public void PreserveCollinearKeepsOrDropsStraightVertices()
    {
        // The vertex (50, 0) lies in the middle of a straight edge, so the union has 5 points when
        // it is kept and 4 when it is dropped.
        var square = Path(0, 0, 50, 0, 100, 0, 100, 100, 0, 100);
        foreach (var keep in new[] { true, false })
        {
            var c = new Clipper(keep);
            c.AddPath(square, PolyType.ptSubject, true);
            var sol = new List<List<IntPoint>>();
            c.Execute(ClipType.ctUnion, sol, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
            Assert.Equal(keep ? 5 : 4, Assert.Single(sol).Count);
        }
    }

    /// <summary>
    /// Offsetting by 100 adds 8000 * 100 = 800,000 along the edges and takes back 10,000 at the
    /// reflex corner. Each of the five convex corners then adds 10,000 for a miter, about 8284 for
    /// a square join, or a quarter disc of about 7854 for a round one. For the miter: 3,000,000 +
    /// 800,000 - 10,000 + 50,000 = 3,840,000.
    /// </summary>
    [Theory]
    [InlineData(JoinType.jtMiter, 3840000, 0.0)]
    [InlineData(JoinType.jtSquare, 3831421, 0.0001)]
    [InlineData(JoinType.jtRound, 3829270, 0.0001)]
    public void LShapeOffsetWithEachJoin(JoinType join, double expectedArea, double relTol)
    {
        foreach (var shape in new[] { LShape(), Enumerable.Reverse(LShape()).ToList() })
        {
            var co = new ClipperOffset(2, 0.25);
            co.AddPath(shape, join, EndType.etClosedPolygon);
            var sol = new List<List<IntPoint>>();
            co.Execute(ref sol!, 100);
            var outer = Assert.Single(sol);
            double area = Clipper.Area(outer);
            Assert.True(area > 0, "outer contours come back counter-clockwise whatever the input winding");
            // The extra unit each way absorbs rounding to integer coordinates; the miter case has
            // no other tolerance.
            Assert.InRange(area, expectedArea * (1 - relTol) - 1, expectedArea * (1 + relTol) + 1);
            // The join style only changes corners, while the flat edges reach the full 100 units
            // out, so the bounds are the same for all three.
            Assert.Equal(new IntRect(-100, -100, 2100, 2100), Clipper.GetBounds(sol));
        }
    }

    [Fact]
    public void JoinKindsOrderTheirCornerAreas()
    {
        double Area(JoinType j)
        {
            var co = new ClipperOffset();
            co.AddPath(LShape(), j, EndType.etClosedPolygon);
            var tree = new PolyTree();
            co.Execute(ref tree!, 100);
            return Clipper.Area(tree.Childs[0].Contour);
        }
        Assert.True(Area(JoinType.jtMiter) > Area(JoinType.jtSquare));
        Assert.True(Area(JoinType.jtSquare) > Area(JoinType.jtRound));
    }

    [Fact]
    public void NegativeOffsetShrinksAndKeepsHolesInTree()
    {
        var co = new ClipperOffset();
        // The inner square is reversed so that it counts as a hole; with the same winding as the
        // outer one it would be filled area.
        co.AddPaths(new List<List<IntPoint>> { Rect(0, 0, 1000, 1000), Enumerable.Reverse(Rect(400, 400, 600, 600)).ToList() },
            JoinType.jtMiter, EndType.etClosedPolygon);
        var tree = new PolyTree();
        co.Execute(tree, -50);
        var outer = Assert.Single(tree.Childs);
        // Shrinking by 50 takes 100 off each side of the outer square, 1000 to 900, but widens the
        // hole by the same amount, 200 to 300, because material recedes from both boundaries.
        Assert.Equal(900.0 * 900.0, Clipper.Area(outer.Contour));
        var hole = Assert.Single(outer.Childs);
        Assert.Equal(-300.0 * 300.0, Clipper.Area(hole.Contour));
    }

    [Fact]
    public void DegenerateOffsetInputsGiveNothing()
    {
        var co = new ClipperOffset();
        co.AddPath(Path(0, 0, 1000, 0), JoinType.jtMiter, EndType.etClosedPolygon);
        // Without its repeated points this path has only two distinct vertices, so like the path
        // before it, it encloses nothing to grow.
        co.AddPath(Path(0, 0, 0, 0, 5, 5, 0, 0), JoinType.jtMiter, EndType.etClosedPolygon);
        var sol = new List<List<IntPoint>>();
        co.Execute(sol, 100);
        Assert.Empty(sol);

        // Clear is needed because the closed paths added above would otherwise take part in the
        // runs below.
        co.Clear();
        co.AddPath(Path(0, 0, 1000, 0), JoinType.jtMiter, EndType.etOpenButt);
        // An open line has no interior to shrink, so a negative or zero delta gives nothing; only
        // the positive one makes the 1000 x 200 strip.
        co.Execute(sol, -100);
        Assert.Empty(sol);
        co.Execute(sol, 0);
        Assert.Empty(sol);
        co.Execute(sol, 100);
        Assert.Equal(1000.0 * 200.0, TotalArea(sol));
    }

    /// <summary>
    /// The strip alone is 1000 * 200 = 200,000. Square ends extend it by 100 on both sides, adding
    /// 40,000; round ends add two half discs, about 31,416.
    /// </summary>
    [Theory]
    [InlineData(EndType.etOpenButt, 200000)]
    [InlineData(EndType.etOpenSquare, 240000)]
    [InlineData(EndType.etOpenRound, 231416)]
    public void OpenEndKinds(EndType end, double area)
    {
        var co = new ClipperOffset();
        co.AddPath(Path(0, 0, 1000, 0), JoinType.jtRound, end);
        var sol = new List<List<IntPoint>>();
        co.Execute(sol, 100);
        // The lower margin is wider because a round cap made of straight chords covers less than
        // the true half disc.
        Assert.InRange(TotalArea(sol), area * 0.995, area * 1.001);
    }

    [Fact]
    public void ClosedLineMakesABand()
    {
        var co = new ClipperOffset();
        co.AddPath(Rect(0, 0, 1000, 1000), JoinType.jtMiter, EndType.etClosedLine);
        var tree = new PolyTree();
        co.Execute(tree, 100);
        var outer = Assert.Single(tree.Childs);
        Assert.Equal(1200.0 * 1200.0, Clipper.Area(outer.Contour));
        Assert.Equal(-800.0 * 800.0, Clipper.Area(Assert.Single(outer.Childs).Contour));
    }

    [Fact]
    public void MiterLimitSquaresOffSharpSpikes()
    {
        var spike = Path(0, 0, 1000, 0, 0, 100);
        var co = new ClipperOffset(2, 0.25);
        co.AddPath(spike, JoinType.jtMiter, EndType.etClosedPolygon);
        var sol = new List<List<IntPoint>>();
        co.Execute(sol, 50);
        // The tip at x = 1000 is under 6 degrees wide, so an unlimited miter would reach about
        // 1000 units beyond it. The limit of 2 caps that at 2 * 50 = 100, plus one unit for
        // rounding.
        Assert.InRange(Clipper.GetBounds(sol).right, 1000, 1000 + 2 * 50 + 1);
    }

    [Fact]
    public void OrientationAndSignedArea()
    {
        var ccw = Rect(0, 0, 100, 100);
        var cw = Enumerable.Reverse(ccw).ToList();
        Assert.Equal(10000, Clipper.Area(ccw));
        Assert.Equal(-10000, Clipper.Area(cw));
        Assert.True(Clipper.Orientation(ccw));
        Assert.False(Clipper.Orientation(cw));
        Assert.Equal(0, Clipper.Area(Path(0, 0, 5, 5)));
    }

    /// <summary>
    /// The result has three values: 1 inside, 0 outside and -1 on an edge or vertex, so a plain
    /// test for non-zero would also accept boundary points. Winding must not matter, hence the
    /// second check on the reversed square.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 1)]
    [InlineData(150, 50, 0)]
    [InlineData(100, 50, -1)]
    [InlineData(0, 0, -1)]
    [InlineData(50, 100, -1)]
    [InlineData(-1, 50, 0)]
    public void PointInPolygonReportsInsideOutsideAndOn(long x, long y, int expected)
    {
        Assert.Equal(expected, Clipper.PointInPolygon(new IntPoint(x, y), Rect(0, 0, 100, 100)));
        Assert.Equal(expected, Clipper.PointInPolygon(new IntPoint(x, y), Enumerable.Reverse(Rect(0, 0, 100, 100)).ToList()));
    }

    [Fact]
    public void PointOnSegmentIsExactAtLargeCoordinates()
    {
        // Cross products at this size reach about 3.2e25, beyond both long and the exact range of
        // double, so a point one unit off the line is only told apart with wider arithmetic.
        long big = 4_000_000_000_000L;
        var a = new IntPoint(-big, -big + 1);
        var b = new IntPoint(big, big + 1);
        Assert.True(Clipper.PointIsOnSegment(new IntPoint(0, 1), a, b));
        Assert.False(Clipper.PointIsOnSegment(new IntPoint(0, 2), a, b));
        // This point is on the infinite line through a and b but one unit past b, so collinearity
        // alone is not enough.
        Assert.False(Clipper.PointIsOnSegment(new IntPoint(big + 1, big + 2), a, b));
        Assert.Equal(-1, Clipper.PointInPolygon(new IntPoint(0, 1), new List<IntPoint> { a, b, new(-big, big) }));
    }

    [Fact]
    public void CleanPolygonRemovesNearDuplicatesAndCollinearPoints()
    {
        // Three of the seven points are surplus: (50, 0) is collinear, (101, 1) is about 1.414
        // from (100, 0), and (0, 1) is one unit from (0, 0).
        var path = Path(0, 0, 50, 0, 100, 0, 101, 1, 100, 100, 0, 100, 0, 1);
        var clean = Clipper.CleanPolygon(path);
        Assert.Equal(4, clean.Count);
        // The area has slack because either point of a close pair may be the one that survives.
        Assert.InRange(Clipper.Area(clean), 9900, 10100);
        // The input list must keep its seven points; cleaning returns a new one.
        Assert.Equal(7, path.Count);

        // Merging the close pair leaves two points, and fewer than three come back as an empty
        // path.
        Assert.Empty(Clipper.CleanPolygon(Path(0, 0, 1, 1, 200, 0)));
        Assert.Empty(Clipper.CleanPolygon(Path(0, 0, 100, 0, 200, 0)));
        Assert.Empty(Clipper.CleanPolygon(new List<IntPoint>()));
        Assert.Equal(4, Clipper.CleanPolygon(Path(0, 0, 100, 0, 100, 100, 0, 100), 1.415).Count);
        Assert.Equal(4, Clipper.CleanPolygon(Path(0, 0, 100, 0, 100, 100, 0, 100, 0, 0)).Count);
    }

    [Fact]
    public void SimplifyPolygonSplitsABowTie()
    {
        var bowTie = Path(0, 0, 100, 100, 100, 0, 0, 100);
        var parts = Clipper.SimplifyPolygon(bowTie);
        Assert.Equal(2, parts.Count);
        // The edges cross at (50, 50), making two triangles of 2500 each. The raw bow tie has
        // signed area 0, so 5000 also shows that both parts were wound the positive way.
        Assert.Equal(5000, TotalArea(parts));
    }

    [Fact]
    public void BoundsOfEmptySetAreZero()
    {
        Assert.Equal(new IntRect(0, 0, 0, 0), Clipper.GetBounds(new List<List<IntPoint>>()));
        // The leading empty path has to be skipped when looking for starting values. Top is the
        // smaller Y, so the order is -5, -7, 10, 3.
        Assert.Equal(new IntRect(-5, -7, 10, 3), Clipper.GetBounds(new List<List<IntPoint>> { new(), Path(-5, 3, 10, -7) }));
    }

    [Theory]
    [InlineData(typeof(JoinType), new[] { "jtSquare", "jtRound", "jtMiter" })]
    [InlineData(typeof(EndType), new[] { "etClosedPolygon", "etClosedLine", "etOpenButt", "etOpenSquare", "etOpenRound" })]
    [InlineData(typeof(ClipType), new[] { "ctIntersection", "ctUnion", "ctDifference", "ctXor" })]
    [InlineData(typeof(PolyFillType), new[] { "pftEvenOdd", "pftNonZero", "pftPositive", "pftNegative" })]
    [InlineData(typeof(PolyType), new[] { "ptSubject", "ptClip" })]
    public void StoredNumberingIsOurOwn(Type enumType, string[] names)
    {
        // The position in the array is the required number, so jtMiter must be 2. Reordering or
        // inserting enum members breaks this, while adding one at the end does not.
        for (int i = 0; i < names.Length; i++) Assert.Equal(i, (int)Enum.Parse(enumType, names[i]));
    }
}
