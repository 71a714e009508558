/*
 * Checks how the plan sweep and polygon generators turn connected shapes into meshes. Make
 * registers a generator's object in the shared model M, Source supplies the shapes, and
 * makeDependentOn links a shape's output to a generator's input. From there a test either repolls
 * and calls generate directly, or runs M.generateAllMeshes and picks up the result through
 * DrawnMeshes; for the second way AddToModel also puts the source objects into the model.
 * AssertClosed and Area judge a mesh by its triangles, and snapshots taken before generating show
 * that the sources were not altered.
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

/// <summary>Plan sweep and polygon: parameters, cap switches from shape states, lips, model passes.</summary>
public sealed class PlanSweepTests : ModelTest
{
    public PlanSweepTests() : base(PrecisionLevel.Kilometer) { }

    /// <summary>
    /// Returns a generator ready for connections. The constructor of PFParametricObject already
    /// picks the generator from the type string, and IsType demands exactly T, not a subclass. Init
    /// comes before the poll because the poll reads the parameters, and the object joins the model
    /// before either runs.
    /// </summary>
    private T Make<T>(string type, string name) where T : Generator
    {
        var po = new PFParametricObject(type, name) { model = M };
        M.parametricObjects.Add(po);
        var g = Assert.IsType<T>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        Repoll(g);
        return g;
    }

    /// <summary>
    /// Inserts at the front, so a source stands ahead of the generators that Make appends. Of two
    /// calls the later one ends up first: adding the section and then the plan gives plan, section,
    /// generator.
    /// </summary>
    private void AddToModel(PFParametricObject src)
    {
        M.parametricObjects.Insert(0, src);
        src.model = M;
    }

    /// <summary>
    /// Hands Source a path list and no tree, the reverse of what the closed shapes here do.
    /// </summary>
    private static (PFParametricObject po, PFParameter output) OpenPath(string name, params (double x, double y)[] pts)
    {
        return Source(name, null, new() { Path(pts) }, closed: false);
    }

    /// <summary>
    /// Only the first pfRenderMeshCount entries count as drawn; whatever the list holds beyond them
    /// is skipped. Makers are compared by reference, so a source's own meshes are left out even if
    /// names match.
    /// </summary>
    private List<Mesh> DrawnMeshes(PFParametricObject maker) =>
        M.pfRenderMeshes.Take(M.pfRenderMeshCount).Select(m => m!).Where(r => ReferenceEquals(r.makerPO, maker))
            .Select(r => r.mesh!).ToList();

    /// <summary>Every welded edge is used once in each direction: closed and consistently wound.</summary>
    private static void AssertClosed(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        // Vertices are matched by position rounded to three decimals, not by index, since faces
        // meeting at a hard edge usually carry separate vertices there. Without this such an edge
        // would look open.
        var key = v.Select(p => (MathF.Round(p.x, 3), MathF.Round(p.y, 3), MathF.Round(p.z, 3))).ToArray();
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (int i = 0; i + 2 < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = key[t[i + e]];
                var b = key[t[i + (e + 1) % 3]];
                // A triangle side whose ends weld to one point has no direction and would
                // otherwise lack a twin.
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        // An empty mesh would pass the loop below without checking anything.
        Assert.NotEmpty(edges);
        foreach (var ((a, b), n) in edges)
        {
            // Two neighbours (A, B, C) and (B, A, D) use A→B once and B→A once. If the second were
            // flipped to (A, B, D), A→B would be counted twice and fail here; a border edge fails
            // on the missing twin instead.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a} → {b} has no twin");
        }
    }

    /// <summary>
    /// Sums half the length of each triangle's cross product. The length has no sign, so a cap
    /// facing down measures the same as one facing up.
    /// </summary>
    private static float Area(Mesh m)
    {
        var v = m.vertices;
        var t = m.triangles;
        float a = 0f;
        for (int i = 0; i + 2 < t.Length; i += 3)
            a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).magnitude / 2f;
        return a;
    }

    [Fact]
    public void New_plan_sweep_has_its_parameters_handle_and_names()
    {
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        string[] order = { "Plan", "Section", "End Cap Mesh", "Material", "Top Cap Material", "End Cap Material", "Top Cap",
            "Bottom Cap", "Lip Top", "Lip Bottom", "Lip Edge", "End Cap A", "End Cap B", "Auto Bevel Ends", "Sides",
            "Backfaces", "Subdivisions", "SubdivisionGrid", "Output Mesh" };
        // The filter drops parameters that are not listed, so others may exist, but a listed one
        // that is missing, doubled or out of order fails the comparison.
        Assert.Equal(order, po.parameters.Select(p => p.Name).Where(order.Contains));
        var h = Assert.Single(po.handles);
        Assert.Equal("depth", h.Name);
        Assert.Equal(("0", "depth", "0"), (h.pos_x, h.pos_y, h.pos_z));
        Assert.Equal("PlanSweepHandler", g.GeneratorHandlerTypeName);
        Assert.Same(g.P_Section, g.getPreferredInputParameter());
    }

    /// <summary>
    /// The top cap goes on for a closed plan with an open section, and both end caps for an open
    /// plan with a closed section. Two closed shapes form a ring and two open ones a bare strip, so
    /// neither gets a cap. The bottom cap ends up off in all four cases.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, false, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(false, false, false, false, false)]
    public void Connecting_both_shapes_sets_the_caps_from_their_states(bool planClosed, bool secClosed, bool top, bool endA, bool endB)
    {
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        var (_, plan) = Source("P", Tree(new() { Square(0, 0, 4) }), null, planClosed);
        var (_, sec) = Source("S", Tree(new() { Square(0, 0, 1) }), null, secClosed);
        po.getParameter("Section")!.makeDependentOn(sec);
        // One connection alone leaves the switches as they are.
        Assert.True(po.boolValue("Bottom Cap"));
        po.getParameter("Plan")!.makeDependentOn(plan);
        Assert.Equal((top, false, endA, endB),
            (po.boolValue("Top Cap"), po.boolValue("Bottom Cap"), po.boolValue("End Cap A"), po.boolValue("End Cap B")));
    }

    /// <summary>
    /// One unit reads as 1000 path units. With full detail, a top lip of 0.1 adds (900, 1000) after
    /// the section's end and an edge of 0.05 drops from there to (900, 950); a bottom lip of 0.2
    /// puts (800, 0) before its start. In the third case the top lip is zero, and then neither the
    /// bottom lip nor the edge appears. At detail 0.25 the edge is gone but the lip stays, and at
    /// 0.15 the section is left bare.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 0f, 0.05f, new[] { 1000L, 0, 1000, 1000, 900, 1000, 900, 950 })]
    [InlineData(1f, 0.1f, 0.2f, 0f, new[] { 800L, 0, 1000, 0, 1000, 1000, 900, 1000 })]
    [InlineData(1f, 0f, 0.2f, 0.05f, new[] { 1000L, 0, 1000, 1000 })]
    [InlineData(0.25f, 0.1f, 0f, 0.05f, new[] { 1000L, 0, 1000, 1000, 900, 1000 })]
    [InlineData(0.15f, 0.1f, 0.2f, 0.05f, new[] { 1000L, 0, 1000, 1000 })]
    public void Lips_extend_a_single_open_section_by_detail_level(float detail, float top, float bottom, float edge, long[] expected)
    {
        M.segmentReductionFactor = detail;
        var (plan, planOut) = Source("P", Tree(new() { Square(0, 0, 4) }), null, true);
        var (sec, secOut) = OpenPath("S", (1, 0), (1, 1));
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        po.getParameter("Plan")!.makeDependentOn(planOut);
        po.getParameter("Section")!.makeDependentOn(secOut);
        po.getParameter("Lip Top")!.val = top;
        po.getParameter("Lip Bottom")!.val = bottom;
        po.getParameter("Lip Edge")!.val = edge;
        // The values were set after Make had polled, so the generator has to read them again
        // before the direct generate call.
        Repoll(g);
        // A deep copy is needed: comparing the source's list with itself would hide points added
        // in place. The lips belong only in the generator's own P_Section paths.
        var before = DeepCopy(secOut.paths);
        g.generate(false, po, true);
        var path = Assert.Single(g.P_Section!.paths!);
        Assert.Equal(expected, path.SelectMany(p => new[] { p.X, p.Y }));
        Assert.Equal(before, secOut.paths);
        Assert.NotEmpty(g.pf_meshes!);
    }

    [Fact]
    public void A_closed_section_along_a_square_plan_gives_one_closed_ring_and_sources_stay_unchanged()
    {
        var (plan, planOut) = Source("P", Tree(new() { Square(0, 0, 4) }), null, true);
        var (sec, secOut) = Source("S", Tree(new() { Square(0.5, 0, 0.5) }), null, true);
        AddToModel(sec);
        AddToModel(plan);
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        po.getParameter("Plan")!.makeDependentOn(planOut);
        po.getParameter("Section")!.makeDependentOn(secOut);
        var planBefore = Clipper.PolyTreeToPaths(planOut.polyTree);
        var secBefore = Clipper.PolyTreeToPaths(secOut.polyTree);

        List<Vector3[]>? first = null;
        // The second pass must give the same vertices as the first, which catches state carried
        // over from one pass to the next. In the first round the comparison is trivially true.
        for (int i = 0; i < 2; i++)
        {
            M.generateAllMeshes(false);
            var meshes = DrawnMeshes(po);
            var sides = Assert.Single(meshes);
            Assert.EndsWith("_sides", Assert.Single(g.pf_meshes!).name);
            AssertClosed(sides);
            // Four plan edges by four section edges, a quad each.
            Assert.Equal(4 * 4 * 2 * 3, sides.triangles.Length);
            // The ring sits on the plan: 0.5 to 1 inside or outside of the square's edges, up to height 0.5.
            Assert.All(sides.vertices, p => Assert.InRange(p.y, -1e-3f, 0.5f + 1e-3f));
            // AssertClosed also accepts a surface folded flat onto itself, whose volume is zero.
            // The absolute value leaves open which way the ring is wound.
            Assert.True(MathF.Abs(MeshChecks.SignedVolume(sides)) > 0.1f);
            var verts = meshes.Select(m => m.vertices).ToList();
            first ??= verts;
            Assert.Equal(first[0], verts[0]);
        }
        Assert.Equal(planBefore, Clipper.PolyTreeToPaths(planOut.polyTree));
        Assert.Equal(secBefore, Clipper.PolyTreeToPaths(secOut.polyTree));
    }

    [Fact]
    public void Without_a_section_the_sweep_clears_its_output_and_returns_nothing()
    {
        var (_, planOut) = Source("P", Tree(new() { Square(0, 0, 4) }), null, true);
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        po.getParameter("Plan")!.makeDependentOn(planOut);
        Repoll(g);
        Assert.Null(g.generate(true, po, true));
        // The two cleared states differ: the generator keeps an empty list, while the output
        // parameter's meshes become null.
        Assert.Empty(g.pf_meshes!);
        Assert.Null(g.getPreferredOutputParameter()!.meshes);
    }

    /// <summary>
    /// The name is resolved in the constructor of PFParametricObject alone, so no model, init or
    /// poll is needed. The bare name and both prefixed forms must lead to the same type.
    /// </summary>
    [Theory]
    [InlineData("Polygon")]
    [InlineData("PFPoly2Tri.Polygon")]
    [InlineData("PF.Generators.Polygon")]
    public void Stored_polygon_type_names_resolve_to_the_polygon_generator(string type)
    {
        var po = new PFParametricObject(type, "Poly");
        Assert.IsType<Polygon>(po.generator);
        Assert.Equal(typeof(Polygon), po.getGeneratorType());
    }

    [Fact]
    public void Polygon_of_a_square_with_a_hole_fills_its_area_with_a_top_cap_and_a_bottom_cap_on_request()
    {
        // The 4 by 4 square less its 2 by 2 hole leaves 16 - 4 = 12, the area expected of each cap
        // below. A cap that covered the hole would measure 16.
        var (src, output) = Source("Shape", Tree(new() { Square(0, 0, 4) }, new() { Square(1, 1, 2, false) }), null, true);
        AddToModel(src);
        var g = Make<Polygon>("Polygon", "Poly");
        var po = g.parametricObject!;
        Assert.False(po.boolValue("Bottom Cap"));
        Assert.Equal("PolygonHandler", g.GeneratorHandlerTypeName);
        po.getParameter("Input Shape")!.makeDependentOn(output);
        Assert.Same(g.P_Plan, g.getPreferredInputParameter());
        var before = Clipper.PolyTreeToPaths(output.polyTree);

        M.generateAllMeshes(false);
        var top = Assert.Single(DrawnMeshes(po));
        Assert.Equal(12f, Area(top), 3);
        Assert.Equal(1, Facing(top));
        Assert.All(top.vertices, p => Assert.Equal(0f, p.y, 4));

        // The next pass must replace the records of the first one: two meshes are expected, not
        // three. They are sorted by facing, so the order in which the caps are drawn does not
        // matter.
        po.getParameter("Bottom Cap")!.boolval = true;
        Repoll(g);
        M.generateAllMeshes(false);
        var both = DrawnMeshes(po);
        Assert.Equal(2, both.Count);
        Assert.Equal(new[] { -1, 1 }, both.Select(Facing).OrderBy(f => f));
        Assert.All(both, m => Assert.Equal(12f, Area(m), 3));
        Assert.Equal(before, Clipper.PolyTreeToPaths(output.polyTree));
    }

    [Fact]
    public void Disconnecting_the_polygon_input_clears_its_output()
    {
        var (src, output) = Source("Shape", Tree(new() { Square(0, 0, 4) }), null, true);
        AddToModel(src);
        var g = Make<Polygon>("Polygon", "Poly");
        var po = g.parametricObject!;
        var input = po.getParameter("Input Shape")!;
        input.makeDependentOn(output);
        M.generateAllMeshes(false);
        // Shows that there was output to clear; otherwise the checks after the break could pass on
        // a generator that had never run.
        Assert.NotEmpty(DrawnMeshes(po));
        // Calls the generator's own notification directly. It has to leave the paths and meshes as
        // empty lists, but the tree and the remembered source as null.
        g.connectionBrokenWith(input);
        var o = g.getPreferredOutputParameter()!;
        Assert.Empty(o.paths!);
        Assert.Null(o.polyTree);
        Assert.Empty(o.meshes!);
        Assert.Null(g.planSrc_po);
    }

    [Fact]
    public void Inputs_are_placed_flat_on_the_plan_and_upright_on_the_section_handle()
    {
        var (planSrc, planOut) = Source("P", Tree(new() { Square(0, 0, 4) }), null, true);
        var (secSrc, secOut) = Source("S", Tree(new() { Square(0, 0, 1) }), null, true);
        var g = Make<PlanSweep>("PlanSweep", "PS");
        var po = g.parametricObject!;
        po.getParameter("Plan")!.makeDependentOn(planOut);
        po.getParameter("Section")!.makeDependentOn(secOut);
        Repoll(g);
        g.generate(false, po, true);
        // A quarter turn about x lays a drawn shape on the ground: its point (1, 2) lands at (1,
        // 0, 2).
        var flat = Matrix4x4.Rotate(Quaternion.Euler(90f, 0f, 0f));
        Assert.Equal(flat, g.getLocalConsumerMatrixPerInputSocket(planSrc));
        // The right-hand factor applies first, so the section is laid flat and then carried to the
        // handle's frame. Swapping the factors would give a different placement.
        Assert.Equal(g.sectionHandleTransform * flat, g.getLocalConsumerMatrixPerInputSocket(secSrc));
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(new PFParametricObject("", "other")));

        g.connectionBrokenWith(po.getParameter("Section")!);
        Assert.Null(g.sectionSrc_po);
        Assert.Null(g.getPreferredOutputParameter()!.meshes);

        var poly = Make<Polygon>("Polygon", "Poly");
        // With no input connected the polygon answers identity for any object asked about here.
        // Once connected, its source gets the +90 degree turn and another object gets -90, unlike
        // the sweep, which answers identity for a stranger.
        Assert.Equal(Matrix4x4.identity, poly.getLocalConsumerMatrixPerInputSocket(planSrc));
        poly.parametricObject!.getParameter("Input Shape")!.makeDependentOn(planOut);
        Repoll(poly);
        Assert.Equal(flat, poly.getLocalConsumerMatrixPerInputSocket(planSrc));
        Assert.Equal(Matrix4x4.Rotate(Quaternion.Euler(-90f, 0f, 0f)), poly.getLocalConsumerMatrixPerInputSocket(secSrc));
    }
}
