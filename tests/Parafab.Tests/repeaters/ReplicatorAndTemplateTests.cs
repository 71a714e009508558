/*
 * Tests two generators that place copies of other geometry. The replicator regenerates its
 * prototype once per plan polygon, with the polygon as the prototype's plan and a height worked
 * out from area and noise; a probe source records what the prototype was given each time. The
 * prefab instancer reads meshes from a template GameObject and makes one marked instance of it.
 * Rig, Replicator and Run serve the replicator tests: the first two wire the objects together, and
 * Run polls and generates the inputs before the replicator.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.InstancingFixtures;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>The replicator's per-polygon copies and heights, and the template instancer's meshes and instance.</summary>
public class ReplicatorAndTemplateTests : ModelTest
{
    /// <summary>
    /// Holds the wired objects of one replicator test. The probe is the prototype's own generator,
    /// kept under its concrete type so that tests can read heightsSeen and plansSeen.
    /// </summary>
    private sealed record Rig(PFParametricObject rep, Replicator g, PFParametricObject proto, ProbeSource probe, PFParametricObject plan, PFParametricObject protoPlan);

    /// <summary>A replicator over the polygons, its prototype a probe that reads a one-square prototype plan.</summary>
    private Rig Replicator(params Vector2[][] polygons)
    {
        var (plan, _) = Polygons(M, "Plan", polygons);
        var (protoPlan, _) = Polygons(M, "ProtoPlan", Square(0f, 0f, 1f));
        var proto = Probe(M, "Proto", 50f, withPlan: true);
        Connect(proto, "Plan", protoPlan, "Output Shape");
        var g = new Replicator();
        var rep = Object(M, "Replicator", g);
        // The input parameters must exist and be bound before the Connect calls below can find
        // them by name.
        g.pollInputParmetersAndSetUpLocalReferences();
        Connect(rep, "Plan", plan, "Output Shape");
        Connect(rep, "PrototypePlan", protoPlan, "Output Shape");
        Connect(rep, "Prototype", proto, "Output Mesh");
        return new Rig(rep, g, proto, (ProbeSource)proto.generator!, plan, protoPlan);
    }

    /// <summary>
    /// Generates both plans first, because the replicator reads their output paths. The probe's
    /// lists are cleared just before the replicator runs, so they hold only the regenerations that
    /// this run causes.
    /// </summary>
    private static GameObject? Run(Rig r, bool makeGameObjects)
    {
        PollAll(r.plan, r.protoPlan, r.proto, r.rep);
        r.plan.generator!.generate(false, r.plan, true);
        r.protoPlan.generator!.generate(false, r.protoPlan, true);
        r.probe.heightsSeen.Clear();
        r.probe.plansSeen.Clear();
        return r.g.generate(makeGameObjects, r.rep, true);
    }

    [Fact]
    public void New_replicator_has_its_inputs_before_the_standard_parameters()
    {
        var r = Replicator();
        var names = r.rep.parameters.Select(p => p.Name).ToList();
        Assert.Equal(new[] { "Plan", "PrototypePlan", "Prototype", "Output Mesh" }, names.Take(4));
        Assert.Contains("Scale_Z", names);
        Assert.Equal("ReplicatorHandler", r.g.GeneratorHandlerTypeName);
    }

    [Fact]
    public void Three_polygons_give_three_regenerations_on_their_own_paths_and_the_plan_and_height_come_back()
    {
        var r = Replicator(Square(0f, 0f, 1f), Square(100f, 0f, 40f), Square(0f, 300f, 150f));
        var protoPlanOut = r.protoPlan.getParameter("Output Shape")!;
        // The prototype plan is generated before its path list is captured and not again
        // afterwards. Run would generate it once more, so this test makes the calls itself;
        // Assert.Same then compares the list the replicator found with the one it left.
        PollAll(r.protoPlan);
        r.protoPlan.generator!.generate(false, r.protoPlan, true);
        var pathsBefore = protoPlanOut.paths;

        PollAll(r.plan, r.proto, r.rep);
        r.plan.generator!.generate(false, r.plan, true);
        r.g.generate(false, r.rep, true);

        Assert.Equal(3, r.probe.heightsSeen.Count);
        Assert.All(r.probe.plansSeen, p => Assert.Single(p!));
        // Each regeneration sees a single path, and the point counts follow the order of
        // planPaths.
        Assert.Equal(r.g.planPaths!.Select(p => p.Count), r.probe.plansSeen.Select(p => p![0].Count));
        // The squares have sides 1, 40 and 150, so areas 1, 1600 and 22500, scaled by 1e6 as
        // height expects. With noise 0 this gives about 102.99, 88.2 and 13.5. Larger areas give
        // lower heights, so the expected list is already descending and the seen heights are
        // sorted to match.
        var expected = new[] { 1.0, 1600.0, 22500.0 }.Select(a => PF.Generators.Replicator.height(0.0, a * 1e6)).ToArray();
        Assert.Equal(expected, r.probe.heightsSeen.Order().Reverse().ToArray());
        Assert.Equal(3, Out(r.rep).meshes!.Count);
        Assert.Equal(3, Out(r.rep).meshes!.Select(m => m.mesh!.bounds.size.y).Distinct().Count());
        // The replicator lends the prototype plan's output and the prototype's Height to each copy
        // in turn, so both must be back in place when it returns: the same list object, and 50 in
        // the parameter as well as in the probe's polled field.
        Assert.Same(pathsBefore, protoPlanOut.paths);
        Assert.Equal(50f, r.proto.getParameter("Height")!.val);
        Assert.Equal(50f, r.probe.height);
    }

    /// <summary>
    /// The rows fit 3 + 5 * noise + 100 * exp(-area / 1e10). For example, noise 0.4 at area 0 gives
    /// 3 + 2 + 100 = 105, and at 1e13 the exponential vanishes, so noise 0.2 leaves 3 + 1 = 4.
    /// </summary>
    public static TheoryData<double, double, double> Heights => new()
    {
        // noise, signed area in world units × 10⁶, expected height
        { 0.0, 0.0, 103.0 },
        { 0.4, 0.0, 105.0 },
        { -1.0, 1e6, 98.0 + 100.0 * (Math.Exp(-1e-4) - 1.0) },
        { 0.0, 1e11, 3.0 + 100.0 * Math.Exp(-10.0) },
        { 0.2, 1e13, 4.0 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_height_falls_from_103_toward_3_as_the_area_grows(double n, double a, double expected) =>
        Assert.Equal(expected, PF.Generators.Replicator.height(n, a), 3);

    /// <summary>
    /// The area is signed, so a clockwise square of side 100 counts as -10000, or -1e10 after
    /// scaling. The exponent turns positive and the height is about 3 + 2.5 + 271.8 = 277.
    /// </summary>
    [Fact]
    public void A_clockwise_polygon_stands_above_103_and_the_noise_is_sampled_at_the_polygon_centre()
    {
        var r = Replicator(Square(30f, 40f, 100f, ccw: false));
        r.rep.getParameter("Plan")!.shapeState = ShapeState.Open;
        var samples = new List<(double x, double y, double z, PerlinSettings s)>();
        r.g.noise = (x, y, z, s) => { samples.Add((x, y, z, s)); return 0.5; };

        Run(r, false);

        var (x, y, z, settings) = Assert.Single(samples);
        // The plan's y goes in as the noise z, with noise y fixed at 0, because the plan lies on
        // the ground.
        Assert.Equal((30.0, 0.0, 40.0), (Math.Round(x, 3), y, Math.Round(z, 3)));
        Assert.Equal((1, 0.05, 2.0, 0.5), (settings.octaveCount, settings.frequency, settings.lacunarity, settings.persistence));
        Assert.True(r.probe.heightsSeen.Single() > 105f);
    }

    /// <summary>
    /// A build uses a finer path scale than the preview, so the same polygon has a much larger area
    /// in path units. The heights agree only if that scale is divided out before the height is
    /// worked out.
    /// </summary>
    [Fact]
    public void The_heights_are_the_same_at_build_precision_as_in_preview()
    {
        var r = Replicator(Square(0f, 0f, 2f), Square(100f, 0f, 60f));
        M.precisionLevel = PrecisionLevel.Meter;
        M.setAllAltered();
        M.generate();
        // The probe's list keeps growing over both passes, so the last two entries are the copies
        // of the latest pass.
        var preview = r.probe.heightsSeen.TakeLast(2).ToArray();

        M.build();

        Assert.Equal(10000, M.pathScale);
        Assert.Equal(preview, r.probe.heightsSeen.TakeLast(2).ToArray());
    }

    [Fact]
    public void Scene_objects_go_under_a_container_or_into_one_merged_object()
    {
        var r = Replicator(Square(0f, 0f, 1f), Square(10f, 0f, 2f));
        var container = Run(r, true)!;
        Assert.Equal("Replicator", container.name);
        Assert.Equal(2, container.transform.childCount);

        // Merging affects the scene objects only: the output parameter still lists one mesh per
        // polygon.
        r.rep.combineMeshes = true;
        var merged = Run(r, true)!;
        Assert.Equal(0, merged.transform.childCount);
        Assert.NotNull(merged.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(2, Out(r.rep).meshes!.Count);
    }

    /// <summary>
    /// Height is optional on the prototype. Two recorded entries show that it is still regenerated
    /// for each polygon, and the probe reads 0 because it has no parameter to poll.
    /// </summary>
    [Fact]
    public void A_prototype_without_a_height_is_regenerated_per_polygon_unchanged()
    {
        var r = Replicator(Square(0f, 0f, 1f), Square(10f, 0f, 2f));
        r.proto.parameters.Remove(r.proto.getParameter("Height")!);
        Run(r, false);
        Assert.Equal(new[] { 0f, 0f }, r.probe.heightsSeen);
    }

    /// <summary>
    /// The 90 degree turn about x lays the plan's xy plane on the ground, taking plan y to world z.
    /// The flip is a scale of -1 on x in the same matrix. The prototype is consumed as it is, hence
    /// the identity.
    /// </summary>
    [Fact]
    public void The_plan_source_is_consumed_upright_and_mirrored_with_flip_x()
    {
        var r = Replicator(Square(0f, 0f, 1f));
        Run(r, false);
        var upright = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        Assert.Equal(upright, r.g.getLocalConsumerMatrixPerInputSocket(r.plan, null));
        r.rep.getParameter("Plan")!.flipX = true;
        Assert.Equal(Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), new Vector3(-1f, 1f, 1f)), r.g.getLocalConsumerMatrixPerInputSocket(r.plan, null));
        Assert.Equal(Matrix4x4.identity, r.g.getLocalConsumerMatrixPerInputSocket(r.proto, null));
    }

    /// <summary>
    /// Builds one object per case: a root with mesh and red material, a child without a mesh, a
    /// child at x = 3 with a mesh but no renderer, and an inactive child with a mesh.
    /// </summary>
    private static GameObject Template()
    {
        var root = new GameObject("Tpl");
        root.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.one);
        var red = new Material(Shader.Find("Standard")) { name = "red" };
        root.AddComponent<MeshRenderer>().sharedMaterial = red;
        var empty = new GameObject("NoMesh");
        empty.transform.SetParent(root.transform, false);
        var bare = new GameObject("NoRenderer");
        bare.transform.SetParent(root.transform, false);
        bare.transform.localPosition = new Vector3(3f, 0f, 0f);
        bare.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.one);
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform, false);
        off.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.one);
        off.SetActive(false);
        return root;
    }

    [Fact]
    public void A_template_gives_a_mesh_per_active_object_with_one_and_one_marked_instance()
    {
        var fallback = new Material(Shader.Find("Standard")) { name = "default" };
        // The default material is static, so it is put back in the finally block; otherwise the
        // fallback would leak into other tests.
        var previous = PFModel.defaultMaterial;
        PFModel.defaultMaterial = fallback;
        try
        {
            var po = Object(M, "Tpl", new PrefabInstancer());
            po.generator!.pollInputParmetersAndSetUpLocalReferences();
            po.prefab = Template();
            po.getParameter("Trans_Z")!.val = 2f;
            PollAll(po);

            var go = po.generator!.generate(true, po, true)!;

            var meshes = Out(po).meshes!;
            // The child without a mesh and the inactive one are left out. The child without a
            // renderer is kept and takes the model's default material.
            Assert.Equal(new[] { "Tpl", "NoRenderer" }, meshes.Select(m => m.name));
            Assert.Equal(new[] { "red", "default" }, meshes.Select(m => m.mat!.name));
            Assert.Equal(new Vector3(3f, 0f, 2f), PFUtilities.GetPosition(meshes[1].transMatrix));
            // The unit boxes centred at x = 0 and x = 3 reach from -0.5 to 3.5, a width of 4.
            Assert.Equal(4f, po.bounds.size.x, 3);
            Assert.Equal(2f, go.transform.localPosition.z, 3);
            // Inactive children are searched too, so the switched-off object must also carry the
            // maker's id.
            Assert.All(go.GetComponentsInChildren<Transform>(true), t => Assert.Equal(po.Guid, t.GetComponent<PFGameObject>()!.makerPO_GUID));
            Assert.Null(po.generator.generate(false, po, true));
        }
        finally { PFModel.defaultMaterial = previous; }
    }

    /// <summary>
    /// An empty template gives the repeater no meshes to place, so the copies can come only from
    /// the template's GameObject; they are counted by its name.
    /// </summary>
    [Fact]
    public void A_pair_repeater_fed_by_a_template_instancer_without_meshes_still_builds_its_copies()
    {
        var tpl = Made(M, "PrefabInstancer", "Tpl");
        tpl.prefab = new GameObject("Empty");
        var pair = Made(M, "PairRepeater", "Pair");
        // The input is found by type and role, so the test does not depend on its name.
        var input = pair.parameters.First(p => p.m_type == PFParameter.DataType.Mesh && p.m_ptype == PFParameter.ParameterType.Input);
        input.makeDependentOn(Out(tpl));
        PollAll(tpl, pair);
        tpl.generator!.generate(false, tpl, true);

        var go = pair.generator!.generate(true, pair, true);

        Assert.NotNull(go);
        Assert.Equal(2, go!.GetComponentsInChildren<PFGameObject>(true).Count(m => m.gameObject.name.StartsWith("Empty", StringComparison.Ordinal)));
    }
}
