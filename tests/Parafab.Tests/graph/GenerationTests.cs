/*
 * Exercises generation over small graphs of linked objects, from marking an object altered to the
 * mesh records that the model draws. A test builds its graph with Cube, Pass and Feed, runs a
 * model pass or calls one object directly, and then compares m_runs, the output parameters and
 * RenderList with what it expects. The generators made here write into m_runs, so its contents
 * show both the order and the number of runs. Tests that call generateOutputNow themselves first
 * give the model a visitedPOs list, or run a whole pass before it. Later tests call the finish
 * methods with hand-made records, so placement, filtering and statistics are checked without a
 * generator run.
 */
using Engine;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Graph.TestGenerators;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Upstream-first generation through the model's passes, the finish steps and the drawing rule.</summary>
public class GenerationTests : ModelTest
{
    /// <summary>
    /// Shared by the generators that Cube and Pass create, so one list holds the run order across
    /// objects. xUnit constructs the class anew for each test, so a test starts with an empty list.
    /// </summary>
    private readonly List<string> m_runs = new();

    /// <summary>
    /// The material has to exist before a test body starts: some tests dereference M.pfMat to
    /// compare materials or to set a density.
    /// </summary>
    public GenerationTests() => M.assertDefaultMaterial();

    /// <summary>
    /// A source object: it is made without a mesh input, so it can stand at the head of a chain but
    /// cannot be the second argument of Feed.
    /// </summary>
    private PFParametricObject Cube(string name) => Make(M, name, new CubeMaker { runs = m_runs }, withInput: false);

    private PFParametricObject Pass(string name) => Make(M, name, new PassMesher { runs = m_runs });

    /// <summary>
    /// Data flows from a to b, but the link is made on b's input, which is told to depend on a's
    /// output.
    /// </summary>
    private static void Feed(PFParametricObject a, PFParametricObject b) => In(b).makeDependentOn(Out(a));

    /// <summary>
    /// Entries of pfRenderMeshes past pfRenderMeshCount do not belong to the current list, so the
    /// count bounds what is read. The result is a copy that later passes do not change.
    /// </summary>
    private List<PFMesh> RenderList() => M.pfRenderMeshes.Take(M.pfRenderMeshCount).Select(m => m!).ToList();

    [Fact]
    public void A_chain_generates_upstream_first_and_each_object_once_per_pass()
    {
        var a = Cube("A");
        var b = Pass("B");
        var c = Pass("C");
        Feed(a, b);
        Feed(b, c);
        M.generateAllMeshes(false);
        Assert.Equal("A,B,C", string.Join(",", m_runs));
        // Without this the second pass would append to the first, and the later comparison would
        // see six names instead of three.
        m_runs.Clear();

        a.setAltered();
        Assert.True(a.isAltered && b.isAltered && c.isAltered);
        // The list has to hold the consumers behind their sources, since the following pass is
        // expected to run A, B, C in that order.
        Assert.Equal(new[] { a, b, c }, M.AlteredPOs);
        M.generateAlteredPOs();

        Assert.Equal("A,B,C", string.Join(",", m_runs));
        Assert.False(a.isAltered || b.isAltered || c.isAltered);
        Assert.Empty(M.AlteredPOs!);
        // Only the head draws; A and B show through their consumers.
        var drawn = Assert.Single(RenderList());
        Assert.Same(c, drawn.makerPO);
        Assert.Same(drawn, Assert.Single(Out(c).meshes!));
    }

    [Fact]
    public void Marking_altered_reaches_objects_fed_through_another_objects_input()
    {
        var a = Cube("A");
        var b = Pass("B");
        var d = Pass("D");
        Feed(a, b);
        // D hangs on B's input instead of on an output, so a walk that followed outputs alone
        // would stop at B and leave D stale.
        In(d).makeDependentOn(In(b));
        a.setAltered();
        Assert.True(d.isAltered);
        Assert.Equal(new[] { a, b, d }, M.AlteredPOs);
    }

