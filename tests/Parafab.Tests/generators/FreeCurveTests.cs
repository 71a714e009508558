/*
 * Checks how a free curve turns its control points into an integer path, and how editing
 * operations change those points. Sampling tests build a curve with CurveOf, run
 * M.generateAllMeshes, and compare P_Output with points computed afterwards, because the
 * conversion to integers depends on the scale in force at that moment. Editing tests cast the
 * generator to FreeCurve and call it directly, and the winding tests read getPathFromCurve without
 * a model pass. Snapshot guards the rule that generating must not alter the control points. A
 * second, smaller class covers the 3D curve.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;

namespace Parafab.Tests.Generators;

/// <summary>
/// A free curve through the model's generation pass. Expected points are converted at the
/// precision the pass leaves set, so the checks hold whatever the shared scale is.
/// </summary>
public sealed class FreeCurveTests : ModelTest
{
    private static CurveControlPoint2D Corner(float x, float y) => new(x, y);

    /// <summary>
    /// The second vector is an absolute handle position, found by subtracting (hx, hy) from the
    /// point: Bezier(4, 0, 1, -1) passes (4, 0) and (3, 1).
    /// </summary>
    private static CurveControlPoint2D Bezier(float x, float y, float hx, float hy) =>
        new(new Vector2(x, y), new Vector2(x - hx, y - hy));

    private static List<IntPoint> Ints(params Vector2[] v) => v.Select(Utilities.Vec2_2_IntPt).ToList();

    /// <summary>
    /// Fails unless the output holds exactly one path, so callers also check that no stray paths
    /// appear.
    /// </summary>
    private static List<IntPoint> OutputPath(PFParametricObject po) => Assert.Single(po.generator!.P_Output!.paths!);

    /// <summary>
    /// Covers the type, position and both local handles of the points in order. Expressions are
    /// left out, so a pass may fill those in without breaking the comparison.
    /// </summary>
    private static string Snapshot(PFParametricObject po) => string.Join(";", po.curve.Select(c =>
        $"{c.curvePointType} {c.position.x},{c.position.y} {c.localHandleA.x},{c.localHandleA.y} {c.localHandleB.x},{c.localHandleB.y}"));

    /// <summary>
    /// A closed curve repeats its first point at the end, so three corners give four path points;
    /// an open one gives three.
    /// </summary>
    [Theory]
    [InlineData(ShapeState.Open, false)]
    [InlineData(ShapeState.Closed, true)]
    public void Corner_points_give_their_positions_and_a_closed_curve_returns_to_the_first(ShapeState state, bool closes)
    {
        var po = CurveOf(state, Corner(0, 0), Corner(2, 0), Corner(2, 1));
        string before = Snapshot(po);

        M.generateAllMeshes(false);

        var expected = Ints(new(0, 0), new(2, 0), new(2, 1));
        if (closes) expected.Add(expected[0]);
        Assert.Equal(expected, OutputPath(po));
        Assert.Equal(before, Snapshot(po));
    }

    /// <summary>
    /// A segment of n steps has n + 1 samples because both ends are included: 16 steps give 17 and,
    /// at half detail, 8 steps give 9. Dividing j by count - 1 therefore runs t from 0 to exactly
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 17)]
    [InlineData(0.5f, 9)]
    public void A_bezier_segment_is_sampled_on_the_curve_from_end_to_end(float detail, int count)
    {
        var po = CurveOf(ShapeState.Open, Bezier(0, 0, 1, 1), Bezier(4, 0, 1, -1));
        M.segmentReductionFactor = detail;
        string before = Snapshot(po);

        M.generateAllMeshes(false);

        var a = po.curve[0];
        var b = po.curve[1];
        var expected = Enumerable.Range(0, count).Select(j => Utilities.Vec2_2_IntPt(FreeCurve.bezierValue(a, b, j / (float)(count - 1)))).ToList();
        Assert.Equal(expected, OutputPath(po));
        Assert.Equal(Utilities.Vec2_2_IntPt(new Vector2(4, 0)), OutputPath(po)[^1]);
        Assert.Equal(before, Snapshot(po));
    }

    /// <summary>
    /// The first segment gives 17 samples and the second adds 16, skipping its start because that
    /// point is already there: 33 in total. A repeated (4, 0) would leave a zero-length edge in the
    /// path.
    /// </summary>
    [Fact]
    public void Consecutive_bezier_segments_share_their_joint_once()
    {
        var po = CurveOf(ShapeState.Open, Bezier(0, 0, 1, 1), Bezier(4, 0, 1, -1), Bezier(8, 0, 1, 1));
        M.generateAllMeshes(false);
        var path = OutputPath(po);
        Assert.Equal(33, path.Count);
        Assert.Single(path, Utilities.Vec2_2_IntPt(new Vector2(4, 0)));
    }

    /// <summary>
    /// The stored range is 3 to 50, so 100 becomes 50, 1 becomes 3 and 20 stays. The path length
    /// confirms that the clamped number is also the one used for sampling, with one sample more
    /// than steps.
    /// </summary>
    [Theory]
    [InlineData(100, 50)]
    [InlineData(1, 3)]
    [InlineData(20, 20)]
    public void Segs_is_clamped_and_written_back(int set, int stored)
    {
        var po = CurveOf(ShapeState.Open, Bezier(0, 0, 1, 1), Bezier(4, 0, 1, -1));
        po.getParameter("Segs")!.intval = set;
        M.generateAllMeshes(false);
        Assert.Equal(stored, po.getParameter("Segs")!.intval);
        Assert.Equal(stored + 1, OutputPath(po).Count);
    }

    [Fact]
    public void A_high_detail_level_stops_each_segment_at_the_governor_counting_the_skipped_start()
    {
        // 100 steps a segment: the first stops after 51 samples, a later one, whose t = 0 try
        // adds nothing, after 50.
        var po = CurveOf(ShapeState.Open, Bezier(0, 0, 1, 1), Bezier(4, 0, 1, -1), Bezier(8, 0, 1, 1));
        // 50 is the highest count that Segs keeps, and the detail factor of 2 doubles it after
        // clamping. Both segments therefore stop at t = 0.5, giving 51 + 50 = 101 points and one
        // log line per segment.
        po.getParameter("Segs")!.intval = 50;
        M.segmentReductionFactor = 2f;
        M.generateAllMeshes(false);

        var a = po.curve[0];
        var b = po.curve[1];
        var c = po.curve[2];
        var expected = Enumerable.Range(0, 51).Select(j => FreeCurve.bezierValue(a, b, j / 100f))
            .Concat(Enumerable.Range(1, 50).Select(j => FreeCurve.bezierValue(b, c, j / 100f)))
            .Select(Utilities.Vec2_2_IntPt);
        Assert.Equal(expected, OutputPath(po));
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains("governor hit)")));
    }

    /// <summary>
    /// The point (1, 0) is turned by 90 degrees about the origin and then moved by 3, so it ends at
    /// x = 3, one unit from the moved start. Had the scale of 2 been applied, that distance would
    /// be 2. The stored control point stays at (1, 0), as placement affects the output alone.
    /// </summary>
    [Fact]
    public void Translation_and_rotation_place_the_curve_while_scale_and_flip_do_not()
    {
        var po = CurveOf(ShapeState.Open, Corner(0, 0), Corner(1, 0));
        po.initiateRipple_setFloatValueFromGUIChange("Trans_X", 3f);
        po.initiateRipple_setFloatValueFromGUIChange("Rot_Z", 90f);
        po.getParameter("Unified_Scaling")!.boolval = false;
        po.getParameter("Scale_X")!.val = 2f;
        po.getParameter("Flip_X")!.boolval = true;
        M.generateAllMeshes(false);

        var path = OutputPath(po);
        Assert.Equal(Utilities.Vec2_2_IntPt(new Vector2(3, 0)), path[0]);
        var end = Utilities.IntPt2Vec2(path[1]);
        Assert.Equal(1f, Vector2.Distance(end, new Vector2(3, 0)), 2);
        Assert.Equal(3f, end.x, 2);
        Assert.Equal(new Vector2(1, 0), po.curve[1].position);
    }

    /// <summary>
    /// These settings belong to the output parameter, not to the object's Flip_X control tested
    /// above. Flipping negates x, while reverse leaves the sampled order as it is. Both curves
    /// share one pass, so the settings of one must not leak into the other.
    /// </summary>
    [Fact]
    public void The_outputs_own_flip_mirrors_the_curve_and_its_reverse_keeps_the_sampled_order()
    {
        var flipped = CurveOf(ShapeState.Open, Corner(1, 0), Corner(3, 0), Corner(3, 2));
        flipped.generator!.P_Output!.flipX = true;
        var reversed = CurveOf(ShapeState.Open, Corner(1, 0), Corner(3, 0), Corner(3, 2));
        reversed.generator!.P_Output!.reverse = true;

        M.generateAllMeshes(false);

        Assert.Equal(Ints(new(-1, 0), new(-3, 0), new(-3, 2)), OutputPath(flipped));
        Assert.Equal(Ints(new(1, 0), new(3, 0), new(3, 2)), OutputPath(reversed));
    }

    [Fact]
    public void An_empty_curve_gives_one_empty_path()
    {
        var po = CurveOf(ShapeState.Open);
        M.generateAllMeshes(false);
        // The outer list still holds one entry, an empty path, so code that reads the first path
        // finds a list there.
        Assert.Empty(Assert.Single(po.generator!.P_Output!.controlPaths!));
    }

    /// <summary>
    /// The link works in both directions. Rippling Width to 5 moves point 1 with no further pass,
    /// and dragging that point to x = 7 writes 7 into Width while the expression keeps naming it. A
    /// point whose expression is a plain number has the number rewritten instead, here from "0" to
    /// "-1".
    /// </summary>
    [Fact]
    public void A_point_follows_the_parameter_its_expression_names_and_moving_it_ripples_that_parameter()
    {
        var po = CurveOf(ShapeState.Open, Corner(0, 0), Corner(2, 0));
        po.addParameter(PFParameter.DataType.Float, "Width", 2f, 0f, 100f);
        po.curve[1].xExpression = "Width";
        M.generateAllMeshes(false);
        Assert.Equal("0", po.curve[0].xExpression);

        po.initiateRipple_setFloatValueFromGUIChange("Width", 5f);
        Assert.Equal(5f, po.curve[1].position.x);

        var fc = (FreeCurve)po.generator!;
        fc.setCurvePointPosition(1, new Vector2(7, 1));
        fc.setCurvePointPosition(0, new Vector2(-1, 0));
        Assert.Equal(7f, po.getParameter("Width")!.val);
        Assert.Equal("Width", po.curve[1].xExpression);
        Assert.Equal("-1", po.curve[0].xExpression);
    }

    /// <summary>
    /// Removing index 1 shifts the later points down, so a plain ascending loop would then delete
    /// the point at x = 4 instead of the one at 3. The survivors 0, 2 and 4 rule that out. The
    /// selection is cleared too, since its indices no longer match the shorter curve.
    /// </summary>
    [Fact]
    public void Deleting_selected_points_removes_exactly_those()
    {
        var po = CurveOf(ShapeState.Open, Corner(0, 0), Corner(1, 0), Corner(2, 0), Corner(3, 0), Corner(4, 0));
        var fc = (FreeCurve)po.generator!;
        fc.selectedIndex = 3;
        fc.selectedIndices = new List<int> { 1, 3 };
        fc.DeleteSelected();
        Assert.Equal(new[] { 0f, 2f, 4f }, po.curve.Select(c => c.position.x));
        Assert.Equal(-1, fc.selectedIndex);
        Assert.Empty(fc.selectedIndices);
    }

    [Fact]
    public void Conversions_need_a_selection_list_and_ignore_indices_outside_the_curve()
    {
        var po = CurveOf(ShapeState.Open, Corner(0, 0), Corner(2, 0), Corner(4, 4));
        var fc = (FreeCurve)po.generator!;
        // No selection list has been assigned yet, so this call must leave the point as it is.
        fc.convertToBezier(1);
        Assert.True(po.curve[1].isPoint());

        fc.selectedIndices = new List<int>();
        fc.convertToBezier(7);
        fc.convertToBezier(-1);
        fc.convertToBezier(1);
        Assert.Equal(CurvePointType.BezierMirrored, po.curve[1].curvePointType);
        // The new handle (1, 1) runs parallel to the line from the previous point (0, 0) to the
        // next one (4, 4), which keeps the curve smooth through the middle point.
        Assert.Equal(new Vector2(1, 1), po.curve[1].localHandleB);
        Assert.True(po.isAltered);

        fc.convertToSharpPoint(1);
        Assert.True(po.curve[1].isPoint());
        Assert.Equal(Vector2.zero, po.curve[1].localHandleB);
    }

    /// <summary>The path run backwards, within one integer unit; a closed path may start at another of its points.</summary>
    private static void AssertReversed(List<IntPoint> before, List<IntPoint> after, bool closed)
    {
        var expected = Enumerable.Reverse(before).ToList();
        var actual = after.ToList();
        // A closed path repeats its first point last. That duplicate has to go before the list can
        // be rotated: A, B, C, A reversed and trimmed is A, C, B, and if the actual path starts at
        // C, then k is 1 and the expected order becomes C, B, A.
        if (closed)
        {
            expected.RemoveAt(expected.Count - 1);
            actual.RemoveAt(actual.Count - 1);
            int k = expected.FindIndex(p => Near(p, actual[0]));
            Assert.True(k >= 0, "the reversed curve starts off the original");
            expected = expected.Skip(k).Concat(expected.Take(k)).ToList();
        }
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < actual.Count; i++)
            Assert.True(Near(expected[i], actual[i]), $"sample {i}: {actual[i]} is off the original {expected[i]}");
    }

    /// <summary>
    /// Sampling from the opposite end can round a coordinate to the neighbouring integer, so one
    /// unit of difference per axis is accepted.
    /// </summary>
    private static bool Near(IntPoint a, IntPoint b) => Math.Abs(a.X - b.X) <= 1 && Math.Abs(a.Y - b.Y) <= 1;

    /// <summary>
    /// Both sets run clockwise, which the test confirms before reversing them. The open one rises
    /// to (2, 3) and comes down again; its orientation is judged as if the last point were joined
    /// to the first.
    /// </summary>
    public static TheoryData<ShapeState, CurveControlPoint2D[]> ClockwiseBeziers() => new()
    {
        { ShapeState.Open, [Bezier(0, 0, 0, 1), Bezier(2, 3, 1, 0), Bezier(4, 0, 0.5f, -1)] },
        { ShapeState.Closed, [Bezier(0, 0, -1, 1), Bezier(0, 3, 1, 1), Bezier(3, 0, -1, -0.5f)] },
    };

    [Theory]
    [MemberData(nameof(ClockwiseBeziers))]
    public void Assert_ccw_reverses_a_clockwise_bezier_curve_without_changing_its_shape(ShapeState state, CurveControlPoint2D[] points)
    {
        var po = CurveOf(state, points);
        var fc = (FreeCurve)po.generator!;
        var before = fc.getPathFromCurve();
        Assert.False(Clipper.Orientation(before));
        // The list is filled now, before assertCCW reorders the points; a lazy query would read
        // the reversed curve and reverse it back.
        var kinds = po.curve.Select(c => c.curvePointType).Reverse().ToList();

        fc.assertCCW();

        var after = fc.getPathFromCurve();
        AssertReversed(before, after, state == ShapeState.Closed);
        Assert.True(Clipper.Orientation(after));
        Assert.Equal(kinds, po.curve.Select(c => c.curvePointType));
        // Reversal flips the sign of the area and keeps its size, so the ratio to the negated old
        // area is 1. Handles left unswapped would bend the segments differently and could change
        // it.
        Assert.Equal(1.0, Clipper.Area(after) / -Clipper.Area(before), 3);
    }

    /// <summary>
    /// Compares the stored points and handles themselves, so even a double reversal that left small
    /// rounding changes would be noticed.
    /// </summary>
    [Fact]
    public void Assert_ccw_leaves_a_counter_clockwise_bezier_curve_exactly_as_it_was()
    {
        var po = CurveOf(ShapeState.Closed, Bezier(0, 0, 1, -1), Bezier(3, 0, 1, 1), Bezier(0, 3, -1, 1));
        var fc = (FreeCurve)po.generator!;
        string before = Snapshot(po);
        fc.assertCCW();
        Assert.Equal(before, Snapshot(po));
    }

    /// <summary>
    /// The points (0, 0), (2, 0), (2, 2) run counter-clockwise. The clockwise case feeds them
    /// backwards, so both cases must end in the same order: one by being reversed, the other by
    /// being left alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Assert_ccw_reverses_only_a_clockwise_curve(bool clockwise)
    {
        var pts = new[] { Corner(0, 0), Corner(2, 0), Corner(2, 2) };
        var po = CurveOf(ShapeState.Closed, clockwise ? pts.Reverse().ToArray() : pts);
        ((FreeCurve)po.generator!).assertCCW();
        Assert.Equal(new[] { 0f, 2f, 2f }, po.curve.Select(c => c.position.x));
        Assert.Equal(new[] { 0f, 0f, 2f }, po.curve.Select(c => c.position.y));
        Assert.True(Clipper.Orientation(((FreeCurve)po.generator!).getPathFromCurve()));
    }

    [Fact]
    public void Selecting_a_free_curve_makes_it_active()
    {
        var po = CurveOf(ShapeState.Open, Corner(0, 0), Corner(1, 0));
        M.selectPO(po);
        Assert.Contains(po, M.activeFreeCurves);
    }
}

/// <summary>
/// Runs a three-point 3D curve through one model pass and checks that sample points are derived
/// while the control points keep their positions. The curve is assigned to the object before the
/// pass, and positions are copied into a list beforehand so that a change made in place would be
/// seen.
/// </summary>
public sealed class FreeCurve3DTests : ModelTest
{
    [Fact]
    public void A_pass_derives_the_samples_of_the_objects_3d_curve_and_leaves_its_points()
    {
        var po = M.addParametricObject("FreeCurve3D", false, null);
        po.curve3D = new Curve3D(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        po.curve3D.addControlPoint(new Vector3(10, 0, 10));
        var before = po.curve3D.controlPoints.Select(c => c.position).ToList();

        M.generateAllMeshes(false);

        Assert.Equal(20, po.curve3D.segs);
        Assert.NotEmpty(po.curve3D.derivedPathPoints!);
        Assert.Equal(before, po.curve3D.controlPoints.Select(c => c.position));
        Assert.NotNull(po.getParameter("Output Curve3D"));
        Assert.True(po.getParameter("Enabled")!.boolval);
    }
}
