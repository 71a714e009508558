using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The script shape: its script run, its placement, its closed and break-angle reading; at 1000 units per world unit.</summary>
[Collection("Precision")]
public sealed class ShapeTests : IDisposable
{
    private const string Square = "mov 0 0 0\nloop 4 i\nfwd W\nturnl 90\nendloop";

    private readonly int m_savedPrecision = Utilities.IntPointPrecision;

    public ShapeTests() => Utilities.IntPointPrecision = 1000;

    public void Dispose() => Utilities.IntPointPrecision = m_savedPrecision;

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

    private static List<List<IntPoint>> SquareAt(long x, long y, long side = 2000) =>
        [[new(x, y), new(x + side, y), new(x + side, y + side), new(x, y + side), new(x, y)]];

    [Fact]
    public void Set_up_adds_the_spline_output_that_the_polling_binds()
    {
        var (po, g) = Make();
        var output = po.getParameter("Output Spline") ?? po.getParameter("Output Shape");
        Assert.NotNull(output);
        Assert.Equal((DataType.Spline, ParameterType.Output), (output!.m_type, output.m_ptype));
        Assert.Same(output, g.P_Output);
        Assert.NotNull(po.getParameter("Enabled"));
    }

    [Fact]
    public void The_script_draws_the_control_paths_and_the_local_matrix_places_them()
    {
        var (po, g) = Make();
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
    public void The_scale_and_offset_stages_are_kept_only_when_they_differ_from_the_placed_paths()
    {
        var (po, g) = Make();
        g.generate(false, null, false);
        Assert.Null(g.P_Output!.transformedButUnscaledOutputPaths);
        Assert.Null(g.P_Output.transformedAndScaledButNotOffsetdOutputPaths);

        var move = Matrix4x4.TRS(new Vector3(1f, 0f, 0f), Quaternion.identity, Vector3.one);
        po.getParameter("Scale_X")!.val = 2f;
        g.localUnscaledMatrix = move;
        g._localMatrix = Matrix4x4.Scale(new Vector3(2f, 1f, 1f)) * move;
        g.P_Output.offset = 0.5f;
        g.generate(false, null, false);

        Assert.Equal(SquareAt(1000, 0), g.P_Output.transformedButUnscaledOutputPaths);
        Assert.Equal([[new(2000, 0), new(6000, 0), new(6000, 2000), new(2000, 2000), new(2000, 0)]],
            g.P_Output.transformedAndScaledButNotOffsetdOutputPaths);
    }

    [Fact]
    public void Script_parameters_and_variables_reach_the_drawing_on_every_generation()
    {
        var (po, g) = Make();
        g.generate(false, null, false);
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
