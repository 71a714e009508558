using PF.Geometry;
using PF.Lang;

namespace Parafab.Tests.Lang;

/// <summary>A script run on the real turtle, at the start precision of 1000 integer units per world unit.</summary>
[Collection("Precision")]
public class ShapeScriptTurtleTests
{
    [Fact]
    public void AScriptDrawsAClosedSquareAndAScaledArc()
    {
        var turtle = new PFTurtle();
        var o = new FakeScriptObject { DetailLevel = 0.5 };
        string script = "mov 0 0 0\nloop 4 i\nfwd side\nturnl 90\nendloop\nmov 5 0 90\narcl 180 1 8";
        o.setVar("side", 2);
        ShapeScript.executeCodeBloc(PF.Graph.Parafab.GetMathParser(), o, ShapeScript.SplitLines(script), turtle);

        Assert.Equal(2, turtle.paths.Count);
        Assert.Equal(new IntPoint[] { new(0, 0), new(2000, 0), new(2000, 2000), new(0, 2000), new(0, 0) }, turtle.paths[0]);
        var arc = turtle.paths[1];
        Assert.Equal(5, arc.Count);                 // 8 segments at detail level 0.5: 4 chords
        Assert.Equal(new IntPoint(5000, 0), arc[0]);
        Assert.InRange(arc[^1].X, 2997, 3003);      // half a turn of radius 1 to the left
        Assert.InRange(arc[^1].Y, -3, 3);
        Assert.True(turtle.createBasePolyTreeFromDescription());
    }
}
