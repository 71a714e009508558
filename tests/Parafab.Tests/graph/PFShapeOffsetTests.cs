/*
 * Checks how PFShape.thickenAndOffset derives a target parameter's outline from a source
 * parameter's paths or polyTree. Each test builds a source and a target with the shared fixtures,
 * sets fields on the target such as offset, thickness, reverse or flipX, runs the call, and reads
 * the result from the target's polyTree or paths. Several tests also look back at the source,
 * because source and target can share the same lists. Two helpers, cleaningTolerance and
 * offsetArcTolerance, are checked directly. The second class adds a model, whose
 * segmentReductionFactor must be set before the offset runs.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Graph.ShapeFixtures;

namespace Parafab.Tests.Graph;

public class PFShapeOffsetTests
{
    [Fact]
    public void A_closed_square_of_side_2_offset_by_half_with_miter_joins_has_side_3()
    {
        var src = Source("S", Rect(-1, -1, 1, 1));
        var t = Target();
        t.offset = 0.5f;
        t.joinType = JoinType.jtMiter;
        PFShape.thickenAndOffset(t, src);

        Assert.NotNull(t.polyTree);
        var outline = Assert.Single(Clipper.PolyTreeToPaths(t.polyTree));
        var b = Clipper.GetBounds(new() { outline });
        // The square spans -1 to 1, so moving each side out by 0.5 puts the edges at -1.5 and 1.5.
        // Miter joins keep sharp corners, hence four points and an area of 3 × 3 = 9.
        Assert.Equal((U(-1.5), U(-1.5), U(1.5), U(1.5)), (b.left, b.top, b.right, b.bottom));
        Assert.Equal(4, outline.Count);
        Assert.Equal(9.0, Area(new[] { outline }), 3);
    }

    [Fact]
    public void A_target_without_settings_shares_its_sources_open_result_and_a_missing_source_leaves_it_alone()
    {
        var src = Source("S", Path((0, 0), (1, 0), (1, 1)));
        var t = Target(ShapeState.Open);
        PFShape.thickenAndOffset(t, src);
        // With nothing to apply, the target holds the source's own list rather than a copy, so an
        // in-place edit through either one shows in both.
        Assert.Same(src.paths, t.paths);
        Assert.Null(t.polyTree);

        var before = t.paths;
        PFShape.thickenAndOffset(t, Source("Empty"));
        PFShape.thickenAndOffset(t, null);
        Assert.Same(before, t.paths);
    }

    [Theory]
    [InlineData(ShapeState.Open)]
    [InlineData(ShapeState.Closed)]
    public void Reverse_never_turns_the_sources_own_paths_and_gives_the_same_direction_every_pass(ShapeState state)
    {
        var src = Source("S", Rect(0, 0, 2, 1));
        // A snapshot to compare with at the end; a plain reference would still match after an
        // in-place reversal.
        var original = Deep(src.paths!);
        var t = Target(state);
        t.reverse = true;

        PFShape.thickenAndOffset(t, src);
        // The result lands in polyTree or in paths depending on the state, so paths are added only
        // when there is no tree.
        var first = Clipper.PolyTreeToPaths(t.polyTree).Concat(t.polyTree == null ? t.paths! : new()).ToList();
        PFShape.thickenAndOffset(t, src);
        var second = Clipper.PolyTreeToPaths(t.polyTree).Concat(t.polyTree == null ? t.paths! : new()).ToList();

        Assert.Equal(original, src.paths);
        Assert.True(Area(first) < 0, "the reversed outline runs clockwise");
        // If a pass reversed the list shared with the source, the next pass would turn it back and
        // the two results would differ.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Reversing_a_shared_source_tree_copies_it_first()
    {
        var tree = PFShape.mergeSubjPathAndClipPath(Rect(0, 0, 2, 2), Rect(5, 5, 6, 6));
        var src = Source("S");
        src.polyTree = tree;
        var t = Target(ShapeState.Open);
        t.reverse = true;
        PFShape.thickenAndOffset(t, src);

        Assert.NotSame(tree, t.polyTree);
        // The sign of the area gives the direction: the source's contour stays counterclockwise
        // while the target's copy is clockwise.
        Assert.True(Clipper.Area(tree.Childs[0].Contour) > 0);
        Assert.True(Clipper.Area(t.polyTree!.Childs[0].Contour) < 0);
    }

    [Fact]
    public void An_open_outline_with_a_source_tree_keeps_its_mirror_and_symmetry()
    {
        var src = Source("S");
        src.polyTree = PFShape.mergeSubjPathAndClipPath(Rect(1, 0, 2, 1), Rect(5, 5, 6, 6));
        var t = Target(ShapeState.Open);
        t.flipX = true;
        PFShape.thickenAndOffset(t, src);

        var mirrored = Clipper.GetBounds(Clipper.PolyTreeToPaths(t.polyTree));
        // Mirroring x from 1..2 gives -2..-1. The source must still start at 1, which shows that
        // its tree was not mirrored in place.
        Assert.Equal((U(-2), U(-1)), (mirrored.left, mirrored.right));
        Assert.Equal(U(1), Clipper.GetBounds(Clipper.PolyTreeToPaths(src.polyTree)).left);

        t.flipX = false;
        t.symmetry = true;
        PFShape.thickenAndOffset(t, src);
        var both = Clipper.GetBounds(Clipper.PolyTreeToPaths(t.polyTree));
        // Symmetry keeps the original at 1..2 and adds its mirror at -2..-1, so the joint bounds
        // run from -2 to 2.
        Assert.Equal((U(-2), U(2)), (both.left, both.right));
    }

    [Fact]
    public void Symmetry_with_no_separation_mirrors_the_path_through_a_point_on_the_axis()
    {
        var src = Source("S", new List<IntPoint> { new(1000, 0), new(1000, 1000) });
        var t = Target(ShapeState.Open);
        t.symmetry = true;
        PFShape.thickenAndOffset(t, src);
        // The mirrored half follows in reverse order, so the line runs on from (1000, 1000)
        // through (0, 1000) to (-1000, 1000) and ends opposite its start.
        var expected = new List<IntPoint> { new(1000, 0), new(1000, 1000), new(0, 1000), new(-1000, 1000), new(-1000, 0) };
        Assert.Equal(expected, Assert.Single(t.paths!));
    }

    /// <summary>
    /// The height stays at 1000 in both rows, so only the width matters: 100000 already gets the
    /// coarse tolerance and one unit less gets the fine one.
    /// </summary>
    [Theory]
    [InlineData(100000, 30)]
    [InlineData(99999, 2)]
    public void The_cleaning_tolerance_follows_the_width(long width, int tolerance)
    {
        var src = Source("S", new List<IntPoint> { new(0, 0), new(width, 0), new(width, 1000), new(0, 1000) });
        PFShape.thickenAndOffset(Target(), src);
        Assert.Equal(tolerance, PFShape.cleaningTolerance(src.paths!));
    }

    [Theory]
    [InlineData(50f, 1f, 50.0)]
    [InlineData(50f, 0f, 50.0)]
    [InlineData(5f, 0f, 50.0)]
    [InlineData(500f, 0f, 50.0)]
    [InlineData(10f, 1f, 10.0)]
    public void The_arc_tolerance_is_the_targets_at_full_detail_and_50_at_none(float a, float detail, double expected)
    {
        Assert.Equal(expected, PFShape.offsetArcTolerance(a, detail), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(100f, 2f)]
    [InlineData(1000f, 1f)]
    [InlineData(1e6f, 5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(50f, float.PositiveInfinity)]
    public void The_arc_tolerance_stays_finite_and_positive(float a, float detail)
    {
        double tol = PFShape.offsetArcTolerance(a, detail);
        Assert.True(double.IsFinite(tol) && tol > 0, $"tolerance {tol}");
    }

    /// <summary>
    /// As a polygon the square keeps its area of 2 × 2 = 4. As a line, a thickness of 0.1 reaches
    /// 0.1 to each side, leaving 2.2² - 1.8² = 4.84 - 3.24 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(EndType.etClosedPolygon, 4.0)]
    [InlineData(EndType.etClosedLine, 1.6)]
    public void A_closed_outline_is_banded_only_with_a_line_end_type(EndType end, double area)
    {
        var src = Source("S", Rect(-1, -1, 1, 1));
        var t = Target();
        t.thickness = 0.1f;
        t.endType = end;
        PFShape.thickenAndOffset(t, src);
        Assert.Equal(end != EndType.etClosedPolygon, t.hasThickness);
        Assert.Equal(area, Area(Clipper.PolyTreeToPaths(t.polyTree)), 3);
    }
}

public class PFShapeDetailTests : ModelTest
{
    private int OffsetVertexCount(float detail, JoinType join)
    {
        M.segmentReductionFactor = detail;
        var src = Source("S", Rect(-1, -1, 1, 1));
        var t = Target();
        // Ties the target's owner to the test's model, so that the detail set on M applies to this
        // offset.
        t.parent!.model = M;
        t.offset = 0.5f;
        t.joinType = join;
        PFShape.thickenAndOffset(t, src);
        return Clipper.PolyTreeToPaths(t.polyTree).Sum(p => p.Count);
    }

    [Fact]
    public void Below_detail_015_closed_offsets_use_square_joins_but_thickening_keeps_its_join()
    {
        // A square join cuts each of the four corners with two points, giving 8; round joins at
        // full detail need more.
        Assert.Equal(8, OffsetVertexCount(0.1f, JoinType.jtRound));
        Assert.True(OffsetVertexCount(1f, JoinType.jtRound) > 8);

        // The helper call above left the factor at 1, so the low detail has to be set again.
        M.segmentReductionFactor = 0.1f;
        var src = Source("S", Path((0, 0), (2, 0)));
        var t = Target(ShapeState.Open);
        t.parent!.model = M;
        t.thickness = 0.5f;
        t.endType = EndType.etOpenRound;
        t.joinType = JoinType.jtRound;
        PFShape.thickenAndOffset(t, src);
        Assert.True(t.hasThickness);
        // A plain rectangular band around a two-point line has 4 corners, so more than 8 points
        // means that the ends are still rounded at low detail.
        Assert.True(Clipper.PolyTreeToPaths(t.polyTree).Sum(p => p.Count) > 8);
    }
}
