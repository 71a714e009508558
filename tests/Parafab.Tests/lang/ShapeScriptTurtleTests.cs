using PF.Geometry;
using Engine;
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

    /// <summary>Tiny scripts that ask for billions of points: capped, logged once, and what was drawn is kept.</summary>
    [Theory]
    [InlineData("arcl 2147483648 1 2 4 1", 1, ShapeScript.SegmentGovernor + 1)]      // the per-angle form, 23 bytes
    [InlineData("arcr 2147483648 1 2 4 1", 1, ShapeScript.SegmentGovernor + 1)]
    [InlineData("loop 1e12 i\narcl 90 1 100000\nendloop", 1, 1)]                    // chords too short to land on a new point
    [InlineData("loop 1e12 i\narcl 90 10000 100000\nendloop", 1, PFTurtle.PointBudget)]
    [InlineData("loop 1e12 i\nfwd 1\nmolding onion 0 0 1 1 100000\nendloop", 1, PFTurtle.PointBudget)]
    [InlineData("loop 1e12 i\nbezier 0 0 1 1 2 1 3 0 100000\nendloop", 1, PFTurtle.PointBudget)]
    public void ARunStopsAtItsPointAndSegmentBudgets(string script, int governorLines, int points)
    {
        using var log = new LogCapture();
        var turtle = new PFTurtle();
        Assert.True(ShapeScript.TryExecuteCodeBloc(PF.Graph.Parafab.GetMathParser(), new FakeScriptObject(), ShapeScript.SplitLines(script), turtle));
        Assert.Equal(governorLines, log.Lines.Count(l => l == ShapeScript.GovernorHit));
        Assert.Equal(governorLines, log.Lines.Count());
        Assert.Equal(points, turtle.paths.Sum(p => p.Count));
    }
}
