/*
 * Exercises ShapeNoiser, ShapeSlicer, ShapeSegmentor and ShapeConnector on small hand-placed
 * curves and compares the resulting integer points. Operator creates a generator by its type name,
 * connects it to a source and sets both ends open, so the points arrive without being offset.
 * After a pass, Ints and U convert the expected world values with the shared precision, which is
 * why expectations are built after generating. The tests also check that the source keeps its
 * points or tree, since operators can share data with it.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Graph.ShapeFixtures;

namespace Parafab.Tests.Generators;

/// <summary>
/// The operators that edit a shape's points (noise, slicing, segmenting, connecting) in a model's
/// generation pass, fed by free curves. Expected points are converted at the precision the pass
/// leaves set.
/// </summary>
public sealed class ShapePointOperatorTests : ModelTest
{
    private static CurveControlPoint2D P(float x, float y) => new(x, y);

    private static new PFParameter Out(PFParametricObject po) => po.generator!.getPreferredOutputParameter()!;

    /// <summary>An operator reading the source; open input and output take the source's points without offsetting them.</summary>
    private T Operator<T>(PFParametricObject source) where T : Generator2D
    {
        // The class name doubles as the type name the model creates generators from, so T must be
        // a generator that can be created under its own name.
        var po = M.addParametricObject(typeof(T).Name, false, null);
        var g = (T)po.generator!;
        var input = po.getParameter("Input Shape")!;
        input.makeDependentOn(Out(source));
        // The open state is set after connecting, so whatever state the connection hands over
        // cannot replace it.
        input.shapeState = ShapeState.Open;
        g.P_Output!.shapeState = ShapeState.Open;
        return g;
    }

    /// <summary>
    /// Call this after the pass: the conversion reads the shared precision, and points converted
    /// earlier may be in different units.
    /// </summary>
    private static List<IntPoint> Ints(params (float x, float y)[] v) => v.Select(p => Utilities.Vec2_2_IntPt(new Vector2(p.x, p.y))).ToList();

    [Fact]
    public void All_four_are_created_by_type_name_new_or_stored_with_their_parameters()
    {
        foreach (var type in new[] { "ShapeNoiser", "ShapeSlicer", "ShapeSegmentor", "ShapeConnector" })
        {
            Assert.Equal("PF.Generators." + type, M.addParametricObject(type, false, null).generator!.GetType().FullName);
            // The second route builds the object from its type name outside the model and
            // instantiates the generator separately, as for a stored object.
            var stored = new PFParametricObject(type, "Stored");
            stored.instantiateGenerator();
            Assert.Equal("PF.Generators." + type, stored.generator?.GetType().FullName);
        }

        var noiser = M.addParametricObject("ShapeNoiser", false, null);
        // These are the values a newly created noiser starts with; the next test shows that some
        // differ from the values used when a parameter is missing.
        Assert.Equal(new object[] { 5f, 2, 1f, 0.5f, 1.5f, 0f, 0f },
            new object[] { noiser.floatValue("Amount"), noiser.intValue("Octaves"), noiser.floatValue("Frequency"), noiser.floatValue("Persistence"),
                noiser.floatValue("Lacunarity"), noiser.floatValue("CenX"), noiser.floatValue("CenY") });
        var slicer = M.addParametricObject("ShapeSlicer", false, null);
        Assert.Equal((1f, 1f, 3), (slicer.floatValue("Y1"), slicer.floatValue("Y2"), slicer.intValue("Segs")));
        var segmentor = M.addParametricObject("ShapeSegmentor", false, null);
        var height = segmentor.getParameter("height")!;
        var segments = segmentor.getParameter("segments")!;
        Assert.Equal((3f, 0f, 100f, 7, 0, 100), (height.val, height.min, height.max, segments.intval, segments.intmin, segments.intmax));
        var connector = M.addParametricObject("ShapeConnector", false, null);
        Assert.True(connector.useSplineInputs);
        Assert.Equal(ShapeState.Open, Out(connector).shapeState);
        Assert.False(Out(connector).hasInputSocket);
    }

    [Fact]
    public void Missing_control_parameters_read_as_their_stand_in_values()
    {
        var po = M.addParametricObject("ShapeNoiser", false, null);
        // With Amount gone, the lower-case amount is read and gives 7. Frequency and Octaves have
        // no such substitute here and fall back to 2 and 2, although a new noiser starts with a
        // frequency of 1.
        po.parameters.RemoveAll(p => p.m_name is "Amount" or "Frequency" or "Octaves");
        po.addParameter(PFParameter.DataType.Float, "amount", 7f);
        var g = (ShapeNoiser)po.generator!;
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal((7f, 2f, 2), (g.amount, g.frequency, g.octaves));

        var s = M.addParametricObject("ShapeSlicer", false, null);
        s.parameters.RemoveAll(p => p.m_name is "Y1" or "Y2" or "Segs");
        var sg = (ShapeSlicer)s.generator!;
        sg.pollInputParmetersAndSetUpLocalReferences();
        // A missing Segs reads as 0, not as the 3 a new slicer starts with; missing heights both
        // read as 1, the same as their starting values.
        Assert.Equal((1f, 1f, 0), (sg.y1, sg.y2, sg.segs));
    }

    // ---- noise ----

    [Theory]
    [InlineData(0f, new[] { 0f, 2f, 2f }, new[] { 0f, 0f, 1f })]
    [InlineData(2f, new[] { 0f, 1f, 2f, 2f }, new[] { 0f, 0f, 0f, 1f })]
    public void Amount_0_passes_the_settings_pass_result_on_subdivided_by_the_inputs_setting(float subdivision, float[] xs, float[] ys)
    {
        var curve = CurveOf(ShapeState.Open, P(0, 0), P(2, 0), P(2, 1));
        var g = Operator<ShapeNoiser>(curve);
        // An amount of 0 switches the displacement off, so any change left in the points comes
        // from the input's own settings.
        g.parametricObject!.getParameter("Amount")!.val = 0f;
        g.P_Input!.subdivision = subdivision;
        M.generateAllMeshes(false);

        // With a subdivision of 2 the edge of length 2 gains a point at (1, 0), while the edge of
        // length 1 stays whole.
        Assert.Equal(Ints(xs.Zip(ys).ToArray()), Assert.Single(g.P_Output!.paths!));
        Assert.Null(g.P_Output.polyTree);
    }

    [Fact]
    public void A_point_moves_along_its_direction_from_the_centre_by_the_noise_and_a_point_on_the_centre_stays()
    {
        var curve = CurveOf(ShapeState.Open, P(0.5f, 0.25f), P(1.3f, -2.7f));
        var g = Operator<ShapeNoiser>(curve);
        var po = g.parametricObject!;
        po.getParameter("Frequency")!.val = 2f;
        M.generateAllMeshes(false);

        var moved = Assert.Single(g.P_Output!.paths!)[0];
        // The module's value at (0.5, 0.25, 0) is 0.218709995.
        Assert.InRange(moved.X - U(0.5978100832), -1, 1);
        Assert.InRange(moved.Y - U(0.2989050416), -1, 1);
        // The source points span 0.25 + 2.7 = 2.95 in y, and the range leaves room for the noise
        // at both ends.
        Assert.InRange(po.m_bounds.size.y, 2.5f, 3.5f);

        // The centre now lies exactly on the second point, which leaves it no direction to move
        // in, so it must match the source exactly. The first point is still away from the centre
        // and must move.
        po.getParameter("CenX")!.val = 1.3f;
        po.getParameter("CenY")!.val = -2.7f;
        M.generateAllMeshes(false);
        var path = Assert.Single(g.P_Output.paths!);
        Assert.Equal(Out(curve).paths![0][1], path[1]);
        Assert.NotEqual(Out(curve).paths![0][0], path[0]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(40, 30)]
    public void An_octave_count_outside_the_librarys_range_acts_as_the_nearest_one_and_stays_stored(int asked, int used)
    {
        var curve = CurveOf(ShapeState.Open, P(0.5f, 0.25f), P(1.3f, -2.7f), P(-0.7f, 0.9f));
        var g = Operator<ShapeNoiser>(curve);
        var octaves = g.parametricObject!.getParameter("Octaves")!;
        // The nearest permitted count is generated first and serves as the expected result, so no
        // noise values need to be written out.
        octaves.intval = used;
        M.generateAllMeshes(false);
        // A deep copy keeps the expected points independent of whatever the next pass does with
        // the output lists.
        var expected = Deep(g.P_Output!.paths!);

        octaves.intval = asked;
        M.generateAllMeshes(false);
        Assert.Equal(expected, g.P_Output.paths);
        // The limit applies to the value used for generating; the parameter keeps 0 or 40 as
        // entered.
        Assert.Equal(asked, octaves.intval);
        Assert.DoesNotContain(LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Repeated_partial_passes_over_an_unchanged_open_curve_neither_drift_nor_move_the_curve()
    {
        var curve = CurveOf(ShapeState.Open, P(0.5f, 0.25f), P(1.3f, -2.7f), P(-0.7f, 0.9f));
        var g = Operator<ShapeNoiser>(curve);
        M.generateAllMeshes(false);
        var curveBefore = Deep(Out(curve).paths!);
        var noisedBefore = Deep(g.P_Output!.paths!);
        // Makes sure the noise really moved something, as otherwise the comparisons in the loop
        // would prove nothing.
        Assert.NotEqual(curveBefore, noisedBefore);

        for (int i = 0; i < 10; i++)
        {
            // Marking the object as altered makes the partial pass generate it again. If noise
            // were written back into the curve or added to the last output, the points would
            // wander further with each of the ten rounds.
            g.parametricObject!.setAltered();
            M.generateAlteredPOs();
            Assert.Equal(noisedBefore, g.P_Output.paths);
            Assert.Equal(curveBefore, Out(curve).paths);
        }
    }

    // ---- slicing ----

    [Theory]
    [InlineData(4, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0, new[] { 1f })]
    public void The_slicer_inserts_a_vertex_at_each_height_from_Y1_and_always_at_Y2(int segs, float[] heights)
    {
        // The first edge rises from -0.5 to 1.5 and crosses the whole range from 0 to 1; the flat
        // edge at 1.5 lies above it and gains no points.
        var curve = CurveOf(ShapeState.Open, P(0, -0.5f), P(2, 1.5f), P(3, 1.5f));
        var g = Operator<ShapeSlicer>(curve);
        var po = g.parametricObject!;
        po.getParameter("Y1")!.val = 0f;
        po.getParameter("Y2")!.val = 1f;
        po.getParameter("Segs")!.intval = segs;
        // The input's own settings are not applied.
        g.P_Input!.offset = 1f;
        M.generateAllMeshes(false);

        var path = Assert.Single(g.P_Output!.paths!);
        // The cuts sit between the original end points. Four segments over a height of 1 give
        // steps of 0.25 and five cuts, so eight points in all; with 0 segments the cut at Y2 alone
        // remains, giving four.
        var expected = new[] { U(-0.5) }.Concat(heights.Select(Pather.Float2IntPoint)).Concat(new[] { U(1.5), U(1.5) });
        Assert.Equal(expected, path.Select(p => p.Y));
        // The source still has its three points, so the cuts went into a path of the operator's
        // own.
        Assert.Equal(3, Out(curve).paths![0].Count);
    }

    [Fact]
    public void The_slicer_uses_only_the_first_path_and_passes_an_empty_one_on()
    {
        var empty = CurveOf(ShapeState.Open);
        var g = Operator<ShapeSlicer>(empty);
        M.generateAllMeshes(false);
        // A curve without points still yields one path, and that path has no points.
        Assert.Empty(Assert.Single(g.P_Output!.paths!));
    }

    // ---- segmenting ----

    [Theory]
    [InlineData(new[] { 0f, 1f, 2f }, new[] { -0.5f, 2.5f, -0.5f }, 3, 4)]
    [InlineData(new[] { 0f, 1f }, new[] { 2.5f, -0.5f }, 3, 1)]
    [InlineData(new[] { 0f, 1f, 2f }, new[] { -0.5f, 2.5f, -0.5f }, 0, 1)]
    public void Rising_edges_are_cut_at_each_zone_height_they_pass(float[] xs, float[] ys, int segments, int pieces)
    {
        // The height stays at its starting value of 3, so three segments put zone heights at 0, 1
        // and 2. An edge rising from -0.5 to 2.5 passes them all and gives 3 cuts and 4 pieces.
        // The falling edge is not cut, and 0 segments leave the path in one piece.
        var curve = CurveOf(ShapeState.Open, xs.Zip(ys).Select(p => P(p.First, p.Second)).ToArray());
        var g = Operator<ShapeSegmentor>(curve);
        g.parametricObject!.getParameter("segments")!.intval = segments;
        M.generateAllMeshes(false);

        var result = g.P_Output!.paths!;
        Assert.Equal(pieces, result.Count);
        // Each piece starts where the last ended, at a zone height, and together they are the path.
        for (int i = 1; i < result.Count; i++)
        {
            Assert.Equal(result[i - 1][^1], result[i][0]);
            // Piece 1 starts at height 0, piece 2 at 1 and piece 3 at 2, hence i - 1.
            Assert.Equal(Pather.Float2IntPoint(i - 1f), result[i][0].Y);
        }
        Assert.Equal(Out(curve).paths![0][^1], result[^1][^1]);
        // A cut adds one point, which is stored twice, as the end of one piece and the start of
        // the next. In the first case the pieces hold 9 points; less the 3 repeats that is 6, the
        // 3 original points plus 3 cuts.
        Assert.Equal(xs.Length + pieces - 1, result.Sum(p => p.Count) - (pieces - 1));
    }

    [Fact]
    public void The_segmentor_traces_each_edge_and_zone_and_the_piece_count()
    {
        var curve = CurveOf(ShapeState.Open, P(0, -0.5f), P(1, 1.5f));
        var g = Operator<ShapeSegmentor>(curve);
        // A height of 2 in 2 segments gives a segment height of 1 and zones at 0 and 1. The edge
        // passes both, so three pieces are expected in the trace.
        g.parametricObject!.getParameter("height")!.val = 2f;
        g.parametricObject.getParameter("segments")!.intval = 2;
        M.generateAllMeshes(false);

        // The trace prints zone_y in integer units but segHgt in world units, so the expected text
        // needs the converted value of 1.
        string z1 = U(1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[]
        {
            "v=0",
            "zone=0, zone_y=0,y0= 0, segHgt=1, segs=2",
            "zone=" + 1 + ", zone_y=" + z1 + ",y0= 0, segHgt=1, segs=2",
            "segmentedPaths: 3",
        }, LogLines.Lines.Where(l => l.StartsWith("v=") || l.StartsWith("zone=") || l.StartsWith("segmentedPaths")));
        // The cut at y = 0 lies a quarter along the edge.
        Assert.Equal(new IntPoint(U(0.25), 0), g.P_Output!.paths![0][^1]);
    }

    [Fact]
    public void Dropping_a_tree_shared_with_the_source_leaves_the_source_its_tree()
    {
        var square = ScriptSquare(2f);
        var g = Operator<ShapeSegmentor>(square);
        M.generateAllMeshes(false);
        Assert.NotNull(Out(square).polyTree);
        // After the pass the operator's input refers to the very tree of the source. Dropping the
        // output's tree must therefore release only a reference; clearing its contents would empty
        // the source too.
        Assert.Same(Out(square).polyTree, g.P_Input!.polyTree);

        Assert.True(Out(square).hasPolytreeItems);
        Assert.Equal(4.0, Area(Out(square).getPaths()!), 3);
        Assert.Null(g.P_Output!.polyTree);
        Assert.NotEmpty(g.P_Output.paths!);
    }

    // ---- connecting ----

    [Fact]
    public void A_curve_and_a_plain_shape_make_one_path_with_the_curves_placed_samples_first()
    {
        var a = CurveOf(ShapeState.Open, P(0, 0), P(1, 0), P(1, 1));
        // The translation moves the curve's samples to (2, 0), (3, 0) and (3, 1), and the
        // connector must use these placed positions.
        a.getParameter("Trans_X")!.val = 2f;
        // A plain shape holding a second curve's points, the first on the last placed sample.
        var b = CurveOf(ShapeState.Open, P(3, 1), P(0, 1));
        // The distributor passes the second curve's points on, so the connector meets an input
        // that is not itself a curve.
        var plain = M.addParametricObject("ShapeDistributor", false, null);
        plain.getParameter("Input Shape")!.makeDependentOn(Out(b));
        plain.getParameter("Input Shape")!.shapeState = ShapeState.Open;
        var po = M.addParametricObject("ShapeConnector", false, null);
        po.addInputSpline().makeDependentOn(Out(a));
        // This input stays unconnected between the two used ones, and the connector must skip it
        // without breaking the path.
        po.addInputSpline();
        po.addInputSpline().makeDependentOn(Out(plain));
        M.generateAllMeshes(false);

        var path = Assert.Single(Out(po).paths!);
        // Three samples and two points make four, not five, because the shared point (3, 1) is
        // kept once.
        Assert.Equal(Ints((2, 0), (3, 0), (3, 1), (0, 1)), path);
    }

    [Fact]
    public void Without_a_source_or_input_each_operator_leaves_its_output_as_it_was()
    {
        // The four outputs hold the same list instance, so the identity check below catches
        // clearing by replacement as well as an equal copy.
        var held = new List<List<IntPoint>> { Rect(0, 0, 1, 1) };
        foreach (var type in new[] { "ShapeNoiser", "ShapeSlicer", "ShapeSegmentor", "ShapeConnector" })
        {
            var po = M.addParametricObject(type, false, null);
            Out(po).paths = held;
        }
        // Clearing after the objects are created means that the empty log below speaks for the
        // pass alone.
        LogLines.Clear();
        M.generateAllMeshes(false);
        Assert.All(M.parametricObjects.Select(Out), o => Assert.Same(held, o.paths));
        Assert.Empty(LogLines.Lines);
    }
}
