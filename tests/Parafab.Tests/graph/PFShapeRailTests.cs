/*
 * Tests the open rails that a shape yields when its subject's outline is cut by a clip:
 * differenceRail holds the stretches outside the clip and intersectionRail those inside. Rails
 * builds and generates a two-input ShapeMerger for the end-to-end cases. The remaining tests call
 * the steps behind it directly: linking clipped pieces into chains, joining paths at matching
 * endpoints, and the exact point-on-segment check.
 */
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static Parafab.Tests.Graph.ShapeFixtures;

namespace Parafab.Tests.Graph;

public class PFShapeRailTests
{
    private static PFShape Rails(PFParameter subject, PFParameter clip)
    {
        var po = new PFParametricObject("ShapeMerger", "M");
        var s = po.addShape("Input Shape");
        s.addInput().makeDependentOn(subject);
        s.addInput().makeDependentOn(clip);
        // The readers are never used again; they only make sure that each rail has a dependent by
        // the time generate runs.
        s.differenceRail!.addDependent(new PFParameter("reader"));
        s.intersectionRail!.addDependent(new PFParameter("reader"));
        s.generate();
        return s;
    }

    [Fact]
    public void A_square_clipped_at_x_0_gives_both_rails_in_the_subjects_direction()
    {
        var s = Rails(Source("S", Rect(-1, -1, 1, 1)), Source("C", Rect(0, -2, 2, 2)));
        // Counterclockwise, the outline leaves the clip at (0, 1) and enters it again at (0, -1).
        // The cut along x = 0 is no part of the subject's outline, so neither rail contains it.
        Assert.Equal(Path((0, 1), (-1, 1), (-1, -1), (0, -1)), Assert.Single(s.differenceRail!.paths!));
        Assert.Equal(Path((0, -1), (1, -1), (1, 1), (0, 1)), Assert.Single(s.intersectionRail!.paths!));
    }

    [Fact]
    public void A_subject_wholly_outside_or_inside_the_clips_still_yields_its_rail()
    {
        var outside = Rails(Source("S", Rect(-1, -1, 1, 1)), Source("C", Rect(5, 5, 6, 6)));
        var rail = Assert.Single(outside.differenceRail!.paths!);
        Assert.Equal(4.0, Area(new[] { rail }), 3);
        Assert.Empty(outside.intersectionRail!.paths!);

        var inside = Rails(Source("S", Rect(-1, -1, 1, 1)), Source("C", Rect(-5, -5, 5, 5)));
        var ring = Assert.Single(inside.intersectionRail!.paths!);
        // An uncut ring repeats its first point at the end, so four corners make five points; the
        // zero-length closing edge leaves the area at 4.
        Assert.Equal(ring[0], ring[^1]);
        Assert.Equal(5, ring.Count);
        Assert.Equal(4.0, Area(new[] { ring }), 3);
    }

    /// <summary>
    /// Builds a flat tree of open nodes by hand, so that a test controls the order in which pieces
    /// are met.
    /// </summary>
    private static PolyTree OpenPieces(params List<IntPoint>[] pieces)
    {
        var tree = new PolyTree();
        foreach (var p in pieces) tree.AddChild(new PolyNode { m_polygon = p, m_IsOpen = true });
        return tree;
    }

    [Fact]
    public void Turning_a_linked_piece_turns_its_chain_and_keeps_its_neighbour()
    {
        // r is linked after q before p meets q head to head, so q is turned with r behind it.
        var r = Path((-1, 0), (-2, 0));
        var p = Path((0, 0), (1, 0));
        var q = Path((0, 0), (-1, 0));
        var paths = PFShape.assembleRailPathsFromClippedSegments(OpenPieces(r, p, q));
        // q and r first form 0, -1, -2. Since p also starts at 0, that whole chain is turned to
        // -2, -1, 0 and p follows; turning q alone would break its link to r.
        Assert.Equal(Path((-2, 0), (-1, 0), (0, 0), (1, 0)), Assert.Single(paths));
    }

    [Fact]
    public void Joining_makes_one_join_per_call()
    {
        var paths = new List<List<IntPoint>> { Path((0, 0), (1, 0)), Path((1, 0), (2, 0)), Path((2, 0), (3, 0)) };
        // The list is edited in place and the shared point is kept once. One call leaves the third
        // path separate, so a caller that wants everything joined must call again.
        PFShape.joinPathsIfEndpointsMatch(paths);
        Assert.Equal(2, paths.Count);
        Assert.Equal(Path((0, 0), (1, 0), (2, 0)), paths[0]);
        PFShape.joinPathsIfEndpointsMatch(paths);
        Assert.Equal(Path((0, 0), (1, 0), (2, 0), (3, 0)), Assert.Single(paths));
    }

    /// <summary>
    /// Endpoints count, direction does not matter, and (20, 20) fails because it is on the line but
    /// past the end. In the last two rows the products reach about 1.2e25, beyond a 64-bit integer,
    /// yet one unit off must still be told apart.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 0, 10, 10, true)]
    [InlineData(0, 0, 0, 0, 10, 10, true)]
    [InlineData(5, 6, 0, 0, 10, 10, false)]
    [InlineData(20, 20, 0, 0, 10, 10, false)]
    [InlineData(5, 0, 10, 0, 0, 0, true)]
    [InlineData(3_000_000_000_000, 3_000_000_000_000, 0, 0, 4_000_000_000_000, 4_000_000_000_000, true)]
    [InlineData(3_000_000_000_000, 3_000_000_000_001, 0, 0, 4_000_000_000_000, 4_000_000_000_000, false)]
    public void A_point_lies_on_a_segment_exactly(long px, long py, long ax, long ay, long bx, long by, bool on)
    {
        Assert.Equal(on, PFShape.PointOnLineSegment(new IntPoint(px, py), new IntPoint(ax, ay), new IntPoint(bx, by), true));
    }
}
