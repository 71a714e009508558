/*
 * Drives models through stepped frames, generate passes and builds, then compares the preview, the
 * built objects and the events raised. Typically a test steps once to get a preview, marks a node
 * with setAltered and calls generate or build. Preview and BuiltFilter then fetch one maker's
 * result in its drawn or built form. Each model has its own path scale, but generators read it
 * from one static precision, so a pass must set that precision before any generator runs.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;
using static Parafab.Tests.Model.LifecycleFixtures;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>Builds, the auto-build step and its stopwatch, trail heads, precision and the volume of a build.</summary>
public class ModelBuildTests : ModelTest
{
    /// <summary>
    /// Holds event names in the order raised. xUnit creates a new instance for each test, so the
    /// list starts empty; tests with several phases clear it between them.
    /// </summary>
    private readonly List<string> m_events = new();

    public ModelBuildTests()
    {
        M.ModelDidGenerate += (m, e) => m_events.Add("generated");
        M.ModelDidBuild += (m, e) => m_events.Add("built");
    }

    private PFParametricObject Cube(string name) => Make(M, name, new CubeMaker(), withInput: false);

    /// <summary>
    /// Reads only the first pfRenderMeshCount slots, the part of the buffer in use. Single throws
    /// if the maker has no record there or more than one.
    /// </summary>
    private static PFMesh Preview(PFModel m, PFParametricObject maker) =>
        m.pfRenderMeshes.Take(m.pfRenderMeshCount).Single(r => r!.makerPO == maker)!;

    /// <summary>
    /// Finds the built mesh through the GUID on its PFGameObject marker; a filter without a marker
    /// compares as null and is passed over.
    /// </summary>
    private static MeshFilter BuiltFilter(PFModel m, PFParametricObject maker) =>
        m.generatedGameObjects!.GetComponentsInChildren<MeshFilter>().Single(f => f.GetComponent<PFGameObject>()?.makerPO_GUID == maker.Guid);

    [Fact]
    public void A_build_makes_one_tree_per_trail_head_under_a_new_child_and_reports_volume_and_mass()
    {
        var a = Cube("A");
        var b = Cube("B");
        a.isRigidbody = b.isRigidbody = true;
        H.Step();
        // A container planted by hand plays the result of an earlier build, so the test can see it
        // replaced rather than added to.
        var stale = new GameObject("generatedGameObjects");
        stale.transform.SetParent(M.transform, false);
        M.generatedGameObjects = stale;

        M.build();
        // Gives a destroy that waits for the end of the frame time to take effect before the
        // liveness check.
        H.Step();

        Assert.False(Engine.Object.IsAlive(stale));
        var gen = M.generatedGameObjects!;
        Assert.Same(M.transform, gen.transform.parent);
        Assert.Equal(new[] { "A", "B" }, gen.transform.Cast<Transform>().Select(t => t.name));
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Equal(new[] { "generated", "built" }, m_events);
        var markers = gen.GetComponentsInChildren<PFGameObject>();
        // Without this check the sums below could agree at zero and prove nothing.
        Assert.True(M.mass > 0f);
        Assert.Equal(markers.Sum(g => g.mass), M.mass, 4);
        Assert.Equal(markers.Sum(g => g.volume), M.volume, 4);

        // Built mode draws nothing itself.
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // Starts at -1 so that the final comparison with 0 also fails if the drawing event is
        // never raised.
        int drawn = -1;
        H.Backend.drawing += () => drawn = Graphics.queuedCount;
        H.Step();
        Assert.Equal(0, drawn);
    }

    [Fact]
    public void A_scaled_and_turned_model_builds_a_2D_fed_slab_at_the_size_and_place_it_previews()
    {
        // Position, turn and scale all differ from their defaults, so a build that drops or
        // doubles any of them misses the preview's box.
        M.transform.position = new Vector3(4, 1, -2);
        M.transform.rotation = Quaternion.Euler(0, 30, 0);
        M.transform.localScale = new Vector3(2, 2, 2);
        var (_, slab) = SquareAndSlab(M);
        H.Step();
        Assert.Equal(PFModel.DefaultPathScale, M.pathScale);
        var rec = Preview(M, slab);
        // The record's matrix is relative to the model, so the model's own matrix goes in front.
        // The boxes are taken before the build, which changes the scale and regenerates the
        // meshes.
        var previewMatrix = M.transform.localToWorldMatrix * rec.transMatrix;
        var (previewCenter, previewSize) = WorldBox(rec.drawMesh!, previewMatrix);

        // Only the slab is edited: its source's paths were made at the start-up scale.
        slab.setAltered();
        M.build();

        var mf = BuiltFilter(M, slab);
        var (builtCenter, builtSize) = WorldBox(mf.sharedMesh!, mf.transform.localToWorldMatrix);
        // The build moved the model to a new scale. Had the slab read the square's old paths at
        // it, its width would be off by the ratio of the two scales, which the size comparison
        // below catches.
        Assert.Equal(10000, M.pathScale);
        Assert.True((previewSize - builtSize).magnitude < 1e-3f, $"preview {previewSize}, built {builtSize}");
        Assert.True((previewCenter - builtCenter).magnitude < 1e-3f, $"preview at {previewCenter}, built at {builtCenter}");
        // The 2-unit square at the model scale of 2.
        Assert.True(Math.Max(previewSize.x, Math.Max(previewSize.y, previewSize.z)) > 3.9f, $"preview {previewSize}");
    }

    [Fact]
    public void Each_model_runs_its_passes_at_its_own_scale_and_a_change_of_scale_regenerates_the_whole_graph()
    {
        var (_, slabA) = SquareAndSlab(M, "a");
        var other = new GameObject("Other").AddComponent<PFModel>();
        // This precision level makes the second model build at 1000000 while the first builds at
        // 10000, so a scale leaking between them shows up as a wrong width.
        other.precisionLevel = PrecisionLevel.Millimeter;
        var (_, slabB) = SquareAndSlab(other, "b");
        H.Step();

        M.build();
        // Building this model last means the next pass of M has to bring back M's own scale first.
        other.build();
        Assert.Equal(10000, M.pathScale);
        Assert.Equal(1000000, other.pathScale);

        // Each later edit touches only the consumer, whose source's paths stay at its model's scale.
        slabA.setAltered();
        M.generate();
        slabB.setAltered();
        other.generate();
        float Width(PFModel m, PFParametricObject s) => Preview(m, s).drawMesh!.bounds.size.x;
        // The square's side is stored as 2 × 10000 = 20000 units. Read at the other model's
        // 1000000 it would measure 0.02.
        Assert.Equal(2f, Width(M, slabA), 3);
        // Here the side is 2000000 units; read at 10000 it would measure 200.
        Assert.Equal(2f, Width(other, slabB), 3);
        Assert.Equal(1000000, other.pathScale);

        // Back to the real-time scale: the next pass regenerates everything at it.
        M.setRealtimePrecision();
        slabA.setAltered();
        M.generate();
        Assert.Equal(1000, M.pathScale);
        // Only the slab was altered, so this width shows that the square was redone too: its old
        // 20000 units read at 1000 would give 20.
        Assert.Equal(2f, Width(M, slabA), 3);
    }

    [Fact]
    public void Auto_build_builds_when_on_and_previews_with_a_log_line_when_off()
    {
        Cube("A");
        H.Step();
        M.autobuild();
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Equal(new[] { "generated", "built" }, m_events);

        m_events.Clear();
        M._autoBuild = false;
        M.autobuild();
        Assert.Equal(PFModel.RenderMode.DrawMesh, M.renderMode);
        Assert.Equal(new[] { "generated" }, m_events);
        Assert.Contains(PFModel.AutobuildMessage, LogLines.Lines);

        // With auto-build still off, buildAll stops at a preview, while buildModel switches to
        // built objects regardless. buildModel raises neither event, so the list keeps its single
        // entry.
        m_events.Clear();
        M.buildAll();
        Assert.Equal(new[] { "generated" }, m_events);
        M.buildModel();
        Assert.Equal(PFModel.RenderMode.GameObjects, M.renderMode);
        Assert.Empty(m_events.Skip(1));
    }

    [Fact]
    public void A_delayed_auto_build_runs_once_on_the_first_frame_past_500_ms_and_each_request_restarts_the_wait()
    {
        Cube("A");
        H.Step();
        M.autobuildDelayed(0);
        H.Step(20);
        // Restarts the wait after 20 frames. The 30 frames that follow make 50 since the first
        // request, yet nothing is built; the 31st frame after this request fires it. Without the
        // restart the build would already have run.
        M.autobuildDelayed(0);
        H.Step(30);
        Assert.Empty(m_events);
        Assert.NotNull(M.autoBuildStopwatch);
        H.Step();
        Assert.Equal(new[] { "generated", "built" }, m_events);
        Assert.Null(M.autoBuildStopwatch);
        // The cleared stopwatch is what keeps later frames from building again.
        H.Step(60);
        Assert.Equal(2, m_events.Count);
    }

    [Fact]
    public void The_deletion_queue_waits_while_the_model_shows_built_objects()
    {
        var a = Cube("A");
        H.Step();
        M.build();
        var builtA = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>().First(g => g.makerPO_GUID == a.Guid).gameObject;
        a.setAltered();
        M.generate();
        // Regenerating does not destroy the old built object at once but queues it; the render
        // mode then decides when the queue is emptied.
        Assert.Contains(builtA, M.gameObjectsToDelete!);

        M.setRenderMode(PFModel.RenderMode.GameObjects);
        H.Step(3);
        Assert.True(Engine.Object.IsAlive(builtA));
        M.setRenderMode(PFModel.RenderMode.DrawMesh);
        H.Step();
        Assert.False(Engine.Object.IsAlive(builtA));
    }

    /// <summary>
    /// A node stays a trail head while it is ungrouped and its consumers are only instances and
    /// replicants. One consumer of another kind is enough to end that, as the instance and grouper
    /// pair shows.
    /// </summary>
    public static IEnumerable<object[]> TrailHeadCases() => new[]
    {
        new object[] { "feeds nothing", true },
        new object[] { "feeds an instance and a replicant", true },
        new object[] { "feeds an instance and a grouper", false },
        new object[] { "feeds a mesher", false },
        new object[] { "is grouped", false },
    };

    [Theory]
    [MemberData(nameof(TrailHeadCases))]
    public void Trail_heads(string setup, bool isTrailhead)
    {
        var po = Cube("A");
        // "feeds nothing" matches no case on purpose: the lone cube is already the whole setup.
        switch (setup)
        {
            case "feeds an instance and a replicant":
                GraphBuilder.In(Node("I", "Instance")).makeDependentOn(Out(po));
                GraphBuilder.In(Node("R", "Replicant")).makeDependentOn(Out(po));
                break;
            case "feeds an instance and a grouper":
                GraphBuilder.In(Node("I", "Instance")).makeDependentOn(Out(po));
                GraphBuilder.In(Node("G", "Grouper")).makeDependentOn(Out(po));
                break;
            case "feeds a mesher":
                In(Make(M, "B", new PassMesher())).makeDependentOn(Out(po));
                break;
            case "is grouped":
                Node("G", "Grouper").addGroupee(po);
                break;
        }
        Assert.Equal(isTrailhead, M.isTrailhead(po));
    }

    [Fact]
    public void Underground_bodies_turn_kinematic_only_among_the_models_own_built_objects()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(100, 10, 100) };
        var terrain = Terrain.CreateTerrainGameObject(data);
        terrain.transform.position = new Vector3(-50, 0, -50);
        var elsewhere = new GameObject("Elsewhere");
        // At y = -5 this body lies below the terrain, whose base is at 0, and within its -50 to 50
        // span. Position alone would therefore make it kinematic; not belonging to the model's
        // build is what spares it.
        elsewhere.transform.position = new Vector3(0, -5, 0);
        elsewhere.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube();
        elsewhere.AddComponent<BoxCollider>();
        var foreign = elsewhere.AddComponent<Rigidbody>();

        var a = Cube("A");
        a.isRigidbody = true;
        M.rigidbodiesUndergroundAreKinematic = true;
        H.Step();
        M.build();

        var own = M.generatedGameObjects!.GetComponentsInChildren<Rigidbody>().Single();
        Assert.True(own.isKinematic);
        Assert.False(foreign.isKinematic);
    }
}
