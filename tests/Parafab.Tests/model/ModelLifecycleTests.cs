/*
 * Runs a model through whole frames and checks what is generated, drawn, built and destroyed in
 * each. H.Step advances a frame, so start-up and queued deletions take effect there, while
 * H.playing switches between play and edit behaviour. Cubes made by the tests write their names
 * into m_runs when they generate, and the model's events go into m_events; together these show how
 * much work a change caused. Most edit tests begin with ThreeHeadsStarted, mark an object altered
 * and then ask the model to react, in that order. StoredModelTests covers a model that arrives
 * already built.
 */
using Engine;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;

namespace Parafab.Tests.Model;

/// <summary>Enable, start-up, the generation passes, the render list, drawing and the deletion queue.</summary>
public class ModelLifecycleTests : ModelTest
{
    /// <summary>
    /// Shared by all cubes of a test, so it holds the order of generation as well as the names.
    /// </summary>
    private readonly List<string> m_runs = new();
    private readonly List<string> m_events = new();

    public ModelLifecycleTests()
    {
        // The handlers also check the sender and the arguments, so a badly raised event fails even
        // in a test that never reads m_events.
        M.ModelDidGenerate += (m, e) => { Assert.Same(M, m); Assert.NotNull(e); m_events.Add("generated"); };
        M.ModelDidBuild += (m, e) => { Assert.Same(M, m); Assert.NotNull(e); m_events.Add("built"); };
    }

    /// <summary>
    /// Without an input a cube cannot depend on another one, so each is a head of its own and an
    /// edit does not spread.
    /// </summary>
    private PFParametricObject Cube(string name) => Make(M, name, new CubeMaker { runs = m_runs }, withInput: false);

    /// <summary>
    /// Only the first pfRenderMeshCount slots belong to the current list; later ones may be empty
    /// or left over. The result is a copy, so it can be compared after a further pass.
    /// </summary>
    private List<PFMesh> RenderList() => M.pfRenderMeshes.Take(M.pfRenderMeshCount).Select(m => m!).ToList();

    private List<string> Drawn() => RenderList().Select(r => r.makerPO!.Name!).ToList();

    /// <summary>
    /// Only marks the object; the test must still call isAltered or generate on the model.
    /// </summary>
    private static void Edit(PFParametricObject po) => po.setAltered();

    private (PFParametricObject a, PFParametricObject b, PFParametricObject c) ThreeHeadsStarted()
    {
        var heads = (Cube("A"), Cube("B"), Cube("C"));
        // The first step performs the start-up generation. Its runs are cleared so that later
        // assertions see just the work caused by the edit.
        H.Step();
        m_runs.Clear();
        return heads;
    }

    [Fact]
    public void Enabling_relinks_marks_every_object_altered_without_listing_it_and_binds_the_children_by_name()
    {
        var host = new GameObject("Host");
        // The host is inactive while it is assembled, so enabling runs only at SetActive(true),
        // when the children and the object are in place.
        host.SetActive(false);
        foreach (var n in new[] { "generatedGameObjects", "thumbnailLight", "thumbnailCamera" })
            new GameObject(n).transform.SetParent(host.transform, false);
        var m = host.AddComponent<PFModel>();
        var a = GraphBuilder.Node("A");
        m.parametricObjects.Add(a);

        host.SetActive(true);

        Assert.Same(m, a.model);
        Assert.True(a.isAltered);
        // The objects carry the altered mark but are not in the list, which leaves them to the
        // whole pass at start-up instead of a partial one.
        Assert.Empty(m.AlteredPOs!);
        Assert.Equal(5000, m.pfmeshCache!.pfMeshes.Length);
        Assert.Equal("generatedGameObjects", m.generatedGameObjects!.name);
        Assert.Equal("thumbnailLight", m.thumbnailLightGO!.name);
        Assert.Equal("thumbnailCamera", m.thumbnailCameraGO!.name);
        Assert.NotNull(m.pfMat!.mat);
        Assert.NotNull(m.pfTex);
    }

