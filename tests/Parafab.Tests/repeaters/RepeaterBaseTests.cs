/*
 * Tests the shared base of the repeaters through RowRepeater, a fixture subclass with a simple,
 * readable placement. Most tests build a row with a U and a V tool, connect box sources to its
 * mesh inputs, run one generation and read back the output meshes or the scene copies. Others
 * follow what happens on connecting, on deleting, and when a source asks for the matrix of the
 * copy it is edited at. The tools must be connected and polled before a generation, which Run and
 * the fixture's Generate take care of.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

public class RepeaterBaseTests : ModelTest
{
    /// <summary>
    /// Returns the generator beside its object, because tests set fixture switches and read shiftU
    /// on the generator but connect and generate through the object. The V tool has 2 cells with a
    /// bay of 3, so a count taken from the wrong tool shows up.
    /// </summary>
    private (PFParametricObject rep, RowRepeater g, RepeaterTool u, RepeaterTool v) RowWithTools(int cells = 4, float bay = 2f)
    {
        var g = new RowRepeater();
        var rep = Row(M, g);
        // Already sized, so connecting a source does not re-size the tools.
        rep.isInitialized = true;
        var u = Tool(M, "U", cells, bay);
        var v = Tool(M, "V", 2, 3f);
        Connect(rep, "RepeaterU", u.parametricObject!);
        Connect(rep, "RepeaterV", v.parametricObject!);
        return (rep, g, u, v);
    }

    /// <summary>
    /// Adds both tools to the objects polled, so that cell counts a test stored just before the
    /// call are read in this pass.
    /// </summary>
    private GameObject? Run(PFParametricObject rep, RepeaterTool u, RepeaterTool v, bool scene, params PFParametricObject[] sources) =>
        Generate(rep, scene, sources.Append(u.parametricObject!).Append(v.parametricObject!).ToArray());

    /// <summary>
    /// Four cells of 2 make a length of 8 and a shift of -4. Cells alternate with nodes, and the
    /// closing node_4 has no cell after it.
    /// </summary>
    [Fact]
    public void One_row_of_four_cells_places_five_nodes_and_four_cells_centred_by_the_shift()
    {
        var (rep, g, u, v) = RowWithTools();
        var node = Source(M, "N");
        var cell = Source(M, "C");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        Connect(rep, "Cell Mesh", cell, "Output Mesh");
        Assert.Null(Run(rep, u, v, false, node, cell));

        Assert.Equal(-4f, g.shiftU);
        Assert.Equal(new[] { "node_0", "cell_0", "node_1", "cell_1", "node_2", "cell_2", "node_3", "cell_3", "node_4" }, Addresses(rep));
        var xs = rep.getParameter("Output Mesh")!.meshes!.Where(m => m.subItemAddress!.StartsWith("node")).Select(m => m.transMatrix.m03);
        Assert.Equal(new[] { -4f, -2f, 0f, 2f, 4f }, xs);
        // One bounds entry per copy: unit boxes from x = −4.5 to 4.5.
        Assert.Equal(9f, rep.bounds.size.x, 4);
        Assert.Equal(0f, rep.bounds.center.x, 4);
    }

    /// <summary>
    /// A count of 0 becomes one cell with two nodes, and 200 becomes 150 cells with 151 nodes.
    /// Without the last item the closing node is left out, so 3 cells get 3 nodes.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, 2)]
    [InlineData(200, true, 150, 151)]
    [InlineData(3, false, 3, 3)]
    public void The_row_counts_with_the_tool_clamped_to_one_to_150(int storedCells, bool lastItem, int cells, int nodes)
    {
        var (rep, g, u, v) = RowWithTools();
        g.lastItem = lastItem;
        u.parametricObject!.intValue("Cells", storedCells);
        var node = Source(M, "N");
        var cell = Source(M, "C");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        Connect(rep, "Cell Mesh", cell, "Output Mesh");
        Run(rep, u, v, false, node, cell);
        var a = Addresses(rep);
        Assert.Equal(nodes, a.Count(x => x!.StartsWith("node_")));
        Assert.Equal(cells, a.Count(x => x!.StartsWith("cell_")));
    }

    [Fact]
    public void Every_mesh_of_a_source_is_cloned_per_item_sharing_the_engine_mesh()
    {
        var (rep, _, u, v) = RowWithTools(cells: 2);
        var span = Source(M, "S", meshes: 3);
        Connect(rep, "SpanU Mesh", span, "Output Mesh");
        Run(rep, u, v, false, span);
        Assert.Equal(new[] { "spanU_0", "spanU_0", "spanU_0", "spanU_1", "spanU_1", "spanU_1" }, Addresses(rep));
        // With three meshes per item, index 3 of the output is the first mesh of the second item,
        // and it must share its engine mesh with source mesh 0.
        var srcMeshes = span.getParameter("Output Mesh")!.meshes!;
        Assert.Same(srcMeshes[0].mesh, rep.getParameter("Output Mesh")!.meshes![3].mesh);
    }

    [Fact]
    public void Without_sources_the_output_holds_no_mesh_list()
    {
        var (rep, _, u, v) = RowWithTools();
        // A list left from an earlier pass is planted here, so a null afterwards proves that the
        // generation cleared it.
        rep.getParameter("Output Mesh")!.meshes = new List<PFMesh>();
        Assert.Null(Run(rep, u, v, true));
        Assert.Null(rep.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Without_any_tool_the_previous_output_stays()
    {
        var g = new RowRepeater();
        var rep = Row(M, g);
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        // Identity is compared below: the generation must leave this very list in place, not swap
        // in another empty one. This differs from a row that has tools but no sources, where the
        // output is cleared.
        var previous = new List<PFMesh>();
        rep.getParameter("Output Mesh")!.meshes = previous;
        Assert.Null(Generate(rep, true, node));
        Assert.Same(previous, rep.getParameter("Output Mesh")!.meshes);
    }

    /// <summary>
    /// The row counts with the U tool by default, so a V tool alone is not enough. Unlike the case
    /// with no tool at all, the old output is cleared here.
    /// </summary>
    [Fact]
    public void Without_the_counting_tool_nothing_is_placed_and_that_is_logged_once()
    {
        var g = new RowRepeater();
        var rep = Row(M, g);
        var v = Tool(M, "V", 2, 3f);
        Connect(rep, "RepeaterV", v.parametricObject!);
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        rep.getParameter("Output Mesh")!.meshes = new List<PFMesh>();
        Generate(rep, false, node, v.parametricObject!);
        // The second identical pass is what shows that the message is not repeated.
        Generate(rep, false, node, v.parametricObject!);
        Assert.Null(rep.getParameter("Output Mesh")!.meshes);
        Assert.Single(LogLines.Lines, l => l.Contains("no spacing tool on \"RepeaterU\""));

        // With zAxis on the V tool counts: the row is placed.
        rep.boolValue("zAxis", true);
        Generate(rep, false, node, v.parametricObject!);
        // The V tool has 2 cells, hence 3 nodes.
        Assert.Equal(3, Addresses(rep).Count);
    }

    [Fact]
    public void Copies_are_instantiated_from_one_prototype_per_source_and_the_prototypes_are_destroyed()
    {
        var (rep, _, u, v) = RowWithTools(cells: 2);
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        var root = Run(rep, u, v, true, node);

        Assert.NotNull(root);
        // Generate builds the sources without scene objects, which does not raise this counter, so
        // the one counted build was asked for by the repeater.
        Assert.Equal(1, ((BoxSource)node.generator!).prototypesMade);
        var copies = Enumerable.Range(0, root!.transform.childCount).Select(k => root.transform.GetChild(k).gameObject).ToList();
        Assert.Equal(new[] { "N(Clone)_node_0", "N(Clone)_node_1", "N(Clone)_node_2" }, copies.Select(c => c.name));
        Assert.Equal(new[] { "node_0", "node_1", "node_2" }, copies.Select(c => c.GetComponent<PFGameObject>()!.consumerAddress));
        // Two cells of 2 give a shift of -2, which is where node 0 stands.
        Assert.Equal(new Vector3(-2f, 0f, 0f), copies[0].transform.position);
        // Copies carry a suffixed name, so an object called plain N could only be a prototype left
        // behind. Inactive objects are searched too.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "N");
    }

    [Fact]
    public void Each_copy_takes_the_scale_of_its_own_placement()
    {
        var (rep, g, u, v) = RowWithTools(cells: 2);
        // The scaled item is the middle one, so the item after it reveals a scale that leaks from
        // one copy to the next.
        g.scaledAt = 1;
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        var root = Run(rep, u, v, true, node)!;
        var scales = Enumerable.Range(0, root.transform.childCount).Select(k => root.transform.GetChild(k).localScale.x);
        // A unit-scale item keeps the prototype's size; the scaled one is twice as large, and the scale does not carry over.
        Assert.Equal(new[] { 1f, 2f, 1f }, scales);
    }

    [Fact]
    public void A_placement_that_fails_midway_leaves_no_prototype_or_container_behind()
    {
        var (rep, g, u, v) = RowWithTools(cells: 3);
        // Nodes 0 and 1 are already placed when index 2 throws, so the cleanup has real copies, a
        // prototype and a container to deal with.
        g.throwAt = 2;
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        Assert.Throws<InvalidOperationException>(() => Run(rep, u, v, true, node));
        var names = Engine.Object.FindObjectsOfType<PFGameObject>(true).Select(m => m.gameObject.name).ToList();
        Assert.DoesNotContain("N", names);
        Assert.DoesNotContain("Row", names);
        Assert.DoesNotContain(names, n => n.StartsWith("N_node"));
    }

    /// <summary>
    /// The box measures 2 by 1 by 4. As a node it sets each bay to 3.5 times its extent, 2 * 3.5 =
    /// 7 along U and 4 * 3.5 = 14 along V. As a U span it ends with both bays at 3.
    /// </summary>
    [Theory]
    [InlineData("Node Mesh", 7f, 14f)]
    [InlineData("SpanU Mesh", 3f, 3f)]
    public void The_first_mesh_connected_sizes_the_bays_once(string first, float bayU, float bayV)
    {
        var (rep, _, u, v) = RowWithTools(cells: 3, bay: 3f);
        // Undoes the flag set by RowWithTools, as sizing on connection happens just while it is
        // false.
        rep.isInitialized = false;
        u.parametricObject!.floatValue("Bay", 3f);
        v.parametricObject!.floatValue("Bay", 3f);
        var a = Source(M, "A", new Vector3(2f, 1f, 4f));
        // The box sets its bounds and output while generating, so it has to run before the
        // connection that takes its size.
        a.generator!.generate(false, a, true);
        Connect(rep, first, a, "Output Mesh");
        Assert.True(rep.isInitialized);
        Assert.Equal(bayU, u.parametricObject.floatValue("Bay"), 4);
        Assert.Equal(bayV, v.parametricObject.floatValue("Bay"), 4);

        // A second source of another size must leave the bays alone, since the first connection
        // has set isInitialized.
        var b = Source(M, "B", new Vector3(5f, 5f, 5f));
        b.generator!.generate(false, b, true);
        Connect(rep, "Cell Mesh", b, "Output Mesh");
        Assert.Equal(bayU, u.parametricObject.floatValue("Bay"), 4);
    }

    /// <summary>
    /// The U tool also feeds another repeater and has to survive. The V tool and the jitter tool
    /// feed nothing else and go with the deleted repeater.
    /// </summary>
    [Fact]
    public void Deleting_a_repeater_keeps_a_shared_tool_and_deletes_the_one_only_it_uses()
    {
        var (rep, _, u, v) = RowWithTools();
        var other = Row(M, new RowRepeater(), "Other");
        Connect(other, "RepeaterU", u.parametricObject!);
        var jitter = Jitter(M, "J", Vector3.one);
        Connect(rep, "Jitter Scale", jitter.parametricObject!);
        PollAll(rep, other);

        M.deletePO(rep);
        Assert.DoesNotContain(rep, M.parametricObjects);
        Assert.Contains(u.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(v.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(jitter.parametricObject!, M.parametricObjects);
        // The deleted repeater's link is gone from the shared tool, and the link to the other
        // repeater remains.
        Assert.Single(u.P_Output!.dependents);
    }

    [Fact]
    public void The_consumer_matrix_answers_node_and_span_addresses_and_the_same_address_the_same_way_each_time()
    {
        var (rep, g, u, v) = RowWithTools();
        var node = Source(M, "N");
        // Gives the source a placement of its own, so an answer that leaves it out or applies it
        // twice differs from the expected matrix.
        node.floatValue("Trans_X", 5f);
        Connect(rep, "Node Mesh", node, "Output Mesh");
        Run(rep, u, v, false, node);
        Assert.Equal(5f, node.getLocalMatrix().m03);

        // Edited elsewhere: shown at node_0, corrected by its own placement.
        node.selectedConsumer = null;
        node.selectedConsumerAddress = null;
        var first = g.getLocalConsumerMatrixPerInputSocket(node);
        // The first call has filled in the address, so the second starts from a different state
        // and must still give the same matrix.
        var second = g.getLocalConsumerMatrixPerInputSocket(node);
        Assert.Equal("node_0", node.selectedConsumerAddress);
        // When the source is not being edited at this repeater, the item matrix is followed by the
        // source's own matrix and the inverse of its axis rotation. When it is edited here, as
        // below, the item matrix alone is returned.
        var expected = g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0).Matrix * node.getLocalMatrix() * node.getAxisRotationMatrix().inverse;
        Assert.Equal(expected, first);
        Assert.Equal(first, second);

        // Edited here with an empty address: the address is filled in, the matrix is the same on every call.
        node.selectedConsumer = rep;
        node.selectedConsumerAddress = "";
        var a = g.getLocalConsumerMatrixPerInputSocket(node);
        Assert.Equal(a, g.getLocalConsumerMatrixPerInputSocket(node));
        Assert.Equal(g.localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0).Matrix, a);

        // Node 3 stands at x = -4 + 2 * 3 = 2, so the answer must follow the index and not stay at
        // node 0.
        node.selectedConsumerAddress = "node_3";
        Assert.Equal(g.localMatrixFromAddress(RepeaterItem.Node, 3, 0, 0).Matrix, g.getLocalConsumerMatrixPerInputSocket(node));
    }

    /// <summary>
    /// Three ways to get no answer: a well-formed address of a kind the base leaves to subclasses,
    /// a node address with a missing or unreadable index, and a kind that no input here stands for.
    /// None of them throws.
    /// </summary>
    [Theory]
    [InlineData("cell_2")]
    [InlineData("node")]
    [InlineData("node_x")]
    [InlineData("tree_1")]
    public void Addresses_this_base_does_not_answer_give_the_identity(string address)
    {
        var (rep, g, u, v) = RowWithTools();
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        // The same source is put on the cell input as well, so cell_2 is not turned down merely
        // because nothing is connected there.
        Connect(rep, "Cell Mesh", node, "Output Mesh");
        Run(rep, u, v, false, node);
        node.selectedConsumer = rep;
        node.selectedConsumerAddress = address;
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(node));
    }
}
