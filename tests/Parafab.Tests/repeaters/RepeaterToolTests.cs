/*
 * Checks how the spacing tools turn their parameters into polled fields, for the straight
 * RepeaterTool and for RadialRepeaterTool. NewTool builds a parametric object by type name, binds
 * the tool to its parameters and polls once, so a test starts from the defaults. A test then edits
 * parameters, either with a plain store or with a ripple that runs the expressions, and calls Poll
 * to see what the tool reads and what it writes back.
 */
using Engine;
using PF.Generators;
using PF.Graph;

namespace Parafab.Tests.Repeaters;

public class RepeaterToolTests
{
    /// <summary>
    /// The order matters: init_parametricObject creates the parameters, the next call binds the
    /// tool's references to them, and only then can a poll read values.
    /// </summary>
    internal static (PFParametricObject po, RepeaterTool tool) NewTool(string type = "RepeaterTool")
    {
        var po = new PFParametricObject(type, type + "_0");
        var tool = (RepeaterTool)po.generator!;
        tool.init_parametricObject();
        tool.pollInputParmetersAndSetUpLocalReferences();
        Poll(tool);
        return (po, tool);
    }

    /// <summary>
    /// Clears the polled flag first, so that a second poll on the same tool reads the parameters
    /// again.
    /// </summary>
    internal static void Poll(Generator g)
    {
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
    }

    [Fact]
    public void A_new_square_tool_polls_its_defaults_and_sets_its_bounds()
    {
        var (po, t) = NewTool();
        Assert.Equal((9f, 3f, 3, 3f, 9), (t.size, t.bay, t.cells, t.actualBay, t.edgeCount));
        Assert.Equal(Vector3.zero, po.bounds.center);
        Assert.Equal(new Vector3(9f, 0.1f, 0.1f), po.bounds.size);
        Assert.Equal(PFParameter.DataType.RepeaterTool, po.getParameter("Output")!.m_type);
        Assert.Equal(new[] { "Cells=Size/Bay", "Actual_Bay=Size/Cells" }, po.getParameter("Size")!.expressions);
        Assert.Equal(new[] { "Actual_Bay=Size/Cells", "Bay=Actual_Bay" }, po.getParameter("Cells")!.expressions);
    }

    /// <summary>
    /// From 9/3/3, a bay of 2 keeps the 3 cells and shrinks the size to 2 * 3 = 6. A size of 10
    /// gives 10 / 3 = 3.33, raised to 4 cells of 2.5. Setting 5 cells keeps the size, and both bays
    /// become 9 / 5 = 1.8.
    /// </summary>
    [Theory]
    [InlineData("Bay", 2f, 6f, 2f, 3, 2f)]
    [InlineData("Size", 10f, 10f, 3f, 4, 2.5f)]
    [InlineData("Cells", 5f, 9f, 1.8f, 5, 1.8f)]
    public void Rippling_one_spacing_value_recomputes_the_others(string name, float value, float size, float bay, int cells, float actual)
    {
        var (po, _) = NewTool();
        var p = po.getParameter(name)!;
        if (p.m_type == PFParameter.DataType.Int) p.initiateRipple_setIntValueFromGUIChange((int)value);
        else p.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(value);
        Assert.Equal(size, po.floatValue("Size"), 4);
        Assert.Equal(bay, po.floatValue("Bay"), 4);
        Assert.Equal(cells, po.intValue("Cells"));
        Assert.Equal(actual, po.floatValue("Actual_Bay"), 4);
    }

    [Fact]
    public void Values_below_the_minimums_are_raised_and_written_back()
    {
        var (po, t) = NewTool();
        po.floatValue("Size", 0f);
        po.intValue("Cells", 0);
        Poll(t);
        Assert.Equal((0.1f, 1), (t.size, t.cells));
        Assert.Equal((0.1f, 1), (po.floatValue("Size"), po.intValue("Cells")));
    }

    /// <summary>
    /// The polled count is not held at zero: a stored 0 comes out as -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    public void The_edge_count_is_one_less_than_the_parameter(int stored, int polled)
    {
        var (po, t) = NewTool();
        po.intValue("Edge_Count", stored);
        Poll(t);
        Assert.Equal(polled, t.edgeCount);
    }

    [Fact]
    public void A_missing_parameter_keeps_the_previous_polled_value()
    {
        var (po, t) = NewTool();
        po.removeParameterWithName("Bay");
        // References must be bound again after the removal, so that the tool sees that Bay is
        // gone. The 3 asserted below is left over from the poll in NewTool.
        t.pollInputParmetersAndSetUpLocalReferences();
        po.floatValue("Size", 12f);
        Poll(t);
        Assert.Equal(3f, t.bay);
        Assert.Equal(12f, t.size);
    }

    [Fact]
    public void A_new_radial_tool_is_a_full_turn_of_twelve_sectors_without_an_edge_count()
    {
        var (po, t) = NewTool("RadialRepeaterTool");
        var r = (RadialRepeaterTool)t;
        Assert.Equal((360f, 30f, 12, 30f, 12f), (r.size, r.bay, r.cells, r.actualBay, r.radius));
        Assert.Null(r.P_EdgeCount);
        Assert.Null(po.getParameter("Edge_Count"));
        Assert.Equal(0, r.edgeCount);
        Assert.Equal(new[] { "Sectors=TotalAngle/SectorAngle", "ActualSectorAngle=TotalAngle/Sectors" }, po.getParameter("TotalAngle")!.expressions);
        Assert.Equal(new[] { "TotalAngle=SectorAngle*Sectors" }, po.getParameter("SectorAngle")!.expressions);
        Assert.Equal(new[] { "ActualSectorAngle=TotalAngle/Sectors", "SectorAngle=ActualSectorAngle" }, po.getParameter("Sectors")!.expressions);
        Assert.Equal(new[] { "TotalAngle=ActualSectorAngle*Sectors" }, po.getParameter("ActualSectorAngle")!.expressions);
    }

    [Fact]
    public void A_radial_total_above_a_full_turn_is_pulled_back_with_a_ripple()
    {
        var (po, t) = NewTool("RadialRepeaterTool");
        // The ripple alone does not limit the total: 40 * 12 sectors = 480 stands until the next
        // poll.
        po.getParameter("SectorAngle")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(40f);
        Assert.Equal(480f, po.floatValue("TotalAngle"), 3);
        Assert.Equal(40f, po.floatValue("ActualSectorAngle"), 3);

        Poll(t);
        // The poll cuts the total to 360 and ripples it, giving 360 / 40 = 9 sectors in the
        // parameter. The tool's own field still holds 12 after this pass, and the second poll
        // picks up the 9.
        Assert.Equal((360f, 40f, 12), (t.size, t.bay, t.cells));
        Assert.Equal(360f, po.floatValue("TotalAngle"), 3);
        Assert.Equal(9, po.intValue("Sectors"));
        Assert.Equal(40f, po.floatValue("ActualSectorAngle"), 3);

        Poll(t);
        Assert.Equal(9, t.cells);
    }

    /// <summary>
    /// Unlike a missing Bay, a missing Radius does not keep the earlier value: the default of 12 is
    /// replaced by 9.
    /// </summary>
    [Fact]
    public void A_radial_tool_without_a_radius_parameter_polls_nine()
    {
        var (po, t) = NewTool("RadialRepeaterTool");
        po.removeParameterWithName("Radius");
        t.pollInputParmetersAndSetUpLocalReferences();
        Poll(t);
        Assert.Equal(9f, ((RadialRepeaterTool)t).radius);
    }
}
