/*
 * Checks the script parser held by PF.Graph.Parafab, which reads some lines differently from
 * ShapeScript's own interpreter. Each test runs script text against a FakeScriptObject, then
 * compares the calls noted by a RecordingTurtle or the state left on the object.
 */
using PF.Lang;

namespace Parafab.Tests.Lang;

public class PFScriptParserTests
{
    private static string Draw(string script, FakeScriptObject o)
    {
        var t = new RecordingTurtle();
        PF.Graph.Parafab.scriptParser.executeCodeBloc(o, ShapeScript.SplitLines(script), t);
        return t.ToString();
    }

    [Fact]
    public void EvaluatesWithTheBaseTablesOnly()
    {
        var o = new FakeScriptObject();
        Assert.Equal("fwd(0,0) fwd(3.1415927,0)", Draw("fwd pi\nfwd PI", o));   // "pi" is a free name there
        Assert.Equal(0, PF.Graph.Parafab.scriptParser.parseMath_ValueOnly(o, "E"));
        Assert.Equal(2.718281828459045, PF.Graph.Parafab.scriptParser.parseMath_ValueOnly(o, "e"), 12);
    }

    [Fact]
    public void HasNoNewpAndItsClosedNeedsAWord()
    {
        var o = new FakeScriptObject();
        // newp is passed over here without reaching the turtle, whereas ShapeScript records it as
        // newp().
        Assert.Equal("fwd(1,0)", Draw("newp\nfwd 1", o));
        Draw("closed maybe", o);
        Assert.True(o.IsClosed);
        Draw("closed false", o);
        Assert.False(o.IsClosed);
        Assert.Throws<ScriptException>(() => Draw("closed", o));
    }

    [Fact]
    public void RunsLoopsAndSetsLikeTheModelsInterpreter()
    {
        var o = new FakeScriptObject();
        o.Add("Count", ScriptParameterKind.Int);
        // The loop runs with i = 0 and 2 and leaves i at 2, so set evaluates 2.5 and the int
        // parameter receives 2.
        Assert.Equal("fwd(0,0) fwd(2,0)", Draw("loop 4 i 2\nfwd i\nendloop\nset Count i+0.5", o));
        Assert.Equal(["ripple int Count=2"], o.Assignments);
    }
}
