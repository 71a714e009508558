/*
 * Tests the lathe, which turns a section outline about the vertical axis, and its half-round
 * variant. Turn creates a generator, connects its Section input to a source and polls it; a test
 * that changes parameters afterwards calls Repoll before it reads the generator's fields. Meshes
 * come either from a whole model pass, read back through DrawnMeshes, or from a direct call to
 * generate. For a model pass, AddToModel also puts the source into M, the model that the objects
 * of one test share.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Geometry;
using Parafab.Tests.Model;
using static Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Generators;

/// <summary>Lathe and half-round shell: parameters, polling rules, the turned mesh in model passes, scene objects.</summary>
public sealed class LatheTests : ModelTest
{
    /// <summary>
    /// Integer points in this class are written at 1000 to the unit, so new(1000, 0) lies at x = 1
    /// and has to agree with the precision chosen here.
    /// </summary>
    public LatheTests() : base(PrecisionLevel.Kilometer) { }

    /// <summary>A closed unit square section from x = 1 to 2, y = 0 to 1, as a source tree.</summary>
    private static (PFParametricObject po, PFParameter output) SquareSection() =>
        Source("Sec", Tree(new() { Square(1, 0, 1) }), null, closed: true);

    /// <summary>
    /// Initialising and polling come first because the parameters are looked up by name afterwards.
    /// The section is connected last, and the final Repoll carries radius, segments and source into
    /// the generator's fields, so callers can read those at once.
    /// </summary>
    private (PFParametricObject po, T g) Turn<T>(string type, PFParameter source, float radius = 3f, int segs = 16)
        where T : Lathe
    {
        var po = new PFParametricObject(type, type + "1");
        po.model = M;
        M.parametricObjects.Add(po);
        var g = Assert.IsType<T>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        po.getParameter("Radius")!.val = radius;
        po.getParameter("Segs")!.intval = segs;
        po.getParameter("Section")!.makeDependentOn(source);
        Repoll(g);
        return (po, g);
    }

    private void AddToModel(PFParametricObject src)
    {
        M.parametricObjects.Insert(0, src);
        src.model = M;
    }

    private List<Mesh> DrawnMeshes(PFParametricObject maker)
    {
        // Only the first pfRenderMeshCount entries belong to the pass; the list may be longer. The
        // check on makerPO also proves that the source, when it is in the model, drew nothing
        // itself, so callers may count the result as the maker's output alone.
        var drawn = M.pfRenderMeshes.Take(M.pfRenderMeshCount).Select(m => m!).ToList();
        Assert.All(drawn, r => Assert.Same(maker, r.makerPO));
        return drawn.Select(r => r.mesh!).ToList();
    }

    /// <summary>
    /// Every edge, with vertices welded by position, is used once in each direction: the surface
    /// is closed and consistently wound.
    /// </summary>
    private static void AssertClosed(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        // Vertices doubled at texture seams and hard edges have different indices but one
        // position. Rounding to three decimals gives them one key, so that a seam does not look
        // like a hole.
        var key = v.Select(p => (MathF.Round(p.x, 3), MathF.Round(p.y, 3), MathF.Round(p.z, 3))).ToArray();
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = key[t[i + e]];
                var b = key[t[i + (e + 1) % 3]];
                // A triangle side whose two ends weld to one point has no direction and no
                // neighbour, so it is left out of the count.
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            // A count of 2 for (a, b) means two triangles run along that edge the same way, so one
            // is wound wrongly or is a duplicate. A missing (b, a) means the surface is open
            // there.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a} → {b} has no twin");
        }
    }

    [Fact]
    public void New_lathe_has_its_parameters_in_order()
    {
        var (_, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output);
        var names = po.parameters.Select(p => p.Name).ToList();
        string[] order = { "Section", "End Cap Mesh", "Material", "Top Cap Material", "End Cap Material", "Radius", "Segs",
            "SweepAngle", "Faceted", "ContinuousU", "Sides", "Backfaces", "Subdivisions", "SubdivisionGrid", "Output Mesh",
            "Top Cap", "Bottom Cap", "Lip Top", "Lip Bottom", "Lip Edge", "End Cap A", "End Cap B" };
        // Filtering by the expected names lets the generator have further parameters, while a
        // missing, repeated or misplaced name still fails.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.Equal("LatheHandler", g.GeneratorHandlerTypeName);
        Assert.Same(g.P_Section, g.getPreferredInputParameter());
        Assert.True(g.autoBevelOpenEnds);
        var (_, shell) = Turn<HalfRoundShell>("HalfRoundShell", output);
        Assert.Equal("GeneratorHandler3D", shell.GeneratorHandlerTypeName);
    }

    [Fact]
    public void Connecting_a_closed_section_switches_the_caps_off_and_sets_the_section_smooth()
    {
        var (_, output) = SquareSection();
        output.breakNorm = 30f;
        var (po, g) = Turn<Lathe>("Lathe", output);
        Assert.False(po.boolValue("Top Cap"));
        Assert.False(po.boolValue("Bottom Cap"));
        // The source's 30 is not taken over: connecting a closed section sets the input's own
        // angle to 135.
        Assert.Equal(135f, g.P_Section!.breakNorm);
        Assert.Equal(ShapeState.Closed, g.P_Section.shapeState);
        Assert.True(po.isInitialized);
        Assert.Same(output, g.sectionSrc_p);
    }

    /// <summary>
    /// The cases bracket the snapping range: 359 and 1 become a full turn while 358 stays partial.
    /// NaN also has to end as a full turn, or it would spread into the plan's points.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f, true)]
    [InlineData(359f, 360f, true)]
    [InlineData(1f, 360f, true)]
    [InlineData(float.NaN, 360f, true)]
    [InlineData(358f, 358f, false)]
    [InlineData(90f, 90f, false)]
    public void Sweeps_near_a_full_turn_snap_to_it(float sweep, float snapped, bool closed)
    {
        var (_, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output, radius: 0f, segs: 8);
        po.getParameter("SweepAngle")!.val = sweep;
        Repoll(g);
        Assert.Equal(snapped, g.snappedSweepAngle);
        var plan = g.buildPlan(2f, out int planSegs);
        Assert.Equal(closed ? ShapeState.Closed : ShapeState.Open, plan.shapeState);
        var path = Assert.Single(plan.paths!);
        Assert.Equal(8, planSegs);
        // A closed plan leaves out the repeated first point, so 8 segments give 8 points; an open
        // one needs both ends and has 9.
        Assert.Equal(closed ? 8 : 9, path.Count);
        if (!closed)
        {
            var end = Utilities.IntPt2Vec3(path[^1], 0f);
            // Atan2 answers from -180 to 180, so an end at 358 degrees reads as -2; adding 360 and
            // taking the remainder brings it back to 358.
            Assert.Equal(snapped, (MathF.Atan2(end.z, end.x) * Mathf.Rad2Deg + 360f) % 360f, 1);
        }
    }

    [Fact]
    public void Leaving_and_returning_to_a_full_turn_switches_both_end_caps()
    {
        var (_, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output);
        Assert.False(po.boolValue("End Cap A"));
        po.getParameter("SweepAngle")!.val = 180f;
        Repoll(g);
        Assert.True(po.boolValue("End Cap A"));
        Assert.True(po.boolValue("End Cap B"));
        Assert.True(g.capA && g.capB);
        // Polling again with the sweep still at 180 must leave the caps on: they switch when the
        // turn opens or closes, not at every poll.
        Repoll(g);
        Assert.True(po.boolValue("End Cap A"));
        po.getParameter("SweepAngle")!.val = 360f;
        Repoll(g);
        Assert.False(po.boolValue("End Cap A"));
        Assert.False(po.boolValue("End Cap B"));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(-4, 3)]
    [InlineData(3, 3)]
    [InlineData(24, 24)]
    public void Segs_of_two_or_less_become_three_and_the_parameter_shows_it(int entered, int expected)
    {
        var (_, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output, segs: entered);
        Assert.Equal(expected, g.segs);
        // The corrected count is written back as well as used, so an entry of -4 shows as 3 in the
        // parameter.
        Assert.Equal(expected, po.getParameter("Segs")!.intval);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 0.5f)]
    [InlineData(0.25f, 0f, 0.5f)]
    [InlineData(0.15f, 0f, 0f)]
    public void Detail_level_drops_the_lips(float detail, float edge, float lip)
    {
        var (_, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output);
        // The model's factor takes effect at the next poll. At 0.25 only the edge lip falls to 0,
        // at 0.15 the top and bottom lips do too; the parameters themselves keep 0.5.
        M.segmentReductionFactor = detail;
        po.getParameter("Lip Edge")!.val = 0.5f;
        po.getParameter("Lip Top")!.val = 0.5f;
        po.getParameter("Lip Bottom")!.val = 0.5f;
        Repoll(g);
        Assert.Equal(edge, g.lipEdge);
        Assert.Equal(lip, g.lipTop);
        Assert.Equal(lip, g.lipBottom);
    }

    [Theory]
    // Rings: one per plan vertex and the closing one; without continuous U every turn of the plan
    // is a texture seam and its vertex is doubled. Columns: the square's four corners, the three
    // after the first doubled, and the closing one.
    [InlineData(16, true, false, 17, 8)]
    [InlineData(12, true, false, 13, 8)]
    [InlineData(8, true, true, 9, 8)]
    [InlineData(16, false, false, 32, 8)]
    [InlineData(8, false, true, 16, 8)]
    public void A_full_turn_of_a_closed_section_is_a_closed_outward_ring(int segs, bool continuousU, bool faceted, int rings, int columns)
    {
        var (src, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output, radius: 3f, segs: segs);
        po.getParameter("ContinuousU")!.boolval = continuousU;
        po.getParameter("Faceted")!.boolval = faceted;
        Repoll(g);
        AddToModel(src);
        M.generateAllMeshes(false);
        var mesh = Assert.Single(DrawnMeshes(po));
        // For 16 segments with continuous U this is 17 · 8 = 136 vertices, and without it 32 · 8 =
        // 256.
        Assert.Equal(rings * columns, mesh.vertexCount);
        MeshChecks.Sound(mesh);
        AssertClosed(mesh);
        // The section (area 1, centroid 1.5 out) turned at radius 3: about 2π · 4.5, a little
        // more for the circumscribing facets.
        float volume = MeshChecks.SignedVolume(mesh);
        // The range runs from about 28.0 to 30.0. Facets that touch the circle at their middles
        // enlarge the volume by n · tan(π/n) / π, which is 1.055 for 8 segments, so the upper
        // limit leaves little room for fewer. Inward winding would give a negative volume and fail
        // too.
        Assert.InRange(volume, 2f * MathF.PI * 4.5f * 0.99f, 2f * MathF.PI * 4.5f * 1.06f);
        Assert.InRange(mesh.bounds.min.y, -1e-3f, 1e-3f);
        Assert.InRange(mesh.bounds.max.y, 1f - 1e-3f, 1f + 1e-3f);
    }

    [Theory]
    [InlineData(0f, 8, 1f)]
    [InlineData(3f, 16, 1f)]
    [InlineData(3f, 5, 1f)]
    [InlineData(3f, 16, 0.5f)]   // the shift follows the plan's thinned segments
    public void A_section_point_lies_at_radius_plus_x_across_the_middle_of_each_segment(float radius, int segs, float detail)
    {
        // Set before Turn so that its polls already see the reduced detail.
        M.segmentReductionFactor = detail;
        // An open section: a vertical line at x = 1 from y = 0 to 1.
        var (src, output) = Source("Line", null, new() { new() { new(1000, 0), new(1000, 1000) } }, closed: false);
        var (po, g) = Turn<Lathe>("Lathe", output, radius, segs);
        AddToModel(src);
        M.generateAllMeshes(false);
        var mesh = Assert.Single(DrawnMeshes(po), m => m.name.EndsWith("_sides"));
        var bottom = mesh.vertices.Where(p => MathF.Abs(p.y) < 1e-3f).ToList();
        // One bottom vertex per ring, with the closing ring repeating the first position: 16
        // segments at detail 0.5 leave 8, hence 9 vertices.
        Assert.Equal((int)(segs * detail) + 1, bottom.Count);
        for (int i = 0; i + 1 < bottom.Count; i++)
        {
            var mid = (bottom[i] + bottom[i + 1]) / 2f;
            // The radius is met at the middle of a facet, not at its corners. With radius 3 and 8
            // segments the middles lie at 4 and the corners at 4 / cos 22.5° ≈ 4.33, so testing
            // the vertices themselves would fail.
            Assert.Equal(radius + 1f, MeshChecks.Radial(mid).magnitude, 2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Regenerating_gives_the_same_mesh_and_leaves_the_source_unchanged(bool closed)
    {
        // The open source holds a tree too: the section shares it and must copy before shifting.
        var tree = Tree(new() { Square(1, 0, 1) });
        var (src, output) = Source("Sec", tree, null, closed);
        var (po, g) = Turn<Lathe>("Lathe", output);
        // An open source's own pass would drop its tree: it stays out of the model's passes.
        if (closed) AddToModel(src);
        // Deep copies are needed because a shift made in place would change a plain reference
        // along with the source, and the comparison would pass regardless.
        var srcContours = DeepCopy(Clipper.PolyTreeToPaths(output.polyTree));
        var srcPaths = DeepCopy(output.paths);
        List<Vector3[]>? first = null;
        for (int i = 0; i < 2; i++)
        {
            M.generateAllMeshes(false);
            var verts = DrawnMeshes(po).Select(m => m.vertices).ToList();
            Assert.NotEmpty(verts);
            first ??= verts;
            Assert.Equal(first.Count, verts.Count);
            // If the first pass left its shift in the shared tree, the second would add the radius
            // of 3 again and these vertices would move outwards.
            for (int k = 0; k < verts.Count; k++) Assert.Equal(first[k], verts[k]);
        }
        Assert.Equal(srcContours, Clipper.PolyTreeToPaths(output.polyTree));
        Assert.Equal(srcPaths, output.paths);
        // The section shows its unshifted shape after the pass.
        Assert.Equal(srcContours, Clipper.PolyTreeToPaths(g.P_Section!.polyTree));
    }

    [Fact]
    public void A_partial_turn_gets_end_caps_at_both_ends()
    {
        var (src, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output);
        po.getParameter("SweepAngle")!.val = 180f;
        Repoll(g);
        AddToModel(src);
        M.generateAllMeshes(false);
        var names = g.pf_meshes!.Select(r => r.name).ToList();
        Assert.Contains(g.pf_meshes!, r => r.mesh!.name.EndsWith("_sides"));
        Assert.Contains(names, n => n.EndsWith("_endCapA"));
        // The sides and a cap at either end take at least three records.
        Assert.True(g.pf_meshes!.Count >= 3, string.Join(", ", names));
        var all = DrawnMeshes(po).SelectMany(m => m.vertices).ToList();
        // Half a turn from +x through +z: nothing reaches far below z = 0.
        Assert.All(all, p => Assert.True(p.z > -0.5f, $"vertex {p}"));
    }

    [Fact]
    public void Two_section_paths_with_scene_objects_give_one_parent_with_a_child_per_path()
    {
        var paths = new List<List<IntPoint>>
        {
            new() { new(1000, 0), new(1000, 1000) },
            new() { new(3000, 0), new(3000, 2000) },
        };
        var (_, output) = Source("Lines", null, paths, closed: false);
        var (po, g) = Turn<Lathe>("Lathe", output);
        var go = g.generate(true, po, true);
        Assert.NotNull(go);
        Assert.Equal(po.Name, go!.name);
        Assert.Equal(2, go.transform.childCount);
        Assert.Equal(2, g.pf_meshes!.Count(r => r.mesh!.name.EndsWith("_sides")));
        // The output parameter must offer as many records as the generator holds, so consumers see
        // the caps as well as both sides.
        Assert.Equal(g.pf_meshes!.Count, po.getParameter("Output Mesh")!.meshes!.Count);
    }

    [Fact]
    public void Disconnecting_the_section_clears_the_output_and_inactive_sources_make_nothing()
    {
        var (src, output) = SquareSection();
        var (po, g) = Turn<Lathe>("Lathe", output);
        g.generate(false, po, true);
        Assert.NotEmpty(po.getParameter("Output Mesh")!.meshes!);
        // The earlier generate call filled the output, so the emptiness checked from here on is
        // the result of clearing and not the starting state.
        src.isActive = false;
        Assert.Null(g.generate(true, po, true));
        Assert.Empty(g.pf_meshes!);
        var section = po.getParameter("Section")!;
        // makeIndependent cuts the link; the generator is then told by hand through
        // connectionBrokenWith, which drops its source reference and sets the output list to null.
        section.makeIndependent();
        g.connectionBrokenWith(section);
        Assert.Null(po.getParameter("Output Mesh")!.meshes);
        Assert.Null(g.sectionSrc_po);
    }

    [Fact]
    public void Each_lathe_places_its_section_and_end_cap_inputs_by_its_own_radius()
    {
        var (_, a) = SquareSection();
        var (_, b) = SquareSection();
        var (poA, gA) = Turn<Lathe>("Lathe", a, radius: 1f, segs: 6);
        var (poB, gB) = Turn<Lathe>("Lathe", b, radius: 20f, segs: 6);
        var cap = new PFParametricObject("", "Cap");
        var capOut = cap.addParameter(new PFParameter(PFParameter.DataType.Mesh, PFParameter.ParameterType.Output, "Output Mesh"));
        poA.getParameter("End Cap Mesh")!.makeDependentOn(capOut);
        gA.pollInputParmetersAndSetUpLocalReferences();
        gA.generate(false, poA, true);
        // Both lathes generate before anything is compared. If the shift were shared between
        // instances, the second run at radius 20 would overwrite the first one's, and the matrices
        // below would no longer match radius 1.
        gB.generate(false, poB, true);
        Assert.NotEqual(gA.shiftRad, gB.shiftRad);
        Assert.Equal(gA.endCapHandleTransform * gA.shiftRad, gA.getLocalConsumerMatrixPerInputSocket(cap));
        Assert.Equal(gA.sectionHandleTransform * Matrix4x4.Translate(new Vector3(1f, 0f, 0f)),
            gA.getLocalConsumerMatrixPerInputSocket(a.parent!));
    }

    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(40f, 90f)]
    public void The_half_round_shell_always_spans_half_a_turn(float radius, float sweep)
    {
        var (src, output) = Source("Line", null, new() { new() { new(2000, 0), new(2000, 1000) } }, closed: false);
        var (po, g) = Turn<HalfRoundShell>("HalfRoundShell", output, radius, segs: 6);
        po.getParameter("SweepAngle")!.val = sweep;
        Repoll(g);
        AddToModel(src);
        M.generateAllMeshes(false);
        var mesh = Assert.Single(DrawnMeshes(po));
        Assert.Equal(Assert.Single(g.pf_meshes!).name, po.Name);
        // The same line turned directly, with neither radius nor sweep passed in, is the
        // yardstick. Both cases must equal it, so a radius of 40 and a sweep of 90 have no effect,
        // and the first vertex stays at the section's own x = 2.
        var reference = PFHalfRoundGenerator.generate(new() { new(2000, 0), new(2000, 1000) }, 6, false, false);
        Assert.Equal(reference.vertices, mesh.vertices);
        Assert.Equal(2f, mesh.vertices[0].x, 3);
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(new PFParametricObject("", "x")));
    }
}
