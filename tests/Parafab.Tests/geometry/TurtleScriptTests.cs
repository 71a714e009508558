using PF.Geometry;
using PF.Lang;
using Parafab.Tests.Lang;

namespace Parafab.Tests.Geometry;

/// <summary>The real turtle drives the shape-script interpreter: its verbs are the interface's, member for member.</summary>
public class TurtleScriptTests
{
    private sealed class ScriptTurtle : PFTurtle, IShapeTurtle { }

    [Fact]
    public void ScriptDrawsASquareAndAnArcWithTheRealTurtle()
    {
        var t = new ScriptTurtle();
        var script = "mov 0 0\ndir 0\nloop 3 i\nfwd 2\nturnl 90\nendloop\nnewp\narcl 90 1 4";
        ShapeScript.executeCodeBloc(PF.Graph.Parafab.GetMathParser(), new FakeScriptObject(), ShapeScript.SplitLines(script), t);
        Assert.Equal(2, t.paths.Count);
        Assert.Equal(new[] { new IntPoint(0L, 0L), new IntPoint(2000L, 0L), new IntPoint(2000L, 2000L), new IntPoint(0L, 2000L) },
            t.paths[0]);
        Assert.Equal(5, t.paths[1].Count);        // three sides (the loop runs for 0, 1, 2), then four chords
        Assert.True(t.createBasePolyTreeFromDescription());
    }
}
