/*
 * Builds small plan repeater graphs and checks the copies, swept section pieces, matrices and
 * scene objects that come out of them. A test makes a rig with NewRig, sets parameters on its
 * repeater, calls Run to generate, then reads the Output Mesh list or asks the generator for the
 * matrix of an address. Addresses tie it together: a copy is named by kind, path, span and
 * station, and swept pieces carry no address. Parameters changed after a Run show up only after
 * another one, so tests that compare before and after run twice.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;
using Plans = Parafab.Tests.Generators.MesherFixture;

namespace Parafab.Tests.Repeaters;

/// <summary>The plan repeater: the plan walk, the copies and their addresses, placements, consumer matrices and a build.</summary>
public class PlanRepeaterTests : ModelTest
{
    // A 10 × 10 square ring and an open L of two 10-long legs, in thousandths.
    private static List<IntPoint> Square => Plans.Square(0, 0, 10);
    private static readonly List<IntPoint> L = new() { new(0, 0), new(10000, 0), new(10000, 10000) };

    /// <summary>A 32-sided ring of radius 5 about (30, 5): no vertex turns far enough to be a corner.</summary>
    private static List<IntPoint> Round()
    {
        // Neighbouring edges turn by 360 / 32 = 11.25 degrees, well under the default corner break
        // angle of 30. The ring spans x 25 to 35 and y 0 to 10, clear of the square at 0 to 10, so
        // tests can tell the two paths apart by x alone.
        var p = new List<IntPoint>();
        for (int i = 0; i < 32; i++)
        {
            // The cast to long drops the fraction, so vertices may lie up to a thousandth off the
            // true circle; i = 0 gives (35000, 5000).
            double a = 2 * Math.PI * i / 32;
            p.Add(new IntPoint((long)((30 + 5 * Math.Cos(a)) * 1000), (long)((5 + 5 * Math.Sin(a)) * 1000)));
        }
        return p;
    }

    /// <summary>
    /// Holds the repeater, its generator and the source objects of one test. The node, cell and
    /// corner sources exist even when they are not connected; section is null unless it was asked
    /// for.
    /// </summary>
    private sealed record Rig(PFParametricObject rep, PlanRepeater g, PFParametricObject plan, PFParametricObject? section,
        PFParametricObject node, PFParametricObject cell, PFParametricObject corner)
    {
        /// <summary>
        /// What Run hands to Generate beside the repeater. The plan and section sources are not in
        /// it.
        /// </summary>
        public PFParametricObject[] sources => new[] { node, cell, corner };
    }

    /// <summary>A plan repeater on the plan paths, with a box source on each of the node, cell and corner inputs as asked.</summary>
    private Rig NewRig(List<List<IntPoint>> plan, bool closed, bool section = false, bool node = true, bool cell = false, bool corner = false)
    {
        var g = new PlanRepeater();
        var rep = Object(M, "Rep", g);
        g.pollInputParmetersAndSetUpLocalReferences();
        var (planPo, planOut) = Plans.Source("Plan", null, plan, closed);
        rep.getParameter("Plan")!.makeDependentOn(planOut);
        // The open or closed state is copied by hand beside the link, so the Plan input agrees
        // with the shape its source gives.
        rep.getParameter("Plan")!.shapeState = planOut.shapeState;
        PFParametricObject? sec = null;
        if (section)
        {
            // An open profile of two legs, each 0.5 long (500 thousandths). Its reach sideways is
            // what the distance check on swept vertices has to allow for.
            var (secPo, secOut) = Plans.Source("Sec", null, new() { new List<IntPoint> { new(0, 0), new(500, 0), new(500, 500) } }, false);
            rep.getParameter("Section")!.makeDependentOn(secOut);
            rep.getParameter("Section")!.shapeState = ShapeState.Open;
            sec = secPo;
        }
        // The three boxes differ in size, and each is made whether or not it gets connected, so
        // Rig.sources has no null entries.
        var n = Source(M, "NodeBox");
        var c = Source(M, "CellBox", new Vector3(0.5f, 0.5f, 0.5f));
        var k = Source(M, "CornerBox", new Vector3(0.2f, 2f, 0.2f));
        if (node) Connect(rep, "Node Mesh", n, "Output Mesh");
        if (cell) Connect(rep, "Cell Mesh", c, "Output Mesh");
        if (corner) Connect(rep, "Corner Mesh", k, "Output Mesh");
        return new Rig(rep, g, planPo, sec, n, c, k);
    }

    /// <summary>
    /// Generates the repeater with its box sources and returns the root scene object, or null when
    /// the pass makes none, as with an emptied plan.
    /// </summary>
    private static GameObject? Run(Rig r, bool makeGameObjects = false) => Generate(r.rep, makeGameObjects, r.sources);

    private static List<PFMesh> Output(Rig r) => r.rep.getParameter("Output Mesh")!.meshes!;

    /// <summary>
    /// Copies have an address and swept section pieces have none, so a null address picks out the
    /// sweep.
    /// </summary>
    private static List<PFMesh> Swept(Rig r) => Output(r).Where(m => m.subItemAddress == null).ToList();

    /// <summary>
    /// Angle of the matrix's forward axis about the vertical, measured from +Z towards +X and
    /// wrapped into 0 to 360. A forward of (1, 0, 0) gives 90, and (-1, 0, 0) gives -90 from Atan2,
    /// which wraps to 270.
    /// </summary>
    private static float Heading(Matrix4x4 m)
    {
        var f = m.MultiplyVector(Vector3.forward);
        return Mathf.Repeat(Mathf.Atan2(f.x, f.z) * Mathf.Rad2Deg, 360f);
    }

    /// <summary>
    /// Mesh vertices are local to their item; the item's transMatrix brings them into the
    /// repeater's space, where they can be compared with plan coordinates.
    /// </summary>
    private static IEnumerable<Vector3> WorldVertices(PFMesh m) => m.mesh!.vertices.Select(v => m.transMatrix.MultiplyPoint3x4(v));

    [Fact]
    public void A_stored_plan_repeater_gets_its_generator_with_the_mesher_parameters_in_the_middle()
    {
        // Goes through the model's createNode by type name, where the other tests here put a
        // PlanRepeater on an object themselves.
        var rep = M.createNode("PlanRepeater", true, null, 0f, 0f)!;
        var g = Assert.IsType<PlanRepeater>(rep.generator);
        Assert.IsAssignableFrom<IMeshGenerator>(g);
        Assert.Equal("PlanRepeaterHandler", g.GeneratorHandlerTypeName);
        var names = rep.parameters.Select(p => p.Name).ToList();
        string[] order = { "Plan", "Section", "Corner Mesh", "Node Mesh", "Cell Mesh", "Material", "End Cap Material",
            "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Subdivisions", "Output Mesh", "Inset", "Max Segment Length",
            "Bay Width", "Corner Break Angle", "CornerAngled", "IncrRotX", "IncrRotY", "IncrRotZ", "End Cap A", "End Cap B" };
        // Filtering the real names by the expected ones keeps the real order, so the check fails
        // on a missing, repeated or moved name but lets other parameters stand in between.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.Same(rep.getParameter("Plan"), g.getPreferredInputParameter());
        // The counts in other tests rest on these values: an inset of 1 cuts a side of 10 to a
        // span of 8, and a bay of 2 divides that into four cells with five stations.
        Assert.Equal(new[] { 1f, 25f, 2f, 30f }, new[] { "Inset", "Max Segment Length", "Bay Width", "Corner Break Angle" }.Select(n => rep.floatValue(n)));
        Assert.True(rep.boolValue("CornerAngled"));
    }

    [Fact]
    public void A_closed_square_gets_addressed_node_cell_and_corner_copies_and_a_section_swept_only_round_its_corners()
    {
        var r = NewRig(new() { Square }, closed: true, section: true, cell: true, corner: true);
        Run(r);
        var spline = r.g.planSplines![0];
        Assert.Equal(4, spline.insetSpanSplines!.Count);
        var addresses = Output(r).Select(m => m.subItemAddress).Where(a => a != null).ToList();

        // Spans 8 long (10 less the inset at each end) at a bay of 2: five stations and four cells each.
        for (int j = 0; j < 4; j++)
        {
            // The underscore after the span number keeps a longer number with the same first digit
            // from matching. The address reads kind, path, span, station.
            Assert.Equal(5, addresses.Count(a => a!.StartsWith($"node_0_{j}_")));
            Assert.Equal(4, addresses.Count(a => a!.StartsWith($"cell_0_{j}_")));
        }
        Assert.Contains("node_0_1_2", addresses);
        Assert.Contains("cell_0_1_2", addresses);
        // A corner address ends in the break index of its vertex and has no station. Both sides
        // are sorted because the order of the output is not part of the check.
        Assert.Equal(spline.breakIndices.Select(b => $"corner_0_{b}").OrderBy(a => a), addresses.Where(a => a!.StartsWith("corner_")).OrderBy(a => a));
        Assert.Equal(4, spline.breakIndices.Distinct().Count());

        // The section runs only within the inset of a corner, never along the middle of a side.
        var swept = Swept(r);
        // Without this the loop below would pass on an empty sweep. The distance it takes is the
        // larger of the x and z offsets to the nearest corner; the middle of a side is 5 away, far
        // over the limit of 1.6, which leaves room for the inset of 1 and the profile.
        Assert.NotEmpty(swept);
        var corners = Square.Select(p => new Vector2(p.X / 1000f, p.Y / 1000f)).ToList();
        foreach (var v in swept.SelectMany(WorldVertices))
            Assert.True(corners.Min(c => Mathf.Max(Mathf.Abs(c.x - v.x), Mathf.Abs(c.y - v.z))) <= 1.6f, $"swept vertex {v} is far from every corner");
    }

    [Fact]
    public void A_path_without_grouped_corners_is_repeated_at_inset_0_and_the_next_path_keeps_the_full_inset()
    {
        // Two closed paths in one repeater, the cornerless one first. They go through the same
        // generator, so an inset of 0 used for the ring must not carry over to the square.
        var r = NewRig(new() { Round(), Square }, closed: true, section: true);
        Run(r);
        var splines = r.g.planSplines!;
        // The round path must come first: only a later path can suffer from an earlier one's inset.
        const int round = 0;
        Assert.Equal(32, splines[round].controlVertices.Count);
        Assert.Equal(4, splines[1].controlVertices.Count);

        // The round path: one span from vertex to vertex round the whole ring, nothing swept along it.
        var ringSpan = Assert.Single(splines[round].insetSpanSplines!);
        Assert.True(ringSpan.controlVertices.Count >= 32, $"{ringSpan.controlVertices.Count} span vertices");
        Assert.All(ringSpan.controlVertices, v => Assert.Contains(v, splines[round].controlVertices));
        var swept = Swept(r).SelectMany(WorldVertices).ToList();
        // The ring starts at x = 25 and the square ends at x = 10, so anything swept beyond 24
        // would belong to the ring.
        Assert.DoesNotContain(swept, v => v.x > 24f);

        // The square after it is still cut back by the polled inset of 1: its spans are 8 long and it is swept.
        Assert.NotEmpty(swept);
        Assert.All(splines[1 - round].insetSpanSplines!, s => Assert.Equal(8f, s.length, 3));
        // The generator's own inset still holds the polled value after the pass, although the ring
        // was spanned at 0.
        Assert.Equal(1f, r.g.inset);
    }

    [Fact]
    public void A_square_whose_corner_break_angle_finds_no_corners_spans_from_vertex_to_vertex_unswept()
    {
        var r = NewRig(new() { Square }, closed: true, section: true);
        // Each corner of the square turns by 90 degrees, which stays below 180, so none is grouped
        // as a corner.
        r.rep.floatValue("Corner Break Angle", 180f);
        Run(r);
        var s = r.g.planSplines![0];
        Assert.Empty(s.groupedCornerNodes);
        Assert.Empty(Swept(r));
        var span = Assert.Single(s.insetSpanSplines!);
        // With no corner to cut back from, the single span is the whole outline: 4 sides of 10,
        // not 4 of 8.
        Assert.Equal(40f, span.length, 3);
        Assert.Equal(s.controlVertices[0], span.repeaterNodePositions![0]);
    }

    /// <summary>
    /// Compares matrices from two runs of the same rig, the second with a rotation step of 5
    /// degrees about Y. Span 1 is used rather than span 0 to show that the step count starts again
    /// in each span: its station 0 does not turn.
    /// </summary>
    [Fact]
    public void The_progressive_rotation_turns_nodes_by_station_and_leaves_cells_and_corners()
    {
        var r = NewRig(new() { Square }, closed: true, cell: true, corner: true);
        Run(r);
        var before = Enumerable.Range(0, 5).Select(k => r.g.localMatrixFromAddress(RepeaterItem.Node, 0, 1, k).Matrix).ToList();
        var cell = r.g.localMatrixFromAddress(RepeaterItem.Cell, 0, 1, 2).Matrix;
        var corner = r.g.localMatrixFromAddress(RepeaterItem.Corner, 0, 1, 0).Matrix;
        r.rep.floatValue("IncrRotY", 5f);
        Run(r);
        for (int k = 0; k < 5; k++)
        {
            var m = r.g.localMatrixFromAddress(RepeaterItem.Node, 0, 1, k).Matrix;
            Assert.Equal(PFUtilities.GetPosition(before[k]), PFUtilities.GetPosition(m));
            // Station k turns by 5k, so station 4 turns by 20. The expected heading is wrapped
            // like the measured one, since a sum past 360 would otherwise differ by a full turn.
            Assert.Equal(Mathf.Repeat(Heading(before[k]) + 5f * k, 360f), Heading(m), 3);
        }
        Assert.Equal(cell, r.g.localMatrixFromAddress(RepeaterItem.Cell, 0, 1, 2).Matrix);
        Assert.Equal(corner, r.g.localMatrixFromAddress(RepeaterItem.Corner, 0, 1, 0).Matrix);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Corner_copies_turn_to_the_corner_only_when_angled(bool angled)
    {
        // With the node input left unconnected and no section, the output holds corner copies
        // alone, so it can be checked whole.
        var r = NewRig(new() { Square }, closed: true, node: false, corner: true);
        r.rep.boolValue("CornerAngled", angled);
        Run(r);
        var corners = Output(r);
        Assert.Equal(4, corners.Count);
        foreach (var m in corners)
        {
            if (!angled)
            {
                Assert.Equal(Quaternion.identity, PFUtilities.QuaternionFromMatrix(m.transMatrix));
                continue;
            }
            // Half-way between the two edge directions: 45 degrees off each side of the square.
            Assert.Equal(45f, Mathf.Repeat(Heading(m.transMatrix), 90f), 2);
        }
    }

    /// <summary>
    /// In an open plan the last entry of insetSpanSplines gets no nodes or cells; with n spans the
    /// copies use span numbers 0 to n - 2.
    /// </summary>
    [Fact]
    public void An_open_plan_uses_one_span_fewer_for_nodes_and_cells()
    {
        var r = NewRig(new() { L }, closed: false, cell: true);
        Run(r);
        int spans = r.g.planSplines![0].insetSpanSplines!.Count;
        // With a single span the expected range would be empty, and the test would then pass with
        // no copies at all.
        Assert.True(spans >= 2, $"{spans} spans");
        // An address that does not parse becomes -1, which is outside the expected range and so
        // fails the comparison.
        var used = Output(r).Select(m => PlanAddress.TryParse(m.subItemAddress, out var a) ? a.J : -1).Distinct().OrderBy(j => j);
        Assert.Equal(Enumerable.Range(0, spans - 1), used);
    }

    [Fact]
    public void With_a_terrain_every_copy_stands_on_the_height_under_its_plan_point()
    {
        var r = NewRig(new() { Square }, closed: true, cell: true, corner: true);
        // Three samples each way over 100 by 100, with heights from 0 to 10. The terrain is then
        // moved by -50 in x and z so the plan lies at its middle.
        var data = new TerrainData { heightmapResolution = 3, size = new Vector3(100f, 10f, 100f) };
        // Rows run along z and columns along x, so the ground climbs both ways at different rates.
        // Height is 5 at plan point (0, 0), 5.8 at (10, 0) and 5.2 at (0, 10), so swapped axes
        // would show.
        data.SetHeights(0, 0, new float[,] { { 0f, 0.4f, 0.8f }, { 0.1f, 0.5f, 0.9f }, { 0.2f, 0.6f, 1f } });
        var terrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        terrain.transform.position = new Vector3(-50f, 0f, -50f);
        r.rep.terrain = terrain;
        Run(r);
        var copies = Output(r);
        // Four spans with five nodes and four cells each, and four corners.
        Assert.Equal(20 + 16 + 4, copies.Count);
        foreach (var m in copies)
        {
            var p = PFUtilities.GetPosition(m.transMatrix);
            // The terrain object stands at y = 0, so the sampled height can be compared directly
            // with the copy's y.
            Assert.Equal(terrain.SampleHeight(new Vector3(p.x, 0f, p.z)), p.y, 3);
        }
        Assert.True(copies.Select(m => m.transMatrix.m13).Distinct().Count() > 2, "the terrain is not level under the plan");
    }

    /// <summary>
    /// Covers an empty address, a source not selected by this repeater, addresses short of a number
    /// or with a letter in it, and an address of another kind. Malformed addresses stay as they
    /// were and give the identity; for a source selected elsewhere the address is reset to the
    /// first copy, yet the matrix is still the identity.
    /// </summary>
    public static TheoryData<string, string?, bool, string, string> ConsumerCases => new()
    {
        // caller, its address, selected here, the address it ends with, the expected matrix
        { "node", "", true, "node_0_0_0", "node 0 0 0" },   // only filled in: the same as the filled address gives
        { "node", "node_0_1_2", false, "node_0_0_0", "identity" },
        { "node", "node_0_1", true, "node_0_1", "identity" },
        { "node", "node_0_1_2", true, "node_0_1_2", "node 0 1 2" },
        { "cell", "cell_0_1_2", true, "cell_0_1_2", "cell 0 1 2" },
        { "cell", "node_0_1_2", true, "node_0_1_2", "identity" },
        { "corner", "corner_0_2", true, "corner_0_2", "corner 0 2" },
        { "corner", "corner_0_x", true, "corner_0_x", "identity" },
    };

    [Theory]
    [MemberData(nameof(ConsumerCases))]
    public void A_source_is_shown_at_the_copy_of_its_selected_address(string caller, string? address, bool here, string endsWith, string expected)
    {
        var r = NewRig(new() { Square }, closed: true, cell: true, corner: true);
        // Moves the node source itself, and the matrix must still be the one
        // localMatrixFromAddress gives for the copy.
        r.node.floatValue("Trans_X", 5f);
        Run(r);
        var po = caller switch { "node" => r.node, "cell" => r.cell, _ => r.corner };
        po.selectedConsumer = here ? r.rep : null;
        po.selectedConsumerAddress = address;
        // The call both returns a matrix and may write the address back to the source, so the
        // address is checked after it. With no parameter passed, the input is found from the
        // source object.
        var m = r.g.getLocalConsumerMatrixPerInputSocket(po, null);
        Assert.Equal(endsWith, po.selectedConsumerAddress);
        var want = expected switch
        {
            "node 0 0 0" => r.g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0).Matrix,
            "node 0 1 2" => r.g.localMatrixFromAddress(RepeaterItem.Node, 0, 1, 2).Matrix,
            "cell 0 1 2" => r.g.localMatrixFromAddress(RepeaterItem.Cell, 0, 1, 2).Matrix,
            "corner 0 2" => r.g.localMatrixFromAddress(RepeaterItem.Corner, 0, 2, 0).Matrix,
            _ => Matrix4x4.identity,
        };
        Assert.Equal(want, m);
        // The same address gives the same matrix on the next call.
        Assert.Equal(m, r.g.getLocalConsumerMatrixPerInputSocket(po, null));
    }

    [Fact]
    public void The_plan_lies_flat_the_section_stands_on_its_handle_and_placements_outside_the_plan_are_the_identity()
    {
        var r = NewRig(new() { Square }, closed: true, section: true);
        Run(r);
        // A quarter turn about X takes a drawn point (x, y) to (x, 0, y), so the plan's second
        // coordinate becomes z.
        var flat = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        Assert.Equal(flat, r.g.getLocalConsumerMatrixPerInputSocket(r.plan, null));
        // A parameter that is passed decides the result: the node source asked about through Plan
        // gets the plan's matrix.
        Assert.Equal(flat, r.g.getLocalConsumerMatrixPerInputSocket(r.node, r.rep.getParameter("Plan")));
        // The right-hand matrix acts first: the profile is laid flat and then carried to the
        // handle.
        Assert.Equal(r.g.sectionHandleTransform * flat, r.g.getLocalConsumerMatrixPerInputSocket(r.section!, null));
        Assert.Equal(Matrix4x4.identity, r.g.getLocalConsumerMatrixPerInputSocket(null!, null));
        // The plan has one path with spans 0 to 3, so path 1 and span 4 are each the first index
        // past the end; the other two pairs are below zero.
        foreach (var (i, j) in new[] { (1, 0), (0, 4), (-1, 0), (0, -1) })
            Assert.Equal(Matrix4x4.identity, r.g.localMatrixFromAddress(RepeaterItem.Node, i, j, 0).Matrix);
        // A generator that has never run has no plan splines, and still answers with the identity.
        Assert.Equal(Matrix4x4.identity, new PlanRepeater().localMatrixFromAddress(RepeaterItem.Corner, 0, 0, 0).Matrix);
    }

    [Fact]
    public void A_build_makes_the_swept_pieces_one_container_per_path_and_copies_scaled_like_their_meshes()
    {
        var r = NewRig(new() { Square, Plans.Square(20, 0, 10) }, closed: true, section: true);
        r.g.noise = new FixedNoise(0.75f);
        Connect(r.rep, "Jitter Scale", Jitter(M, "JS", new Vector3(0.4f, 0.8f, 0f)).parametricObject!);
        var made = Run(r, makeGameObjects: true)!;

        Assert.Equal("Rep", made.name);
        var children = made.transform.Cast<Transform>().Select(t => t.gameObject).ToList();
        // The "or" is part of the name pattern, so the test for NodeBox children applies to both
        // names. It leaves out any child of the same name that holds no copies.
        var paths = children.Where(c => c.name is "Rep_0" or "Rep_1" && c.transform.Cast<Transform>().Any(t => t.name.StartsWith("NodeBox"))).ToList();
        Assert.Equal(2, paths.Count);
        Assert.True(children.Count > 2, "the swept pieces' scene objects are not under the main container");

        var previews = Output(r).Where(m => m.subItemAddress != null).ToLookup(m => m.subItemAddress);
        var copies = paths.SelectMany(p => p.transform.Cast<Transform>()).Select(t => t.gameObject).ToList();
        // Two paths, four spans each, five stations to a span.
        Assert.Equal(40, copies.Count);
        foreach (var copy in copies)
        {
            // Takes the address from the end of the copy's name, starting after the underscore in
            // front of "node". The search is case sensitive, so the "NodeBox" prefix does not
            // match.
            var address = copy.name[(copy.name.IndexOf("_node_", StringComparison.Ordinal) + 1)..];
            Assert.StartsWith("NodeBox", copy.name);
            Assert.Equal(address, copy.GetComponent<PFGameObject>()!.consumerAddress);
            // Scene vertices go through the full transform chain, container included, so a scale
            // or offset applied twice on the way would move the bounds away from the preview's.
            var built = copy.GetComponentsInChildren<MeshFilter>(true)
                .SelectMany(f => f.sharedMesh!.vertices.Select(v => f.transform.localToWorldMatrix.MultiplyPoint3x4(v))).ToList();
            var preview = previews[address].SelectMany(WorldVertices).ToList();
            Assert.NotEmpty(preview);
            // Comparing the lowest and highest value on each axis avoids relying on the two vertex
            // lists having the same order.
            foreach (var pick in new Func<Vector3, float>[] { v => v.x, v => v.y, v => v.z })
            {
                Assert.Equal(preview.Min(pick), built.Min(pick), 3);
                Assert.Equal(preview.Max(pick), built.Max(pick), 3);
            }
        }
        // The jitter scale stretched the copies: 1 + 0.75·0.4 − 0.2 across and 1 + 0.75·0.8 − 0.4 up.
        var one = previews["node_0_0_0"].SelectMany(WorldVertices).ToList();
        Assert.Equal(1.2f, one.Max(v => v.y) - one.Min(v => v.y), 3);
        // The prototypes are gone.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<Transform>(true), t => t.name == "NodeBox");
    }

    [Fact]
    public void With_meshes_combined_no_container_or_copy_is_made()
    {
        var r = NewRig(new() { Square }, closed: true, section: true);
        r.rep.combineMeshes = true;
        var made = Run(r, makeGameObjects: true)!;
        var all = Engine.Object.FindObjectsOfType<Transform>(true).Select(t => t.name).ToList();
        Assert.DoesNotContain(all, n => n.StartsWith("NodeBox") || n == "Rep_0");
        Assert.Same(made, Engine.Object.FindObjectsOfType<Transform>(true).Single(t => t.name == "Rep").gameObject);
        // The combined scene meshes must hold as many vertices as the output list, so nothing is
        // dropped, doubled or merged.
        int vertices = made.GetComponentsInChildren<MeshFilter>(true).Sum(f => f.sharedMesh!.vertexCount);
        Assert.Equal(Output(r).Sum(m => m.mesh!.vertexCount), vertices);
    }

    [Fact]
    public void A_plan_source_that_has_emptied_leaves_the_output_as_it_was()
    {
        var r = NewRig(new() { Square }, closed: true);
        Run(r);
        var before = Output(r);
        // Empties the source but keeps the link, unlike the broken connection in the next test.
        r.plan.getParameter("Output Shape")!.paths = new List<List<IntPoint>>();
        Assert.Null(Run(r, makeGameObjects: true));
        // The very same list must remain, not an equal new one, while the Plan input does take
        // over the empty paths.
        Assert.Same(before, Output(r));
        Assert.Empty(r.rep.getParameter("Plan")!.paths!);
    }

    [Fact]
    public void A_broken_plan_clears_the_plan_its_source_and_the_output()
    {
        var r = NewRig(new() { Square }, closed: true);
        Run(r);
        Assert.NotEmpty(Output(r));
        var plan = r.rep.getParameter("Plan")!;
        // No generate follows, so the clearing checked below is the work of this call alone. The
        // output becomes null, while the plan's paths become an empty list.
        r.g.connectionBrokenWith(plan);
        Assert.Null(r.g.planSrc_po);
        Assert.Null(r.rep.getParameter("Output Mesh")!.meshes);
        Assert.Null(plan.polyTree);
        Assert.Empty(plan.paths!);
    }
}
