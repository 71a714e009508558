/*
 * Exercises the generator behind a PlanRepeater2D node, which sets copies of a corner shape at the
 * corners of a plan and copies of a node shape along its spans. Tests create the node with Plan,
 * connect shape sources and call GenerateShape, then look either at the paths in the output or at
 * single placements through localMatrixFromAddress. Such an address gives the kind of item, the
 * plan's index and two further indices, and it reads the splines of the latest pass, so matrices
 * to be compared across passes have to be fetched before the next one runs.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;
using static Parafab.Tests.Repeaters.Shape2DMeasures;

namespace Parafab.Tests.Repeaters;

public class PlanRepeater2DTests : ModelTest
{
    /// <summary>
    /// A new node starts with an inset of 1; the default of 0 here keeps the copies on the plan
    /// itself, so expected positions can be read straight from its points.
    /// </summary>
    private PFParametricObject Plan(float inset = 0f, float bay = 2f)
    {
        var rep = M.createNode("PlanRepeater2D", true, null, 0f, 0f)!;
        rep.getParameter("Inset")!.val = inset;
        rep.getParameter("Bay Width")!.val = bay;
        return rep;
    }

    /// <summary>
    /// A placement's position is where it sends the origin.
    /// </summary>
    private static Vector2 At(Matrix4x4 m) { var p = m.MultiplyPoint(Vector3.zero); return new Vector2(p.x, p.y); }

    /// <summary>
    /// The angle of the turned X axis in degrees, from -180 to 180. Callers compare it through
    /// DeltaAngle, so that angles a full turn apart count as equal.
    /// </summary>
    private static float HeadingOf(Matrix4x4 m) { var d = m.MultiplyVector(Vector3.right); return MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg; }

    /// <summary>
    /// Runs counter-clockwise from the corner with the lowest coordinates, with (cx, cy) in the
    /// middle.
    /// </summary>
    private static List<IntPoint> Square(float cx, float cy, float side) =>
        Path((cx - side / 2, cy - side / 2), (cx + side / 2, cy - side / 2), (cx + side / 2, cy + side / 2), (cx - side / 2, cy + side / 2));

    [Fact]
    public void A_new_plan_repeater_has_its_inputs_and_controls_and_no_tool()
    {
        var rep = M.createNode("PlanRepeater2D", true, null, 0f, 0f)!;
        Assert.IsType<PlanRepeater2D>(rep.generator);
        Assert.Equal("PlanRepeater2DHandler", rep.generator!.GeneratorHandlerTypeName);
        foreach (var (n, v) in new[] { ("Inset", 1f), ("Max Segment Length", 25f), ("Bay Width", 2f), ("Corner Break Angle", 10f), ("Progressive Rotation", 0f) })
            Assert.Equal(v, rep.getParameter(n)!.val);
        foreach (var n in new[] { "Plan", "Corner Shape", "Node Shape", "Cell Shape", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Output Shape" })
            Assert.NotNull(rep.getParameter(n));
        // The "no tool" part of the test: a plan repeater has no RepeaterU parameter.
        Assert.Null(rep.getParameter("RepeaterU"));
        // A connection sizes nothing: the bay initialisation is the base's empty one.
        Connect(rep, "Node Shape", SquareSource.Make(M, 2f, "Node"), "Output Shape");
        Assert.Equal(2f, rep.getParameter("Bay Width")!.val);
    }

    [Fact]
    public void Corner_copies_stand_at_the_corners_of_a_closed_square_turned_halfway_between_its_edges()
    {
        var rep = Plan();
        var plan = SquareSource.Make(M, 4f, "Plan");
        var corner = SquareSource.Make(M, 0.5f, "Corner");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Corner Shape", corner, "Output Shape");

        var output = GenerateShape(rep, plan, corner);

        var g = (PlanRepeater2D)rep.generator!;
        var breaks = g.planSplines![0].breakIndices;
        // A square breaks at its four corners; the break indices serve as the corner addresses in
        // the loop below.
        Assert.Equal(4, breaks.Count);
        foreach (int b in breaks)
        {
            var m = g.localMatrixFromAddress(RepeaterItem.Corner, 0, b, 0);
            var p = At(m);
            // A side of 4 around the origin puts the corners at (±2, ±2). Signs are dropped
            // because the ring may start at a different corner.
            Assert.Equal(2f, MathF.Abs(p.x), 3);
            Assert.Equal(2f, MathF.Abs(p.y), 3);
            // 45 degrees off both edges: the heading is a diagonal.
            Assert.Equal(45f, MathF.Abs(Mathf.DeltaAngle(0f, HeadingOf(m))) % 90f, 2);
        }
        var centres = output.getPaths()!.Select(Centre).ToList();
        Assert.Equal(4, centres.Count);
        // Turning a copy about its own centre does not move it, so the centres stay at the
        // corners, 2 * √2 or about 2.83 from the origin.
        Assert.All(centres, c => Assert.Equal(2f * MathF.Sqrt(2f), c.magnitude, 2));
    }

    [Fact]
    public void An_open_plan_places_nodes_on_one_span_fewer_than_it_holds()
    {
        var rep = Plan();
        var plan = Source(M, "Plan", ShapeState.Open, Path((0f, 0f), (4f, 0f), (4f, 4f)));
        var node = SquareSource.Make(M, 0.2f, "Node");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Node Shape", node, "Output Shape");

        var output = GenerateShape(rep, plan, node);

        var spans = ((PlanRepeater2D)rep.generator!).planSplines![0].insetSpanSplines!;
        // The plan has one span along X and one that climbs in Y from the corner at (4, 0).
        Assert.Equal(2, spans.Count);
        var xs = output.getPaths()!.Select(p => Centre(p)).OrderBy(c => c.x).ToList();
        Assert.Equal(spans[0].repeaterNodePositions!.Count, xs.Count);
        // Height 0 for all copies shows that they lie on the first span and that the second
        // received none.
        Assert.All(xs, c => Assert.Equal(0f, c.y, 2));
    }

    [Fact]
    public void The_ends_of_an_open_plan_are_headed_across_the_plan_even_past_a_sharp_corner()
    {
        var rep = Plan();
        var plan = Source(M, "Plan", ShapeState.Open, Path((0f, 0f), (4f, 0f), (4f, 4f)));
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Corner Shape", SquareSource.Make(M, 0.2f, "Corner"), "Output Shape");
        GenerateShape(rep, plan);

        var g = (PlanRepeater2D)rep.generator!;
        var s = g.planSplines![0];
        // The sharp corner doubles a derived vertex, so the last control vertex is not the last derived one.
        Assert.True(s.derivedVertices.Count > s.controlVertices.Count);
        // Corner addresses of an open plan count control vertices. An index taken from the longer
        // derived list would miss the plan's end.
        int last = s.controlVertices.Count - 1;
        // The perpendicular angles at the two ends come from the spline itself; DeltaAngle gives 0
        // when the headings agree, even if they differ by a full turn.
        Assert.Equal(0f, Mathf.DeltaAngle(s.perpAngleFirst, HeadingOf(g.localMatrixFromAddress(RepeaterItem.Corner, 0, 0, 0))), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(s.perpAngleLast, HeadingOf(g.localMatrixFromAddress(RepeaterItem.Corner, 0, last, 0))), 2);
        // The middle corner joins an edge at 0 degrees to one at 90, so its copy is turned
        // halfway, to 45.
        Assert.Equal(45f, Mathf.DeltaAngle(0f, HeadingOf(g.localMatrixFromAddress(RepeaterItem.Corner, 0, 1, 0))), 2);
    }

    [Fact]
    public void The_reverse_flag_of_the_plan_input_places_the_copies_as_the_source_runs()
    {
        var rep = Plan();
        var plan = Source(M, "Plan", ShapeState.Open, Path((0f, 0f), (4f, 0f), (4f, 4f)));
        var node = SquareSource.Make(M, 0.2f, "Node");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Node Shape", node, "Output Shape");
        var g = (PlanRepeater2D)rep.generator!;

        var plain = Boxes(GenerateShape(rep, plan, node).getPaths()!);
        // Fetched before the flagged pass, because that pass replaces the splines the address
        // refers to.
        var first = g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0);
        rep.getParameter("Plan")!.reverse = true;
        var flagged = Boxes(GenerateShape(rep, plan, node).getPaths()!);

        // Comparing the boxes in order shows that the flag changes neither the positions nor the
        // sequence; the address check below confirms that index 0 stays at the same end.
        Assert.Equal(plain, flagged);
        Assert.Equal(first, g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0));
    }

    [Fact]
    public void Open_node_shapes_give_their_copies_as_paths_placed_by_the_repeaters_own_transform()
    {
        var rep = Plan();
        // A shift on the repeater itself, so that paths before and after its own transform can be
        // told apart.
        rep.getParameter("Trans_X")!.val = 10f;
        var plan = SquareSource.Make(M, 4f, "Plan");
        var node = Source(M, "Node", ShapeState.Open, Path((0f, 0f), (0.1f, 0f)));
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Node Shape", node, "Output Shape");

        var output = GenerateShape(rep, plan, node);

        // Open copies enclose no area, so the result is held as plain paths and the tree stays
        // empty.
        Assert.Null(output.polyTree);
        var placed = output.paths!;
        var control = output.transformedControlPaths!;
        Assert.Equal(control.Count, placed.Count);
        // Bays of 2 on a perimeter of 16 call for at least eight nodes.
        Assert.True(placed.Count >= 8);
        // The control paths leave out the repeater's transform, so each placed path must stand 10
        // further along X than its partner at the same index.
        for (int k = 0; k < placed.Count; k++)
            Assert.Equal(Centre(control[k]).x + 10f, Centre(placed[k]).x, 2);
    }

    [Fact]
    public void A_plan_of_two_paths_gives_one_merged_output_with_the_copies_of_both()
    {
        var rep = Plan();
        // The squares lie 20 apart, so their corner copies cannot merge and can be told apart by
        // the sign of X.
        var plan = Source(M, "Plan", ShapeState.Closed, Square(-10f, 0f, 4f), Square(10f, 0f, 4f));
        var corner = SquareSource.Make(M, 0.5f, "Corner");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Corner Shape", corner, "Output Shape");

        var output = GenerateShape(rep, plan, corner);

        Assert.NotNull(output.polyTree);
        var centres = output.getPaths()!.Select(Centre).ToList();
        Assert.Equal(8, centres.Count);
        // Four of the eight on the negative side leave four for the other square.
        Assert.Equal(4, centres.Count(c => c.x < 0f));
    }

    [Fact]
    public void Jitter_moves_turns_and_scales_a_copy_after_its_heading()
    {
        var rep = Plan();
        var plan = Source(M, "Plan", ShapeState.Open, Path((0f, 0f), (0f, 4f), (4f, 4f)));
        var node = SquareSource.Make(M, 0.2f, "Node");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Node Shape", node, "Output Shape");
        var g = (PlanRepeater2D)rep.generator!;
        // A constant noise value makes the jitter predictable. It has no effect on the first pass,
        // since no jitter input is connected yet.
        g.noise = new RecordingNoise { value = 1f };
        GenerateShape(rep, plan, node);
        var plain = g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 1);

        // Each tool is named after the input it feeds, so one name serves for both. ToArray runs
        // the Select at once; left lazy, the connections would not be made until the sequence was
        // read.
        var tools = new[] { ("Jitter Translation", new Vector3(1f, 0f, 0f)), ("Jitter Rotation", new Vector3(0f, 0f, 20f)), ("Jitter Scale", new Vector3(0.4f, 0f, 0f)) }
            .Select(t => { var j = Jitter(M, t.Item1, t.Item2); Connect(rep, t.Item1, j.parametricObject!, "Output"); return j.parametricObject!; }).ToArray();
        GenerateShape(rep, tools.Append(plan).Append(node).ToArray());
        var jittered = g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 1);

        // Noise 1 gives each amount's upper half: +0.5 along X, +10 degrees, +0.2 scale.
        Assert.Equal(At(plain).x + 0.5f, At(jittered).x, 3);
        Assert.Equal(At(plain).y, At(jittered).y, 3);
        Assert.Equal(10f, Mathf.DeltaAngle(HeadingOf(plain), HeadingOf(jittered)), 2);
        Assert.Equal(1.2f, jittered.MultiplyVector(Vector3.right).magnitude, 3);
        // The generator holds the resolved scale offset, 1 * 0.4 - 0.4 / 2 = 0.2, and not the
        // amount set on the tool; the copy's factor is 1 plus that.
        Assert.Equal(new Vector3(0.2f, 0f, 0f), g.jitterScale);
    }

    [Fact]
    public void Placements_outside_the_last_plan_are_the_identity_and_without_sources_the_output_empties()
    {
        var rep = Plan();
        var g = (PlanRepeater2D)rep.generator!;
        // Before the first pass there are no splines, so an address has nothing to refer to and
        // gives the identity instead of failing.
        Assert.Equal(Matrix4x4.identity, g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0));
        var plan = SquareSource.Make(M, 4f, "Plan");
        var corner = SquareSource.Make(M, 0.5f, "Corner");
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "Corner Shape", corner, "Output Shape");
        var output = GenerateShape(rep, plan, corner);
        // Plan index 1 is past the one plan there is, and corner 99 on the next line is past its
        // four corners; both fall back to the identity.
        Assert.Equal(Matrix4x4.identity, g.localMatrixFromAddress(RepeaterItem.Corner, 1, 0, 0));
        Assert.Equal(Matrix4x4.identity, g.localMatrixFromAddress(RepeaterItem.Corner, 0, 99, 0));
        // Rules out that the identities above come from a repeater that places nothing at all.
        Assert.NotEqual(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(corner));

        // The plan stays connected while the last shape source goes, so the next pass has places
        // but nothing to put there. It must clear the old result and not keep it.
        rep.getParameter("Corner Shape")!.makeIndependent();
        GenerateShape(rep, plan);
        Assert.False(output.hasPaths);
        Assert.Null(output.polyTree);
    }
}
