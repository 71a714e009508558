/*
 * Runs script lines through executeCodeBloc on a real object and checks what they change:
 * parameters, variables, the closed flag, and the drawing commands sent to a RecordingTurtle. Obj
 * attaches each object to the test's model, from which scripts get the detail level. Names in a
 * script resolve to the object's parameters as well as to its vars, so many tests look at both.
 * The last tests cover line counting and handle expressions, which use the same variables.
 */
using PF.Geometry;
using PF.Graph;
using PF.Lang;
using Parafab.Tests.Lang;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Shape scripts run on a real parametric object: its parameters, variables, flags and closed state.</summary>
public class ParametricObjectScriptTests : ModelTest
{
    private PFParametricObject Obj()
    {
        var po = new PFParametricObject("Shape", "Outline");
        M.parametricObjects.Add(po);
        po.model = M;
        return po;
    }

    [Fact]
    public void Set_assigns_each_data_type_through_its_own_path()
    {
        var po = Obj();
        var w = po.addParameter(DataType.Float, "W", 0, -100, 100);
        // Setting W must also evaluate this line, so 2.5 for W gives 5 for H without a script line
        // naming H.
        w.expressions.Add("H=W*2");
        var h = po.addParameter(DataType.Float, "H", 0, -100, 100);
        var n = po.addParameter(new PFParameter(DataType.Int, ParameterType.GeometryControl, "N") { intmin = -100, intmax = 100 });
        var f = po.addParameter(DataType.Bool, "F");
        var s = po.addParameter(DataType.String, "S");
        var ch = po.addParameter(new PFParameter(DataType.CustomOption, ParameterType.GeometryControl, "Channel"));

        po.executeCodeBloc(["set W 2.5", "set N -2.7", "set F on", "set S hello", "set Channel 3.9", "set free 4"]);

        Assert.Equal((2.5f, 5f), (w.val, h.val));        // rippled through W's expression line
        Assert.Equal(-2, n.intval);                     // truncated toward zero
        Assert.True(f.boolval);
        Assert.Equal("hello", s.StringVal);
        Assert.Equal(3, ch.intval);
        // No parameter has this name, so the value exists only as a variable.
        Assert.Equal(4f, po.vars["free"]);
        // The variable keeps the full -2.7 although the integer parameter stores -2, so the two
        // can differ after one set.
        Assert.Equal(-2.7f, po.vars["N"]);
        Assert.True(po.isAltered);
    }

    [Fact]
    public void Loops_conditions_and_the_detail_level_read_the_object()
    {
        var po = Obj();
        po.addParameter(DataType.Float, "Side", 2f, 0, 100);
        po.addParameter(DataType.Bool, "Round").boolval = true;
        po.addParameter(DataType.Bool, "Square");
        M.segmentReductionFactor = 0.5f;
        var t = new RecordingTurtle();

        po.executeCodeBloc(
            ["loop 2 i", "fwd Side+i", "endloop", "if Round", "arcl 90 Side 8", "endif", "if Square", "fwd 99", "endif", "if !Square", "fwd DetailLevel", "endif"], t);

        // The loop runs with i = 0 and 1, giving 2 + 0 and 2 + 1. The arc's 8 comes out as 4 at a
        // detail of 0.5, the false Square skips fwd 99, and DetailLevel reads as 0.5.
        Assert.Equal("fwd(2,0) fwd(3,0) arcl(90,2,4) fwd(0.5,0)", t.ToString());
        // The loop variable stays in vars after the loop with its last value.
        Assert.Equal(1f, po.vars["i"]);
    }

    [Fact]
    public void Closed_sets_the_flag_and_the_output_shape_state()
    {
        var po = Obj();
        po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output"));
        // Must run before P_Output is read, since this call sets up the generator's references to
        // its parameters.
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        var output = po.generator.P_Output!;

        po.executeCodeBloc(["closed false"], new RecordingTurtle());
        Assert.Equal((false, ShapeState.Open), (po.isClosed, output.shapeState));
        // Without an argument the command means true.
        po.executeCodeBloc(["closed"], new RecordingTurtle());
        Assert.Equal((true, ShapeState.Closed), (po.isClosed, output.shapeState));
    }

    [Fact]
    public void A_script_error_reaches_the_caller_unless_run_at_the_boundary()
    {
        var po = Obj();
        // The second line has an unclosed parenthesis, with a valid line on each side.
        string[] lines = ["fwd 1", "fwd (2", "fwd 3"];
        var t = new RecordingTurtle();
        Assert.Throws<ParseException>(() => po.executeCodeBloc(lines, t));
        // Lines before the error have already taken effect and are not undone; the line after it
        // is never reached.
        Assert.Equal("fwd(1,0)", t.ToString());

        // This entry point turns the exception into a false result and logs the failing line.
        Assert.False(po.TryExecuteCodeBloc(lines, new RecordingTurtle()));
        Assert.Contains(LogLines.Lines, l => l.Contains("fwd (2", StringComparison.Ordinal));
    }

    /// <summary>
    /// A trailing line break adds an empty last piece, so two commands count as 3, yet null and
    /// empty code count as 0 rather than 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("fwd 1", 1)]
    [InlineData("fwd 1\nfwd 2\n", 3)]
    public void Code_line_count_counts_the_pieces_between_line_breaks(string? code, int count)
    {
        var po = Obj();
        po.code = code;
        Assert.Equal(count, po.codeLineCount());
    }

    [Fact]
    public void A_handle_dragged_by_script_variables_moves_its_object()
    {
        var po = Obj();
        var tx = po.addParameter(DataType.Float, "Trans_X", 1f, -100, 100);
        var h = po.handles;
        var handle = new PFHandle(po) { pos_x = "Trans_X", expressions = ["Trans_X=han_x+Trans_X"] };
        h.Add(handle);
        // The expression reads this variable, so it must be set first: 2 + 1 gives 3. The handle's
        // position names Trans_X, so its point follows to 3 as well.
        po.setVar("han_x", 2f);
        handle.processExpressionsAfterHandleChange();
        Assert.Equal(3f, tx.val);
        Assert.Equal(3f, handle.getPointPosition().x);
    }
}