    [Fact]
    public void Scene_start_generates_every_head_into_the_render_list_quietly_and_clears_the_altered_marks()
    {
        var a = Cube("A");
        var b = Cube("B");
        M.renderMode = PFModel.RenderMode.GameObjects;
        H.Step();

        Assert.Equal(new[] { "A", "B" }, Drawn());
        // Start-up fills the render list but raises no event, keeps the chosen render mode and
        // leaves the vertex total at zero.
        Assert.Empty(m_events);
        Assert.False(a.isAltered || b.isAltered);
        Assert.Empty(M.AlteredPOs!);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(0, M.stats_VertCount);
    }

    [Fact]
    public void Editing_one_of_three_heads_regenerates_only_it_and_the_others_keep_showing()
    {
        var (a, b, c) = ThreeHeadsStarted();
        var before = RenderList();

        Edit(b);
        M.isAltered();

        Assert.Equal(new[] { "B" }, m_runs);
        Assert.Equal(new[] { "A", "B", "C" }, Drawn());
        var after = RenderList();
        // A and C keep the very same records, while B's is replaced at its old position, so the
        // drawing order does not change.
        Assert.Same(before[0], after[0]);
        Assert.NotSame(before[1], after[1]);
        Assert.Same(Out(b).meshes![0], after[1]);
        Assert.Same(before[2], after[2]);
        Assert.Equal(new[] { "generated" }, m_events);
        // The total still covers all three equal cubes, not just the regenerated one.
        Assert.Equal(3 * a.m_stats_VertCount, M.stats_VertCount);
    }

    [Fact]
    public void An_integer_edit_ripples_into_a_partial_pass_of_its_object_and_one_generated_event()
    {
        var (_, b, _) = ThreeHeadsStarted();
        var count = b.addParameter(new PFParameter(PFParameter.DataType.Int, PFParameter.ParameterType.GeometryControl, "Count") { intmax = 10 });

        // Setting the value is enough to start the pass; the test makes no call to isAltered or
        // generate.
        count.setValue(3);

        Assert.Equal(3, count.intval);
        Assert.Equal(new[] { "B" }, m_runs);
        Assert.Equal(new[] { "generated" }, m_events);
        Assert.Equal(new[] { "A", "B", "C" }, Drawn());
        Assert.Empty(M.AlteredPOs!);
    }

    [Fact]
    public void An_edit_of_a_built_model_removes_only_the_edited_heads_objects_and_draws_only_what_nothing_built_shows()
    {
        var (a, b, c) = ThreeHeadsStarted();
        M.build();
        var gen = M.generatedGameObjects!;
        // The built tree can hold objects that have no maker, so both the name and a maker guid
        // are required; Single fails if two match.
        GameObject Built(string n) => gen.GetComponentsInChildren<PFGameObject>().Single(g => g.name == n && g.makerPO_GUID != null).gameObject;
        var builtA = Built("A");
        var builtB = Built("B");

        Edit(b);
        M.isAltered();

        // A and C are still shown by their built objects, so drawing them as well would show them
        // twice.
        Assert.Equal(new[] { "B" }, Drawn());
        // During play the removal is only queued. The next step destroys the object and resets the
        // queue to null.
        Assert.Contains(builtB, M.gameObjectsToDelete!);
        H.Step();
        Assert.False(Engine.Object.IsAlive(builtB));
        Assert.True(Engine.Object.IsAlive(builtA));
        Assert.Null(M.gameObjectsToDelete);
    }

    [Fact]
    public void With_nothing_altered_a_generation_is_the_whole_pass_once_per_change()
    {
        var a = Cube("A");
        a.addParameter(PF.Graph.PFParameter.DataType.Float, "Width", 1f);
        Cube("B"); Cube("C");
        H.Step();
        m_runs.Clear();
        M.build();
        var gen = M.generatedGameObjects!;
        H.Step();
        m_runs.Clear();
        m_events.Clear();

        // Asked again and again with nothing changed (a handle held still calls every frame).
        M.isAltered();
        M.isAltered();
        Assert.Empty(m_runs);
        Assert.True(Engine.Object.IsAlive(gen));
        Assert.Equal(new[] { "generated", "generated" }, m_events);
        Assert.Empty(Drawn());   // the built objects show the model

        // A value set without marking anything altered still counts as a change, once.
        a.floatValue("Width", 2f);
        // The first call notices the new width and runs the whole pass; the second finds nothing
        // new and runs nothing.
        M.generate();
        M.generate();
        Assert.Equal(new[] { "A", "B", "C" }, m_runs);
        H.Step();
        // After a whole pass the render list shows everything, so the old built root has to go.
        Assert.False(Engine.Object.IsAlive(gen));
        Assert.Equal(new[] { "A", "B", "C" }, Drawn());

        m_runs.Clear();
        // Marking everything altered forces another run of all three, although no value has
        // changed.
        M.setAllAltered();
        M.generate();
        Assert.Equal(new[] { "A", "B", "C" }, m_runs);
    }

