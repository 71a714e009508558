/*
 * Tests the chain repeater from its spacing rules to its physics. Chain creates the node and
 * optionally connects a link source; Generate then yields either placed preview meshes or, when
 * building, a container with the links nested one inside another. Descent flattens that nesting
 * into a list, so joints can be checked against the entry before. The last test steps the
 * simulation to see that the joints hold.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Links hung on the chain's own spacing, and the physical chain its build makes.</summary>
public class ChainRepeaterTests : ModelTest
{
    /// <summary>
    /// With a null link the Node Mesh input stays unconnected, which the tests of limits and of
    /// missing sources rely on.
    /// </summary>
    private (PFParametricObject chain, ChainRepeater g) Chain(PFParametricObject? link)
    {
        var po = M.createNode("ChainRepeater", true, null, 0f, 0f)!;
        var g = Assert.IsType<ChainRepeater>(po.generator);
        if (link != null) Connect(po, "Node Mesh", link, "Output Mesh");
        return (po, g);
    }

    private static List<PFMesh> Output(PFParametricObject chain) => chain.getParameter("Output")!.meshes!;

    /// <summary>The chain from the root down its only children, the root first.</summary>
    private static List<Transform> Descent(GameObject root)
    {
        // Follows the first child to the end and fails if any level has a second one, so a list
        // that comes back is proof of a single unbranched line.
        var line = new List<Transform> { root.transform };
        for (var t = root.transform; t.childCount > 0; t = t.GetChild(0))
        {
            Assert.Equal(1, t.childCount);
            line.Add(t.GetChild(0));
        }
        return line;
    }

    [Fact]
    public void The_default_links_hang_an_actual_bay_apart_below_the_origin_and_cells_respace_them()
    {
        var link = Source(M, "Link");
        var (chain, g) = Chain(link);
        Assert.Equal(new[] { "Cells=Size/Bay", "Actual_Bay=Size/Cells" }, chain.getParameter("Size")!.expressions);
        Assert.Equal("Output", g.P_Output!.Name);

        Generate(chain, false, link);
        Assert.Equal(new[] { "node_0", "node_1", "node_2" }, Output(chain).Select(m => m.subItemAddress));
        // Size 9 over 3 cells gives a bay of 3, and link i hangs at -3 * (i + 1): the first is one
        // bay below the origin, not at it.
        Assert.Equal(new[] { -3f, -6f, -9f }, Output(chain).Select(m => m.transMatrix.GetPosition().y));
        Assert.All(Output(chain), m => Assert.Equal(0f, m.transMatrix.GetPosition().x));
        // The poll's (size, 0.1, 0.1) gives way to the bounds of the links once they are placed.
        Assert.Equal(new Vector3(1f, 7f, 1f), chain.bounds.size);
        // Unit links centred at -3 and -9 reach from -2.5 to -9.5, a height of 7 about -6.
        Assert.Equal(-6f, chain.bounds.center.y, 4);

        // This setter also runs the dependent expressions, so Actual_Bay becomes 9 / 4 = 2.25
        // without being set.
        chain.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(4);
        Assert.Equal(2.25f, chain.floatValue("Actual_Bay"), 4);
        Generate(chain, false, link);
        Assert.Equal(new[] { -2.25f, -4.5f, -6.75f, -9f }, Output(chain).Select(m => MathF.Round(m.transMatrix.GetPosition().y, 4)));
    }

    [Fact]
    public void A_size_and_cell_count_below_their_floor_are_raised_at_the_next_poll()
    {
        var (chain, g) = Chain(null);
        chain.floatValue("Size", 0f);
        chain.intValue("Cells", 0);
        // The raised values appear only after the poll, which must correct the parameters and the
        // generator's own fields alike.
        PollAll(chain);
        Assert.Equal(0.1f, chain.floatValue("Size"));
        Assert.Equal(1, chain.intValue("Cells"));
        Assert.Equal((0.1f, 1), (g.size, g.cells));
        // With no links placed, the polled bounds (size, 0.1, 0.1) remain, and the raised size
        // makes them a cube.
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), chain.bounds.size);
    }

    [Fact]
    public void Without_a_node_source_the_output_is_emptied_and_nothing_is_built()
    {
        var (chain, _) = Chain(null);
        // A leftover mesh is planted, so a null output afterwards proves that generating cleared
        // it.
        chain.getParameter("Output")!.meshes = new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) };
        Assert.Null(Generate(chain, true));
        Assert.Null(chain.getParameter("Output")!.meshes);
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == chain.Name);
    }

    [Fact]
    public void A_build_nests_the_links_under_the_container_each_jointed_to_the_one_above()
    {
        var link = Source(M, "Link");
        var (chain, _) = Chain(link);

        var made = Generate(chain, true, link)!;

        var line = Descent(made);
        // The container and three links; link i is therefore line[i + 1], and line[i] is what it
        // hangs from.
        Assert.Equal(4, line.Count);
        for (int i = 0; i < 3; i++)
        {
            var l = line[i + 1];
            Assert.EndsWith("_node_" + i, l.gameObject.name);
            Assert.Equal("node_" + i, l.GetComponent<PFGameObject>()!.consumerAddress);
            // Nesting keeps every link where it was placed.
            Assert.Equal(-3f * (i + 1), l.position.y, 4);
            // A scale of one at every level matters because nested scales would multiply down the
            // chain.
            Assert.Equal(Vector3.one, l.localScale);
            var joint = Assert.Single(l.GetComponents<CharacterJoint>());
            Assert.NotNull(l.GetComponent<Rigidbody>());
            // The container has no body: the top link hangs on the world.
            Assert.Same(i == 0 ? null : line[i].GetComponent<Rigidbody>(), joint.connectedBody);
        }
        Assert.Null(made.GetComponent<CharacterJoint>());
        // The prototype went with the pass.
        // The prototype went with the pass (the model's own build, made when the nodes were created, is not this one).
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Link" && m.transform.parent == null);
    }

    [Fact]
    public void A_copy_with_sub_objects_chains_them_too_in_depth_first_order()
    {
        var link = Object(M, "Link", new BodySource { bodies = 2 });
        link.addParameter(new PFParameter(PFParameter.DataType.Mesh, PFParameter.ParameterType.Output, "Output Mesh"));
        // Polled again because the output parameter was added after the generator was set up; it
        // must be in place before the chain connects to it.
        link.generator!.pollInputParmetersAndSetUpLocalReferences();
        var (chain, _) = Chain(link);
        chain.intValue("Cells", 2);
        PollAll(link, chain);
        // The link generates first, since the chain copies what the link has put out.
        link.generator.generate(false, link, true);

        var made = chain.generator!.generate(true, chain, true)!;

        var line = Descent(made);
        // Each copy contributes its own object and then its two bodies, and the second copy hangs
        // under the last body of the first. Names are cut at "_node_", so whatever precedes it
        // does not matter.
        Assert.Equal(new[] { chain.Name, "_node_0", "Link_0", "Link_1", "_node_1", "Link_0", "Link_1" },
            line.Select(t => t.gameObject.name.Contains("_node_") ? t.gameObject.name[t.gameObject.name.IndexOf("_node_")..] : t.gameObject.name));
        // Every entry is jointed to the one directly above, across copy borders too; entry 1 has
        // only the container above it and so no connected body.
        for (int n = 1; n < line.Count; n++)
            Assert.Same(n == 1 ? null : line[n - 1].GetComponent<Rigidbody>(), line[n].GetComponent<CharacterJoint>()!.connectedBody);
    }

    [Fact]
    public void A_built_chain_of_boxes_hangs_from_its_top_and_swings_without_coming_apart()
    {
        // Boxes of 0.2 set 0.5 apart leave a gap of 0.3, so neighbouring colliders do not touch at
        // rest.
        var link = Source(M, "Link", new Vector3(0.2f, 0.2f, 0.2f));
        ((BoxSource)link.generator!).collider = true;
        var (chain, _) = Chain(link);
        chain.intValue("Cells", 5);
        chain.floatValue("Actual_Bay", 0.5f);
        // Skip(1) drops the container, so line[0] is the top link here.
        var line = Descent(Generate(chain, true, link)!).Skip(1).ToList();
        Assert.Equal(5, line.Count);

        // Checks that the top link stays near its place and each neighbouring pair stays one bay
        // apart, within 0.02. Distances are used instead of heights, so the check also holds while
        // the chain swings.
        void AssertHeldTogether(string when)
        {
            Assert.True(Vector3.Distance(line[0].position, new Vector3(0f, -0.5f, 0f)) < 0.02f, $"{when}: the top link left its place: {line[0].position}");
            for (int i = 1; i < line.Count; i++)
            {
                float d = Vector3.Distance(line[i - 1].position, line[i].position);
                Assert.True(MathF.Abs(d - 0.5f) < 0.02f, $"{when}: link {i} is {d} from the one above");
            }
        }

        H.StepSeconds(2f);
        AssertHeldTogether("hanging");
        // Five links at 0.5 put the bottom one at -2.5; the limit leaves 0.1 for settling.
        Assert.True(line[^1].position.y < -2.4f, $"the chain does not hang down: {line[^1].position}");

        line[^1].GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 0f, 0f);
        float farthest = 0f;
        // The bottom swings back, so its greatest distance over the frames is kept; its place
        // after the last frame alone might be near zero again.
        for (int f = 0; f < 60; f++)
        {
            H.Step();
            farthest = MathF.Max(farthest, MathF.Abs(line[^1].position.x));
        }
        Assert.True(farthest > 0.1f, $"the push moved the bottom only {farthest}");
        AssertHeldTogether("swinging");
    }
}
