/*
 * Checks the generator base for flat shapes: its position parameters, the repair of their values,
 * the matrices made from them, and the finishing of its output paths. Tests obtain a bound object
 * from Make, change parameters, and call Poll before they read a matrix. The alignment tests skip
 * that poll, because the shift is worked out from the parameters on request. Path coordinates are
 * integers at 1000 to the unit, while parameters and bounds are floats in units.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static Parafab.Tests.Graph.ShapeFixtures;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class Generator2DTests
{
    /// <summary>
    /// The order matters: init_parametricObject adds the position parameters, the output is added
    /// next, and binding comes last because it has to find the output. Binding also renames "Output
    /// Spline" to "Output Shape", so later lookups need the new name.
    /// </summary>
    private static (PFParametricObject po, Generator2D g) Make()
    {
        var po = new PFParametricObject("Generator2D", "G");
        var g = Assert.IsType<Generator2D>(po.generator);
        g.init_parametricObject();
        po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Spline"));
        g.pollInputParmetersAndSetUpLocalReferences();
        return (po, g);
    }

    /// <summary>
    /// Clearing the flag first lets a test poll repeatedly; otherwise a second poll would keep the
    /// values of the first.
    /// </summary>
    private static void Poll(Generator2D g)
    {
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
    }

    /// <summary>
    /// The order of the names is part of the check, and the indices below rely on it: 0 is Axis, 3
    /// Trans_X, 6 Unified_Scaling and 7 Scale_X.
    /// </summary>
    [Fact]
    public void A_new_object_gets_the_eleven_position_parameters_and_the_output_is_bound_by_its_new_name()
    {
        var (po, g) = Make();
        var names = new[] { "Axis", "Align_X", "Align_Y", "Trans_X", "Trans_Y", "Rot_Z", "Unified_Scaling", "Scale_X", "Scale_Y", "Flip_X", "Flip_Y" };
        var position = po.parameters.Where(p => p.m_ptype == ParameterType.PositionControl).ToList();
        Assert.Equal(names, position.Select(p => p.Name));
        Assert.Equal(2, position[0].intval);
        Assert.Equal((-5000f, 5000f), (position[3].min, position[3].max));
        Assert.Equal((1f, -500f, 50000f), (position[7].val, position[7].min, position[7].max));
        Assert.True(position[6].boolval);
        Assert.Equal("Output Shape", g.P_Output!.Name);
        Assert.Equal("GeneratorHandler2D", g.GeneratorHandlerTypeName);
    }

    /// <summary>
    /// Scales are held between 0.2 and 5, and a NaN scale becomes 1. Rotations lose whole turns but
    /// keep their sign, so 370 becomes 10 and -370 becomes -10. An infinite translation becomes 0.
    /// The repaired number is written back to the parameter, so the test reads it there.
    /// </summary>
    [Theory]
    [InlineData("Scale_X", 10f, 5f)]
    [InlineData("Scale_X", 0.1f, 0.2f)]
    [InlineData("Scale_Y", float.NaN, 1f)]
    [InlineData("Rot_Z", 370f, 10f)]
    [InlineData("Rot_Z", -370f, -10f)]
    [InlineData("Trans_X", float.PositiveInfinity, 0f)]
    public void Polling_repairs_the_position_values_in_their_parameters(string name, float value, float expected)
    {
        var (po, g) = Make();
        po.getParameter(name)!.val = value;
        Poll(g);
        Assert.Equal(expected, po.getParameter(name)!.val, 5);
    }

    [Fact]
    public void The_local_matrix_scales_the_translation_and_flipping_mirrors_and_turns_the_other_way()
    {
        var (po, g) = Make();
        po.getParameter("Trans_X")!.val = 2f;
        po.getParameter("Scale_X")!.val = 3f;
        Poll(g);
        // Scale applies to the translation as well: 2 × 3 = 6. localUnscaledMatrix leaves the
        // scale out and stays at 2.
        Assert.Equal(6f, g.localMatrix.MultiplyPoint3x4(Vector3.zero).x, 4);
        Assert.Equal(2f, g.localUnscaledMatrix.MultiplyPoint3x4(Vector3.zero).x, 4);

        (po.getParameter("Trans_X")!.val, po.getParameter("Scale_X")!.val) = (0f, 1f);
        po.getParameter("Rot_Z")!.val = 90f;
        Poll(g);
        var turned = g.localMatrix.MultiplyPoint3x4(new Vector3(1, 0, 0));
        Assert.Equal((0f, 1f), (MathF.Round(turned.x, 4), MathF.Round(turned.y, 4)));

        po.getParameter("Flip_X")!.boolval = true;
        Poll(g);
        var flipped = g.localMatrix.MultiplyPoint3x4(new Vector3(1, 0, 0));
        // Mirroring X after the turn would leave the point (0, 1) where it is, so the -1 in Y
        // shows that the rotation runs the other way once Flip_X is set.
        Assert.Equal((0f, -1f), (MathF.Round(flipped.x, 4), MathF.Round(flipped.y, 4)));
        po.getParameter("Rot_Z")!.val = 0f;
        Poll(g);
        Assert.Equal(-1f, g.localMatrix.MultiplyPoint3x4(new Vector3(1, 0, 0)).x, 4);
    }

    /// <summary>
    /// init_parametricObject is skipped here, so the object starts without its position parameters
    /// and the poll has to add them. A scale added this way gets an upper limit of 500, not the
    /// 50000 of a new object.
    /// </summary>
    [Fact]
    public void An_object_stored_without_scales_gains_them_on_the_next_poll()
    {
        var po = new PFParametricObject("Generator2D", "Old");
        var g = (Generator2D)po.generator!;
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        var sx = po.getParameter("Scale_X")!;
        Assert.Equal((ParameterType.PositionControl, 1f, -500f, 500f), (sx.m_ptype, sx.val, sx.min, sx.max));
        Assert.NotNull(po.getParameter("Flip_Y"));
        Assert.Equal(Matrix4x4.identity, g.localMatrix);
    }

    /// <summary>
    /// Changing Scale_Y through the ripple call copies 2 into Scale_X while scaling is unified;
    /// otherwise Scale_X stays at its starting 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 1f)]
    public void Unified_scaling_ripples_one_scale_into_the_other(bool unified, float otherAfter)
    {
        var (po, g) = Make();
        po.getParameter("Unified_Scaling")!.boolval = unified;
        po.initiateRipple_setFloatValueFromGUIChange("Scale_Y", 2f);
        Assert.Equal(otherAfter, po.getParameter("Scale_X")!.val);
        Assert.Equal(2f, po.getParameter("Scale_Y")!.val);
    }

    /// <summary>
    /// The old paths must survive as the same list, and no polygon tree may be built from them.
    /// </summary>
    [Fact]
    public void An_inactive_object_leaves_its_output_alone()
    {
        var (po, g) = Make();
        var paths = new List<List<IntPoint>> { Rect(0, 0, 1, 1) };
        g.P_Output!.paths = paths;
        po.isActive = false;
        Assert.Null(g.generate(false, null, false));
        Assert.Same(paths, g.P_Output.paths);
        Assert.Null(g.P_Output.polyTree);
    }

    [Fact]
    public void Generating_offsets_the_output_sets_bounds_from_the_translation_and_keeps_the_leafs_display_stage()
    {
        var (po, g) = Make();
        po.getParameter("Trans_X")!.val = 1f;
        po.getParameter("Scale_X")!.val = 2f;
        Poll(g);
        var output = g.P_Output!;
        output.paths = new() { Rect(1, 0, 3, 2) };
        // The unscaled paths are set to a list of their own, so the test can tell whether
        // generating keeps that very instance.
        var unscaled = new List<List<IntPoint>> { Rect(1, 0, 2, 2) };
        output.transformedButUnscaledOutputPaths = unscaled;
        output.offset = 0.5f;
        g.generate(false, null, false);

        // The 2 by 2 square grows by 0.5 on every side to 3 by 3, hence area 9.
        Assert.Equal(9.0, Area(Clipper.PolyTreeToPaths(output.polyTree)), 3);
        Assert.Equal(9f, output.area, 3);
        Assert.Same(unscaled, output.transformedButUnscaledOutputPaths);
        // The offset outline spans 0.5 to 3.5 in X with its centre at 2. Subtracting the plain
        // Trans_X of 1 gives 1; the scaled translation of 2 would have given 0.
        Assert.Equal(new Vector3(1f, 1f, 0f), po.m_bounds.center);
        Assert.Equal(new Vector3(3f, 3f, 0f), po.m_bounds.size);
        Assert.True(g.hasOutputsReady());

        g.clearOutputs();
        Assert.Null(output.polyTree);
        Assert.False(g.hasOutputsReady());
    }

    [Fact]
    public void Statistics_count_outlines_positive_and_holes_negative()
    {
        var (po, g) = Make();
        var output = g.P_Output!;
        int altered = 0;
        output.WasAltered += () => altered++;
        Generator2D.deriveStatsETC(output);
        // Without a polygon tree nothing is counted and WasAltered is not raised.
        Assert.Equal((0, 0), (po.m_stats_VertCount, altered));

        output.polyTree = PFShape.mergeSubjPathAndClipPath(Rect(-1, -1, 1, 1), Rect(-0.5, -0.5, 0.5, 0.5));
        Generator2D.deriveStatsETC(output);
        // The outer 2 by 2 square counts 4 and the 1 by 1 hole takes 1 away, leaving 3. The
        // vertices of both add up, 4 + 4 = 8.
        Assert.Equal(3f, output.area, 4);
        Assert.Equal((8, 1), (po.m_stats_VertCount, altered));
    }

    /// <summary>
    /// The rectangle spans 1 to 5 in X and 2 to 4 in Y. Code 1 brings minimum X and maximum Y to
    /// zero, 2 the centre, and 3 maximum X and minimum Y, so the two axes run in opposite senses.
    /// An unknown code such as 7 shifts nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, -1000, -4000)]
    [InlineData(2, 2, -3000, -3000)]
    [InlineData(3, 3, -5000, -2000)]
    [InlineData(7, 1, 0, -4000)]
    public void Path_alignment_puts_the_chosen_side_or_centre_on_zero(int ax, int ay, long x, long y)
    {
        var (po, g) = Make();
        po.getParameter("Align_X")!.intval = ax;
        po.getParameter("Align_Y")!.intval = ay;
        var shift = g.getLocalAlignShifterForPaths(new() { Rect(1, 2, 5, 4) });
        Assert.Equal((x, y), (shift.X, shift.Y));
    }

    /// <summary>
    /// The shift is built from the extents, here 2 and 1, and the centre at (7, 7) plays no part.
    /// Code 1 gives (+2, -1) and code 3 the reverse.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2f, -1f)]
    [InlineData(3, 3, -2f, 1f)]
    [InlineData(2, 2, 0f, 0f)]
    public void Bounds_alignment_shifts_by_the_extents(int ax, int ay, float x, float y)
    {
        var (po, g) = Make();
        po.getParameter("Align_X")!.intval = ax;
        po.getParameter("Align_Y")!.intval = ay;
        po.m_bounds = new Bounds(new Vector3(7, 7, 0), new Vector3(4, 2, 0));
        Assert.Equal(new Vector3(x, y, 0), g.getLocalAlignShifter());
    }

    /// <summary>
    /// Align_X exists and Align_Y does not. X still shifts by its extent of 2, while the absent
    /// code counts as 0.
    /// </summary>
    [Fact]
    public void Missing_alignment_parameters_read_as_no_shift()
    {
        var po = new PFParametricObject("Generator2D", "Bare");
        var g = (Generator2D)po.generator!;
        po.addParameter(DataType.Option, ParameterType.PositionControl, "Align_X", 3);
        g.pollInputParmetersAndSetUpLocalReferences();
        po.m_bounds = new Bounds(Vector3.zero, new Vector3(4, 2, 0));
        Assert.Equal(new Vector3(-2f, 0f, 0f), g.getLocalAlignShifter());
        Assert.Equal(-1000, g.getLocalAlignShifterForPaths(new() { Rect(0, 0, 1, 1) }).X);
    }

    /// <summary>
    /// Childs[0] is the outline and its own first child the hole. The contour lists are changed in
    /// place, so whoever holds one sees the moved points: the hole's minimum X goes from 0.5 to
    /// 1.5.
    /// </summary>
    [Fact]
    public void The_tree_transform_maps_every_contour_below_the_root_in_place()
    {
        var tree = PFShape.mergeSubjPathAndClipPath(Rect(0, 0, 2, 2), Rect(0.5, 0.5, 1, 1));
        var hole = tree.Childs[0].Childs[0].Contour;
        Generator2D.transformPolyTree(tree, Matrix4x4.Translate(new Vector3(1, 0, 0)));
        Assert.Same(hole, tree.Childs[0].Childs[0].Contour);
        Assert.Equal(U(1.5), hole.Min(p => p.X));
        Assert.Equal(U(1), tree.Childs[0].Contour.Min(p => p.X));
        Assert.Null(Generator2D.clonePaths(null));
    }
}