    [Fact]
    public void A_visited_object_runs_again_only_when_forced_or_not_rendering_to_its_output()
    {
        var a = Cube("A");
        // Generating one object outside a model pass needs this list. The first call enters A in
        // it, which is why the next plain call is turned away.
        M.visitedPOs = new List<PFParametricObject>();
        a.generateOutputNow(false, a);
        // The last two arguments decide about a repeat. Output with no force (true, false) returns
        // null and runs nothing; (false, false) and (true, true) both run, which brings the count
        // from 1 to 3. The run that does not render to the output leaves its single record in
        // temporaryOutputMeshes.
        Assert.Null(a.generateOutputNow(false, a, true, false));
        Assert.Single(m_runs);
        a.generateOutputNow(false, a, false, false);
        a.generateOutputNow(false, a, true, true);
        Assert.Equal(3, m_runs.Count);
        Assert.Single(a.temporaryOutputMeshes!);
    }

    [Fact]
    public void An_inactive_object_clears_its_outputs_and_stays_altered()
    {
        var a = Cube("A");
        M.generateAllMeshes(false);
        Assert.NotNull(Out(a).meshes);
        a.boolValue("Enabled", false);
        // Values are read once until this flag is cleared, so without the reset the poll would not
        // see the changed Enabled value.
        a.generator!.parametersHaveBeenPolled = false;
        a.generator.pollControlValuesFromParmeters();
        a.isAltered = true;

        Assert.Null(a.generateOutputNow(false, a));
        Assert.Null(Out(a).meshes);
        Assert.Null(Out(a).mesh);
        Assert.True(a.isAltered);
        // The one recorded run belongs to generateAllMeshes; the call on the disabled object
        // returned before its generator ran.
        Assert.Single(m_runs);
    }

    /// <summary>
    /// A is grouped under G and also fed by G, so following the input upstream would lead from the
    /// groupee back into its own grouper. Both are marked altered, so G is not passed over merely
    /// for being up to date.
    /// </summary>
    [Fact]
    public void A_grouper_is_not_regenerated_from_its_groupee()
    {
        var g = Pass("G");
        var a = Pass("A");
        g.addGroupee(a);
        Feed(g, a);
        g.isAltered = a.isAltered = true;
        M.visitedPOs = new List<PFParametricObject>();
        a.generateOutputNow(false, a);
        Assert.Equal("A", string.Join(",", m_runs));
    }

    /// <summary>
    /// The texts are more than labels: Drawing_rule switches on them and tests how they end, so a
    /// reworded case must be changed there too. "feeds nothing" needs no branch, as a bare cube is
    /// already in that state.
    /// </summary>
    public static IEnumerable<object[]> DrawingRuleCases() => new[]
    {
        new object[] { "feeds nothing", true },
        new object[] { "feeds an instance", true },
        new object[] { "feeds a grouper and an instance", false },
        new object[] { "feeds a mesher", false },
        new object[] { "is 2D", false },
        new object[] { "is grouped", false },
        new object[] { "is grouped, asked by its grouper", true },
        new object[] { "has no output", true },
    };

