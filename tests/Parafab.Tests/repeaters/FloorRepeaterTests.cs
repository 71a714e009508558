/*
 * Checks how a floor repeater stacks floor and story meshes along the height axis, from the
 * parameters it is created with to the scene objects a model build leaves. NewFloors makes the
 * repeater and writes cell count and bay straight into the tool linked to it, Feed links mesh
 * sources to named inputs, and the fixtures' Generate or PollAll then runs over them. Results are
 * read back from the Output Mesh list, often as the text that Placed builds, or from the
 * generator's own matrices. Sources have to be linked before the pass and are handed to it
 * together with the tool.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>
/// Heights follow level × bay. Two cells of bay 3 put floors node_0 to node_2 at 0, 3 and 6, and
/// stories cell_0 and cell_1 at 0 and 3, so there is one more floor than there are stories.
/// </summary>
public class FloorRepeaterTests : ModelTest
{
    /// <summary>
    /// The tool is reached through the link that the new repeater already has on its Repeater
    /// parameter, so a repeater created without that link fails here. Actual_Bay is written
    /// directly, which fixes the spacing without going through the tool's Bay.
    /// </summary>
    private (PFParametricObject rep, FloorRepeater g, RepeaterTool tool) NewFloors(int cells, float bay)
    {
        var rep = M.addParametricObject("FloorRepeater", false, null);
        var g = Assert.IsType<FloorRepeater>(rep.generator);
        var tool = (RepeaterTool)rep.getParameter("Repeater")!.dependsOn!.parent!.generator!;
        tool.parametricObject!.intValue("Cells", cells);
        tool.parametricObject.floatValue("Actual_Bay", bay);
        rep.isInitialized = true;
        return (rep, g, tool);
    }

    /// <summary>
    /// The name given here becomes the maker name that Placed can print before an address, which
    /// shows the input a mesh came from.
    /// </summary>
    private PFParametricObject Feed(PFParametricObject rep, string input, string name)
    {
        var s = Source(M, name);
        Connect(rep, input, s, "Output Mesh");
        return s;
    }

    /// <summary>"address@height" for every placed mesh, with its maker's name when asked.</summary>
    private static string Placed(PFParametricObject rep, bool withMaker = false) =>
        string.Join(" ", rep.getParameter("Output Mesh")!.meshes!.Select(m =>
            (withMaker ? m.makerPO!.Name + ":" : "") + m.subItemAddress + "@" + PFUtilities.GetPosition(m.transMatrix).y));

    [Fact]
    public void A_new_floor_repeater_has_its_own_tool_and_its_parameters_in_order()
    {
        var (rep, g, tool) = NewFloors(3, 3f);
        Assert.Equal("FloorRepeaterHandler", g.GeneratorHandlerTypeName);
        Assert.Equal(100, tool.parametricObject!.intValue("Edge_Count"));
        Assert.False(tool.parametricObject.isOpen);
        Assert.Equal(rep.rect.x - 200f, tool.parametricObject.rect.x);
        var names = rep.parameters.Select(p => p.Name).ToList();
        var expected = new[] { "Floor Mesh", "Story Mesh", "Top Floor Mesh", "Bottom Floor Mesh", "Jitter Translation", "Jitter Rotation",
            "Jitter Scale", "Repeater", "Output Mesh", "Top Floor", "Bottom Floor", "Top Story", "Bottom Story", "IncrRotX", "IncrRotY", "IncrRotZ" };
        // The comparison runs from "Floor Mesh" to the end of the list, so the order counts and so
        // does a parameter appended later. If "Floor Mesh" were missing, IndexOf would give −1,
        // Skip would drop nothing and the check would still fail.
        Assert.Equal(expected, names.Skip(names.IndexOf("Floor Mesh")));
        Assert.All(new[] { "Top Floor", "Bottom Floor", "Top Story", "Bottom Story" }, n => Assert.True(rep.getParameter(n)!.boolval));
    }

    /// <summary>
    /// With 3 cells of bay 3, floors are due at 0, 3, 6 and 9 and stories at 0, 3 and 6; a switch
    /// turned off removes the end item it names. A single cell is top and bottom story at once and
    /// disappears only when both story switches are off. A count of 0 gives the same stack as 1.
    /// </summary>
    public static TheoryData<int, string, string, string> Stacks => new()
    {
        // cells, switches turned off, extra meshes connected, expected placements
        { 3, "", "", "F:node_0@0 S:cell_0@0 F:node_1@3 S:cell_1@3 F:node_2@6 S:cell_2@6 F:node_3@9" },
        { 3, "Bottom Floor,Top Story", "", "S:cell_0@0 F:node_1@3 S:cell_1@3 F:node_2@6 F:node_3@9" },
        { 3, "Top Floor,Bottom Story", "", "F:node_0@0 F:node_1@3 S:cell_1@3 F:node_2@6 S:cell_2@6" },
        { 3, "", "Top Floor Mesh,Bottom Floor Mesh", "B:node_0@0 S:cell_0@0 F:node_1@3 S:cell_1@3 F:node_2@6 S:cell_2@6 T:node_3@9" },
        { 3, "Top Floor", "Top Floor Mesh", "F:node_0@0 S:cell_0@0 F:node_1@3 S:cell_1@3 F:node_2@6 S:cell_2@6" },
        { 1, "", "", "F:node_0@0 S:cell_0@0 F:node_1@3" },
        { 1, "Bottom Story", "", "F:node_0@0 S:cell_0@0 F:node_1@3" },
        { 1, "Top Story", "", "F:node_0@0 S:cell_0@0 F:node_1@3" },
        { 1, "Top Story,Bottom Story", "", "F:node_0@0 F:node_1@3" },
        { 0, "", "", "F:node_0@0 S:cell_0@0 F:node_1@3" },
    };

    /// <summary>
    /// A connected Top or Bottom Floor Mesh takes the place of the common floor at its end, but the
    /// switch still decides: with Top Floor off, the T mesh is not placed although it is connected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stacks))]
    public void Floors_stand_at_every_level_and_stories_between_them(int cells, string off, string extra, string expected)
    {
        var (rep, _, tool) = NewFloors(cells, 3f);
        var sources = new List<PFParametricObject> { Feed(rep, "Floor Mesh", "F"), Feed(rep, "Story Mesh", "S") };
        // Splitting an empty string yields one empty entry, which would then be looked up as an
        // input name. RemoveEmptyEntries makes it no entry, so rows without extras skip the loop.
        foreach (var input in extra.Split(',', StringSplitOptions.RemoveEmptyEntries))
            sources.Add(Feed(rep, input, input.StartsWith("Top") ? "T" : "B"));
        foreach (var sw in off.Split(',', StringSplitOptions.RemoveEmptyEntries)) rep.boolValue(sw, false);
        Generate(rep, false, sources.Append(tool.parametricObject!).ToArray());
        Assert.Equal(expected, Placed(rep, withMaker: true));
    }

    [Fact]
    public void Two_hundred_cells_are_read_as_a_hundred_and_fifty_stories()
    {
        var (rep, _, tool) = NewFloors(200, 1f);
        var floor = Feed(rep, "Floor Mesh", "F");
        Generate(rep, false, floor, tool.parametricObject!);
        var a = Addresses(rep);
        // The story count stops at 150 and the top level adds one floor, giving node_0 to
        // node_150. Count and last address together tie the limit to the numbering.
        Assert.Equal(151, a.Count);
        Assert.Equal("node_150", a[^1]);
    }

    [Fact]
    public void Without_a_repeater_tool_nothing_is_generated_and_the_output_stays()
    {
        var (rep, g, tool) = NewFloors(2, 1f);
        var floor = Feed(rep, "Floor Mesh", "F");
        Generate(rep, false, floor, tool.parametricObject!);
        // Two cells give three floors, which shows that this set-up does generate before the link
        // is changed.
        Assert.Equal(3, rep.getParameter("Output Mesh")!.meshes!.Count);

        // Relinking clears the output; what stands there afterwards must survive the pass.
        rep.getParameter("Repeater")!.makeDependentOn(floor.getParameter("Output Mesh")!);
        var before = new List<PFMesh>();
        rep.getParameter("Output Mesh")!.meshes = before;
        Assert.Null(Generate(rep, false, floor));
        Assert.Null(g.repeaterTool);
        Assert.Same(before, rep.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Without_any_source_the_output_is_emptied()
    {
        var (rep, _, tool) = NewFloors(2, 1f);
        var floor = Feed(rep, "Floor Mesh", "F");
        Generate(rep, false, floor, tool.parametricObject!);
        rep.getParameter("Floor Mesh")!.makeIndependent();
        // An empty list is put in place first, so a null found afterwards must have been written
        // by the pass and not by breaking the link. A missing source clears the output, whereas a
        // missing tool leaves it alone.
        rep.getParameter("Output Mesh")!.meshes = new List<PFMesh>();
        Assert.Null(Generate(rep, false, tool.parametricObject!));
        Assert.Null(rep.getParameter("Output Mesh")!.meshes);
    }

    [Fact]
    public void Floors_are_lifted_by_the_active_terrain_and_stories_are_not()
    {
        var (rep, _, tool) = NewFloors(2, 3f);
        var data = new TerrainData { heightmapResolution = 3, size = new Vector3(100f, 10f, 100f) };
        // Height samples are fractions of size.y, so 0.5 on a terrain 10 high means flat ground at
        // 5.
        data.SetHeights(0, 0, new float[,] { { 0.5f, 0.5f, 0.5f }, { 0.5f, 0.5f, 0.5f }, { 0.5f, 0.5f, 0.5f } });
        var terrain = Terrain.CreateTerrainGameObject(data).GetComponent<Terrain>()!;
        // A terrain extends from its corner, so moving a 100 × 100 one by −50 on both axes centres
        // it on the origin, where the repeater stands.
        terrain.transform.position = new Vector3(-50f, 0f, -50f);
        var floor = Feed(rep, "Floor Mesh", "F");
        var story = Feed(rep, "Story Mesh", "S");
        Generate(rep, false, floor, story, tool.parametricObject!);
        // Floors at 0, 3 and 6 rise by 5 to 5, 8 and 11, while the stories keep 0 and 3.
        Assert.Equal("node_0@5 cell_0@0 node_1@8 cell_1@3 node_2@11", Placed(rep));
    }

    [Fact]
    public void The_objects_scale_is_the_floors_whole_scale_and_their_copies_take_it()
    {
        var (rep, g, tool) = NewFloors(1, 2f);
        var floor = Feed(rep, "Floor Mesh", "F");
        var story = Feed(rep, "Story Mesh", "S");
        rep.floatValue("Scale_X", 2f);
        var result = Generate(rep, true, floor, story, tool.parametricObject!)!;

        // With one cell, address 1 is the upper floor. The object's Scale_X shows both in the
        // returned Scale and in the matrix, while the story matrix keeps a length of 1.
        var node = g.localNodeMatrixFromAddress(1);
        Assert.Equal(new Vector3(2f, 1f, 1f), node.Scale);
        Assert.Equal(2f, node.Matrix.MultiplyVector(Vector3.right).x, 4);
        Assert.Equal(1f, g.localCellMatrixFromAddress(0).Matrix.MultiplyVector(Vector3.right).x, 4);

        // Objects without a consumer address are not placed copies and are filtered out.
        // ToDictionary also throws if two copies carry the same address.
        var copies = result.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToDictionary(m => m.consumerAddress!);
        Assert.Equal(new[] { "node_0", "cell_0", "node_1" }, copies.Keys);
        Assert.Equal(2f, copies["node_1"].transform.localScale.x, 4);
        Assert.Equal(1f, copies["cell_0"].transform.localScale.x, 4);
    }

    [Fact]
    public void Jitter_and_the_incremental_rotation_follow_the_level()
    {
        var (rep, g, tool) = NewFloors(3, 2f);
        g.noise = new FixedNoise(0.75f);
        Connect(rep, "Jitter Translation", Jitter(M, "JT", new Vector3(4f, 0f, 0f)).parametricObject!);
        Connect(rep, "Jitter Scale", Jitter(M, "JS", new Vector3(0.4f, 0f, 0f)).parametricObject!);
        rep.floatValue("IncrRotY", 30f);
        // Polling is enough here, because the matrices are asked for by address and no output
        // meshes are needed.
        PollAll(rep, tool.parametricObject!);

        var floor = g.localNodeMatrixFromAddress(2);
        // n·v − v/2 with n = 0.75 and v = 4; the floor scale keeps 1 + 0.75·0.4 − 0.2.
        Assert.Equal(new Vector3(1f, 4f, 0f), PFUtilities.GetPosition(floor.Matrix));
        Assert.Equal(1.1f, floor.Scale.x, 4);
        var turned = floor.Matrix.MultiplyVector(Vector3.forward);
        // Level 2 turns by 2 × 30° = 60°, so the x of the forward vector is sin 60° × 1.1, about
        // 0.953.
        Assert.Equal(Mathf.Sin(60f * Mathf.Deg2Rad) * 1.1f, turned.x, 3);

        // Stories scale from one by the centred offset 0.75·0.4 − 0.2, then turn 30° at story 1.
        var story = g.localCellMatrixFromAddress(1).Matrix;
        // Story 1 stands at 1 × bay 2 and gets the same sideways jitter of 1 as the floor.
        Assert.Equal(new Vector3(1f, 2f, 0f), PFUtilities.GetPosition(story));
        Assert.Equal(1.1f * Mathf.Cos(30f * Mathf.Deg2Rad), story.MultiplyVector(Vector3.right).x, 3);
    }

    /// <summary>
    /// A source is answered for its own kind of address: F at node_2 gives 2 × 2 = 4 and S at
    /// cell_1 gives 1 × 2 = 2. The mismatched pairs must give 0, not the 4 or 2 that the number in
    /// the address alone would yield.
    /// </summary>
    [Theory]
    [InlineData("F", "node_2", 4f)]
    [InlineData("S", "cell_1", 2f)]
    [InlineData("S", "node_2", 0f)]
    [InlineData("F", "cell_1", 0f)]
    public void A_source_is_shown_at_its_selected_level(string which, string address, float height)
    {
        var (rep, g, tool) = NewFloors(3, 2f);
        var floor = Feed(rep, "Floor Mesh", "F");
        var story = Feed(rep, "Story Mesh", "S");
        PollAll(rep, floor, story, tool.parametricObject!);
        var caller = which == "F" ? floor : story;
        caller.selectedConsumer = rep;
        caller.selectedConsumerAddress = address;
        Assert.Equal(height, PFUtilities.GetPosition(g.getLocalConsumerMatrixPerInputSocket(caller, null)).y, 4);
    }

    [Fact]
    public void A_tool_whose_actual_bay_is_not_a_number_places_no_item()
    {
        var (rep, _, tool) = NewFloors(2, 1f);
        var floor = Feed(rep, "Floor Mesh", "F");
        var story = Feed(rep, "Story Mesh", "S");
        // Ordered comparisons with NaN are false, so a test such as bay <= 0 would not catch it.
        // The pass has to end with an empty list, and not null, since Assert.Empty fails on null.
        tool.parametricObject!.floatValue("Actual_Bay", float.NaN);
        Generate(rep, false, floor, story, tool.parametricObject);
        Assert.Empty(rep.getParameter("Output Mesh")!.meshes!);
    }

    [Fact]
    public void Deleting_the_floor_repeater_leaves_its_own_tool_but_takes_a_jitter_tool_that_fed_only_it()
    {
        var (rep, _, tool) = NewFloors(2, 1f);
        var jitter = Jitter(M, "JT", Vector3.one).parametricObject!;
        Connect(rep, "Jitter Translation", jitter);
        PollAll(rep, tool.parametricObject!);
        // Both tools feed this repeater alone, yet they end differently: the jitter tool goes with
        // it, and the repeater tool stays in the model's list.
        M.deletePO(rep);
        Assert.Contains(tool.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(jitter, M.parametricObjects);
    }

    [Fact]
    public void A_model_pass_stacks_a_box_primitive()
    {
        var rep = M.createNode("FloorRepeater", true, null, 0f, 0f)!;
        var toolPO = rep.getParameter("Repeater")!.dependsOn!.parent!;
        // These setters start the ripple that a change in the interface would, unlike the plain
        // writes in NewFloors, so the actual bay is left to the tool to work out.
        toolPO.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(2);
        toolPO.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(3f);
        var box = M.createNode("BoxPrimitive", true, null, 0f, 0f)!;
        rep.getParameter("Floor Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        box.setAltered();
        M.build();

        var g = (FloorRepeater)rep.generator!;
        // The bay is read back from the tool instead of being assumed to equal the 3 entered
        // above. The later check that it is positive keeps the three expected heights distinct.
        float bay = g.repeaterTool!.actualBay;
        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        Assert.Equal(new[] { "node_0", "node_1", "node_2" }, meshes.Select(m => m.subItemAddress));
        Assert.Equal(new[] { 0f, bay, 2 * bay }, meshes.Select(m => PFUtilities.GetPosition(m.transMatrix).y));
        Assert.True(bay > 0f);
        var markers = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null);
        Assert.Equal(new[] { "node_0", "node_1", "node_2" }, markers.Select(m => m.consumerAddress));
    }
}
