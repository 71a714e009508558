/*
 * Tests the generators that gather meshes from several sources and pass them on: the grouper,
 * which outputs copies under its own matrix and builds one scene tree, and the channel selector,
 * which passes on one input or all of them. Sources are boxes already generated by Box, or
 * extrudes for the whole-model test, and are linked by Feed or addGroupee. Most tests then
 * generate the organizer directly and compare its Output Mesh with the sources, often by X
 * position. A changed Channel reaches the selector only at a poll, so Select polls between setting
 * it and generating.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Generators;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Repeaters;

/// <summary>The grouper and the channel selector, made and generated through the model.</summary>
public class OrganizerTests : ModelTest
{
    private PFParametricObject NewNode(string type) => M.createNode(type, false, null, 0f, 0f)!;

    /// <summary>
    /// The box is generated here with output on, so its meshes and their placement exist before an
    /// organizer reads them. transX moves its meshes alike and so serves as the source's mark in
    /// the gathered output.
    /// </summary>
    private PFParametricObject Box(string name, Vector3 size, int meshes, float transX = 0f)
    {
        var po = RepeaterFixtures.Source(M, name, size, meshes);
        po.floatValue("Trans_X", transX);
        Repoll(po);
        po.generator!.generate(false, po, true);
        return po;
    }

    private static void Repoll(PFParametricObject po)
    {
        // With the flag still set, a poll can return at once and keep the old values, as
        // ProbeSource's does.
        po.generator!.parametersHaveBeenPolled = false;
        po.generator.pollControlValuesFromParmeters();
    }

    /// <summary>
    /// A parameter without meshes reads as an empty list, so a test that expects no output needs no
    /// null case.
    /// </summary>
    private static List<PFMesh> Output(PFParametricObject po) => po.getParameter("Output Mesh")!.meshes ?? new List<PFMesh>();

    /// <summary>A new mesh input of the organizer fed by the source's output (linked the graph's way).</summary>
    private static void Feed(PFParametricObject organizer, PFParametricObject source) =>
        organizer.getOrAddInputMesh().makeDependentOn(source.getParameter("Output Mesh")!);

    /// <summary>
    /// x0 is the square's left edge in world units: 0 and 3 give squares from 0 to 1 and from 3 to
    /// 4, with a gap of 2 between them.
    /// </summary>
    private (PFParametricObject po, PFParameter output) Square(string name, double x0)
    {
        var tree = MesherFixture.Tree(new() { MesherFixture.Square(x0, 0, 1) });
        var (po, output) = MesherFixture.Source(name, tree, null, closed: true);
        // In the model, so relinking the graph keeps the extrudes' links to it.
        po.model = M;
        M.parametricObjects.Add(po);
        return (po, output);
    }

    [Fact]
    public void A_grouper_of_two_extrudes_outputs_both_meshes_placed_by_its_matrix_and_builds_one_tree()
    {
        // The fixture's plans are drawn at 1000 units per world unit.
        M.precisionLevel = PF.Geometry.PrecisionLevel.Kilometer;
        var (_, planA) = Square("PlanA", 0);
        var (_, planB) = Square("PlanB", 3);
        var (a, _) = MesherFixture.Extrude("SlabA", planA, M);
        var (b, _) = MesherFixture.Extrude("SlabB", planB, M);
        var group = NewNode("Grouper");
        group.addGroupee(a);
        group.addGroupee(b);
        group.floatValue("Trans_X", 10f);
        group.floatValue("Rot_Y", 90f);

        M.generateAllMeshes(false);

        // Listed in the order the groupees were added, because the loop below pairs source and
        // grouped mesh by index.
        var own = Output(a).Concat(Output(b)).ToList();
        var grouped = Output(group);
        Assert.NotEmpty(Output(a));
        Assert.NotEmpty(Output(b));
        Assert.Equal(own.Count, grouped.Count);
        for (int i = 0; i < own.Count; i++)
        {
            // Both the record and the mesh inside it must be new objects, not shared with the
            // extrude.
            Assert.NotSame(own[i], grouped[i]);
            Assert.NotSame(own[i].mesh, grouped[i].mesh);
            // The group's matrix stands on the left: a mesh is placed by its own matrix first and
            // then moved with the group.
            AssertMatrix(group.localMatrix * own[i].transMatrix, grouped[i].transMatrix);
        }
        // The two slabs together span x 0 to 4, 1 deep and 2 high.
        Assert.Equal(4f, group.floatValue("SizeX"), 3);
        // The sizes are measured before the group's quarter turn about Y; after it, the length of
        // 4 would lie along Z.
        Assert.Equal(2f, group.floatValue("SizeY"), 3);
        Assert.Equal(1f, group.floatValue("SizeZ"), 3);
        // Only the group draws: its members are drawn through it.
        var drawn = M.pfRenderMeshes.Take(M.pfRenderMeshCount).ToList();
        // Entries past pfRenderMeshCount are left out. The extrudes' own meshes must be missing
        // from the rest, and the order must be the group's.
        Assert.Equal<PFMesh?>(grouped, drawn);

        M.resetGeneratedGameObjects();

        var built = M.generatedGameObjects!.transform;
        // One root for the group, with the two slabs beneath it rather than beside it.
        Assert.Equal(1, built.childCount);
        var root = built.GetChild(0);
        Assert.Equal(group.Name, root.gameObject.name);
        Assert.Equal(2, root.childCount);
        Assert.Equal(new[] { "SlabA", "SlabB" }, new[] { root.GetChild(0).gameObject.name, root.GetChild(1).gameObject.name });
        // The translation sits on the root and isn't turned by Rot_Y: X stays 10 and Z stays 0.
        Assert.Equal(10f, root.localPosition.x, 4);
        Assert.Equal(0f, root.localPosition.z, 4);
    }

    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Reads the matrix by flat index and compares to four decimals, because the expected
        // product is subject to rounding.
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    [Fact]
    public void A_grouper_clones_its_inputs_meshes_in_input_order_with_their_own_placement()
    {
        var two = Box("Two", Vector3.one, 2, transX: 1f);
        var three = Box("Three", Vector3.one, 3, transX: 5f);
        var group = NewNode("Grouper");
        Feed(group, two);
        Feed(group, three);
        // ToList runs the query now. Left deferred, it would read the records after the grouping
        // and compare them with themselves.
        var before = Output(two).Concat(Output(three)).Select(r => r.transMatrix).ToList();

        group.generator!.generate(false, group, true);

        var grouped = Output(group);
        Assert.Equal(5, grouped.Count);
        // Two meshes from the first input, then three from the second, at their sources' Trans_X.
        Assert.Equal(new[] { 1f, 1f, 5f, 5f, 5f }, grouped.Select(r => r.transMatrix.GetPosition().x));
        // The sources' own records are as they were.
        Assert.Equal(before, Output(two).Concat(Output(three)).Select(r => r.transMatrix));
        Assert.DoesNotContain(grouped, r => Output(two).Contains(r) || Output(three).Contains(r));
    }

    /// <summary>
    /// The grouper reuses its mesh copy as long as neither the source nor the copy has changed. The
    /// steps below break these conditions one at a time, then clear the stored results, and check
    /// what the next generation hands out.
    /// </summary>
    [Fact]
    public void A_grouper_copies_a_mesh_met_again_once_and_copies_afresh_what_changed_since()
    {
        var box = Box("Box", Vector3.one, 1);
        var group = NewNode("Grouper");
        Feed(group, box);
        // The same box on two inputs gives two records in the output, which share one mesh copy.
        Feed(group, box);
        var g = group.generator!;
        // Looks the mesh up at each call, so Copy() after a generation gives the current one,
        // while the variable copy keeps the earlier one.
        Mesh Copy(int i = 0) => Output(group)[i].mesh!;
        var source = Output(box)[0].mesh!;
        Vector3[] Raised(Mesh m) => m.vertices.Select(v => v + Vector3.up).ToArray();

        g.generate(false, group, true);
        Assert.Equal(2, Output(group).Count);
        Assert.Same(Copy(0), Copy(1));
        Assert.NotSame(source, Copy());
        var copy = Copy();
        g.generate(false, group, true);
        Assert.Same(copy, Copy());

        // The source changed in place: the group shows what it now holds.
        source.vertices = Raised(source);
        g.generate(false, group, true);
        Assert.NotSame(copy, Copy());
        Assert.Equal(source.vertices, Copy().vertices);

        // A copy changed downstream is not handed out again.
        Copy().vertices = Raised(Copy());
        // The source stands one unit above its start and the changed copy two, so matching the
        // source again shows that the changed copy was dropped.
        g.generate(false, group, true);
        Assert.Equal(source.vertices, Copy().vertices);

        // A whole pass starts cold.
        copy = Copy();
        // Neither mesh has changed since the last generation, so only the clearing can account for
        // a new copy.
        g.clearReusedResults();
        g.generate(false, group, true);
        Assert.NotSame(copy, Copy());
        Assert.Equal(source.vertices, Copy().vertices);
    }

    [Fact]
    public void A_groupee_that_also_feeds_the_groupers_input_is_taken_once()
    {
        var group = NewNode("Grouper");
        var box = Box("Box", Vector3.one, 2);
        var loose = Box("Loose", Vector3.one, 1, transX: 3f);
        group.addGroupee(box);
        group.addGroupee(loose);
        Feed(group, box);

        group.generator!.generate(false, group, true);

        // The box reaches the group as groupee and as input, but its two meshes appear once: two
        // at 0 and one at 3, not five records.
        Assert.Equal(new[] { 0f, 0f, 3f }, Output(group).Select(r => r.transMatrix.GetPosition().x));
    }

    [Theory]
    [InlineData("Grouper", "GrouperHandler", new[] { "Material", "SizeX", "SizeY", "SizeZ", "Output Mesh" })]
    [InlineData("Channeler", "ChannelerHandler", new[] { "Material", "Channel", "Output Mesh" })]
    [InlineData("PhysicsJoiner", "GeneratorHandler3D", new[] { "From Mesh", "To Mesh", "BreakForce", "Output Mesh" })]
    public void New_organizers_have_their_parameters_in_order_after_the_3D_ones(string type, string handler, string[] names)
    {
        var po = NewNode(type);
        var g = Assert.IsAssignableFrom<Organizer>(po.generator);
        Assert.Equal(handler, g.GeneratorHandlerTypeName);
        // Keeps just the listed names in the object's own order, so a missing or misplaced
        // parameter fails while the others are ignored.
        Assert.Equal(names, po.parameters.Select(p => p.Name).Where(names.Contains));
        Assert.True(po.parameters.FindIndex(p => p.Name == "Scale_Z") < po.parameters.FindIndex(p => p.Name == names[0]));
        Assert.Equal(new Color(0.99f, 0.93f, 0.65f, 0.8f), g.GUIColor);
        // The grouper and the selector start without mesh inputs; the joiner has its two.
        Assert.Equal(type == "PhysicsJoiner" ? 2 : 0, po.getAllInputMeshParameters().Count);
    }

    [Fact]
    public void Connecting_a_groupers_only_input_takes_the_sources_size_at_once()
    {
        var box = Box("Box", new Vector3(2f, 3f, 4f), 1);
        var group = NewNode("Grouper");
        // Nothing generates the group here: the link alone writes the three sizes.
        Feed(group, box);
        Assert.Equal(new[] { 2f, 3f, 4f }, new[] { "SizeX", "SizeY", "SizeZ" }.Select(n => group.floatValue(n)));
    }

    [Fact]
    public void A_size_with_an_expression_keeps_its_value_while_the_others_follow_the_bounds()
    {
        var group = NewNode("Grouper");
        var box = Box("Box", new Vector3(2f, 3f, 4f), 1);
        group.getParameter("SizeX")!.expressions = new List<string> { "7" };
        group.floatValue("SizeX", 7f);
        Feed(group, box);
        // Written again after the link, which can set sizes itself, so that the values checked at
        // the end are down to the generation.
        group.floatValue("SizeX", 7f);
        // 9 differs from the box's height of 3, so a 3 afterwards shows that this size was
        // rewritten.
        group.floatValue("SizeY", 9f);

        group.generator!.generate(false, group, true);

        Assert.Equal(7f, group.floatValue("SizeX"));
        Assert.Equal(3f, group.floatValue("SizeY"), 4);
    }

    [Fact]
    public void A_gathered_altered_source_is_regenerated_once_and_leaves_the_altered_list()
    {
        var box = Box("Box", Vector3.one, 1);
        var g = (BoxSource)box.generator!;
        var group = NewNode("Grouper");
        Feed(group, box);
        // The box's output still holds one mesh; the group can receive two only if the box is
        // generated again.
        g.meshCount = 2;
        box.isAltered = true;
        // The flag and the model's list are set together, and the group's generation has to clear
        // both.
        M.setAltered(box);
        int before = g.prototypesMade;

        var made = group.generator!.generate(true, group, true);

        Assert.False(box.isAltered);
        Assert.DoesNotContain(box, M.AlteredPOs!);
        Assert.Equal(2, Output(group).Count);
        // One scene object of the source, under the group's; none left loose in the scene.
        Assert.Equal(before + 1, g.prototypesMade);
        Assert.NotNull(made);
        Assert.Equal(1, made!.transform.childCount);
    }

    /// <summary>
    /// Three source meshes are merged into one, so the mesh sits on the group's own object and
    /// there are no children.
    /// </summary>
    [Fact]
    public void A_grouper_that_combines_its_meshes_builds_one_scene_object_with_a_collider()
    {
        var group = NewNode("Grouper");
        group.combineMeshes = true;
        Feed(group, Box("A", Vector3.one, 1));
        Feed(group, Box("B", Vector3.one, 2, transX: 3f));

        var made = group.generator!.generate(true, group, true);

        Assert.NotNull(made);
        Assert.Equal(0, made!.transform.childCount);
        Assert.NotNull(made.GetComponent<MeshFilter>()?.sharedMesh);
        Assert.NotNull(made.GetComponent<Collider>());
    }

    private (PFParametricObject sel, PFParametricObject[] sources) Selector()
    {
        var sel = NewNode("Channeler");
        // Count and offset differ per source: Red is one mesh at 1, Green two at 2, Blue three at
        // 3. The list of X values therefore tells which inputs were passed on.
        var sources = new[] { Box("Red", Vector3.one, 1, 1f), Box("Green", Vector3.one, 2, 2f), Box("Blue", Vector3.one, 3, 3f) };
        foreach (var s in sources) Feed(sel, s);
        return (sel, sources);
    }

    private static void Select(PFParametricObject sel, int channel)
    {
        sel.intValue("Channel", channel);
        Repoll(sel);
        sel.generator!.generate(false, sel, true);
    }

    /// <summary>
    /// With three inputs, channels 0 to 2 pick one of them and 3 means all. 4 lies past that and
    /// gives an empty output, neither an error nor the last input.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f })]
    [InlineData(1, new[] { 2f, 2f })]
    [InlineData(3, new[] { 1f, 2f, 2f, 3f, 3f, 3f })]
    [InlineData(4, new float[0])]
    public void A_channel_selector_passes_on_the_chosen_input_or_all(int channel, float[] xs)
    {
        var (sel, _) = Selector();
        Select(sel, channel);
        // The labels are the names of the sources in input order, with All added last.
        Assert.Equal(new[] { "Red", "Green", "Blue", "All" }, sel.getParameter("Channel")!.optionLabels);
        Assert.Equal(xs, Output(sel).Select(r => r.transMatrix.GetPosition().x));
    }

    /// <summary>
    /// Without inputs the generation leaves the output parameter alone, so the very same list is
    /// still there with its one mesh.
    /// </summary>
    [Fact]
    public void A_channel_selector_without_mesh_inputs_keeps_its_previous_output()
    {
        var sel = NewNode("Channeler");
        var kept = new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) { makerPO = sel } };
        sel.getParameter("Output Mesh")!.meshes = kept;
        Select(sel, 0);
        Assert.Same(kept, sel.getParameter("Output Mesh")!.meshes);
        Assert.Single(kept);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 5f)]
    public void A_new_channel_selector_starts_on_channel_1(int inputs, float expectedX)
    {
        var sel = NewNode("Channeler");
        Feed(sel, Box("One", Vector3.one, 1));
        if (inputs > 1) Feed(sel, Box("Two", Vector3.one, 1, 5f));
        // The test sets no Channel, so the poll takes up the value the selector was created with.
        Repoll(sel);
        sel.generator!.generate(false, sel, true);
        Assert.Equal(1, ((Channeler)sel.generator).channel);
        // One input: channel 1 is "All". Two: the second input alone.
        Assert.Equal(new[] { expectedX }, Output(sel).Select(r => r.transMatrix.GetPosition().x));
    }

    [Fact]
    public void A_script_set_channel_takes_effect_at_the_next_poll()
    {
        var (sel, _) = Selector();
        sel.code = "set Channel 2";
        // This generation still uses the 0 given by Select, although the script has set the
        // parameter to 2 by the time it ends.
        Select(sel, 0);
        Assert.Equal(new[] { 1f }, Output(sel).Select(r => r.transMatrix.GetPosition().x));
        Assert.Equal(2, sel.intValue("Channel"));

        // This poll brings the 2 into the generator, which then passes on Blue's three meshes.
        Repoll(sel);
        sel.generator!.generate(false, sel, true);
        Assert.Equal(new[] { 3f, 3f, 3f }, Output(sel).Select(r => r.transMatrix.GetPosition().x));
    }
}
