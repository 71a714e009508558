/*
 * Tests the plain Repeater: its inputs and tools, the lattice formulas for nodes, cells and spans,
 * and the jitter, rotation, terrain and consumer matrices built on them. NewRepeater makes one
 * through the model and polls it with its tools. Most tests then set shiftU and shiftV by hand and
 * ask for a single matrix, without a generation. FixedNoise replaces the noise where jitter is
 * tested, so the expected positions can be worked out on paper. After a parameter or link is
 * changed, the tests poll again unless the missing poll is what they check.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Noise that answers one value everywhere.</summary>
internal sealed class FixedNoise : INoise2D
{
    public float value;
    public FixedNoise(float v) => value = v;
    public float Noise(float x, float y) => value;
}

public class RepeaterTests : ModelTest
{
    /// <summary>
    /// The default bays differ, 2 along U and 3 along V, so a formula that mixes up the axes gives
    /// a wrong number.
    /// </summary>
    private (PFParametricObject rep, Repeater g, RepeaterTool u, RepeaterTool v) NewRepeater(int cellsU = 4, float bayU = 2f, int cellsV = 4, float bayV = 3f)
    {
        var rep = M.addParametricObject("Repeater", false, null);
        var g = (Repeater)rep.generator!;
        var u = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var v = (RepeaterTool)rep.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
        foreach (var (t, c, b) in new[] { (u, cellsU, bayU), (v, cellsV, bayV) })
        {
            // Plain writes do not pass anything on to other values, so the actual bay is stored
            // directly and the poll below brings both into the tools.
            t.parametricObject!.intValue("Cells", c);
            t.parametricObject.floatValue("Actual_Bay", b);
        }
        PollAll(rep, u.parametricObject!, v.parametricObject!);
        return (rep, g, u, v);
    }

    /// <summary>
    /// An item's position is where its matrix takes the origin, whatever its rotation or scale.
    /// </summary>
    private static Vector3 Pos(ItemPlacement p) => p.Matrix.MultiplyPoint3x4(Vector3.zero);

    /// <summary>
    /// Hides the imported fixture method of the same name. It compares the distance between the
    /// points and not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_new_repeater_has_its_inputs_and_two_tools_made_through_the_model()
    {
        var (rep, g, u, v) = NewRepeater();
        var names = rep.parameters.Select(p => p.Name).ToList();
        string[] order = { "Node Mesh", "Cell Mesh", "SpanU Mesh", "SpanV Mesh", "Jitter Translation", "Jitter Rotation", "Jitter Scale",
            "RepeaterU", "RepeaterV", "Bounding Shape", "Bounding Is Void", "IncrRotX", "IncrRotY", "IncrRotZ", "Output Mesh" };
        // Other parameters may stand between these. Just the listed ones are compared, and they
        // must come in this order.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.Equal(order.Select(n => names.IndexOf(n)).OrderBy(x => x), order.Select(n => names.IndexOf(n)));

        // The repeater and its two tools.
        Assert.Equal(3, M.parametricObjects.Count);
        Assert.NotSame(u, v);
        foreach (var t in new[] { u, v })
        {
            Assert.False(t.parametricObject!.isOpen);
            // The tools are placed 200 to the left of the repeater in the graph view.
            Assert.Equal(rep.rect.x - 200f, t.parametricObject.rect.x);
            Assert.Contains(t.P_Output!.dependents, d => ReferenceEquals(d.parent, rep));
        }
        Assert.Same(u, g.repeaterToolU);
        Assert.Same(v, g.repeaterToolV);
        Assert.True(rep.getParameter("Bounding Shape")!.hasOutputSocket);
        // This default is not in the form that RepeaterAddress reads, whose parser refuses it.
        Assert.Equal("0:0:0", g.getDefaultAddress());
    }

    /// <summary>
    /// With bays of 2 and 3, node (1, 2) stands at x = -4 + 1 * 2 = -2 and z = -6 + 2 * 3 = 0. A
    /// cell adds half a bay on both axes, a U span on X and a V span on Z.
    /// </summary>
    [Fact]
    public void The_worked_example_places_each_kind_on_its_lattice_point()
    {
        var (_, g, _, _) = NewRepeater();
        g.shiftU = -4f;
        g.shiftV = -6f;
        Near(new Vector3(-2f, 0f, 0f), Pos(g.localNodeMatrixFromAddress(1, 2, 0)));
        Near(new Vector3(-1f, 0f, 1.5f), Pos(g.localCellMatrixFromAddress(1, 2, 0)));
        Near(new Vector3(-1f, 0f, 0f), Pos(g.localSpanUMatrixFromAddress(1, 2, 0)));
        var spanV = g.localSpanVMatrixFromAddress(1, 2, 0);
        Near(new Vector3(-2f, 0f, 1.5f), Pos(spanV));
        // A V span is turned a quarter about Y, so that a mesh modelled along X runs along Z.
        Near(new Vector3(0f, 0f, -1f), spanV.Matrix.MultiplyVector(Vector3.right));
        Assert.Equal(Vector3.one, spanV.Scale);
    }

    /// <summary>
    /// The index is multiplied by the V bay and shiftU is added along Z, giving z = -4 + 3 * 3 = 5,
    /// while x stays at shiftV = -6.
    /// </summary>
    [Fact]
    public void With_zAxis_the_row_runs_along_Z_with_the_V_bay()
    {
        var (rep, g, _, _) = NewRepeater();
        rep.addParameter(PF.Graph.PFParameter.DataType.Bool, "zAxis", true);
        g.pollInputParmetersAndSetUpLocalReferences();
        PollAll(rep);
        g.shiftU = -4f;
        g.shiftV = -6f;
        // setupRepeaters swapped the tools until the next poll; the poll assigns them straight again.
        Near(new Vector3(-6f, 0f, -4f + 3f * 3), Pos(g.localNodeMatrixFromAddress(3, 0, 0)));
    }

    /// <summary>
    /// A negative index means that there is no position in that direction. The coordinate is then
    /// 0, with neither shift nor half a bay, where the plain formula would give z = -6 - 3 + 1.5 =
    /// -7.5 for the cell.
    /// </summary>
    [Fact]
    public void Negative_indices_put_cells_and_spans_on_the_axis()
    {
        var (_, g, _, _) = NewRepeater();
        g.shiftU = -4f;
        g.shiftV = -6f;
        Assert.Equal(0f, Pos(g.localCellMatrixFromAddress(1, -1, 0)).z);
        Assert.Equal(0f, Pos(g.localSpanUMatrixFromAddress(1, -1, 0)).z);
        Assert.Equal(0f, Pos(g.localSpanVMatrixFromAddress(-1, 1, 0)).x);
    }

    /// <summary>
    /// The offset is (noise - 0.5) * amount, so noise of 0.5 moves nothing and noise of 1 moves by
    /// half the amount. Node (1, 1) without shifts stands at (2, 0, 3).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0.5f)]
    public void Translation_jitter_is_centred_on_the_amount(float n, float dx)
    {
        var (rep, g, _, _) = NewRepeater();
        var j = Jitter(M, "J", new Vector3(1f, 0f, 0f));
        Connect(rep, "Jitter Translation", j.parametricObject!);
        PollAll(rep);
        g.noise = new FixedNoise(n);
        g.shiftU = g.shiftV = 0f;
        Near(new Vector3(2f + dx, 0f, 3f), Pos(g.localNodeMatrixFromAddress(1, 1, 0)));
    }

    /// <summary>
    /// At noise 0.5 an amount below the scale of 1 leaves the scale at 1, while an amount of 2
    /// follows the other law and gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.5f)]
    [InlineData(0.5f, 1f)]
    public void Scale_jitter_follows_the_two_laws_and_is_returned_with_the_matrix(float amount, float expected)
    {
        var (rep, g, _, _) = NewRepeater();
        var j = Jitter(M, "J", new Vector3(amount, amount, amount));
        Connect(rep, "Jitter Scale", j.parametricObject!);
        PollAll(rep);
        g.noise = new FixedNoise(0.5f);
        var p = g.localCellMatrixFromAddress(0, 0, 0);
        Assert.Equal(expected, p.Scale.x, 4);
        // The length of the transformed X axis shows that the returned scale is also inside the
        // matrix.
        Assert.Equal(expected, p.Matrix.MultiplyVector(Vector3.right).magnitude, 4);

        // No poll follows, so breaking the link must take effect at once.
        rep.getParameter("Jitter Scale")!.makeIndependent();
        Assert.Equal(Vector3.one, g.localCellMatrixFromAddress(0, 0, 0).Scale);
    }

    [Fact]
    public void Progressive_rotation_turns_by_the_index_sum()
    {
        var (rep, g, _, _) = NewRepeater();
        rep.floatValue("IncrRotY", 15f);
        PollAll(rep);
        // The indices add up to 3, and 3 * 15 degrees gives the 45 expected below.
        var m = g.localNodeMatrixFromAddress(2, 1, 0).Matrix;
        var expected = Quaternion.Euler(0f, 45f, 0f) * Vector3.forward;
        Near(expected, m.MultiplyVector(Vector3.forward));
    }

    [Fact]
    public void Items_stand_on_the_objects_terrain()
    {
        var (rep, g, _, _) = NewRepeater();
        var data = new TerrainData { heightmapResolution = 3, size = new Vector3(100f, 10f, 100f) };
        // Heights are fractions of the terrain's height, so 0.5 of 10 puts the ground at 5
        // everywhere.
        data.SetHeights(0, 0, new float[,] { { 0.5f, 0.5f, 0.5f }, { 0.5f, 0.5f, 0.5f }, { 0.5f, 0.5f, 0.5f } });
        var terrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        // Centres the 100 by 100 terrain on the origin, so the item lies well inside it.
        terrain.transform.position = new Vector3(-50f, 0f, -50f);
        rep.terrain = terrain;
        Assert.Equal(5f, Pos(g.localNodeMatrixFromAddress(1, 1, 0)).y, 3);
    }

    [Fact]
    public void The_bounding_shape_object_is_laid_flat()
    {
        var (rep, g, _, _) = NewRepeater();
        var shape = Source(M, "Shape");
        // Set on the generator directly, which spares the test a link and a poll.
        g.boundingShapeSrc_po = shape;
        var m = g.getLocalConsumerMatrixPerInputSocket(shape);
        // Local Z ends up pointing down, a quarter turn about X that lays a shape drawn in XY onto
        // the ground.
        Near(new Vector3(0f, -1f, 0f), m.MultiplyVector(Vector3.forward));
    }

    [Theory]
    [InlineData("node_5_0", 2)]
    [InlineData("node_12_0", 9)]
    [InlineData("node_9_0", 9)]
    [InlineData("node_1_0", 1)]
    public void Consumer_addresses_are_folded_onto_the_placed_indices(string address, int index)
    {
        var (rep, g, u, _) = NewRepeater(cellsU: 10, bayU: 1f);
        // A stored edge count of 3 keeps indices up to 2 from the start, so node_5_0 folds to 2.
        // An index past the 10 cells, such as 12, folds to 9.
        u.parametricObject!.intValue("Edge_Count", 3);
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        PollAll(rep, u.parametricObject);
        node.selectedConsumer = rep;
        node.selectedConsumerAddress = address;
        Assert.Equal(g.localNodeMatrixFromAddress(index, 0, 0).Matrix, g.getLocalConsumerMatrixPerInputSocket(node));
    }

    [Fact]
    public void A_cell_address_of_the_cell_source_is_answered_by_the_cell_matrix()
    {
        var (rep, g, _, _) = NewRepeater();
        var cell = Source(M, "C");
        Connect(rep, "Cell Mesh", cell, "Output Mesh");
        PollAll(rep);
        cell.selectedConsumer = rep;
        cell.selectedConsumerAddress = "cell_1_2";
        Assert.Equal(g.localCellMatrixFromAddress(1, 2, 0).Matrix, g.getLocalConsumerMatrixPerInputSocket(cell));
        // The source feeds the cell input and no span input, so a well-formed span address gets
        // the identity.
        cell.selectedConsumerAddress = "spanV_1_2";
        Assert.Equal(Matrix4x4.identity, g.getLocalConsumerMatrixPerInputSocket(cell));
    }

    /// <summary>
    /// The two links differ on purpose in this test: the tool reference is cleared by the break
    /// itself, the span reference stays until the next poll.
    /// </summary>
    [Fact]
    public void Breaking_a_tool_link_forgets_the_tool_at_once_a_span_link_at_the_next_pass()
    {
        var (rep, g, _, _) = NewRepeater();
        var span = Source(M, "S");
        Connect(rep, "SpanU Mesh", span, "Output Mesh");
        PollAll(rep);
        Assert.NotNull(g.spanUSrc_p);

        rep.getParameter("RepeaterU")!.makeIndependent();
        Assert.Null(g.repeaterToolU);
        rep.getParameter("SpanU Mesh")!.makeIndependent();
        Assert.NotNull(g.spanUSrc_p);
        PollAll(rep);
        Assert.Null(g.spanUSrc_p);
    }

    /// <summary>
    /// The plain repeater's item matrices are the identity in a generation of its own, so the four
    /// copies get different addresses but share one place.
    /// </summary>
    [Fact]
    public void By_itself_it_places_the_one_row_at_the_identity()
    {
        var (rep, _, u, v) = NewRepeater(cellsU: 3);
        var node = Source(M, "N");
        Connect(rep, "Node Mesh", node, "Output Mesh");
        Generate(rep, false, node, u.parametricObject!, v.parametricObject!);
        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, meshes.Select(m => m.subItemAddress));
        // Each copy is the source mesh placed by the identity item matrix, then by the repeater's own placement.
        var expected = rep.localMatrix * node.getParameter("Output Mesh")!.meshes![0].transMatrix;
        Assert.All(meshes, m => Assert.Equal(expected, m.transMatrix));
    }
}