    [Fact]
    public void isAltered_with_regeneration_off_only_sets_the_status_and_without_leave_to_regenerate_only_marks()
    {
        var (a, _, _) = ThreeHeadsStarted();
        M.build();
        m_runs.Clear();
        // With automatic regeneration off, the status falls from Built to Generated, but the built
        // objects stay on view and the model is not marked dirty.
        M.automaticModelRegeneration = false;
        Edit(a);
        M.isAltered();
        Assert.Equal(PFModel.BuildStatus.Generated, M.buildStatus);
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.False(M.isDirty);

        M.automaticModelRegeneration = true;
        // Here the model does switch to drawing meshes and becomes dirty, but the generation
        // itself waits.
        M.canRegenerate = false;
        M.isAltered();
        Assert.True(M.isDirty);
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Empty(m_runs);

        M.canRegenerate = true;
        // The postponed pass runs now. It covers only A, whose altered mark has been waiting since
        // the edit above.
        M.generateIfDirty();
        Assert.Equal(new[] { "A" }, m_runs);
        Assert.False(M.isDirty);
    }

    [Fact]
    public void Outside_play_nothing_is_drawn_removal_is_immediate_and_a_generation_does_not_reopen_regeneration()
    {
        var (_, b, _) = ThreeHeadsStarted();
        M.build();
        var gen = M.generatedGameObjects!;
        var builtB = gen.GetComponentsInChildren<PFGameObject>().First(g => g.makerPO_GUID == b.Guid).gameObject;
        H.playing = false;

        Edit(b);
        M.generate();
        // No step is needed outside play: the built object is gone as soon as generate returns.
        Assert.False(Engine.Object.IsAlive(builtB));
        // The generation leaves canRegenerate off, so the next isAltered can only mark the model
        // dirty.
        Assert.False(M.canRegenerate);
        Edit(b);
        M.isAltered();
        Assert.True(M.isDirty);

        int draws = 0;
        H.Backend.drawing += () => draws += Graphics.queuedCount;
        H.Step();
        Assert.Equal(0, draws);
    }

    [Fact]
    public void The_render_list_holds_at_most_5001_records()
    {
        var mesh = PrimitiveMeshes.Cube();
        M.resetRenderMeshes();
        // One record more than fits: 5002 are offered and 5001 kept. Adding to the full list below
        // must leave the count alone.
        M.addPFMeshes(Enumerable.Range(0, 5002).Select(_ => new PFMesh(mesh)).ToList());
        Assert.Equal(5001, M.pfRenderMeshCount);
        M.addPFMeshes(new List<PFMesh> { new(mesh) });
        Assert.Equal(5001, M.pfRenderMeshCount);
    }

    [Fact]
    public void Drawing_places_each_record_by_the_model_transform_and_uses_its_own_or_the_default_material()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        M.transform.position = new Vector3(3, 0, 0);
        M.transform.localScale = new Vector3(2, 2, 2);
        var own = new Material(Shader.Find("Standard"));
        var a = Cube("A");
        var b = Cube("B");
        H.Step();
        RenderList()[0].mat = own;
        // The offset is taken in model space: 1 along y, scaled by 2 and moved by the model's
        // position (3, 0, 0), ends at (3, 2, 0).
        RenderList()[1].transMatrix = Matrix4x4.Translate(new Vector3(0, 1, 0));

        M.drawMeshesInScene();
        var items = RenderPipeline.Collect(cam);

        Assert.Equal(2, items.Count);
        // The first record has a material of its own and uses it; the second has none and falls
        // back to the model's default.
        Assert.Same(own, items[0].Material);
        Assert.Same(M.pfMat!.mat, items[1].Material);
        Assert.Equal(new Vector3(3, 2, 0), items[1].Matrix.GetPosition());
        Assert.Equal(M.transform.localToWorldMatrix * RenderList()[1].transMatrix, items[1].Matrix);

