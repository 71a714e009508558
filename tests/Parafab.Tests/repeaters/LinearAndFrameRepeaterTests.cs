/*
 * Tests how the linear and frame repeaters lay out copies of the meshes fed to them. NewLinear
 * creates a repeater in the model and reaches its row tool through the RepeaterU link, Feed
 * attaches a source to a named input, and Generate runs the repeater along with the objects it
 * depends on. Results are read mainly from the Output Mesh, where copies carry addresses such as
 * node_3, so the tests check which addresses exist and where they stand. Cell count and bay live
 * on the tool's own object, which is why that object is passed to Generate too.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class LinearAndFrameRepeaterTests : ModelTest
{
    private (PFParametricObject rep, LinearRepeater g, RepeaterTool tool) NewLinear(int cells, float bay)
    {
        var rep = M.addParametricObject("LinearRepeater", false, null);
        var g = Assert.IsType<LinearRepeater>(rep.generator);
        // The tool is the generator of the object whose output feeds RepeaterU, so creating the
        // repeater must already have made and linked that object, or this chain fails on a null.
        var tool = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        tool.parametricObject!.intValue("Cells", cells);
        tool.parametricObject.floatValue("Actual_Bay", bay);
        rep.isInitialized = true;
        return (rep, g, tool);
    }

    /// <summary>
    /// Returns the source so that the caller can pass it to Generate together with the repeater.
    /// </summary>
    private PFParametricObject Feed(PFParametricObject rep, string input)
    {
        var s = Source(M, input);
        Connect(rep, input, s, "Output Mesh");
        return s;
    }

    /// <summary>
    /// Single throws when the address is missing or occurs twice, so reading a position also proves
    /// that there is exactly one such copy.
    /// </summary>
    private static Vector3 PositionOf(PFParametricObject rep, string address) =>
        PFUtilities.GetPosition(rep.getParameter("Output Mesh")!.meshes!.Single(m => m.subItemAddress == address).transMatrix);

    [Fact]
    public void A_new_linear_repeater_has_one_row_tool_and_its_switches()
    {
        var (rep, g, tool) = NewLinear(4, 1f);
        Assert.Equal(100, tool.parametricObject!.intValue("Edge_Count"));
        Assert.Null(rep.getParameter("RepeaterV"));
        Assert.Null(rep.getParameter("SpanU Mesh"));
        Assert.NotNull(rep.getParameter("Bay SpanU"));
        var names = rep.parameters.Select(p => p.Name).ToList();
        // Compares just the three names from zAxis on: their order matters, whatever stands before
        // or after them does not.
        Assert.Equal(new[] { "zAxis", "Do First Node", "Do Last Node" }, names.Skip(names.IndexOf("zAxis")).Take(3));
        // The repeater and its one row tool; no second tool was made.
        Assert.Equal(2, M.parametricObjects.Count);
        Assert.Equal("LinearRepeaterHandler", g.GeneratorHandlerTypeName);
    }

    /// <summary>
    /// Four cells have five nodes, 0 to 4. Leaving a node out doesn't renumber the rest: without
    /// the first, the row begins at node_1.
    /// </summary>
    [Theory]
    [InlineData(true, true, "node_0 node_1 node_2 node_3 node_4")]
    [InlineData(false, true, "node_1 node_2 node_3 node_4")]
    [InlineData(true, false, "node_0 node_1 node_2 node_3")]
    [InlineData(false, false, "node_1 node_2 node_3")]
    public void The_switches_leave_out_the_first_and_last_node(bool first, bool last, string expected)
    {
        var (rep, _, tool) = NewLinear(4, 2f);
        var node = Feed(rep, "Node Mesh");
        rep.boolValue("Do First Node", first);
        rep.boolValue("Do Last Node", last);
        Generate(rep, false, node, tool.parametricObject!);
        Assert.Equal(expected.Split(' '), Addresses(rep));
    }

    /// <summary>
    /// Four cells of bay 2 make a row 8 long, centred by a shift of -4. Node i stands at -4 + 2i
    /// and cell i half a bay further, at -3 + 2i, so cell_0 is at -3 and node_4 at 4.
    /// </summary>
    [Fact]
    public void Cells_and_spans_stand_at_the_cell_positions_along_the_row()
    {
        var (rep, g, tool) = NewLinear(4, 2f);
        var node = Feed(rep, "Node Mesh");
        var cell = Feed(rep, "Cell Mesh");
        var span = Feed(rep, "Bay SpanU");
        Generate(rep, false, node, cell, span, tool.parametricObject!);

        Assert.Equal(-4f, g.shiftU);
        var a = Addresses(rep);
        Assert.Equal(5, a.Count(x => x!.StartsWith("node_")));
        Assert.Equal(new[] { "cell_0", "cell_1", "cell_2", "cell_3" }, a.Where(x => x!.StartsWith("cell_")));
        Assert.Equal(new[] { "spanU_0", "spanU_1", "spanU_2", "spanU_3" }, a.Where(x => x!.StartsWith("spanU_")));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector3(-3f + 2f * i, 0f, 0f), PositionOf(rep, $"cell_{i}"));
            // A span shares its cell's position, the middle between nodes i and i + 1.
            Assert.Equal(PositionOf(rep, $"cell_{i}"), PositionOf(rep, $"spanU_{i}"));
        }
        Assert.Equal(new Vector3(4f, 0f, 0f), PositionOf(rep, "node_4"));
    }

    [Fact]
    public void With_zAxis_the_row_runs_along_Z_and_cells_sit_half_a_bay_beside_it()
    {
        var (rep, g, tool) = NewLinear(4, 2f);
        var node = Feed(rep, "Node Mesh");
        var cell = Feed(rep, "Cell Mesh");
        rep.boolValue("zAxis", true);
        Generate(rep, false, node, cell, tool.parametricObject!);

        // The tool was reached through RepeaterU, yet with zAxis on the generator holds that same
        // one as its V tool.
        Assert.Same(tool, g.repeaterToolV);
        Assert.Equal(new Vector3(0f, 0f, -4f + 2f * 3), PositionOf(rep, "node_3"));
        // Z is half a bay past the row's start, -4 + 1 = -3, and X is the half bay of 1 that sets
        // the cell beside the line of nodes.
        Assert.Equal(new Vector3(1f, 0f, -3f), PositionOf(rep, "cell_0"));
    }

    [Fact]
    public void A_tool_whose_actual_bay_is_not_a_number_ends_the_row_and_leaves_no_scene_objects()
    {
        var (rep, _, tool) = NewLinear(3, 1f);
        var node = Feed(rep, "Node Mesh");
        tool.parametricObject!.floatValue("Actual_Bay", float.NaN);
        // Counted before and compared after, since the scene may already hold such objects; a
        // partly built row left behind would raise the number.
        int before = Engine.Object.FindObjectsOfType<PFGameObject>(true).Length;
        Assert.Null(Generate(rep, true, node, tool.parametricObject));
        Assert.Equal(before, Engine.Object.FindObjectsOfType<PFGameObject>(true).Length);
    }

    [Fact]
    public void Built_row_copies_are_tagged_scene_objects()
    {
        var (rep, _, tool) = NewLinear(2, 1f);
        var node = Feed(rep, "Node Mesh");
        var result = Generate(rep, true, node, tool.parametricObject!)!;
        // Scene objects without a consumerAddress are filtered out, which leaves the three nodes
        // of a row of two cells.
        var marked = result.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).Select(m => m.consumerAddress);
        Assert.Equal(new[] { "node_0", "node_1", "node_2" }, marked);
    }

    [Fact]
    public void A_frame_repeater_places_its_row_at_the_identity_and_keeps_its_frame_parameters()
    {
        var rep = M.addParametricObject("FrameRepeater", false, null);
        var g = Assert.IsType<FrameRepeater>(rep.generator);
        var u = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var v = (RepeaterTool)rep.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
        u.parametricObject!.intValue("Cells", 3);
        rep.isInitialized = true;
        var node = Feed(rep, "Node Mesh");
        Generate(rep, false, node, u.parametricObject, v.parametricObject!);

        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, meshes.Select(m => m.subItemAddress));
        // The four nodes of the three cells aren't spread along a row as the linear repeater's
        // are; their addresses tell them apart, not their positions.
        Assert.All(meshes, m => Assert.Equal(Vector3.zero, PFUtilities.GetPosition(m.transMatrix)));

        Assert.Null(rep.getParameter("zAxis"));
        Assert.True(rep.getParameter("isFramed")!.boolval);
        var lenX = rep.getParameter("len_X")!;
        Assert.Equal((10f, 0f, 100f, PF.Geometry.Axis.X), (lenX.val, lenX.min, lenX.max, lenX.sizeBindingAxis));
        Assert.Equal(0f, rep.getParameter("len_Y")!.val);
        Assert.Equal(3f, rep.getParameter("bay_Z")!.val);
        Assert.Equal(0.05f, rep.getParameter("margin")!.val);
        Assert.Equal(0.1f, rep.getParameter("thick")!.val);
        Assert.True(rep.getParameter("Profile Spline")!.hasOutputSocket);
        Assert.NotNull(rep.getParameter("Plan Spline"));
        // Generating must not swap the generator for another instance.
        Assert.Same(g, rep.generator);
    }
}
