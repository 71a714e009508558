/*
 * Drives an extrude generator through its parameters and checks the fields it derives, the meshes
 * it makes and the state it leaves behind. Most tests start from SquareWithHole, write parameter
 * values directly, call Repoll so that the generator reads them, and then inspect its fields or
 * call generate. The repeat-pass and rigid-body tests go through the model instead, with
 * generateAllMeshes and build. The model's segmentReductionFactor acts as the detail level and has
 * to be set before the repoll that should see it.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>Extrude: its parameters, bevel clamping, detail thresholds, connections and repeatable passes.</summary>
public sealed class ExtrudeTests : ModelTest
{
    // The fixture's shapes are drawn at 1000 units per world unit, the build scale of this level.
    public ExtrudeTests() : base(PrecisionLevel.Kilometer) { }

    /// <summary>
    /// The plan is a 4 by 4 outline with a 2 by 2 hole at (1, 1), handed over as a tree with no
    /// separate path list. The extrude comes back already connected to that output, so a test can
    /// poll or generate at once.
    /// </summary>
    private (PFParametricObject src, PFParameter output, PFParametricObject po, Extrude g) SquareWithHole()
    {
        var tree = Tree(new() { Square(0, 0, 4) }, new() { Square(1, 1, 2, false) });
        var (src, output) = Source("Shape", tree, null, closed: true);
        var (po, g) = Extrude("Ext", output, M);
        return (src, output, po, g);
    }

    [Fact]
    public void New_extrude_has_its_parameters_in_order_with_the_mesher_ones_after()
    {
        var (_, _, po, g) = SquareWithHole();
        var names = po.parameters.Select(p => p.Name).ToList();
        string[] order = { "Plan", "Material", "Top Cap Material", "Bottom Cap Material", "Height", "Bevels Unified",
            "Bevel Top", "Bevel Bottom", "Bevel Out", "Bevel Hard Edge", "Bevel Segs", "Taper", "Top Cap", "Bottom Cap",
            "Lip Top", "Lip Edge", "Lip Bottom", "Lip Edge Bottom", "Segs", "Sides", "Backfaces", "Subdivisions",
            "SubdivisionGrid" };
        // Filtering the real names by the expected ones lets other parameters sit in between, yet
        // a missing, repeated or misplaced name still breaks the equality.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.True(names.IndexOf("SubdivisionGrid") < names.IndexOf("Output Mesh"));
        Assert.Equal(Axis.Y, po.getParameter("Height")!.sizeBindingAxis);
        Assert.Equal("ExtrudeHandler", g.GeneratorHandlerTypeName);
        Assert.Same(g.P_Plan, g.getPreferredInputParameter());
    }

    /// <summary>
    /// The upper limit is 0.49 times the height: at height 2 a bevel of 1.5 becomes 0.98, while 0.5
    /// passes unchanged. A negative bevel becomes 0. The segment count has its own limit, so 9 is
    /// stored back as 5 in every case.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(2f, 1.5f, 0.98f)]
    [InlineData(1f, -1f, 0f)]
    public void Bevels_are_clamped_to_049_of_the_height_and_written_back(float height, float bevel, float expected)
    {
        var (_, _, po, g) = SquareWithHole();
        po.getParameter("Height")!.val = height;
        po.getParameter("Bevel Top")!.val = bevel;
        po.getParameter("Bevel Bottom")!.val = bevel;
        po.getParameter("Bevel Segs")!.intval = 9;
        Repoll(g);
        Assert.Equal(expected, g.bevelTop, 4);
        Assert.Equal(expected, g.bevelBottom, 4);
        // The clamped number must reach the parameter too, not just the generator's field, or the
        // two would disagree after a poll.
        Assert.Equal(expected, po.getParameter("Bevel Top")!.val, 4);
        Assert.Equal(5, po.getParameter("Bevel Segs")!.intval);
    }

    /// <summary>
    /// The coupling happens inside validateFloatValue: validating one bevel writes the other
    /// parameter as a side effect. The middle step stores the returned value as well, leaving both
    /// at 0.2, so the last assertion can tell an untouched bottom bevel (0.2) from a coupled one
    /// (0.1).
    /// </summary>
    [Fact]
    public void Unified_bevels_move_together_when_either_is_edited()
    {
        var (_, _, po, g) = SquareWithHole();
        g.validateFloatValue(po.getParameter("Bevel Top")!, 0.3f);
        Assert.Equal(0.3f, po.getParameter("Bevel Bottom")!.val);
        po.getParameter("Bevel Bottom")!.val = g.validateFloatValue(po.getParameter("Bevel Bottom")!, 0.2f);
        Assert.Equal(0.2f, po.getParameter("Bevel Top")!.val);
        po.boolValue("Bevels Unified", false);
        Repoll(g);
        g.validateFloatValue(po.getParameter("Bevel Top")!, 0.1f);
        Assert.Equal(0.2f, po.getParameter("Bevel Bottom")!.val);
    }

    /// <summary>
    /// Segments scale with the detail level but stay at one or more: 4 x 0.5 gives 2, 4 x 0.25
    /// gives 1, and 2 x 0.15 = 0.3 still gives 1. Bevels and the lip edge are already gone at 0.25,
    /// whereas the top and bottom lips survive there and vanish by 0.15.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 4, 4, false, false)]
    [InlineData(0.5f, 4, 2, false, false)]
    [InlineData(0.25f, 4, 1, true, false)]
    [InlineData(0.15f, 2, 1, true, true)]
    public void Detail_level_thins_bevel_segments_bevels_and_lips(float detail, int segs, int expectSegs, bool bevelsGone, bool lipsGone)
    {
        var (_, _, po, g) = SquareWithHole();
        M.segmentReductionFactor = detail;
        po.getParameter("Bevel Top")!.val = 0.2f;
        po.getParameter("Bevel Bottom")!.val = 0.2f;
        po.getParameter("Bevel Segs")!.intval = segs;
        po.getParameter("Lip Top")!.val = 0.1f;
        po.getParameter("Lip Bottom")!.val = 0.1f;
        po.getParameter("Lip Edge")!.val = 0.05f;
        Repoll(g);
        Assert.Equal(expectSegs, g.bevelSegs);
        Assert.Equal(bevelsGone ? 0f : 0.2f, g.bevelTop);
        Assert.Equal(bevelsGone ? 0f : 0.05f, g.lipEdge);
        Assert.Equal(lipsGone ? 0f : 0.1f, g.lipTop);
        Assert.Equal(lipsGone ? 0f : 0.1f, g.lipBottom);
    }

    /// <summary>
    /// Four segments at half detail give 2. A second reduction inside buildProfile would give 1 and
    /// a different profile, which is why the expected side is built with 2 spelled out.
    /// </summary>
    [Fact]
    public void The_profile_uses_the_detail_reduced_bevel_segments_once()
    {
        var (_, _, po, g) = SquareWithHole();
        M.segmentReductionFactor = 0.5f;
        po.getParameter("Bevel Top")!.val = 0.2f;
        po.getParameter("Bevel Bottom")!.val = 0.2f;
        po.getParameter("Bevel Segs")!.intval = 4;
        Repoll(g);
        Assert.Equal(2, g.bevelSegs);
        var expected = PFTurtle.BiChamferSide(2f, 0.2f, 0.2f, 2, true, 0f, 0f, 0f, 0f, 0f, 1);
        Assert.Equal(expected, g.buildProfile());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Connecting_a_plan_sets_the_caps_to_its_closedness(bool closed)
    {
        // The plan is connected inside the Extrude helper, so the caps are read straight
        // afterwards with no poll or generate in between.
        var (_, output) = Source("Line", null, new() { Square(0, 0, 1) }, closed);
        var (po, _) = Extrude("Ext", output, M);
        Assert.Equal(closed, po.boolValue("Top Cap"));
        Assert.Equal(closed, po.boolValue("Bottom Cap"));
        Assert.Equal(output.shapeState, po.getParameter("Plan")!.shapeState);
    }

    /// <summary>
    /// The bevel radius is taken off both sides of the 4-wide outline: the left edge moves from 0
    /// to 0.25 and the right one from 4 to 3.75. The plan's own offset must read 0 afterwards,
    /// since a leftover value could shrink the plan again on a later pass.
    /// </summary>
    [Fact]
    public void With_bevels_inside_the_plan_shrinks_by_the_bevel_radius()
    {
        var (_, _, po, g) = SquareWithHole();
        po.getParameter("Bevel Top")!.val = 0.25f;
        po.getParameter("Bevel Bottom")!.val = 0.25f;
        Repoll(g);
        g.generate(false, po, true);
        var r = Utilities.getClipperBounds(g.P_Plan!.getPaths());
        Assert.Equal(0.25f, r.xMin, 3);
        Assert.Equal(3.75f, r.xMax, 3);
        Assert.Equal(0f, g.P_Plan!.offset);
    }

    [Fact]
    public void Disconnecting_the_plan_empties_the_output()
    {
        var (_, _, po, g) = SquareWithHole();
        g.generate(false, po, true);
        var output = po.getParameter("Output Mesh")!;
        Assert.NotEmpty(output.meshes!);
        var plan = po.getParameter("Plan")!;
        // The link is cut first and the generator told second. The callback then has to clear the
        // meshes, tree, paths and source reference by itself, because no further generate call
        // follows.
        plan.makeIndependent();
        g.connectionBrokenWith(plan);
        Assert.Empty(output.meshes!);
        Assert.Null(output.polyTree);
        Assert.Empty(output.paths!);
        Assert.Null(g.planSrc_po);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ten_model_passes_give_the_same_mesh_and_leave_the_source_unchanged(bool closed)
    {
        var (src, output) = closed
            ? Source("Shape", Tree(new() { Square(0, 0, 4) }, new() { Square(1, 1, 2, false) }), null, closed: true)
            : Source("Line", null, new() { new() { new(0, 0), new(3000, 0), new(3000, 2000) } }, closed: false);
        var (po, _) = Extrude("Ext", output, M);
        po.boolValue("End Cap A", true);
        // The source goes in at index 0, ahead of the extrude, so that the model's list holds the
        // supplier before its consumer.
        M.parametricObjects.Insert(0, src);
        src.model = M;
        po.getParameter("Bevel Top")!.val = 0.1f;
        po.getParameter("Bevel Bottom")!.val = 0.1f;
        // An open plan without settings shares the source's lists: any change in place would reach the source.
        po.getParameter("Plan")!.reverse = closed;
        // Deep copies are needed because a kept reference would change along with the source and
        // the final comparison would pass regardless.
        var srcPaths = DeepCopy(output.getPaths());
        var srcList = DeepCopy(output.paths);
        List<Vector3[]>? first = null;
        for (int i = 0; i < 10; i++)
        {
            M.generateAllMeshes(false);
            // The count, not the length of pfRenderMeshes, says how many entries belong to this
            // pass.
            var drawn = M.pfRenderMeshes.Take(M.pfRenderMeshCount).Select(m => m!).ToList();
            Assert.All(drawn, r => Assert.Same(po, r.makerPO));
            var verts = drawn.Select(r => r.mesh!.vertices).ToList();
            // The first pass becomes the reference, and vertices are compared without tolerance,
            // so a plan that shrank or flipped a little more per pass would show up by the second
            // one.
            first ??= verts;
            Assert.NotEmpty(verts);
            Assert.Equal(first.Count, verts.Count);
            for (int k = 0; k < verts.Count; k++) Assert.Equal(first[k], verts[k]);
        }
        Assert.Equal(srcPaths, output.getPaths());
        Assert.Equal(srcList, output.paths);
    }

    /// <summary>
    /// The plan stays connected here and its source is switched off. Generate then returns null
    /// even when asked for game objects, and leaves an empty mesh list, not a null one.
    /// </summary>
    [Fact]
    public void Inactive_or_unconnected_extrudes_make_nothing()
    {
        var (src, _, po, g) = SquareWithHole();
        src.isActive = false;
        Assert.Null(g.generate(true, po, true));
        Assert.Empty(g.pf_meshes!);
    }

    [Fact]
    public void Extruded_square_with_a_hole_builds_a_body_that_falls_and_rests_on_the_ground()
    {
        var (_, _, po, g) = SquareWithHole();
        po.isRigidbody = true;
        po.colliderType = ColliderType.Box;
        M.pfMat ??= new PFMaterial();
        M.pfMat.density = 1f;
        M.build();
        var built = M.generatedGameObjects!;
        Assert.Equal(1, built.transform.childCount);
        var go = built.transform.GetChild(0).gameObject;
        Assert.Equal("Ext", go.name);
        var box = go.GetComponent<BoxCollider>()!;
        // The box collider spans the outer 4 by 4 outline and the height of 2; the hole does not
        // reduce it.
        Assert.Equal(new Vector3(4f, 2f, 4f), box.size);
        Assert.NotNull(go.GetComponent<Rigidbody>());
        AssertFallsAndRests(H, go);
    }

    /// <summary>
    /// The L has six corners and one inward one, so it needs at least two convex pieces. The pieces
    /// replace the paths held by the extrude's plan and its tree is dropped, while the source
    /// output must keep its six-point outline.
    /// </summary>
    [Fact]
    public void Split_concave_plans_are_swept_as_convex_pieces()
    {
        var l = new List<IntPoint> { new(0, 0), new(4000, 0), new(4000, 1000), new(1000, 1000), new(1000, 4000), new(0, 4000) };
        var (_, output) = Source("L", null, new() { l }, closed: true);
        var (po, g) = Extrude("Ext", output, M);
        po.splitConcaveShapes = true;
        g.generate(false, po, true);
        Assert.True(g.P_Plan!.paths!.Count >= 2);
        Assert.Null(g.P_Plan.polyTree);
        Assert.Equal(6, output.paths![0].Count);
        Assert.Contains(g.pf_meshes!, r => r.name == "Ext_topCap");
    }
}
