/*
 * Checks the curve code from integer outlines to placed points: Curve2D for flat outlines, Curve3D
 * for pipe paths with rounded corners, the editable control points, and the PFBezier formulas.
 * Integer paths use 1000 units per world unit, and a flat point (x, y) is placed in the world at
 * (x, 0, y). Curve2D derives its points on construction, whereas a Curve3D needs DerivePoints
 * after its control points are added. The control point clock is static state, so the test that
 * replaces it must put it back.
 */
using Engine;
using PF.Geometry;
using static Parafab.Tests.Geometry.ClipperAdapterTests;

namespace Parafab.Tests.Geometry;

/// <summary>Integer paths at the start precision of 1000.</summary>
public class CurveTests
{
    /// <summary>
    /// A NaN in either vector makes the comparison false, so a broken result fails here instead of
    /// slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected} got {actual}");

    [Fact]
    public void ClosedSquareDoublesEachCornerIntoRuns()
    {
        // All four 90 degree turns count as sharp, so each corner is stored twice, once ending a
        // run and once starting the next: 4 sides * 2 = 8 points, with lines holding one index
        // pair per side.
        var c = new Curve2D(Path(0, 0, 10000, 0, 10000, 10000, 0, 10000), true, 60, false);
        var xs = c.derivedCurvePoints.Select(p => (p.position.x, p.position.y)).ToList();
        Assert.Equal(new[] { (0f, 0f), (10f, 0f), (10f, 0f), (10f, 10f), (10f, 10f), (0f, 10f), (0f, 10f), (0f, 0f) }, xs);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, c.lines);
        Assert.Equal(4, c.smoothSegments.Count);
        Assert.All(c.smoothSegments, r => Assert.Equal(2, r.Count));
        // Running length at each corner; the fifth entry is the return to the start, so the last
        // value is the whole perimeter.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, c.uDistances);
        Assert.All(c.smoothSegments, r => Assert.Equal(1f, c.derivedCurvePoints[r[^1]].uSharps));
        // Index 2 is the second copy of the corner at (10, 0), where a new run begins and the
        // distance starts again from zero.
        Assert.Equal(0f, c.derivedCurvePoints[2].uDistanceSinceLastSharpCorner);
    }

    [Fact]
    public void ClosedCurveStartsAtItsFirstCornerButAnOpenOneKeepsItsEnds()
    {
        // Vertex 0 is a shallow bump mid-edge, so the first corner is vertex 1.
        var ring = Path(5000, 500, 10000, 0, 10000, 10000, 0, 10000, 0, 0);
        // The path turns by only about 11 degrees at vertex 0 but by about 96 at vertex 1, so the
        // ring is rotated to begin there and no smooth run is split by the seam.
        var closed = new Curve2D(ring, true, 60, false);
        Assert.Equal(new Vector2(10, 0), closed.derivedPointPositions[0]);

        // An open curve has real ends, so it may not be rotated in this way even though its first
        // sharp turn comes later.
        var open = new Curve2D(Path(0, 0, 5000, 100, 10000, 0, 10000, 10000), false, 60, false);
        Assert.Equal(new Vector2(0, 0), open.derivedPointPositions[0]);
        Assert.Equal(new Vector2(10, 10), open.derivedPointPositions[^1]);
    }

    [Fact]
    public void LengthLookupInterpolatesAndClampsOnOpenCurves()
    {
        var c = new Curve2D(Path(0, 0, 10000, 0, 10000, 10000), false, 60, false);
        Near(new Vector3(5, 0, 0), c.getTransformationMatrixForLengthOnCurve(5).GetPosition());
        // Length 15 uses up the first leg of 10 and goes 5 into the second, which runs along +z in
        // the world.
        Near(new Vector3(10, 0, 5), c.getTransformationMatrixForLengthOnCurve(15).GetPosition());
        // The turn of -90 degrees about y takes local x to +z, so an object placed here has its x
        // axis along the curve.
        UtilitiesTests.MatNear(Matrix4x4.TRS(new Vector3(10, 0, 5), Quaternion.Euler(0, -90, 0), Vector3.one), c.getTransformationMatrixForLengthOnCurve(15));
        Near(new Vector3(10, 0, 10), c.getTransformationMatrixForLengthOnCurve(20).GetPosition());
        // The curve is 20 long; lengths past the end stay at the last point.
        Near(new Vector3(10, 0, 10), c.getTransformationMatrixForLengthOnCurve(500).GetPosition());
        // With no points there is nowhere to place anything, and identity is the answer.
        Assert.True(new Curve2D().getTransformationMatrixForLengthOnCurve(1).isIdentity);

        var ring = new Curve2D(Path(0, 0, 10000, 0, 10000, 10000, 0, 10000), true, 60, false);
        // Length 35 of 40 falls on the closing side, 5 units before the start point, so that side
        // has to be part of the lookup.
        Near(new Vector3(0, 0, 5), ring.getTransformationMatrixForLengthOnCurve(35).GetPosition());
        // A closed curve neither clamps nor wraps beyond its perimeter of 40; it returns identity,
        // so callers must bring the length into range first.
        Assert.True(ring.getTransformationMatrixForLengthOnCurve(41).isIdentity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenEndsGetFiniteGroundPlacements(bool perpendicular)
    {
        var c = new Curve2D(Path(0, 0, 10000, 0, 20000, 5000), false, 60, perpendicular);
        // End points have a neighbour on one side only, so an angle bisector is undefined there
        // and could put NaN or infinity into the matrix.
        foreach (var p in new[] { c.derivedCurvePoints[0], c.derivedCurvePoints[^1] })
        {
            Near(new Vector3(p.position.x, 0, p.position.y), p.matrix.GetPosition());
            for (int i = 0; i < 16; i++) Assert.True(float.IsFinite(p.matrix[i]));
        }
        if (perpendicular)
        {
            // With perpendicular ends the cross-section stands square to the curve, at 90 degrees
            // and without the widening a mitred corner would need.
            Assert.Equal(1f, c.derivedCurvePoints[0].scaleX);
            Assert.Equal(90f, MathF.Abs(c.derivedCurvePoints[0].bisectorAngle), 3);
        }
    }

    [Fact]
    public void CleaningDropsNearDuplicateOutlinePoints()
    {
        // (10001, 1) is about 1.414 units from (10000, 0), so the two merge and five points become
        // four, in the path and in the control points alike.
        var c = new Curve2D(Path(0, 0, 10000, 0, 10001, 1, 10000, 10000, 0, 10000), true, 60, false);
        Assert.Equal(4, c.path.Count);
        Assert.Equal(4, c.controlPoints.Count);
    }

    [Fact]
    public void BezierSegmentSampling()
    {
        var pts = new List<CurveControlPoint2D>
        {
            new(new Vector2(0, 0)) { curvePointType = CurvePointType.BezierBroken, localHandleB = new Vector2(1, 0) },
            new(new Vector2(4, 0)) { curvePointType = CurvePointType.BezierBroken, localHandleA = new Vector2(-1, 0) },
        };
        var path = Curve2D.GetPathFromCurve(pts, ShapeState.Open, 10);
        // Ten steps give eleven points because both ends are included.
        Assert.Equal(11, path.Count);
        Assert.Equal(new IntPoint(0, 0), path[0]);
        Assert.Equal(new IntPoint(4000, 0), path[^1]);
        // Index 5 is t = 0.5. With x controls 0, 1, 3, 4 the value is (0 + 3 + 9 + 4) / 8 = 2, or
        // 2000 in integer units.
        Assert.Equal(new IntPoint(2000, 0), path[5]);

        using var log = new LogCapture();
        // The request for 60 steps is capped at 50, giving 51 points, and the cap is reported in
        // the log.
        Assert.Equal(51, Curve2D.GetPathFromCurve(pts, ShapeState.Open, 60).Count);
        Assert.Contains("governor hit)", log.Lines);
        // Closed: the closing segment back to the first point is sampled too, without its start.
        Assert.Equal(51 + 50, Curve2D.GetPathFromCurve(pts, ShapeState.Closed, 50).Count);
    }

    [Fact]
    public void PlainPointsSampleToThemselves()
    {
        var pts = new List<CurveControlPoint2D> { new(0, 0), new(1, 0), new(1, 1) };
        // Segments between plain points are straight, so the step count of 5 adds no samples; the
        // closed form only repeats the first point at the end.
        Assert.Equal(Path(0, 0, 1000, 0, 1000, 1000), Curve2D.GetPathFromCurve(pts, ShapeState.Open, 5));
        Assert.Equal(Path(0, 0, 1000, 0, 1000, 1000, 0, 0), Curve2D.GetPathFromCurve(pts, ShapeState.Closed, 5));
        Assert.Equal(new Vector2(2, 0), Curve2D.bezierValue(new Vector2(0, 0), new Vector2(1, 0), new Vector2(3, 0), new Vector2(4, 0), 0.5f));
    }

    [Fact]
    public void ControlPointConversions()
    {
        var prev = new CurveControlPoint2D(new Vector2(0, 0));
        var next = new CurveControlPoint2D(new Vector2(8, 4));
        var p = new CurveControlPoint2D(new Vector2(4, 0));
        Assert.True(p.isPoint());
        p.convertToBezier(prev, next);
        Assert.Equal(CurvePointType.BezierMirrored, p.curvePointType);
        // The handle is a quarter of the vector from prev to next, (8, 4) / 4 = (2, 1), and the
        // other handle is its negative.
        Assert.Equal(new Vector2(2, 1), p.localHandleB);
        Assert.Equal(new Vector2(-2, -1), p.localHandleA);
        // The argument is a position, not an offset: (3, 3) - (4, 0) = (-1, 3). The point is still
        // mirrored, so handle B becomes (1, -3).
        p.setHandleA(new Vector2(3, 3));
        Assert.Equal(new Vector2(1, -3), p.localHandleB);

        // A point that already has handles keeps them when broken; only the link between them
        // goes.
        p.convertToBezierBroken(prev, next);
        Assert.Equal(CurvePointType.BezierBroken, p.curvePointType);
        Assert.Equal(new Vector2(1, -3), p.localHandleB);
        p.setHandleB(new Vector2(5, 0));
        // Handle A stays where it was, since a broken point lets each handle move alone.
        Assert.Equal(new Vector2(-1, 3), p.localHandleA);
        Assert.True(p.isBezierPoint());

        var q = new CurveControlPoint2D(new Vector2(1, 1));
        q.convertToBezierBroken(prev, next);
        // Starting from a plain point there are no handles to keep, so they are computed as in
        // convertToBezier; the point's own position does not enter into it.
        Assert.Equal(new Vector2(2, 1), q.localHandleB);
        q.convertToPoint();
        Assert.Equal((CurvePointType.Point, Vector2.zero, Vector2.zero), (q.curvePointType, q.localHandleA, q.localHandleB));

        // Constructor handles are positions as well: (1, 2) - (2, 2) = (-1, 0). One handle makes a
        // mirrored point, while giving both leaves the type as Point.
        var m = new CurveControlPoint2D(new Vector2(2, 2), new Vector2(1, 2));
        Assert.Equal((CurvePointType.BezierMirrored, new Vector2(-1, 0), new Vector2(1, 0)), (m.curvePointType, m.localHandleA, m.localHandleB));
        var h = new CurveControlPoint2D(new Vector2(2, 2), new Vector2(1, 2), new Vector2(2, 5));
        Assert.Equal((CurvePointType.Point, new Vector2(0, 3)), (h.curvePointType, h.localHandleB));
        Assert.Equal(new Vector3(2, 0, 2), h.asVec3());
        Assert.False(new CurveControlPoint2D { curvePointType = CurvePointType.Smooth }.isBezierPoint());
    }

    [Fact]
    public void ClickCyclingIsDebounced()
    {
        float now = 100f;
        var saved = CurveControlPoint2D.clock;
        // The clock is replaced so that the debounce can be stepped exactly, without real waiting.
        CurveControlPoint2D.clock = () => now;
        try
        {
            var prev = new CurveControlPoint2D(new Vector2(0, 0));
            var next = new CurveControlPoint2D(new Vector2(4, 0));
            var p = new CurveControlPoint2D(new Vector2(2, 0));
            p.cycleConvertPoint(prev, next, 0.5f);
            now += 0.1f;
            // Only 0.1 has passed since the accepted click, less than the 0.5 limit, so this call
            // is ignored and the type stays mirrored.
            p.cycleConvertPoint(prev, next, 0.5f);
            Assert.Equal(CurvePointType.BezierMirrored, p.curvePointType);
            now += 1f;
            p.cycleConvertPoint(prev, next, 0.5f);
            Assert.Equal(CurvePointType.BezierBroken, p.curvePointType);
            now += 1f;
            p.cycleConvertPoint(prev, next, 0.5f);
            Assert.Equal(CurvePointType.Point, p.curvePointType);
            Assert.Equal(now, p.lastConvertTime);
        }
        finally { CurveControlPoint2D.clock = saved; }
    }

    /// <summary>
    /// Two or more points give the two ends plus 12 samples for each inner corner: 2 + 12 = 14 for
    /// three points and 2 + 24 = 26 for four.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 14)]
    [InlineData(4, 26)]
    public void PipeSampleCounts(int points, int samples)
    {
        var c = new Curve3D();
        // The z value alternates between 0 and 10 so that each inner point is a real bend.
        for (int i = 0; i < points; i++) c.addControlPoint(new Vector3(i * 10, 0, (i % 2) * 10));
        c.DerivePoints();
        Assert.Equal(samples, c.derivedPathPoints!.Count);
    }

    [Fact]
    public void PipeRoundsInnerCornersWithArcs()
    {
        var c = new Curve3D(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        c.addControlPoint(new Vector3(10, 0, 10));
        c.DerivePoints();
        var pts = c.derivedPathPoints!;
        // The arc starts 3 units before the corner at (10, 0, 0), and the corner itself is
        // replaced by the arc.
        Near(new Vector3(7, 0, 0), pts[1].position);
        Near(new Vector3(10, 0, 10), pts[^1].position);
        Near(new Vector3(0, 0, 1), pts[^1].tangent);
        Assert.Equal(0f, pts[0].u);
        Assert.Equal(180f, pts[0].angle);
        // The increase must be strict, since two samples with equal u would leave a stretch of
        // pipe without length.
        for (int k = 1; k < pts.Count; k++) Assert.True(pts[k].u > pts[k - 1].u);
        foreach (var p in pts)
        {
            // Local forward has to follow the tangent, and the two conversions must undo each
            // other.
            Near(p.tangent, p.LocalToWorldDirection(Vector3.forward));
            Near(Vector3.zero, p.WorldToLocal(p.LocalToWorld(Vector3.zero)) - Vector3.zero);
            Near(new Vector3(1, 2, 3), p.WorldToLocal(p.LocalToWorld(new Vector3(1, 2, 3))));
        }
    }

    [Fact]
    public void VerticalAndRepeatedPipePointsStayFinite()
    {
        // The first leg is vertical, where a fixed up vector is parallel to the tangent, and the
        // repeated point adds a leg of zero length; either can turn a normalised direction or a
        // rotation into NaN.
        var c = new Curve3D(new Vector3(0, 0, 0), new Vector3(0, 10, 0));
        c.addControlPoint(new Vector3(0, 10, 0));
        c.addControlPoint(new Vector3(5, 10, 0));
        c.DerivePoints();
        foreach (var p in c.derivedPathPoints!)
        {
            Assert.True(float.IsFinite(p.rotation.x) && float.IsFinite(p.rotation.w) && float.IsFinite(p.position.x));
            Assert.True(float.IsFinite(p.u) && float.IsFinite(p.angle));
        }
    }

    [Fact]
    public void ControlPointsAndSelection()
    {
        var c = new Curve3D();
        Assert.Equal(Vector3.zero, c.addControlPoint().position);
        // Without an argument the new point goes (3, 3, 3) beyond the last one; the very first
        // goes to the origin.
        Assert.Equal(new Vector3(3, 3, 3), c.addControlPoint().position);
        Assert.Equal(new Vector3(6, 6, 6), c.addControlPoint().position);
        c.SelectPoint(2);
        // Selecting a point twice must not list it twice, or a move would be applied to it twice.
        c.SelectPoint(2);
        Assert.Equal(new[] { 2 }, c.selectedControlPointIndices);
        // Selects the whole range from the last selected point, 2, down to 0, so point 1 is
        // included.
        c.SelectToPoint(0);
        Assert.True(c.IsSelected(1) && c.IsSelected(0));
        c.DeselectPoint(0);
        c.MoveSelectedControlPoints(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(0, 0, 0), c.controlPoints[0].position);
        Assert.Equal(new Vector3(4, 3, 3), c.controlPoints[1].position);
        c.DeselectAllPoints();
        Assert.Empty(c.selectedControlPointIndices);
        // Neighbours wrap round at both ends, whether or not the curve is closed.
        Assert.Same(c.controlPoints[0], c.nextControlPoint(2));
        Assert.Same(c.controlPoints[2], c.prevControlPoint(0));
    }

    [Fact]
    public void BezierFormulas()
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 2, 0), p2 = new(2, 0, 0), p3 = new(3, 2, 0);
        Near(new Vector3(1, 1, 0), PFBezier.GetPoint(p0, p1, p2, 0.5f));
        // t is clamped to 0..1, so 7 gives the end point.
        Near(p2, PFBezier.GetPoint(p0, p1, p2, 7f));
        Near(new Vector3(2, 0, 0), PFBezier.GetFirstDerivative(p0, p1, p2, 0.5f));
        // The quadratic tangent is not of unit length, unlike the cubic one checked below.
        Near(new Vector3(0.5f, 0, 0), PFBezier.GetTangent(p0, p1, p2, 0.5f));
        // The weights at t = 0.5 are 1, 3, 3, 1 over 8, so x is (3 + 6 + 3) / 8 = 1.5 and y is (6
        // + 2) / 8 = 1.
        Near(new Vector3(1.5f, 1, 0), PFBezier.GetPoint(p0, p1, p2, p3, 0.5f));
        Near(new Vector3(3, 0, 0), PFBezier.GetFirstDerivative(p0, p1, p2, p3, 0.5f));
        var t = PFBezier.GetTangent(p0, p1, p2, p3, 0.5f);
        Assert.Equal(1f, t.magnitude, 4);
        var n = PFBezier.GetNormal3D(p0, p1, p2, p3, 0.5f, Vector3.forward);
        Assert.Equal(0f, Vector3.Dot(n, t), 4);
        var q = PFBezier.GetOrientation(p0, p1, p2, p3, 0.5f, Vector3.forward);
        Near(t, q * Vector3.forward);
        var pp = PFBezier.GetPathPoint3(p0, p1, p2, p3, 0.5f);
        Near(new Vector3(1.5f, 1, 0), pp.position);
        Near(t, pp.tangent);
    }
}
