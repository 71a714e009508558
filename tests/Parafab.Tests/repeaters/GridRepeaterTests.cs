/*
 * Checks where a grid repeater places node, cell and span meshes in the horizontal plane, and
 * which addresses the edge count and a bounding shape let through. NewGrid creates the repeater,
 * sets its U and V tools and links one source per named input, returning them together as a Grid
 * record. Run passes that record to the shared Generate, after which Kind and PositionOf read the
 * Output Mesh list by address. Addresses hold the U index first and the V index second. Links and
 * settings have to be changed between NewGrid and Run.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Generators;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class GridRepeaterTests : ModelTest
{
    private sealed record Grid(PFParametricObject rep, GridRepeater g, RepeaterTool u, RepeaterTool v, List<PFParametricObject> sources)
    {
        /// <summary>
        /// The array is built anew on each read and holds the sources and both tools whether or not
        /// they are still linked. A test that breaks a link therefore still passes the unlinked
        /// object along.
        /// </summary>
        public PFParametricObject[] Others => sources.Append(u.parametricObject!).Append(v.parametricObject!).ToArray();
    }

    private Grid NewGrid(int cellsU, float bayU, int cellsV, float bayV, int edgeCount = 10, params string[] inputs)
    {
        var rep = M.addParametricObject("GridRepeater", false, null);
        var g = Assert.IsType<GridRepeater>(rep.generator);
        var u = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var v = (RepeaterTool)rep.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
        foreach (var (t, c, b) in new[] { (u, cellsU, bayU), (v, cellsV, bayV) })
        {
            t.parametricObject!.intValue("Cells", c);
            t.parametricObject.floatValue("Actual_Bay", b);
            t.parametricObject.intValue("Edge_Count", edgeCount);
        }
        rep.isInitialized = true;
        var sources = new List<PFParametricObject>();
        foreach (var input in inputs)
        {
            // The input's name also becomes the source's object name, which lets a test look in
            // the scene for an object called "Cell Mesh".
            var s = Source(M, input);
            Connect(rep, input, s, "Output Mesh");
            sources.Add(s);
        }
        return new Grid(rep, g, u, v, sources);
    }

    private static GameObject? Run(Grid grid, bool makeGameObjects = false) => Generate(grid.rep, makeGameObjects, grid.Others);

    /// <summary>
    /// The underscore ends the word, so a prefix has to match the whole kind. Output order is kept,
    /// which gives meaning to the first and last entries.
    /// </summary>
    private static List<string?> Kind(PFParametricObject rep, string word) =>
        Addresses(rep).Where(a => a!.StartsWith(word + "_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Single throws when the address is missing or was placed twice, so each position read also
    /// proves that its address is unique.
    /// </summary>
    private static Vector3 PositionOf(PFParametricObject rep, string address) =>
        PFUtilities.GetPosition(rep.getParameter("Output Mesh")!.meshes!.Single(m => m.subItemAddress == address).transMatrix);

    [Fact]
    public void A_full_grid_places_every_kind_on_its_lattice()
    {
        var grid = NewGrid(4, 2f, 2, 3f, 10, "Node Mesh", "Cell Mesh", "SpanU Mesh", "SpanV Mesh");
        Run(grid);
        var rep = grid.rep;

        // The shift is half the full extent, negated: 4 × 2 / 2 = 4 and 2 × 3 / 2 = 3. Nodes then
        // start at (−4, −3) and number 5 × 3 = 15.
        Assert.Equal(-4f, grid.g.shiftU);
        Assert.Equal(-3f, grid.g.shiftV);
        var nodes = Kind(rep, "node");
        Assert.Equal(15, nodes.Count);
        Assert.Equal("node_0_0", nodes[0]);
        Assert.Equal("node_4_2", nodes[^1]);
        for (int f = 0; f <= 4; f++)
            for (int l = 0; l <= 2; l++)
                Assert.Equal(new Vector3(-4f + 2f * f, 0f, -3f + 3f * l), PositionOf(rep, $"node_{f}_{l}"));
        Assert.Equal(8, Kind(rep, "cell").Count);
        // A cell sits half a bay past its node: −4 + 1.5 × 2 = −1 and −3 + 1.5 × 3 = 1.5.
        Assert.Equal(new Vector3(-1f, 0f, 1.5f), PositionOf(rep, "cell_1_1"));
        // A span has one index per bay along its own axis and one per grid line across it, hence 4
        // × 3 = 12 along U and 5 × 2 = 10 along V.
        Assert.Equal(12, Kind(rep, "spanU").Count);
        Assert.Equal(10, Kind(rep, "spanV").Count);
        Assert.Contains("spanU_3_2", Addresses(rep));
        Assert.Contains("spanV_4_1", Addresses(rep));
    }

    /// <summary>
    /// A 4 × 4 grid has 25 nodes, 16 cells and 20 spans each way. Edge count 1 keeps the outer ring
    /// of nodes, 25 − 9 = 16, two border lines of 4 spans each way, and no cells. Edge count 2
    /// drops the centre node and the inner 2 × 2 cells, leaving 24 and 12. A count of 10 reaches
    /// past the middle, so nothing is left out.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 0, 8, 8)]
    [InlineData(2, 24, 12, 18, 18)]
    [InlineData(10, 25, 16, 20, 20)]
    public void The_edge_count_hollows_the_grid_out(int edgeCountParam, int nodes, int cells, int spansU, int spansV)
    {
        var grid = NewGrid(4, 1f, 4, 1f, edgeCountParam, "Node Mesh", "Cell Mesh", "SpanU Mesh", "SpanV Mesh");
        Run(grid);
        var rep = grid.rep;
        Assert.Equal(nodes, Kind(rep, "node").Count);
        Assert.Equal(cells, Kind(rep, "cell").Count);
        Assert.Equal(spansU, Kind(rep, "spanU").Count);
        Assert.Equal(spansV, Kind(rep, "spanV").Count);
        if (edgeCountParam == 1)
        {
            Assert.All(Kind(rep, "spanU"), a => Assert.True(a!.EndsWith("_0") || a.EndsWith("_4"), a));
            Assert.All(Kind(rep, "spanV"), a => Assert.True(a!.StartsWith("spanV_0_") || a.StartsWith("spanV_4_"), a));
        }
        if (edgeCountParam == 2) Assert.DoesNotContain("node_2_2", Addresses(rep));
    }

    /// <summary>A 4 × 4 grid of bay 2: nodes at −4, −2, 0, 2, 4 on both axes.</summary>
    [Theory]
    [InlineData(-3.0, 6.0, false, false, 9)]
    [InlineData(-3.0, 6.0, true, false, 16)]
    [InlineData(-2.0, 4.0, false, false, 1)] // the ring at ±2 lies on the edge and counts as outside
    [InlineData(-3.0, 6.0, false, true, 8)]
    [InlineData(-3.0, 6.0, true, true, 17)]
    public void A_bounding_shape_keeps_the_addresses_strictly_inside_it(double corner, double size, bool isVoid, bool hole, int expected)
    {
        // The square from −3 to 3 holds the nodes at −2, 0 and 2 on both axes, so 9 are kept, or
        // 25 − 9 = 16 as a void. A hole from −1 to 1 takes out the centre node, which leaves 8, or
        // 17 as a void.
        var grid = NewGrid(4, 2f, 4, 2f, 10, "Node Mesh");
        var outer = Square(corner, size);
        var tree = MesherFixture.Tree(new() { outer }, hole ? new() { Square(-1, 2) } : null);
        var (shape, output) = MesherFixture.Source("Shape", tree, null, closed: true);
        grid.rep.getParameter("Bounding Shape")!.makeDependentOn(output);
        grid.rep.boolValue("Bounding Is Void", isVoid);
        var sourceTree = output.polyTree;

        Run(grid);

        Assert.Equal(expected, Kind(grid.rep, "node").Count);
        Assert.Same(shape, grid.g.boundingShapeSrc_po);
        // The bounding tree belongs to the shape's source, so the pass must leave that same object
        // on the source's output.
        Assert.Same(sourceTree, output.polyTree);
        if (expected == 1) Assert.Equal("node_2_2", Kind(grid.rep, "node").Single());
    }

    /// <summary>A counter-clockwise square at the integer scale in use (the model's passes set it).</summary>
    private static List<IntPoint> Square(double corner, double size)
    {
        double p = Utilities.IntPointPrecision;
        long a = (long)(corner * p), s = (long)(size * p);
        return new List<IntPoint> { new(a, a), new(a + s, a), new(a + s, a + s), new(a, a + s) };
    }

    [Fact]
    public void Void_without_a_shape_places_nothing_and_leaves_an_empty_list()
    {
        var grid = NewGrid(3, 1f, 3, 1f, 10, "Node Mesh");
        // A void keeps what lies outside the shape, but with no shape linked it keeps nothing. The
        // output must be an empty list here, as Assert.Empty fails on null.
        grid.rep.boolValue("Bounding Is Void", true);
        Run(grid);
        Assert.Empty(grid.rep.getParameter("Output Mesh")!.meshes!);
    }

    [Fact]
    public void Without_both_tools_the_output_is_left_as_it_is()
    {
        var grid = NewGrid(2, 1f, 2, 1f, 10, "Node Mesh");
        Run(grid);
        Assert.Equal(9, grid.rep.getParameter("Output Mesh")!.meshes!.Count);

        // Breaking the link clears the output itself; what stands there then must survive the pass.
        grid.rep.getParameter("RepeaterV")!.makeIndependent();
        var kept = new List<PFMesh>();
        grid.rep.getParameter("Output Mesh")!.meshes = kept;
        // Scene objects are asked for, yet null comes back, because one linked tool is not enough
        // to lay out a grid.
        Assert.Null(Generate(grid.rep, true, grid.Others));
        Assert.Same(kept, grid.rep.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Without_any_source_the_output_is_emptied()
    {
        var grid = NewGrid(2, 1f, 2, 1f, 10, "Node Mesh");
        Run(grid);
        grid.rep.getParameter("Node Mesh")!.makeIndependent();
        Run(grid);
        // With no mesh input left the output ends as null, unlike the empty list of a pass whose
        // addresses are all shut out.
        Assert.Null(grid.rep.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Scene_copies_are_tagged_and_the_result_is_posed_by_the_aligned_frame()
    {
        var grid = NewGrid(2, 1f, 1, 1f, 10, "Cell Mesh");
        grid.rep.floatValue("Trans_X", 5f);
        var result = Run(grid, makeGameObjects: true)!;
        Assert.NotNull(result);
        // The filter skips objects without a consumer address, leaving the two cells of the 2 × 1
        // grid in U order.
        var marked = result.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).Select(m => m.consumerAddress);
        Assert.Equal(new[] { "cell_0_0", "cell_1_0" }, marked);
        Assert.Equal(PFUtilities.GetPosition(grid.g.localMatrixWithAxisRotationAndAlignment), result.transform.localPosition);
        Assert.Equal(5f, result.transform.localPosition.x, 4);
        // The prototype made for the pass is gone; only the copies carry the source's name.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Cell Mesh");
    }
}
