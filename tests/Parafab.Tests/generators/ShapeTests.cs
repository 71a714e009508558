/*
 * Runs small turtle scripts through a Shape generator and compares the outlines on its output
 * parameter with integer squares worked out by hand. Make builds the object, adds a float W, sets
 * the code and polls once; a test then changes parameters or script and calls generate. The
 * outline passes from controlPaths, as drawn, through the moved, scaled and offset stages to
 * getPaths. The expected numbers depend on the integer scale, which is static state, so the class
 * sits in the Precision collection, whose tests xUnit runs one after another.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The script shape: its script run, its placement, its closed and break-angle reading; at 1000 units per world unit.</summary>
[Collection("Precision")]
public sealed class ShapeTests
{
    /// <summary>
    /// Four runs of W with a left quarter turn after each, starting at the origin: with W at 2 the
    /// corners are (0, 0), (2, 0), (2, 2) and (0, 2), and the turtle ends where it began.
    /// </summary>
    private const string Square = "mov 0 0 0\nloop 4 i\nfwd W\nturnl 90\nendloop";

    /// <summary>
    /// W must be added before generate, since the script names it. An explicit null reaches po.code
    /// as null; only leaving the argument out gives Square.
    /// </summary>
    private static (PFParametricObject po, Shape g) Make(string? code = Square)
    {
        var po = new PFParametricObject("Shape", "Outline");
        var g = Assert.IsType<Shape>(po.generator);
        g.init_parametricObject();
        po.addParameter(DataType.Float, "W", 2f, 0f, 100f);
        po.code = code!;
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        return (po, g);
    }

    /// <summary>
    /// Five points, the first repeated at the end to close the outline. The default side of 2000 is
    /// W = 2 at 1000 units per world unit.
    /// </summary>
    private static List<List<IntPoint>> SquareAt(long x, long y, long side = 2000) =>
        [[new(x, y), new(x + side, y), new(x + side, y + side), new(x, y + side), new(x, y)]];

    [Fact]
    public void Set_up_adds_the_position_controls_and_a_spline_output_that_the_first_poll_renames()
    {
        var po = new PFParametricObject("Shape", "Outline");
        var g = Assert.IsType<Shape>(po.generator);
        g.init_parametricObject();
        var output = po.getParameter("Output Spline");
        Assert.Equal((DataType.Spline, ParameterType.Output), (output!.m_type, output.m_ptype));
        foreach (var name in new[] { "Enabled", "Axis", "Trans_X", "Trans_Y", "Rot_Z", "Scale_X", "Scale_Y", "Flip_X", "Flip_Y" })
            Assert.NotNull(po.getParameter(name));

        // The rename happens in place: the object fetched under the old name is the one P_Output
        // refers to afterwards.
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal("Output Shape", output.m_name);
        Assert.Same(output, g.P_Output);
    }

    [Fact]
    public void The_script_draws_the_control_paths_and_the_local_matrix_places_them()
    {
        var (po, g) = Make();
        // The matrices are set by hand after Make has polled, so placement is tested apart from
        // the position controls. A shift of (3, 1) takes the corner at (0, 0) to (3000, 1000).
        var place = Matrix4x4.TRS(new Vector3(3f, 1f, 0f), Quaternion.identity, Vector3.one);
        g._localMatrix = place;
        g.localUnscaledMatrix = place;

        Assert.Null(g.generate(true, null, false));

        var output = g.P_Output!;
        Assert.Equal(SquareAt(0, 0), output.controlPaths);
        Assert.Equal(SquareAt(3000, 1000), output.transformedControlPaths);
        Assert.Equal(SquareAt(3000, 1000), output.paths);
        // The base's offset step turns the closed outline into its tree, where it stays.
        Assert.Equal(Clipper.GetBounds(SquareAt(3000, 1000)), Clipper.GetBounds(output.getPaths()));
        Assert.NotSame(output.transformedControlPaths, output.paths);
        Assert.Equal(place, po.transMatrix);
        Assert.NotNull(output._spline);
    }

    [Fact]
    public void Without_scale_or_offset_the_intermediate_stages_are_not_kept()
    {
        var (_, g) = Make();
        g.generate(false, null, false);
        Assert.Null(g.P_Output!.transformedButUnscaledOutputPaths);
        Assert.Null(g.P_Output.transformedAndScaledButNotOffsetdOutputPaths);
    }

    [Fact]
    public void The_position_controls_turn_move_and_scale_the_drawing_and_the_stages_keep_each_step()
    {
        var (po, g) = Make();
        po.floatValue("Trans_X", 3f);
        po.floatValue("Trans_Y", 1f);
        po.floatValue("Rot_Z", 90f);
        po.floatValue("Scale_X", 2f);
        po.floatValue("Scale_Y", 2f);
        g.P_Output!.offset = 0.25f;
        // Make has already polled, so the flag is cleared to let the second poll take up the new
        // control values.
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();

        g.generate(false, null, false);

        var output = g.P_Output;
        Assert.Equal(SquareAt(0, 0), output.controlPaths);
        // Turned a quarter to the left, moved by (3, 1): 1..3 on both axes; then scaled by 2.
        AssertBounds(output.transformedButUnscaledOutputPaths, 1000, 1000, 3000, 3000);
        AssertBounds(output.transformedAndScaledButNotOffsetdOutputPaths, 2000, 2000, 6000, 6000);
        AssertBounds(output.transformedControlPaths, 2000, 2000, 6000, 6000);
        // Offset outward by a quarter unit.
        AssertBounds(output.getPaths(), 1750, 1750, 6250, 6250);
        Assert.Equal(g._localMatrix, po.transMatrix);
        // Bounds measured from the object's translation, area and points of the offset outline.
        Assert.Equal(4.5f, po.m_bounds.size.x, 2);
        Assert.Equal(4.5f, po.m_bounds.size.y, 2);
        // The outline's centre is at 4 on both axes; less the translation (3, 1) that leaves (1,
        // 3).
        Assert.Equal(4f - 3f, po.m_bounds.center.x, 2);
        Assert.Equal(4f - 1f, po.m_bounds.center.y, 2);
        // 16 is the 4 × 4 square before the offset and 20.25 the offset one with full corners, so
        // rounded or cut corners pass as well. Abs makes the check independent of winding.
        Assert.InRange(Math.Abs(output.area), 16f, 4.5f * 4.5f);
        Assert.True(po.m_stats_VertCount >= 4);
    }

    /// <summary>
    /// Two units of slack, 0.002 world units, absorb rounding in the turned and scaled points.
    /// </summary>
    private static void AssertBounds(List<List<IntPoint>>? paths, long left, long top, long right, long bottom)
    {
        Assert.NotNull(paths);
        var b = Clipper.GetBounds(paths);
        Assert.InRange(b.left, left - 2, left + 2);
        Assert.InRange(b.top, top - 2, top + 2);
        Assert.InRange(b.right, right - 2, right + 2);
        Assert.InRange(b.bottom, bottom - 2, bottom + 2);
    }

    [Fact]
    public void Script_parameters_and_variables_reach_the_drawing_on_every_generation()
    {
        var (po, g) = Make();
        g.generate(false, null, false);
        // No poll follows this change, so generate itself has to read W; the side falls from 2000
        // to 1000.
        po.getParameter("W")!.val = 1f;
        g.generate(false, null, false);
        Assert.Equal(SquareAt(0, 0, 1000), g.P_Output!.controlPaths);
    }

    [Theory]
    [InlineData(null, null, true)]        // neither: the turtle spline keeps its own flag
    [InlineData(false, null, false)]
    [InlineData(null, false, false)]      // the lower-case name serves when the other is missing
    [InlineData(true, false, true)]       // "isClosed" wins over "isclosed"
    [InlineData(false, true, false)]
    public void The_closed_flag_is_read_from_isClosed_then_isclosed(bool? upper, bool? lower, bool expected)
    {
        var (po, g) = Make();
        if (upper is { } u) po.addParameter(DataType.Bool, "isClosed", u);
        if (lower is { } l) po.addParameter(DataType.Bool, "isclosed", l);
        g.generate(false, null, false);
        Assert.Equal(expected, g.P_Output!._spline!.isClosed);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 35f)]
    public void The_break_angle_is_the_parameter_or_0(bool has, float expected)
    {
        var (po, g) = Make();
        if (has) po.addParameter(DataType.Float, "breakAngle", 35f, 0f, 180f);
        g.generate(false, null, false);
        Assert.Equal(expected, g.P_Output!._spline!.breakAngle);
    }

    [Fact]
    public void An_inactive_object_empties_its_output()
    {
        var (po, g) = Make();
        g.generate(false, null, false);
        po.isActive = false;
        g.generate(false, null, false);
        Assert.Null(g.P_Output!.paths);
        Assert.Null(g.P_Output.polyTree);
        Assert.Null(g.P_Output.getPaths());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("let a 3")]
    public void A_script_that_draws_nothing_gives_empty_control_paths(string? code)
    {
        var (_, g) = Make(code);
        g.generate(false, null, false);
        // The drawn stage is an empty list while getPaths gives null, so readers must allow for
        // both.
        Assert.Empty(g.P_Output!.controlPaths!);
        Assert.Null(g.P_Output.getPaths());
    }

    [Fact]
    public void A_broken_script_line_is_logged_and_leaves_no_shape()
    {
        var (_, g) = Make();
        g.generate(false, null, false);
        g.parametricObject!.code = "mov 0 0 0\nfwd (W\nfwd 1";
        using var log = new LogCapture();

        Assert.Null(g.generate(false, null, false));

        Assert.True(log.Contains("script error in line 2"));
        Assert.Null(g.P_Output!.getPaths());
    }
}
