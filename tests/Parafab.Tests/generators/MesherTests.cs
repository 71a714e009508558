/*
 * Exercises the mesher from parameter binding to the mesh records of its first pass. A test builds
 * a mesher through the fixture, fills its plan, polls it again, sets an empty pf_meshes list and
 * calls generateFirstPass; the pass appends named records to that list, and the assertions read
 * their names, order, facing and vertices. The kind of plan and the second argument select the
 * pass: a tree runs combined or, when the argument is true, per node, while plain paths run one by
 * one. Cases that expect a logged message read it from the captured log lines.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static Parafab.Tests.Generators.MesherFixture;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The mesher's parameters, bindings, sweep pass records and cap orientation.</summary>
public sealed class MesherTests : IDisposable
{
    private readonly HeadlessHarness H = new();
    /// <summary>
    /// Created after the harness and disposed before it, so the two are taken down in the reverse
    /// of their order of creation.
    /// </summary>
    private readonly LogCapture LogLines = new();

    public void Dispose()
    {
        LogLines.Dispose();
        H.Dispose();
    }

    [Fact]
    public void New_object_gets_subdivisions_grid_and_mesh_output_and_missing_switches_fall_back()
    {
        // A plain Mesher is used instead of the fixture's extruded one, because the fixture adds
        // the cap switches. With no such parameters on the object, the poll has to supply the
        // values itself: caps off, automatic bevel on, one subdivision and no grid.
        var po = new PFParametricObject("", "M");
        var g = new Mesher();
        po.m_generator = g;
        g.setParametricObject(po);
        g.init_parametricObject();
        var names = po.parameters.Select(p => p.Name).ToList();
        Assert.True(names.IndexOf("Subdivisions") < names.IndexOf("SubdivisionGrid"));
        Assert.Equal("Output Mesh", names[^1]);
        Assert.Equal(ParameterType.Output, po.parameters[^1].m_ptype);
        var sub = po.getParameter("Subdivisions")!;
        Assert.Equal((1, 1, 36), (sub.intval, sub.intmin, sub.intmax));

        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        Assert.False(g.topCap);
        Assert.False(g.botCap);
        Assert.True(g.autoBevelOpenEnds);
        Assert.Equal(1, g.subdivisions);
        Assert.False(g.useSubdivisionGrid);
        Assert.Equal(new Color(0.63f, 0.75f, 0.63f, 0.8f), g.GUIColor);
    }

    /// <summary>
    /// Each row holds one accepted spelling per switch, and between them the rows cover two
    /// spellings for each. All five parameters are added as true, and one combined assertion then
    /// requires every switch to have found its parameter.
    /// </summary>
    [Theory]
    [InlineData("top cap", "botCap", "Insides", "Cap A", "begCap")]
    [InlineData("topCap", "bottom cap", "Backfaces", "endCap", "EndCap B")]
    public void Switches_bind_by_their_older_names(string top, string bot, string back, string capA, string capB)
    {
        var po = new PFParametricObject("", "M");
        var g = new MesherExtruded();
        po.m_generator = g;
        g.setParametricObject(po);
        foreach (var n in new[] { top, bot, back, capA, capB }) po.addParameter(DataType.Bool, n, true);
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        Assert.True(g.topCap && g.botCap && g.hasBackfaces && g.capA && g.capB);
    }

    /// <summary>
    /// Both rows hold the same two points in opposite order and must give the same ends: the point
    /// at height 2 is the top with x = 0.5, the one at height 0 the bottom with x = 0.25. The
    /// expected values are world units, although the path stores thousandths.
    /// </summary>
    [Theory]
    [InlineData(0.5, 2.0, 0.25, 0.0)]
    [InlineData(0.25, 0.0, 0.5, 2.0)]
    public void Section_ends_are_chosen_by_height_not_by_order(double x0, double y0, double x1, double y1)
    {
        var (po, _) = MesherFixture.Mesher("M");
        var sec = Section(po, (x0, y0), (x1, y1));
        var s = new Spline(sec.paths![0], false);
        var ends = PF.Generators.Mesher.SectionEnds.Of(s);
        Assert.Equal((0.5f, 2f, 0.25f, 0f), (ends.topX, ends.topY, ends.botX, ends.botY));
    }

    [Fact]
    public void Section_handle_sits_mid_first_segment_facing_up()
    {
        var (_, g) = MesherFixture.Mesher("M");
        // The first edge runs from (0, 0) to (2, 0), so its middle is x = 1. The plan's second
        // coordinate becomes world z, which is why z is checked against 0 and the handle's forward
        // axis against world y.
        var plan = Plan(g, null, new() { Square(0, 0, 2) });
        g.setSectionHandleTransform(plan);
        var pos = PFUtilities.GetPosition(g.sectionHandleTransform);
        Assert.Equal(1f, pos.x, 4);
        Assert.Equal(0f, pos.z, 4);
        var forward = g.sectionHandleTransform.MultiplyVector(Vector3.forward);
        Assert.Equal(1f, forward.y, 4);
    }

    // Combined and per-node: caps face opposite ways whatever the winding and back faces; per path:
    // the top cap is never turned, so with back faces (or a clockwise plan) both face the same way.
    [Theory]
    [InlineData("combined", true, false, true)]
    [InlineData("combined", true, true, true)]
    [InlineData("combined", false, false, true)]
    [InlineData("combined", false, true, true)]
    [InlineData("perPath", true, false, true)]
    [InlineData("perPath", true, true, false)]
    [InlineData("perPath", false, false, false)]
    [InlineData("perNode", false, true, true)]
    [InlineData("perNode", true, false, true)]
    public void Cap_orientation_follows_the_table(string pass, bool ccw, bool backfaces, bool opposite)
    {
        var (po, g) = MesherFixture.Mesher("M", backfaces: backfaces);
        var square = Square(0, 0, 2, ccw);
        if (pass == "perPath") Plan(g, null, new() { square });
        else
        {
            // The tree is built from a counterclockwise square in each case and turned afterwards,
            // so the winding under test is set on the finished tree and does not depend on how the
            // tree was made.
            var tree = Tree(new() { Square(0, 0, 2) });
            if (!ccw) Utilities.reversePolyTree(tree);
            Plan(g, tree);
        }
        // The fixture polled once before the plan was filled. Clearing the flag and polling again
        // makes the mesher read its control values with the plan in place.
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        g.generateFirstPass(po, pass == "perNode", g.P_Plan, Section(po, (0, 0), (0, 1)), Matrix4x4.identity, true, true);

        var top = g.pf_meshes.First(r => r.name.StartsWith("M_topCap"));
        var bot = g.pf_meshes.First(r => r.name.StartsWith("M_botCap"));
        Assert.Equal(opposite, Facing(top.mesh!) == -Facing(bot.mesh!));
        // A bare triangulation of the same outline serves as the reference for an unturned cap. It
        // gets a copy of the points, since in the per-path case the plan holds the very same list.
        var raw = new PFPolygon().triangulate(new List<IntPoint>(square), new PFTexCoords(), 100000, false)!;
        bool topTurned = Facing(top.mesh!) != Facing(raw);
        // A tree pass turns the top cap for a clockwise plan or for back faces. For example,
        // combined with a clockwise plan expects a turn, while per path with back faces expects
        // none.
        bool expectTurned = pass != "perPath" && (!ccw || backfaces);
        Assert.Equal(expectTurned, topTurned);
    }

    [Fact]
    public void Combined_pass_names_records_places_caps_and_leaves_the_plan_unchanged()
    {
        var (po, g) = MesherFixture.Mesher("Box", backfaces: true);
        var plan = Plan(g, Tree(new() { Square(0, 0, 4) }, new() { Square(1, 1, 2, false) }));
        // Copied point by point, so that a change made in place to the plan's contours would show
        // up in the comparison after the pass.
        var before = DeepCopy(Clipper.PolyTreeToPaths(plan.polyTree));
        var sec = Section(po, (0, 0), (0, 3));
        // The reverse flags are the shape's own business: the sweep reads the paths and leaves them be.
        plan.reverse = true;
        sec.reverse = true;
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        var go = g.generateFirstPass(po, false, plan, sec, Matrix4x4.identity, true, true);

        Assert.Null(go);
        var names = g.pf_meshes.Select(r => r.name).ToList();
        // Sides and back faces come as a pair for each contour, first the outer one and then the
        // hole, and the caps follow once for the whole plan. The checks below rely on this order:
        // index 4 is the top cap and index 5 the bottom cap.
        Assert.Equal(new[] { "Box_sides", "Box_backFaces", "Box_sides", "Box_backFaces", "Box_topCap", "Box_botCap" }, names);
        var topCap = g.pf_meshes[4];
        Assert.All(topCap.mesh!.vertices, v => Assert.Equal(3f, v.y, 4));
        Assert.Equal(Matrix4x4.identity, g.pf_meshes[5].transMatrix);
        // The hole is cut out of the caps: nothing lies strictly inside it.
        Assert.DoesNotContain(topCap.mesh.vertices, v => v.x > 1.01f && v.x < 2.99f && v.z > 1.01f && v.z < 2.99f);
        Assert.Equal(before, Clipper.PolyTreeToPaths(plan.polyTree));
        // The plan covers 0 to 4 in x and z and the section rises from 0 to 3, which puts the
        // centre at (2, 1.5, 2) and the size at (4, 3, 4).
        Assert.Equal(new Vector3(2f, 1.5f, 2f), po.m_bounds.center);
        Assert.Equal(new Vector3(4f, 3f, 4f), po.m_bounds.size);

        // Back faces are the reversed section each time; the drawn section stays as drawn.
        Assert.Equal(new IntPoint(0, 0), sec.paths![0][0]);
        Assert.Equal(g.pf_meshes[0].mesh!.vertexCount, g.pf_meshes[1].mesh!.vertexCount);
    }

    [Fact]
    public void Combined_pass_with_a_failed_top_cap_logs_the_object_and_keeps_the_whole_pieces()
    {
        var (po, g) = MesherFixture.Mesher("Slab");
        var plan = Plan(g, Tree(new() { Square(0, 0, 2) }));
        // Combining is switched on so that the pass also has to join the remaining records into
        // one object. That has to succeed with the cap missing, hence the final check that an
        // object came back.
        po.combineMeshes = true;
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        // The top end sits 5 units inward: the shrunk outline is empty and the top cap cannot be made.
        var go = g.generateFirstPass(po, true, plan, Section(po, (0, 0), (-5, 1)), Matrix4x4.identity, true, true);

        Assert.Contains(LogLines.Lines, l => l.Contains("Slab") && l.Contains("top cap"));
        Assert.DoesNotContain(g.pf_meshes, r => r.name == "Slab_topCap");
        Assert.Contains(g.pf_meshes, r => r.name == "Slab_sides");
        Assert.Contains(g.pf_meshes, r => r.name == "Slab_botCap");
        // The failed cap must not leave a record with an empty mesh behind.
        Assert.All(g.pf_meshes, r => Assert.True(r.mesh!.vertexCount > 0));
        Assert.NotNull(go);
    }

    [Fact]
    public void Without_a_section_poly_tree_caps_coincide_and_face_opposite_ways()
    {
        var (po, g) = MesherFixture.Mesher("Flat");
        var plan = Plan(g, Tree(new() { Square(0, 0, 2) }));
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        g.generateFirstPass(po, false, plan, null, Matrix4x4.identity, true, true);
        Assert.Equal(2, g.pf_meshes.Count);
        Assert.Equal(-Facing(g.pf_meshes[0].mesh!), Facing(g.pf_meshes[1].mesh!));
        // With no section there is no height to lift either cap, so the vertices of both must lie
        // at exactly y = 0.
        Assert.All(g.pf_meshes.SelectMany(r => r.mesh!.vertices), v => Assert.Equal(0f, v.y));
    }

    [Fact]
    public void Per_path_pass_numbers_sides_sets_volume_and_makes_a_parent_for_two_paths()
    {
        var (po, g) = MesherFixture.Mesher("Pair");
        var plan = Plan(g, null, new() { Square(0, 0, 1), Square(3, 0, 2) });
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        var go = g.generateFirstPass(po, true, plan, Section(po, (0, 0), (0, 2)), Matrix4x4.identity, true, true)!;

        // Here the sides are numbered from zero and each path brings its own caps, so the second
        // path's sides stand at index 3. The height is 2, which gives volumes of 1 × 1 × 2 = 2 and
        // 2 × 2 × 2 = 8.
        Assert.Equal(new[] { "Pair_0", "Pair_topCap", "Pair_botCap", "Pair_1", "Pair_topCap", "Pair_botCap" },
            g.pf_meshes.Select(r => r.name));
        Assert.Equal("Pair_sides", g.pf_meshes[0].mesh!.name);
        Assert.Equal(2f, g.pf_meshes[0].volume, 3);
        Assert.Equal(8f, g.pf_meshes[3].volume, 3);
        Assert.Equal("Pair", go.name);
        Assert.Equal(2, go.transform.childCount);
        Assert.Same(go, po.lastGameObjectCreated);

        // A fresh list keeps the second run's records apart from the first. One path needs no
        // parent, so the mesh filter sits on the returned object itself.
        g.pf_meshes = new List<PFMesh>();
        Plan(g, null, new() { Square(0, 0, 1) });
        var single = g.generateFirstPass(po, true, plan, Section(po, (0, 0), (0, 2)), Matrix4x4.identity, true, true)!;
        Assert.Equal(0, single.transform.childCount);
        Assert.NotNull(single.GetComponent<MeshFilter>());
    }

    [Fact]
    public void Rigid_bodies_give_caps_no_collider_wish_while_sides_keep_theirs()
    {
        var (po, g) = MesherFixture.Mesher("Body");
        po.isRigidbody = true;
        var plan = Plan(g, Tree(new() { Square(0, 0, 2) }));
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        g.generateFirstPass(po, false, plan, Section(po, (0, 0), (0, 1)), Matrix4x4.identity, true, true);
        // One comparison covers both directions: the sides must ask for a collider and the caps
        // must not.
        Assert.All(g.pf_meshes, r => Assert.Equal(r.name == "Body_sides", r.getsCollider));
    }

    [Fact]
    public void Open_plan_gets_end_caps_at_both_ends()
    {
        var (po, g) = MesherFixture.Mesher("Wall", topCap: false, botCap: false);
        po.boolValue("Backfaces", false);
        po.addParameter(DataType.Bool, "End Cap A", true);
        po.addParameter(DataType.Bool, "End Cap B", true);
        // The end cap switches were added after the fixture had bound its parameters, so the
        // inputs have to be bound again before the poll can read them.
        g.pollInputParmetersAndSetUpLocalReferences();
        var plan = g.P_Plan!;
        // Points are stored in thousandths, so this is a straight run of 4 world units along x.
        plan.paths = new() { new() { new(0, 0), new(4000, 0) } };
        plan.shapeState = ShapeState.Open;
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        var sec = Section(po, (-0.1, 0), (0.1, 0), (0.1, 1), (-0.1, 1));
        // The Section helper makes an open shape, but this one is meant as a solid wall profile,
        // 0.2 wide and 1 high, so it is closed by hand.
        sec.shapeState = ShapeState.Closed;
        g.generateFirstPass(po, false, plan, sec, Matrix4x4.identity, true, true);
        var names = g.pf_meshes.Select(r => r.name).ToList();
        Assert.Equal(new[] { "Wall_0", "Wall_endCapA", "pfmesh" }, names);
        // End B is frozen at the far end of the plan.
        Assert.All(g.pf_meshes[2].mesh!.vertices, v => Assert.Equal(4f, v.x, 2));
    }

    [Fact]
    public void An_oversized_sweep_is_logged_and_generation_goes_on()
    {
        var (po, g) = MesherFixture.Mesher("Huge");
        var circle = new List<IntPoint>();
        for (int i = 0; i < 4200; i++)
        {
            double a = i * 2 * Math.PI / 4200;
            circle.Add(new IntPoint((long)(Math.Cos(a) * 1000000), (long)(Math.Sin(a) * 1000000)));
        }
        var plan = Plan(g, null, new() { circle });
        // The circle and this zigzag have 4200 points each, so a full sweep would need about 4200
        // × 4200 = 17.6 million vertices. The caps depend only on the outline, which is why a top
        // cap is still expected.
        var zig = Enumerable.Range(0, 4200).Select(i => ((i % 2) * 0.5, i * 0.01)).ToArray();
        Repoll(g);
        g.pf_meshes = new List<PFMesh>();
        g.generateFirstPass(po, false, plan, Section(po, zig), Matrix4x4.identity, true, true);
        Assert.Contains(LogLines.Lines, l => l.StartsWith(PF.Generators.Mesher.TooManyVertices));
        Assert.Contains(g.pf_meshes, r => r.name == "Huge_topCap");
    }

    [Theory]
    [InlineData(1, 0f, false)]
    [InlineData(4, 0f, true)]
    [InlineData(1, 3f, true)]
    public void Plans_are_segmented_only_when_a_subdivision_asks_for_it(int subdivisions, float planSubdivision, bool finer)
    {
        // Builds a new mesher on each call, so the two counts compared below share no state. The
        // first row compares the baseline with itself and therefore must not come out finer.
        int SideVertices(int sub, float planSub)
        {
            var (po, g) = MesherFixture.Mesher("S");
            po.intValue("Subdivisions", sub);
            var plan = Plan(g, Tree(new() { Square(0, 0, 4) }));
            plan.subdivision = planSub;
            Repoll(g);
            g.pf_meshes = new List<PFMesh>();
            g.generateFirstPass(po, false, plan, Section(po, (0, 0), (0, 1)), Matrix4x4.identity, true, true);
            return g.pf_meshes.First(r => r.name == "S_sides").mesh!.vertexCount;
        }
        Assert.Equal(finer, SideVertices(subdivisions, planSubdivision) > SideVertices(1, 0f));
    }

    [Fact]
    public void End_cap_source_meshes_are_copied_onto_both_ends_and_the_source_records_stay_as_they_were()
    {
        var (po, g) = MesherFixture.Mesher("Rail", topCap: false, botCap: false);
        po.addParameter(DataType.Bool, "End Cap A", true);
        po.addParameter(DataType.Bool, "End Cap B", true);
        var input = po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "End Cap Mesh"));
        var knob = new PFParametricObject("", "Knob");
        var knobOut = knob.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        var srcMatrix = Matrix4x4.Translate(new Vector3(0f, 0.5f, 0f));
        var srcRecord = new PFMesh(PrimitiveMeshes.Cube(0.2f), srcMatrix) { name = "knob", makerPO = knob };
        var srcVerts = srcRecord.mesh!.vertices;
        knobOut.meshes = new List<PFMesh> { srcRecord };
        g.pollInputParmetersAndSetUpLocalReferences();
        // The inputs are bound first, then the connection is made, and the Repoll below lets the
        // mesher notice the source meshes; the flag checked after it depends on that order.
        input.makeDependentOn(knobOut);
        var plan = g.P_Plan!;
        plan.paths = new() { new() { new(0, 0), new(4000, 0) } };
        plan.shapeState = ShapeState.Open;
        Repoll(g);
        Assert.True(g.hasEndCapSourceMeshes);
        g.pf_meshes = new List<PFMesh>();
        var sec = Section(po, (-0.1, 0), (0.1, 0), (0.1, 1), (-0.1, 1));
        sec.shapeState = ShapeState.Closed;
        g.generateFirstPass(po, false, plan, sec, Matrix4x4.identity, true, true);

        var copies = g.pf_meshes.Where(r => r.name == "knob").ToList();
        Assert.Equal(2, copies.Count);
        // End A reuses the source mesh and changes only the matrix: the source's own placement
        // applies first, then the end cap handle. End B gets a mesh of its own, whose vertices are
        // moved to the far end.
        Assert.Equal(g.endCapHandleTransform * srcMatrix, copies[0].transMatrix);
        Assert.Same(srcRecord.mesh, copies[0].mesh);
        Assert.NotSame(srcRecord.mesh, copies[1].mesh);
        // Compared with no decimals, because the knob has some width around x = 4 and its vertices
        // do not lie exactly on it.
        Assert.All(copies[1].mesh!.vertices, v => Assert.Equal(4f, v.x, 0));
        Assert.Equal(srcMatrix, srcRecord.transMatrix);
        Assert.Equal(srcVerts, srcRecord.mesh.vertices);
    }
}