        // A record of no material of its own shows its maker's, as its built object would.
        var makers = new Material(Shader.Find("Standard"));
        RenderList()[1].makerPO!.pfMat = new PFMaterial { mat = makers };
        M.drawMeshesInScene();
        // The last collected item is the second record of the latest draw. The maker's material
        // now comes before the model's default.
        Assert.Same(makers, RenderPipeline.Collect(cam)[^1].Material);
    }

    [Fact]
    public void A_record_without_material_and_no_default_ends_the_frames_drawing_after_the_records_before_it()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        Cube("A"); Cube("B"); Cube("C");
        H.Step();
        var own = new Material(Shader.Find("Standard"));
        RenderList()[0].mat = own;
        // The third record could be drawn, so a count of 1 shows that drawing stops at the second
        // one and does not merely skip it.
        RenderList()[2].mat = own;
        // A material is sought on the record, its maker and the model, so all three have to be
        // emptied for the second record.
        M.pfMat = null;
        RenderList()[1].mat = null;
        RenderList()[1].makerPO!.pfMat = null;

        int[] perFrame = new int[2];
        int frame = 0;
        // The count is taken while each frame draws: slot 0 for the first step, slot 1 after frame
        // has been raised.
        H.Backend.drawing += () => perFrame[Math.Min(frame, 1)] = RenderPipeline.Collect(cam).Count;
        H.Step(); frame++;
        H.Step();

        Assert.Equal(new[] { 1, 1 }, perFrame);
        // One message per frame: the failure neither stops later frames nor is reported only once.
        Assert.Equal(2, LogLines.Lines.Count(l => l.Contains(PFModel.NoMaterialMessage)));
    }

    /// <summary>
    /// Each On call must raise its own event and no other, so the list repeats the order of the
    /// calls exactly.
    /// </summary>
    [Fact]
    public void The_runtime_handle_events_reach_their_subscribers_with_the_model()
    {
        var seen = new List<string>();
        M.RuntimeHandleDown += (m, e) => seen.Add("down");
        M.RuntimeHandleUp += (m, e) => seen.Add("up");
        M.RuntimeHandleEnter += (m, e) => seen.Add("enter");
        M.RuntimeHandleExit += (m, e) => seen.Add("exit");
        M.OnRuntimeHandleEnter();
        M.OnRuntimeHandleDown();
        M.OnRuntimeHandleUp();
        M.OnRuntimeHandleExit();
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, seen);
    }
}

/// <summary>A model read from a scene file.</summary>
public class StoredModelTests : ModelTest
{
    [Fact]
    public void A_model_stored_built_binds_its_built_child_and_draws_nothing_until_its_next_edit()
    {
        var doc = SceneFile.Parse("""
            { "name": "S", "objects": [
              { "name": "Stored", "components": [ { "type": "PF.Model.PFModel", "renderMode": "GameObjects", "buildStatus": "Built", "precisionLevel": "Millimeter" } ],
                "children": [ { "name": "generatedGameObjects" } ] } ] }
            """, "stored.json")!;
        var root = SceneFiles.Build(doc).Single();
        var m = root.GetComponent<PFModel>()!;
        // Starts at -1 so that a final 0 proves the drawing event was raised with nothing queued.
        int draws = -1;
        H.Backend.drawing += () => draws = Graphics.queuedCount;
        H.Step(2);

        // A log line naming the file would mean that part of the stored text was not accepted.
        Assert.DoesNotContain(LogLines.Lines, l => l.Contains("stored.json"));
        Assert.Equal(PFModel.RenderMode.GameObjects, m.renderMode);
        Assert.Equal(PFModel.BuildStatus.Built, m.buildStatus);
        Assert.Equal(PF.Geometry.PrecisionLevel.Millimeter, m.precisionLevel);
        // The stored child is taken over as the built root, so the model keeps its Built status
        // without generating again.
        Assert.Same(root.transform.Find("generatedGameObjects")!.gameObject, m.generatedGameObjects);
        Assert.Equal(0, draws);
    }
}
