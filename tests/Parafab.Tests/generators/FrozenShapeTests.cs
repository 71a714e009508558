/*
 * Checks that a frozen shape hands out the paths placed on its output unchanged, while area, point
 * count and bounds are worked out again on generate. Make builds the object and runs set-up, input
 * polling and control polling in that order. Tests then put paths on P_Output and call generate
 * directly, without a model.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

/// <summary>The frozen shape keeps the paths it holds; generating refreshes only what is derived from them.</summary>
[Collection("Precision")]
public sealed class FrozenShapeTests
{
    private static (PFParametricObject po, FrozenShape g) Make()
    {
        var po = new PFParametricObject("FrozenShape", "Frozen");
        var g = Assert.IsType<FrozenShape>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        g.pollControlValuesFromParmeters();
        return (po, g);
    }

    [Fact]
    public void Set_up_adds_the_shape_output()
    {
        var (po, g) = Make();
        var output = po.getParameter("Output Shape");
        Assert.Equal((DataType.Spline, ParameterType.Output), (output!.m_type, output.m_ptype));
        Assert.Same(output, g.P_Output);
    }

    [Fact]
    public void Generating_twice_keeps_exactly_the_same_paths()
    {
        // One list serves as both paths and control paths. The reference check catches a replaced
        // list, and the value check catches points altered in place.
        var (_, g) = Make();
        List<List<IntPoint>> held = [[new(0, 0), new(2000, 0), new(2000, 1000), new(0, 1000)]];
        var output = g.P_Output!;
        output.paths = held;
        output.controlPaths = held;

        Assert.Null(g.generate(true, null, false));
        Assert.Null(g.generate(true, null, false));

        Assert.Same(held, output.paths);
        Assert.Equal([[new(0, 0), new(2000, 0), new(2000, 1000), new(0, 1000)]], output.paths);
        Assert.Null(output.polyTree);
    }

    [Fact]
    public void Generating_recomputes_the_area_the_point_count_and_the_bounds()
    {
        var (po, g) = Make();
        po.floatValue("Trans_X", 1f);
        // Make has already polled once, so the flag is cleared for the new Trans_X to be read.
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        var output = g.P_Output!;
        output.paths = [[new(0, 0), new(2000, 0), new(2000, 1000), new(0, 1000)], [new(5000, 0), new(6000, 0), new(6000, 1000)]];
        // A wrong area is planted so that a skipped recalculation shows: the 2 by 1 rectangle plus
        // half a unit square gives 2.5.
        output.area = 99f;
        int altered = 0;
        output.WasAltered += () => altered++;

        g.generate(false, null, false);

        Assert.Equal(2.5f, output.area, 3);
        Assert.Equal(7, po.m_stats_VertCount);
        Assert.Equal(new Vector3(6f, 1f, 0f), po.m_bounds.size);
        // The paths span 0 to 6 in x, centre 3, and the translation of 1 is subtracted, giving 2.
        Assert.Equal(new Vector3(3f - 1f, 0.5f, 0f), po.m_bounds.center);
        Assert.Equal(1, altered);
        Assert.Equal(2, output.paths.Count);
    }
}
