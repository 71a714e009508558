/*
 * Checks a repeater that places nodes and spans round a ring whose angle, sector count and radius
 * come from a separate tool object linked to its RepeaterU input. NewRadial makes the pair,
 * Connected feeds a box into an input, and Run generates the repeater together with its sources
 * and tool. Results are read as positions by address from Output Mesh, or as matrices from
 * localMatrixFromAddress, and compared with points worked out by OnRing. The tool's parameters
 * must be set before Run, and a box must be generated before it is connected, because connecting
 * the first one can size the radius.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Noise that records where it is sampled and answers one value.</summary>
internal sealed class RecordingNoise : INoise2D
{
    /// <summary>
    /// One entry per call, in call order, so a test can check both where noise was sampled and how
    /// often.
    /// </summary>
    public readonly List<(float x, float y)> samples = new();
    public float value = 0.5f;
    public float Noise(float x, float y)
    {
        samples.Add((x, y));
        return value;
    }
}

public class RadialRepeaterTests : ModelTest
{
    /// <summary>
    /// The defaults give sectors of 360 / 12 = 30 degrees: node i stands at 30i and span i at 30i +
    /// 15, on a radius of 12.
    /// </summary>
    private (PFParametricObject rep, RadialRepeater g, RadialRepeaterTool tool) NewRadial(float total = 360f, int sectors = 12, float radius = 12f)
    {
        var rep = M.createNode("RadialRepeater", true, null, 0f, 0f)!;
        var g = (RadialRepeater)rep.generator!;
        // Creating the repeater has already made and linked its tool, so the tool is reached by
        // following the link back from the RepeaterU input.
        var tool = (RadialRepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var tpo = tool.parametricObject!;
        tpo.floatValue("TotalAngle", total);
        tpo.intValue("Sectors", sectors);
        // Set by hand to match the two values above it; the three must agree for the expected
        // angles to hold.
        tpo.floatValue("ActualSectorAngle", total / sectors);
        tpo.floatValue("Radius", radius);
        // Sized already, unless a test asks for the first connection.
        rep.isInitialized = true;
        return (rep, g, tool);
    }

    /// <summary>
    /// Generates the source before linking it, so its mesh is there when the connection is made.
    /// The radius test relies on this, as it reads the result without a Run.
    /// </summary>
    private static PFParametricObject Connected(PFModel m, PFParametricObject rep, string input, string name = "Box", Vector3? size = null)
    {
        var src = Source(m, name, size);
        src.generator!.generate(false, src, true);
        Connect(rep, input, src, "Output Mesh");
        return src;
    }

    /// <summary>
    /// The tool goes last, after the given sources. The repeater itself is passed separately.
    /// </summary>
    private static GameObject? Run(PFParametricObject rep, RadialRepeaterTool tool, bool scene, params PFParametricObject[] others) =>
        Generate(rep, scene, others.Append(tool.parametricObject!).ToArray());

    /// <summary>
    /// Uses the first mesh with the address and throws if there is none, so a missing item fails
    /// the test.
    /// </summary>
    private static Vector3 PositionOf(PFParametricObject rep, string address) =>
        PFUtilities.GetPosition(rep.getParameter("Output Mesh")!.meshes!.First(m => m.subItemAddress == address).transMatrix);

    /// <summary>
    /// Angles start at +X and go towards +Z: 90 degrees on a radius of 12 is (0, y, 12).
    /// </summary>
    private static Vector3 OnRing(float radius, float degrees, float y)
    {
        float t = degrees * Mathf.Deg2Rad;
        return new Vector3(radius * Mathf.Cos(t), y, radius * Mathf.Sin(t));
    }

    /// <summary>
    /// Compares each axis to three decimals, since sines and cosines leave small remainders such as
    /// at 90 degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.z, actual.z, 3);
    }

    [Fact]
    public void A_new_radial_repeater_makes_its_radial_tool_beside_it_and_has_no_cell_or_v_inputs()
    {
        var rep = M.createNode("RadialRepeater", true, null, 0f, 0f)!;
        var toolPO = rep.getParameter("RepeaterU")!.dependsOn!.parent!;
        Assert.IsType<RadialRepeaterTool>(toolPO.generator);
        Assert.Contains(toolPO, M.parametricObjects);
        Assert.False(toolPO.isOpen);
        Assert.Equal("RadialRepeaterHandler", rep.generator!.GeneratorHandlerTypeName);
        foreach (var n in new[] { "Node Mesh", "SpanU Mesh", "Material", "Jitter Translation", "Jitter Rotation", "Jitter Scale", "Rise", "Riser", "IncrRotX", "IncrRotY", "IncrRotZ", "Output Mesh" })
            Assert.NotNull(rep.getParameter(n));
        foreach (var n in new[] { "Cell Mesh", "RepeaterV", "zAxis" })
            Assert.Null(rep.getParameter(n));

        // The link survives the model's relinking and the tool is found by the next pass.
        M.cleanGraph();
        // A full model pass after relinking makes the repeater look its tool up again, and it must
        // find the same instance.
        M.generate();
        Assert.Same(toolPO.generator, ((RadialRepeater)rep.generator).repeaterToolU);
    }

    /// <summary>
    /// A node's angle is its index times the sector angle, and a span adds half a sector: spanU_3
    /// is at 3 × 30 + 15 = 105. Height is index times riser for both kinds, so spanU_3 is at 3 ×
    /// 0.5 = 1.5, level with node_3 and not halfway up to node_4.
    /// </summary>
    public static TheoryData<float, int, float, string, float, float> Items => new()
    {
        // total angle, sectors, riser, address, angle (degrees), height
        { 360f, 12, 0f, "node_0", 0f, 0f },
        { 360f, 12, 0f, "node_3", 90f, 0f },
        { 360f, 12, 0f, "node_6", 180f, 0f },
        { 360f, 12, 0f, "node_11", 330f, 0f },
        { 360f, 12, 0f, "spanU_0", 15f, 0f },
        { 360f, 12, 0f, "spanU_11", 345f, 0f },
        { 180f, 6, 0f, "node_5", 150f, 0f },
        { 180f, 6, 0f, "spanU_5", 165f, 0f },
        { 360f, 12, 0.5f, "node_4", 120f, 2f },
        { 360f, 12, 0.5f, "spanU_3", 105f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Items_sit_on_the_ring_at_their_sector_angle_and_climb_by_the_riser(float total, int sectors, float riser, string address, float degrees, float y)
    {
        var (rep, _, tool) = NewRadial(total, sectors);
        rep.floatValue("Riser", riser);
        var node = Connected(M, rep, "Node Mesh", "N");
        var span = Connected(M, rep, "SpanU Mesh", "S");
        Run(rep, tool, false, node, span);
        Near(OnRing(12f, degrees, y), PositionOf(rep, address));
    }

    [Theory]
    [InlineData(360f, 12, 12)]
    [InlineData(180f, 6, 6)]
    [InlineData(360f, 1, 1)]
    [InlineData(360f, 200, 150)]
    public void A_ring_places_one_node_and_one_span_per_sector_and_never_the_node_at_the_end_of_the_sweep(float total, int sectors, int count)
    {
        // The last case asks for 200 sectors and gets 150 items of each kind, so the number placed
        // is capped.
        var (rep, _, tool) = NewRadial(total, sectors);
        var node = Connected(M, rep, "Node Mesh", "N");
        var span = Connected(M, rep, "SpanU Mesh", "S");
        Run(rep, tool, false, node, span);

        var a = Addresses(rep);
        // Compares whole sequences, so the indices must start at 0, have no gaps and appear in
        // ascending order.
        Assert.Equal(Enumerable.Range(0, count).Select(i => "node_" + i), a.Where(x => x!.StartsWith("node_")));
        Assert.Equal(Enumerable.Range(0, count).Select(i => "spanU_" + i), a.Where(x => x!.StartsWith("spanU_")));
        // No node stands where the sweep ends (360 degrees lands on node_0's place).
        var end = OnRing(12f, total, 0f);
        var nodes = rep.getParameter("Output Mesh")!.meshes!.Where(m => m.subItemAddress!.StartsWith("node_")).Select(m => PFUtilities.GetPosition(m.transMatrix));
        // A full circle ends where node_0 stands, so one node is expected there; a sweep of 180
        // degrees ends on empty ground, so none is.
        Assert.Equal(total < 360f ? 0 : 1, nodes.Count(p => (p - end).magnitude < 1e-3f));
    }

    [Fact]
    public void Each_item_faces_away_from_the_centre_and_the_progressive_rotation_turns_it_about_its_own_vertical()
    {
        var (rep, g, tool) = NewRadial();
        var node = Connected(M, rep, "Node Mesh", "N");
        Run(rep, tool, false, node);
        for (int i = 0; i < 12; i++)
        {
            // An item's own X axis must point outwards, along the same angle as its place on the
            // ring.
            var x = g.localMatrixFromAddress(RepeaterItem.Node, i, 0, 0).Matrix.MultiplyVector(Vector3.right);
            Near(OnRing(1f, 30f * i, 0f), x);
        }

        rep.floatValue("IncrRotY", 10f);
        Run(rep, tool, false, node);
        for (int i = 0; i < 12; i++)
        {
            var m = g.localMatrixFromAddress(RepeaterItem.Node, i, 0, 0).Matrix;
            Near(OnRing(12f, 30f * i, 0f), PFUtilities.GetPosition(m));
            // A positive turn about Y takes +X towards -Z, against the ring's direction, hence the
            // minus sign. Node 3 has -90 + 30 = -60, so its X axis points to 60 degrees on the
            // ring while its position stays at 90.
            Near(Quaternion.Euler(0f, -30f * i + 10f * i, 0f) * Vector3.right, m.MultiplyVector(Vector3.right));
            Near(Vector3.up, m.MultiplyVector(Vector3.up));
        }
    }

    [Theory]
    [InlineData("Node Mesh", 7f)]
    [InlineData("SpanU Mesh", 5f)]
    public void The_first_mesh_connected_sizes_the_radius_once(string input, float radius)
    {
        var (rep, _, tool) = NewRadial();
        // NewRadial marks the repeater as sized; this takes it back so that the next connection
        // counts as the first.
        rep.isInitialized = false;
        Connected(M, rep, input, "A", new Vector3(2f, 1f, 4f));
        Assert.True(rep.isInitialized);
        Assert.Equal(radius, tool.parametricObject!.floatValue("Radius"), 4);

        // Connects a box of another size to the other input. The radius must keep the value that
        // the first box gave it.
        Connected(M, rep, input == "Node Mesh" ? "SpanU Mesh" : "Node Mesh", "B", new Vector3(5f, 5f, 5f));
        Assert.Equal(radius, tool.parametricObject.floatValue("Radius"), 4);
    }

    [Fact]
    public void A_jitter_scale_at_full_noise_scales_the_item_about_the_origin_and_its_copy_by_the_same_factor()
    {
        var (rep, g, tool) = NewRadial();
        // Full noise with an amount of 1 gives a scale of 1 + 1 - 0.5 = 1.5. The scale acts about
        // the repeater's origin, so the ring position moves out as well, from 12 to 18.
        g.noise = new FixedNoise(1f);
        var jitter = Jitter(M, "J", Vector3.one);
        Connect(rep, "Jitter Scale", jitter.parametricObject!);
        var node = Connected(M, rep, "Node Mesh", "N");
        var root = Run(rep, tool, true, node, jitter.parametricObject!)!;

        Near(OnRing(18f, 90f, 0f), PositionOf(rep, "node_3"));
        // Copies are direct children of the root and are told apart by their consumer address.
        var copy = Enumerable.Range(0, root.transform.childCount).Select(k => root.transform.GetChild(k))
            .First(t => t.GetComponent<PFGameObject>()!.consumerAddress == "node_3");
        // The copy is as large as the scaled mesh it stands for (1.5), not 1.5 plus the jitter again.
        Near(new Vector3(1.5f, 1.5f, 1.5f), copy.localScale);
        Near(OnRing(18f, 90f, 0f), copy.localPosition);
    }

    [Fact]
    public void Every_kind_samples_its_jitter_noise_at_the_node_angle_with_the_tools_offset_and_scale()
    {
        var (rep, g, tool) = NewRadial();
        var noise = new RecordingNoise { value = 1f };
        g.noise = noise;
        var jitter = Jitter(M, "J", new Vector3(2f, 0f, 0f), perlinScale: 0.1f, offset: 5f);
        Connect(rep, "Jitter Translation", jitter.parametricObject!);
        // Polls the parameters without a generate, so the noise list holds just the samples of the
        // matrix call that follows.
        PollAll(rep, tool.parametricObject!, jitter.parametricObject!);

        var span = g.localMatrixFromAddress(RepeaterItem.SpanU, 2, 0, 0).Matrix;
        // Span 2 stands at 75 degrees but samples at its node's angle of 60: (60 + 5) × 0.1 = 6.5,
        // with 0 for the second coordinate.
        Assert.Equal(((60f + 5f) * 0.1f, 0f), Assert.Single(noise.samples));
        // Full noise moves by amount − amount/2 along the repeater's X, applied after the ring.
        Near(OnRing(12f, 75f, 0f) + new Vector3(1f, 0f, 0f), PFUtilities.GetPosition(span));
    }

    [Fact]
    public void A_selected_consumer_address_carries_the_node_source_to_that_node_of_the_ring()
    {
        var (rep, g, tool) = NewRadial();
        var node = Connected(M, rep, "Node Mesh", "N");
        Run(rep, tool, false, node);
        // Both fields are needed: the consumer says which repeater shows the source, and the
        // address says at which copy. Node 2 is at 2 × 30 = 60 degrees.
        node.selectedConsumer = rep;
        node.selectedConsumerAddress = "node_2";
        Near(OnRing(12f, 60f, 0f), PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(node)));
    }

    [Fact]
    public void Without_a_tool_the_item_matrix_is_the_identity_and_the_output_is_kept()
    {
        var (rep, g, tool) = NewRadial();
        var node = Connected(M, rep, "Node Mesh", "N");
        // Cuts the link directly, so it is the next Run that has to notice the missing tool. That
        // pass returns null, drops the generator's tool reference and leaves the old output list
        // in place.
        rep.getParameter("RepeaterU")!.dependsOn = null;
        var previous = new List<PFMesh>();
        rep.getParameter("Output Mesh")!.meshes = previous;
        Assert.Null(Run(rep, tool, true, node));
        Assert.Null(g.repeaterToolU);
        Assert.Same(previous, rep.getParameter("Output Mesh")!.meshes);
        Assert.Equal(Matrix4x4.identity, g.localMatrixFromAddress(RepeaterItem.Node, 3, 0, 0).Matrix);
    }

    [Fact]
    public void A_plain_spacing_tool_counts_the_ring_at_the_radius_of_a_tool_without_one_and_is_never_resized()
    {
        var (rep, g, _) = NewRadial();
        // Marked as not yet sized, so connecting the box would be the moment for a resize; the
        // tool's bay must still be 90 afterwards.
        rep.isInitialized = false;
        var plain = Tool(M, "Plain", 4, 90f);
        plain.parametricObject!.floatValue("Bay", 90f);
        // Replaces the radial tool before the box is connected, so the connection already meets
        // the plain tool.
        rep.getParameter("RepeaterU")!.makeDependentOn(plain.parametricObject.getParameter("Output")!);
        var node = Connected(M, rep, "Node Mesh", "N", new Vector3(2f, 1f, 1f));
        Assert.Equal(90f, plain.parametricObject.floatValue("Bay"));

        Generate(rep, false, node, plain.parametricObject);
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, Addresses(rep));
        // The plain tool gives four steps of 90 but no radius, so node_1 is expected at 90 degrees
        // on the fallback radius.
        Near(OnRing(RadialRepeaterTool.RadiusWithoutParameter, 90f, 0f), PositionOf(rep, "node_1"));
    }
}
