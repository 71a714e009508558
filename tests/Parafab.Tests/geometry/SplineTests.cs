/*
 * Checks Spline, which turns plan points into headings, corner nodes, lengths, stations along the
 * curve and inset corner pieces. The shapes are small enough to work out by hand. Building a
 * Spline already measures it, so metric tests read its properties at once, while repeater and
 * corner results exist only after their own calls. For corners, getSmoothSubsplineIndicies runs
 * first and createGroupedCornerNodes_NearBreakAngleVertices after it. AssertFinite holds the
 * checks that degenerate and random input must pass too.
 */
using CsCheck;
using Engine;
using PF.Geometry;
using static Parafab.Tests.Geometry.ClipperAdapterTests;

namespace Parafab.Tests.Geometry;

/// <summary>Integer paths here are at the start precision of 1000 (1000 units = 1 world unit).</summary>
public class SplineTests
{
    private static List<Vector2> V(params float[] xy)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < xy.Length; i += 2) l.Add(new Vector2(xy[i], xy[i + 1]));
        return l;
    }

    private static Spline Square() => new(V(0, 0, 10, 0, 10, 10, 0, 10), true);
    private static Spline OpenL() => new(V(0, 0, 10, 0, 10, 10), false);

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected} got {actual}");

    private static bool Finite(Matrix4x4 m)
    {
        for (int i = 0; i < 16; i++) if (!float.IsFinite(m[i])) return false;
        return true;
    }

    [Fact]
    public void ClosedSquareMetrics()
    {
        var s = Square();
        Assert.All(s.breakingAngles, a => Assert.Equal(90f, a, 3));
        Assert.All(Enumerable.Range(0, 4), i => { Assert.True(s.isSharp(i)); Assert.False(s.isBlend(i)); Assert.True(s.isSeam(i)); });
        // Two derived vertices per corner, 4 × 2 = 8. The open L below gets 4, its ends being
        // single.
        Assert.Equal(8, s.derivedVertices.Count);
        Assert.Equal(40f, s.length, 4);
        // Distance at each vertex over the whole length, 10 / 40 = 0.25. The closing edge counts,
        // so running_distances has a fifth entry, 40.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, s.normalizedUvalues);
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, s.running_distances);
        // Headings run against the usual angle: an edge along +y is 270, not 90. Rounding comes
        // first because the arrays are compared exactly.
        Assert.Equal(new[] { 0f, 270f, 180f, 90f }, s.edgeRotations.Select(r => MathF.Round(r, 3)));
        // The first normal is repeated as a fifth entry to close the loop; it points out of the
        // square.
        Assert.Equal(5, s.edgeNormals.Count);
        Near(new Vector3(0, -1, 0), s.edgeNormals[0]);
        Near(s.edgeNormals[0], s.edgeNormals[4]);
        Assert.All(s.bevelAngles, b => Assert.Equal(45f, MathF.Abs(b), 3));
        Assert.Equal(2, s.allocatedVerticesCount);
        // Each corner node sits on its vertex and is stretched by the mitre factor √2.
        for (int k = 0; k < 4; k++)
        {
            Near(new Vector3(s.controlVertices[k].x, 0, s.controlVertices[k].y), s.nodeTransforms[k].GetPosition());
            Assert.Equal(MathF.Sqrt(2f), s.nodeTransforms[k].MultiplyVector(Vector3.right).magnitude, 3);
        }
        Assert.False(s.jointIsAcute(0));
        Assert.True(s.jointIsAcute(1));
        Assert.False(s.jointIsAcute(3));
    }

    /// <summary>
    /// The angle is rounded before it is compared, halves going to the even number. So 60.5 becomes
    /// 60, which is both sharp and blend, 61.5 becomes 62 and is only sharp, and 59.4 becomes 59
    /// and is only blend.
    /// </summary>
    [Theory]
    [InlineData(60f, true, true)]
    [InlineData(60.5f, true, true)]
    [InlineData(61.5f, true, false)]
    [InlineData(59.4f, false, true)]
    [InlineData(120f, true, false)]
    public void CornerRulesRoundToNearestEven(float turn, bool sharp, bool blend)
    {
        float a = turn * Mathf.Deg2Rad;
        var s = new Spline(V(0, 0, 10, 0, 10 + 10 * MathF.Cos(a), 10 * MathF.Sin(a)), false);
        Assert.Equal(turn, s.breakingAngles[1], 2);
        Assert.Equal(sharp, s.isSharp(1));
        Assert.Equal(blend, s.isBlend(1));
        Assert.False(s.isBlend(3));
        Assert.False(s.isSeam(3));
    }

    [Fact]
    public void OpenSplineFromPathAgreesOnOneClosedFlag()
    {
        var s = new Spline(Path(0, 0, 10000, 0, 10000, 10000), false);
        Assert.Equal(ShapeState.Open, s.shapeState);
        Assert.False(s.isClosed);
        Assert.Equal(4, s.derivedVertices.Count);
        Assert.Equal(20f, s.length, 3);

        // Setting either property must update the other and measure again. Closing adds the edge
        // from (10, 10) back to (0, 0), √200 ≈ 14.14 long.
        s.isClosed = true;
        Assert.Equal(ShapeState.Closed, s.shapeState);
        Assert.Equal(6, s.derivedVertices.Count);
        Assert.Equal(20f + MathF.Sqrt(200f), s.length, 3);
        s.shapeState = ShapeState.Open;
        Assert.Equal(4, s.derivedVertices.Count);
    }

    [Fact]
    public void RepeatedClosingPointsAreDropped()
    {
        var path = Path(0, 0, 5000, 0, 5000, 5000, 0, 0);
        var s = new Spline(path, true);
        // The repeated point is removed from the caller's own list, so a path passed in can come
        // back shorter.
        Assert.Equal(3, path.Count);
        Assert.Equal(3, s.controlVertices.Count);

        // A last point within 0.0001 of the first counts as a repeat too, and closes the spline
        // although false was passed.
        var nearly = new Spline(V(0, 0, 5, 0, 5, 5, 0.0001f, 0), false);
        Assert.Equal(3, nearly.controlVertices.Count);
        Assert.True(nearly.isClosed);
        Assert.Equal(ShapeState.Closed, nearly.shapeState);
    }

    [Fact]
    public void TwoPointSplineLengthIsItsSegment()
    {
        var s = new Spline(V(1, 1, 4, 5), false);
        Assert.Equal(5f, s.length, 4);
        Assert.True(Finite(s.begTransform) && Finite(s.endTransform));
    }

    /// <summary>
    /// The second edge is about 10.01 long and turns by under 3°. A first edge of 10 is similar
    /// enough for a bevel and one of 12 is not; the exact limit is not tested.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(12f, false)]
    public void OpenStartIsBevelledOnlyForSimilarNearlyStraightEdges(float firstEdge, bool bevelled)
    {
        var s = new Spline(V(-firstEdge, 0, 0, 0, 10, 0.5f, 20, 1.5f), false);
        Assert.Equal(bevelled, s.isBeveledA);
        if (!bevelled) Assert.Equal(0f, s.bevelAngles[0]);
        else Assert.Equal(s.bevelAngles[2], s.bevelAngles[0]);
    }

    [Fact]
    public void OpenEndNodeFollowsTheLastEdge()
    {
        var s = OpenL();
        Assert.Equal(s.edgeRotations[1] + 90f, s.nodeRotations[2], 3);
        Assert.Equal(s.edgeRotations[0], s.nodeRotations[0], 3);
        // The end cap faces along the last edge (+Z in 3D), whatever the closing chord does.
        var cap = s.nodeTransforms[2];
        Near(new Vector3(10, 0, 10), cap.GetPosition());
        var alt = new Spline(V(0, 0, 10, 0, 10, 10), false);
        // Moving the first vertex swings the closing chord but leaves the last edge alone. The
        // metrics are rebuilt after the edit so that nodeTransforms describes the moved shape.
        alt.controlVertices[0] = new Vector2(-50, 30);
        alt.initializeCurveMetrics(false);
        Near(cap.MultiplyVector(Vector3.forward), alt.nodeTransforms[2].MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void ShiftLeavesMarkers()
    {
        var s = new Spline(V(999999, 0, 1, 1, 888888, 2), false);
        s.shift(1, 2);
        Assert.Equal(new[] { new Vector2(999999, 0), new Vector2(2, 3), new Vector2(888888, 2) }, s.controlVertices);
    }

    /// <summary>
    /// The L is 20 long, so 15 lies 5 up the second edge, at z = 5 with heading 270. Lengths
    /// outside 0 to 20 run straight on along the end edges: 25 reaches z = 15 and -5 reaches x =
    /// -5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f, 0f)]
    [InlineData(15f, 10f, 5f, 270f)]
    [InlineData(25f, 10f, 15f, 270f)]
    [InlineData(-5f, -5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void MatrixAtLengthOnAnOpenL(float len, float x, float z, float heading)
    {
        var m = OpenL().matrixAtLength(len);
        Near(new Vector3(x, 0, z), m.GetPosition());
        UtilitiesTests.MatNear(Matrix4x4.TRS(new Vector3(x, 0, z), Quaternion.Euler(0, heading, 0), Vector3.one), m, 1e-3f);
    }

    [Fact]
    public void MatrixAtLengthOnAClosedSquareWalksBothWays()
    {
        var s = Square();
        // 35 is 5 along the closing edge from (0, 10) to (0, 0). On a closed spline -5 wraps to 40
        // - 5 = 35, the same place.
        Near(new Vector3(0, 0, 5), s.matrixAtLength(35f).GetPosition());
        Near(new Vector3(0, 0, 5), s.matrixAtLength(-5f).GetPosition());
        Near(new Vector3(10, 0, 10), s.matrixAtLength(20f).GetPosition());
        UtilitiesTests.MatNear(Matrix4x4.TRS(new Vector3(0, 0, 5), Quaternion.Euler(0, 90f, 0), Vector3.one), s.matrixAtLength(-5f), 1e-3f);
        Assert.True(s.matrixAtLength(1e9f).isIdentity);
    }

    [Fact]
    public void RepeaterStationsAlongAStraightSpan()
    {
        var s = new Spline(V(0, 0, 10, 0), false);
        // 3 does not divide 10, so the span gets 4 cells of 2.5, not 3 longer ones. Five nodes
        // bound them, and each cell position is a cell's middle, the first at 1.25.
        s.setRepeaterTransforms(0, 0, 3);
        Assert.Equal(new[] { 0f, 2.5f, 5f, 7.5f, 10f }, s.repeaterNodePositions!.Select(p => p.x));
        Assert.Equal(new[] { 1.25f, 3.75f, 6.25f, 8.75f }, s.repeaterCellPositions!.Select(p => p.x));
        Assert.All(s.repeaterNodeRotations!, r => Assert.Equal(0f, r, 3));
        Assert.Equal(4, s.repeaterCellTransforms!.Count);

        var empty = new Spline(V(3, 3), false);
        empty.setRepeaterTransforms(0, 0, 1);
        Assert.Empty(empty.repeaterNodePositions!);
    }

    [Fact]
    public void RepeaterHeadingsFollowTheirEdges()
    {
        var s = new Spline(V(0, 0, 10, 0, 10, 10, 20, 10), false);
        s.setRepeaterTransforms(0, 0, 5);
        var byPos = s.repeaterNodePositions!.Zip(s.repeaterNodeRotations!).ToList();
        // Each 10-long edge splits into 2 cells of 5, so 3 edges give 6 cells and 7 nodes, shared
        // corners counted once.
        Assert.Equal(7, byPos.Count);
        Assert.Equal(270f, byPos.Single(p => p.First == new Vector2(10, 5)).Second, 3);
        Assert.Equal(0f, byPos.Single(p => p.First == new Vector2(15, 10)).Second, 3);
    }

    [Fact]
    public void RepeaterPlacementGovernor()
    {
        using var log = new LogCapture();
        var s = new Spline(V(0, 0, 10, 0), false);
        // This spacing would need 10 / 0.05 = 200 cells, but placement stops at 151 nodes and logs
        // that it did.
        s.setRepeaterTransforms(0, 0, 0.05f);
        Assert.Equal(151, s.repeaterNodePositions!.Count);
        Assert.Contains("governor hit)", log.Lines);
    }

    [Fact]
    public void SmoothRunsGroupsAndSpansOfAClosedSquare()
    {
        var s = Square();
        var runs = s.getSmoothSubsplineIndicies(3, 100);
        Assert.Equal(4, runs.Count);
        Assert.All(runs, r => Assert.Equal(10f, r.length, 3));
        Assert.Equal(4, s.breakIndices.Count);

        s.createGroupedCornerNodes_NearBreakAngleVertices(2);
        Assert.Equal(4, s.groupedCornerNodes.Count);
        Assert.Equal(4, s.insetSplines!.Count);
        Assert.All(s.insetSplines, c => Assert.Equal(3, c.controlVertices.Count));
        Assert.Equal(4, s.insetSpanSplines!.Count);
        // A corner size of 2 takes 1 from each side of a vertex, so a side of 10 keeps 10 - 1 - 1
        // = 8.
        Assert.All(s.insetSpanSplines, sp => { Assert.Equal(8f, sp.length, 3); Assert.Equal(ShapeState.Open, sp.shapeState); });
    }

    [Fact]
    public void AllShortRunsMakeOneClosedCorner()
    {
        var s = Square();
        s.getSmoothSubsplineIndicies(3, 100);
        // Each side of 10 is shorter than the corner size of 20, so all corners merge into one
        // closed piece. The span list is then null, not empty.
        s.createGroupedCornerNodes_NearBreakAngleVertices(20);
        var only = Assert.Single(s.insetSplines!);
        Assert.Equal(ShapeState.Closed, only.shapeState);
        Assert.Null(s.insetSpanSplines);
    }

    [Fact]
    public void OpenLCornersAndSpans()
    {
        var s = OpenL();
        var runs = s.getSmoothSubsplineIndicies(3, 100);
        Assert.Equal(2, runs.Count);
        Assert.Equal(new[] { 0, 1, 2 }, s.breakIndices);
        s.createGroupedCornerNodes_NearBreakAngleVertices(2);
        Assert.Equal(new[] { new[] { 0 }, new[] { 1 }, new[] { 2 } }, s.groupedCornerNodes.Select(g => g.ToArray()));
        Assert.Equal(V(9, 0, 10, 0, 10, 1), s.insetSplines![1].controlVertices);
        Assert.Equal(V(1, 0, 9, 0), s.insetSpanSplines![0].controlVertices);
        Assert.Equal(V(10, 1, 10, 9), s.insetSpanSplines[1].controlVertices);
        // There is one span per corner group, and nothing follows the group at the open end, so
        // its span has no vertices.
        Assert.Empty(s.insetSpanSplines[2].controlVertices);
    }

    [Fact]
    public void SingleRunWithoutGroupsIsOneSpan()
    {
        var s = new Spline(V(0, 0, 10, 0, 20, 1), false);
        s.getSmoothSubsplineIndicies(3, 100);
        s.groupedCornerNodes = new List<List<int>>();
        s.getInsetCornerSplines(1);
        Assert.Single(s.insetSpanSplines!);
    }

    [Fact]
    public void SubdivisionSplitsOnlyLongSegments()
    {
        var s = new Spline(V(0, 0, 10, 0, 10, 3), false);
        // 10 / 4 = 2.5 gives 2 pieces of 5, so a piece may be longer than the 4 asked for. The
        // edge of 3 stays whole.
        s.subdivideLongSegments(4);
        Assert.Equal(V(0, 0, 5, 0, 10, 0, 10, 3), s.controlVertices);
        var c = new Spline(V(0, 0, 10, 0, 10, 10, 0, 10), true);
        c.subdivideLongSegments(4);
        Assert.Equal(8, c.controlVertices.Count);
        Assert.Equal(new Vector2(0, 5), c.controlVertices[^1]);
    }

    [Fact]
    public void DegenerateInputGivesFiniteTransforms()
    {
        // These bring zero-length edges, which have no direction, and a line that doubles back,
        // where a mitre has no finite length.
        foreach (var verts in new[] { V(1, 1), V(1, 1, 1, 1, 1, 1), V(0, 0, 5, 0, 10, 0, 5, 0), V(0, 0, 0, 0, 3, 0, 3, 0) })
            foreach (var closed in new[] { true, false })
            {
                // Each Spline gets a copy, since verts serves both closed values and a constructor
                // can shorten the list it is given.
                var s = new Spline(new List<Vector2>(verts), closed);
                AssertFinite(s);
            }
    }

    private static void AssertFinite(Spline s)
    {
        Assert.All(s.nodeTransforms, m => Assert.True(Finite(m), m.ToString()));
        Assert.True(Finite(s.begTransform) && Finite(s.endTransform) && Finite(s.capATransform) && Finite(s.capBTransform));
        Assert.All(s.nodeRotations.Concat(s.edgeRotations).Concat(s.bevelAngles), a => Assert.True(float.IsFinite(a)));
        Assert.All(s.normalizedUvalues, u => Assert.InRange(u, 0f, 1f));
        for (int k = 1; k < s.running_distances.Count; k++) Assert.True(s.running_distances[k] >= s.running_distances[k - 1]);
        foreach (var len in new[] { -3f, 0f, 0.5f, s.length * 0.5f, s.length, s.length + 2f })
            Assert.True(Finite(s.matrixAtLength(len)));
        s.setRepeaterTransforms(0, 0, 0.7f);
        Assert.All(s.repeaterNodeTransforms!.Concat(s.repeaterCellTransforms!), m => Assert.True(Finite(m)));
    }

    [Fact]
    public void RandomPolylinesGiveFiniteMonotoneMetrics()
    {
        // Small integer grids make coincident points, collinear runs and hairpins common.
        var gen = Gen.Select(Gen.Int[-3, 3].Array[2, 24], Gen.Bool);
        gen.Sample((xy, closed) =>
        {
            var verts = new List<Vector2>();
            // The bound i + 1 < xy.Length drops the last number of an odd-length array, which has
            // no partner.
            for (int i = 0; i + 1 < xy.Length; i += 2) verts.Add(new Vector2(xy[i], xy[i + 1]));
            var s = new Spline(verts, closed);
            AssertFinite(s);
            s.getSmoothSubsplineIndicies(1, 2);
            // Grouping needs at least one run. insetSpanSplines may be null afterwards, when
            // grouping was skipped or the corners merged into one.
            if (s.subsplines.Count > 0) s.createGroupedCornerNodes_NearBreakAngleVertices(1);
            foreach (var span in s.insetSpanSplines ?? new List<Spline>()) AssertFinite(span);
        }, iter: 400);
    }
}