    [Theory]
    [MemberData(nameof(DrawingRuleCases))]
    public void Drawing_rule(string setup, bool draws)
    {
        var po = setup == "is 2D" ? Make(M, "S", new FlatShape()) : Cube("A");
        switch (setup)
        {
            case "feeds an instance":
                In(Node("I", "Instance")).makeDependentOn(Out(po));
                break;
            case "feeds a grouper and an instance":
                In(Node("I", "Instance")).makeDependentOn(Out(po));
                In(Node("G", "Grouper")).makeDependentOn(Out(po));
                break;
            case "feeds a mesher":
                Feed(po, Pass("B"));
                break;
            case "is grouped":
            case "is grouped, asked by its grouper":
                Node("G", "Grouper").addGroupee(po);
                break;
            case "has no output":
                po.removeParameter(Out(po));
                // Binding again after the removal makes the generator take up its references from
                // the parameters that are left.
                po.generator!.pollInputParmetersAndSetUpLocalReferences();
                break;
        }
        // The argument tells the rule that the grouper is asking. It is true just for the text
        // that ends in "grouper"; "feeds a grouper and an instance" ends differently and so passes
        // false.
        Assert.Equal(draws, po.shouldRenderSelf(setup.EndsWith("grouper", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Five records cover one case apiece: plain, trigger maker, no mesh, own transform, and no
    /// maker. Records 0 and 3 reach the output and the render list, while the trigger's record and
    /// the one without a maker are still placed.
    /// </summary>
    [Fact]
    public void Finishing_several_records_places_each_skips_triggers_and_a_missing_mesh()
    {
        var a = Cube("A");
        a.localMatrix = Matrix4x4.Translate(new Vector3(0, 10, 0));
        var trigger = Cube("T");
        trigger.isTrigger = true;
        var recs = new List<PFMesh>
        {
            new(PrimitiveMeshes.Cube()) { makerPO = a },
            new(PrimitiveMeshes.Cube()) { makerPO = trigger },
            new((Mesh?)null) { makerPO = a },
            new(PrimitiveMeshes.Cube(), Matrix4x4.Translate(Vector3.one)) { makerPO = a },
            new(PrimitiveMeshes.Cube()),
        };

        a.finishMultiPFMeshAndOutput(recs, true);

        Assert.Equal(new[] { recs[0], recs[3] }, Out(a).meshes);
        Assert.Equal(new[] { recs[0], recs[3] }, RenderList());
        Assert.Equal(new Vector3(0, 10, 0), recs[1].transMatrix.GetPosition());
        // The record's own offset is kept and the object's placement is added: (1, 1, 1) and (0,
        // 10, 0) give (1, 11, 1).
        Assert.Equal(new Vector3(1, 11, 1), recs[3].transMatrix.GetPosition());
        Assert.Equal(new Vector3(0, 10, 0), recs[4].transMatrix.GetPosition());
        // Statistics count the two accepted cubes, 2 × 24 vertices and 2 × 12 triangles.
        Assert.Equal((48, 24), (a.m_stats_VertCount, a.m_stats_TriangleCount));
        // The message counts records from one, so "record 3" is recs[2].
        Assert.Single(LogLines.Lines, l => l.Contains("A: output record 3 has no mesh"));
    }

    /// <summary>
    /// With false as second argument the records go to temporaryOutputMeshes unfiltered: even the
    /// one without a mesh is kept and placed.
    /// </summary>
    [Fact]
    public void Finishing_to_the_temporary_output_leaves_the_output_and_render_list_alone()
    {
        var a = Cube("A");
        a.localMatrix = Matrix4x4.Translate(Vector3.one);
        var recs = new List<PFMesh> { new((Mesh?)null), new(PrimitiveMeshes.Cube()) };
        a.finishMultiPFMeshAndOutput(recs, false);
        Assert.Equal(recs, a.temporaryOutputMeshes);
        Assert.All(recs, r => Assert.Equal(Vector3.one, r.transMatrix.GetPosition()));
        Assert.Empty(Out(a).meshes!);
        Assert.Equal(0, M.pfRenderMeshCount);
    }

    /// <summary>
    /// Both finish methods must cope with a missing output: they report it through the log and add
    /// nothing to the render list, instead of throwing.
    /// </summary>
    [Fact]
    public void Finishing_without_an_output_parameter_says_so()
    {
        var a = Cube("A");
        a.removeParameter(Out(a));
        a.generator!.pollInputParmetersAndSetUpLocalReferences();
        a.finishMultiPFMeshAndOutput(new List<PFMesh> { new(PrimitiveMeshes.Cube()) { makerPO = a } }, true);
        a.finishSingleMeshAndOutput(PrimitiveMeshes.Cube(), Matrix4x4.identity);
        Assert.Contains(PFParametricObject.NoOutputParameterMessage, LogLines.Lines);
        Assert.Equal(0, M.pfRenderMeshCount);
    }

    [Fact]
    public void A_single_mesh_takes_the_objects_placement_material_and_bounds()
    {
        var a = Cube("A");
        a.addParameter(DataType.Bool, "rot_Y_Rand", true);
        a.localMatrix = Matrix4x4.Translate(new Vector3(3, 0, 0));
        var mesh = PrimitiveMeshes.Cube(2f);

        // The matrix passed in moves by 50, yet the record ends up at (3, 0, 0): placement comes
        // from the object's localMatrix.
        a.finishSingleMeshAndOutput(mesh, Matrix4x4.Translate(Vector3.one * 50));

        var rec = Assert.Single(Out(a).meshes!);
        Assert.Equal(new Vector3(3, 0, 0), rec.transMatrix.GetPosition());
        Assert.Same(M.pfMat!.mat, rec.mat);
        Assert.Equal(("A", true), (rec.name, rec.rot_Y_rand));
        Assert.Same(a, rec.makerPO);
        Assert.Equal(Vector3.one * 2, a.m_bounds.size);
        Assert.Equal((24, 12), (a.m_stats_VertCount, a.m_stats_TriangleCount));
        Assert.Same(rec, Assert.Single(RenderList()));

        // A ready-made record is output as the same instance and keeps its name, but its transform
        // is overwritten with the object's. It also replaces the earlier record instead of joining
        // it.
        var own = new PFMesh(PrimitiveMeshes.Cube()) { name = "kept" };
        a.finishSinglePFMeshAndOutput(own);
        Assert.Same(own, Assert.Single(Out(a).meshes!));
        Assert.Equal(("kept", a.localMatrix), (own.name, own.transMatrix));
        Assert.Equal(a.localMatrix, a.transMatrix);
    }

    /// <summary>
    /// The instance is linked before B, so getting B back shows that instances are passed over and
    /// not merely outranked by link order.
    /// </summary>
    [Fact]
    public void Consumers_skip_instances_and_the_selection_walk_stops_at_its_governor()
    {
        var a = Cube("A");
        In(Node("I", "Instance")).makeDependentOn(Out(a));
        var b = Pass("B");
        Feed(a, b);
        Assert.Same(b, a.getConsumer(null));
        Assert.Same(b, a.getSelectedConsumer());

        var chain = new List<PFParametricObject> { a, b };
        for (int i = 0; i < 301; i++)
        {
            var n = Pass("P" + i);
            Feed(chain[^1], n);
            chain.Add(n);
        }
        // Clears what earlier calls selected, so that whatever is set afterwards comes from the
        // one walk below.
        foreach (var po in chain) po.selectedConsumer = null;
        // The chain has 303 objects. Depth 0 sets the consumer of chain[301], and depth 300 that
        // of chain[1], which is b. The next step would set a's, but the governor stops there, so a
        // keeps null.
        chain[^1].setSelectedConsumerOfAllInputs(0);
        Assert.Contains(PFParameter.GovernorHitMessage, LogLines.Lines);
        Assert.Same(chain[^1], chain[^2].selectedConsumer);
        Assert.Same(chain[2], b.selectedConsumer);
        Assert.Null(a.selectedConsumer);
    }

    [Fact]
    public void Source_queries()
    {
        var a = Cube("A");
        var b = Pass("B");
        Assert.Null(b.getSourcePO());
        Assert.False(b.hasInputMeshReady("Input Mesh"));
        Feed(a, b);
        Assert.Same(a, b.getSourcePO());
        Assert.Same(a, b.getSourcePObyParameterName("Input Mesh"));
        Assert.Null(b.getSourcePObyParameterName("nope"));
        // A connected mesh input counts as ready here although the test has not generated A.
        Assert.True(b.hasInputMeshReady("Input Mesh"));

        var shape = Make(M, "S", new FlatShape());
        var user = Pass("U");
        var plan = user.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "Plan Spline"));
        plan.makeDependentOn(shape.getParameter("Output"));
        // A spline input is stricter than a mesh input: the link alone is not enough, the source
        // must also hold paths. One path without points already satisfies it.
        Assert.False(user.hasInputSplineReady("Plan Spline"));
        shape.getParameter("Output")!.paths = new List<List<PF.Geometry.IntPoint>> { new() };
        Assert.True(user.hasInputSplineReady("Plan Spline"));
        Assert.Same(shape, user.getSourcePO());
    }

    [Fact]
    public void Two_objects_generate_into_the_render_list_and_build_into_a_falling_body()
    {
        var a = Cube("A");
        var b = Pass("B");
        Feed(a, b);
        b.isRigidbody = true;
        b.colliderType = PF.Geometry.ColliderType.Box;
        M.pfMat!.density = 2f;

        M.generateAllMeshes(false);
        var drawn = Assert.Single(RenderList());
        Assert.Same(b, drawn.makerPO);

        // The pass has already visited B, so a fresh list is needed for the unforced call to run
        // it again, this time with true first to build game objects.
        M.visitedPOs = new List<PFParametricObject>();
        var root = b.generateOutputNow(true, b, true, false)!;
        Assert.NotNull(root);
        var box = root.GetComponent<BoxCollider>()!;
        Assert.Equal(Vector3.one, box.size);
        var rb = root.GetComponent<Rigidbody>()!;
        // A unit cube has volume 1, so density 2 gives mass 2.
        Assert.Equal(2f, rb.mass, 3);
        Assert.Equal(b.Guid, root.GetComponent<PFGameObject>()!.makerPO_GUID);

        root.transform.position = new Vector3(0, 5, 0);
        H.Step(30);
        Assert.True(root.transform.position.y < 4.5f, $"the body stayed at {root.transform.position}");
    }
}
