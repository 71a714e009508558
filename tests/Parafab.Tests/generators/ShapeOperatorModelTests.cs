/*
 * Checks ShapeMerger and ShapeOffsetter by wiring them to scripted squares or lines, running whole
 * generation passes and measuring the resulting paths. MergerOfTwoSquares and Offsetter build the
 * wiring, while Area and Size turn integer paths into world units. Several tests generate twice
 * and compare snapshots of the source, because an operator that wrote into paths or trees it
 * shares with its input would show up as a moved source or a result that shifts again.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>
/// The shape operators in a model's generation pass, fed by script shapes. Areas and sides are
/// read in world units so that the pass's own precision factor does not matter.
/// </summary>
public sealed class ShapeOperatorModelTests : ShapeModelTest
{
    /// <summary>
    /// Takes a clone, so that a later pass cannot change the points a test compares against.
    /// </summary>
    private static List<List<IntPoint>>? Snapshot(PFParameter p) => p.getClonePaths();

    /// <summary>
    /// The second square starts 1 further along x, so the two 2 × 2 squares overlap in a 1 × 2
    /// strip. The combine type is set before returning, because it decides which output callers get
    /// as the preferred one.
    /// </summary>
    private (ShapeMerger merger, PFParametricObject a, PFParametricObject b) MergerOfTwoSquares(PFShape.CombineType type)
    {
        var a = ScriptSquare(2f);
        var b = ScriptSquare(2f, 1f);
        var m = M.addParametricObject("ShapeMerger", false, null);
        var g = (ShapeMerger)m.generator!;
        Assert.NotNull(g.S_InputShape);
        g.connect(a);
        g.connect(b);
        g.S_InputShape!.combineType = type;
        return (g, a, b);
    }

    /// <summary>
    /// Each square has area 4 and the overlap has 2: the union is 4 + 4 - 2 = 6, the difference 4 -
    /// 2 = 2, and the intersection the overlap itself.
    /// </summary>
    [Theory]
    [InlineData(PFShape.CombineType.Union, 6.0)]
    [InlineData(PFShape.CombineType.Difference, 2.0)]
    [InlineData(PFShape.CombineType.Intersection, 2.0)]
    public void Merging_two_overlapping_squares_gives_the_area_of_the_combination(PFShape.CombineType type, double area)
    {
        var (g, a, b) = MergerOfTwoSquares(type);
        M.generateAllMeshes(false);
        var before = (Snapshot(Out(a)), Snapshot(Out(b)));

        var output = g.getPreferredOutputParameter()!;
        Assert.Same(g.S_InputShape!.getSelectedOutputParameter(), output);
        Assert.Equal(area, Area(output.getPaths()), 3);
        Assert.Equal(area, output.area, 3);

        // A second pass re-reads the sources; neither pass may have moved or re-wound them.
        M.generateAllMeshes(false);
        Assert.Equal(area, Area(output.getPaths()), 3);
        Assert.Equal(before.Item1, Snapshot(Out(a)));
        Assert.Equal(before.Item2, Snapshot(Out(b)));
        // Clipper's area is signed, so a source whose winding had been reversed would read -4
        // here.
        Assert.Equal(4.0, Area(Out(a).getPaths()), 3);
    }

    [Fact]
    public void The_merger_connects_2D_objects_with_its_axis_bounds_its_output_and_empties_it_when_the_last_input_lets_go()
    {
        var (g, a, b) = MergerOfTwoSquares(PFShape.CombineType.Union);
        // The inputs keep the order of the connect calls, which a difference depends on.
        Assert.Equal(new[] { Out(a), Out(b) }, g.S_InputShape!.inputs!.Select(i => i.dependsOn));
        Assert.Equal(g.parametricObject!.intValue("Axis"), a.intValue("Axis"));
        M.generateAllMeshes(false);
        Assert.True(g.hasOutputsReady());
        var bounds = g.parametricObject.m_bounds;
        // The union spans x from 0 to 3 and y from 0 to 2, hence the centre at (1.5, 1) and the
        // size of 3 by 2.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), bounds.center);
        Assert.Equal(new Vector3(3f, 2f, 0f), bounds.size);

        g.S_InputShape!.inputs![0].makeIndependent();
        // One remaining input is enough to keep the output ready; readiness ends when the second
        // one is released as well.
        Assert.True(g.S_InputShape.hasOutputReady());
        g.S_InputShape.inputs[1].makeIndependent();
        Assert.False(g.S_InputShape.hasOutputReady());
        Assert.False(g.hasOutputsReady());
    }

    [Fact]
    public void A_merger_without_connected_inputs_has_six_empty_outputs()
    {
        var m = M.addParametricObject("ShapeMerger", false, null);
        var g = (ShapeMerger)m.generator!;
        // A triangle is planted in the grouped output first, so that finding null after the pass
        // proves the pass cleared it.
        g.S_InputShape!.grouped!.paths = new List<List<IntPoint>> { new() { new IntPoint(0, 0), new IntPoint(5, 0), new IntPoint(0, 5) } };
        M.generateAllMeshes(false);
        Assert.All(g.S_InputShape.outputs(), o => Assert.Null(o!.getPaths()));
        Assert.False(g.hasOutputsConnected());
    }

    private ShapeOffsetter Offsetter(PFParametricObject source)
    {
        var po = M.addParametricObject("ShapeOffsetter", false, null);
        // Out reads the source's preferred output at this moment, so a merger must have its
        // combine type set before it is passed in.
        po.getParameter("Input Shape")!.makeDependentOn(Out(source));
        return (ShapeOffsetter)po.generator!;
    }

    /// <summary>
    /// The offset acts on both opposite sides: 2 + 2 × 0.5 = 3 and 2 - 2 × 0.5 = 1. The area check
    /// also requires sharp corners, since rounded ones would give about 8.79 instead of 9 for the
    /// outward case.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.0)]
    [InlineData(-0.5f, 1.0)]
    public void Offsetting_a_square_moves_every_side_by_the_offset(float offset, double side)
    {
        var sq = ScriptSquare(2f);
        var g = Offsetter(sq);
        g.parametricObject!.getParameter("Offset")!.val = offset;
        M.generateAllMeshes(false);
        var before = Snapshot(Out(sq));

        var paths = g.P_Output!.getPaths();
        var (w, h) = Size(paths);
        Assert.Equal(side, w, 3);
        Assert.Equal(side, h, 3);
        Assert.Equal(side * side, Area(paths), 2);
        Assert.Equal(4.0, Area(Out(sq).getPaths()), 3);
        M.generateAllMeshes(false);
        Assert.Equal(before, Snapshot(Out(sq)));
    }

    [Fact]
    public void An_offsetter_fed_by_a_merger_offsets_the_merged_outline_in_the_same_pass()
    {
        var (g, a, _) = MergerOfTwoSquares(PFShape.CombineType.Union);
        var off = Offsetter(g.parametricObject!);
        off.parametricObject!.getParameter("Offset")!.val = 0.5f;
        // The merger was set to Union before the offsetter was wired, so the input depends on the
        // union output itself.
        Assert.Same(g.S_InputShape!.union, off.P_Input!.dependsOn);
        // Feeding the offsetter means the merger no longer counts as a head.
        Assert.False(g.isHead());

        M.generateAllMeshes(false);
        // The 3 × 2 union grown by 0.5 on every side.
        Assert.Equal(12.0, Area(off.P_Output!.getPaths()), 2);
        Assert.Equal(6.0, Area(g.S_InputShape.union!.getPaths()), 3);
        Assert.Equal(4.0, Area(Out(a).getPaths()), 3);
    }

    [Fact]
    public void A_thickness_makes_a_closed_band_along_the_offset_outline()
    {
        var sq = ScriptSquare(2f);
        var g = Offsetter(sq);
        // The offset comes first and moves the outline from 2 × 2 to 3 × 3; the thickness then
        // reaches 0.1 to either side of that outline.
        g.parametricObject!.getParameter("Offset")!.val = 0.5f;
        g.parametricObject.getParameter("Thickness")!.val = 0.1f;
        M.generateAllMeshes(false);

        var output = g.P_Output!;
        Assert.Equal(EndType.etClosedLine, output.endType);
        Assert.Equal(0.1f, output.thickness);
        // A band 0.2 wide centred on the 3 × 3 outline: outer 3.2 square less the inner 2.8 square.
        Assert.Equal(3.2 * 3.2 - 2.8 * 2.8, Area(output.getPaths()), 2);
        var (w, h) = Size(output.getPaths());
        Assert.Equal(3.2, w, 3);
        Assert.Equal(3.2, h, 3);
    }

    [Fact]
    public void An_open_output_with_round_ends_is_a_band_that_ignores_the_offset()
    {
        var line = M.addParametricObject("Shape", false, null);
        line.code = "mov 0 0 0\nfwd 4";
        var lineOut = Out(line);
        // The source output, the offsetter's input and its output are all set open here, and the
        // end type checked below is an open one.
        lineOut.shapeState = ShapeState.Open;
        var g = Offsetter(line);
        var po = g.parametricObject!;
        // An offset of 3 is far larger than the band, so applying it would push the measured size
        // well out of the expected ranges.
        po.getParameter("Offset")!.val = 3f;
        po.getParameter("Thickness")!.val = 0.5f;
        po.getParameter("Input Shape")!.shapeState = ShapeState.Open;
        g.P_Output!.shapeState = ShapeState.Open;
        g.P_Output.openEndType = OpenEndType.Round;
        M.generateAllMeshes(false);

        Assert.Equal(EndType.etOpenRound, g.P_Output.endType);
        var (w, h) = Size(g.P_Output.getPaths());
        // Rounded ends reach half the band past each end, less the chord error of the arc.
        Assert.InRange(w, 4.9, 5.0);
        // The band reaches 0.5 to both sides of the line, so its height is close to 1 and its
        // width close to 4 + 2 × 0.5 = 5.
        Assert.InRange(h, 0.95, 1.0);
        // The output's own offset reads 0 although the Offset parameter still holds 3.
        Assert.Equal(0f, g.P_Output.offset);
    }

    [Fact]
    public void Placing_a_result_that_shares_its_source_tree_leaves_the_source_where_it_was()
    {
        var sq = ScriptSquare(2f);
        var g = Offsetter(sq);
        var po = g.parametricObject!;
        po.getParameter("Trans_X")!.val = 5f;
        // Open targets without settings share the tree they read rather than copying it.
        po.getParameter("Input Shape")!.shapeState = ShapeState.Open;
        g.P_Output!.shapeState = ShapeState.Open;
        M.generateAllMeshes(false);
        var before = Snapshot(Out(sq));

        var b = Clipper.GetBounds(g.P_Output.getPaths()!);
        Assert.Equal(5.0, b.left / (double)M.pathScale, 3);
        Assert.Equal(0.0, Clipper.GetBounds(Out(sq).getPaths()!).left);
        M.generateAllMeshes(false);
        Assert.Equal(before, Snapshot(Out(sq)));
        // A left edge of 10 would mean that the second pass had moved paths already moved by the
        // first.
        Assert.Equal(5.0, Clipper.GetBounds(g.P_Output.getPaths()!).left / (double)M.pathScale, 3);
    }

    [Fact]
    public void An_offsetter_without_a_source_leaves_its_output_alone()
    {
        var po = M.addParametricObject("ShapeOffsetter", false, null);
        var g = (ShapeOffsetter)po.generator!;
        // The same list instance must still be there after the pass, which rules out both clearing
        // it and replacing it with an equal copy.
        var held = new List<List<IntPoint>> { new() { new IntPoint(0, 0), new IntPoint(9, 0), new IntPoint(0, 9) } };
        g.P_Output!.paths = held;
        M.generateAllMeshes(false);
        Assert.Same(held, g.P_Output.paths);
        Assert.Equal(new[] { "Thickness", "Offset", "Join_Type" },
            po.parameters.Where(p => p.m_ptype is ParameterType.GeometryControl or ParameterType.Hidden).Select(p => p.m_name));
    }
}
