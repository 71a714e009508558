/*
 * Checks two ways of reusing another object's mesh: an instance shares the source's mesh at its
 * own place, and a replicant runs the prototype's generator with its own parameter values.
 * NewInstance and BoxAndReplicant build the linked pairs, and a test then generates the copy and
 * looks at its output mesh or scene object. A replicant borrows the prototype while it generates,
 * so StateOf records the prototype beforehand and AssertRestored compares it afterwards. The last
 * tests run both kinds of copy beside their sources, in a hand-made pass and in a full model
 * build.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.InstancingFixtures;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Instances and replicants: where their copies stand, what they make, and that the prototype is left as it was.</summary>
public class InstanceAndReplicantTests : ModelTest
{
    /// <summary>
    /// Elements are compared to four decimals because products of rotations and translations rarely
    /// come out exactly equal in floats.
    /// </summary>
    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i], actual[i], 4);
    }

    private PFParametricObject NewInstance(PFParametricObject source, float transX)
    {
        var inst = Object(M, "Inst", new Instance());
        // The poll comes before the input is linked and before Trans_X is looked up, since both
        // need the instance's parameters to be in place.
        inst.generator!.pollInputParmetersAndSetUpLocalReferences();
        In(inst).makeDependentOn(Out(source));
        inst.getParameter("Trans_X")!.val = transX;
        return inst;
    }

    [Fact]
    public void An_instance_takes_the_source_placement_off_and_puts_its_own_on()
    {
        var box = Source(M, "Box", new Vector3(1f, 2f, 1f));
        box.addParameter(PFParameter.DataType.Float, "Trans_X", 5f);
        box.generator!.pollInputParmetersAndSetUpLocalReferences();
        var inst = NewInstance(box, -3f);
        Assert.Equal(new[] { "Input Mesh", "Output Mesh" }, inst.parameters.Select(p => p.Name).Where(n => n is "Input Mesh" or "Output Mesh"));
        // The instance's mesh parameters follow its placement controls, and the order of the list
        // is checked through Scale_Z.
        Assert.True(inst.parameters.FindIndex(p => p.Name == "Scale_Z") < inst.parameters.FindIndex(p => p.Name == "Input Mesh"));
        Assert.Equal("InstanceHandler", inst.generator!.GeneratorHandlerTypeName);

        Generate(inst, false, box);

        var copy = Out(inst).meshes!.Single();
        // The source stands at 5 and the instance at −3. The copy has to be at −3 and not at 2,
        // which is what adding the two placements would give.
        Assert.Equal(-3f, PFUtilities.GetPosition(copy.transMatrix).x, 4);
        // The mesh is shared and not cloned, so the copy and the source hold the same object.
        Assert.Same(Out(box).meshes![0].mesh, copy.mesh);
        Assert.Equal(box.bounds, inst.bounds);
        Assert.Same(box.boundsMesh, inst.boundsMesh);

        var go = Generate(inst, true, box)!;
        Assert.Equal("Box" + Instance.SceneObjectSuffix, go.name);
        // The scene object takes its name from the source but carries the instance's id, so it can
        // be traced to the instance that made it.
        Assert.Equal(inst.Guid, go.GetComponent<PFGameObject>()!.makerPO_GUID);
        Assert.Equal(-3f, go.transform.localPosition.x, 4);
    }

    [Fact]
    public void An_instance_without_source_meshes_makes_nothing()
    {
        var box = Source(M, "Box");
        var inst = NewInstance(box, 1f);
        // The source is polled but not generated, so the instance is linked to an output that has
        // no meshes yet. It must return null even though scene objects are asked for.
        PollAll(box, inst);
        Assert.Null(inst.generator!.generate(true, inst, true));
        Assert.Empty(Out(inst).meshes!);
    }

    /// <summary>
    /// Prototype and replicant differ in height (2 and 7) and in X (5 and −4), so a value taken
    /// from the wrong one shows up. The replicant's Height is set after the link to the prototype
    /// is made. The prototype is generated last, which gives it an output of its own to be handed
    /// back.
    /// </summary>
    private (PFParametricObject proto, PFParametricObject rep) BoxAndReplicant()
    {
        var proto = Probe(M, "Proto", 2f);
        proto.addParameter(PFParameter.DataType.Float, PFParameter.ParameterType.PositionControl, "Trans_X", 5f, -5000f, 5000f);
        proto.generator!.pollInputParmetersAndSetUpLocalReferences();
        var rep = Object(M, "Rep", new Replicant());
        rep.generator!.pollInputParmetersAndSetUpLocalReferences();
        In(rep).makeDependentOn(Out(proto));
        rep.getParameter("Height")!.val = 7f;
        rep.getParameter("Trans_X")!.val = -4f;
        rep.getParameter("Rot_Y")!.val = 90f;
        PollAll(proto, rep);
        proto.generator!.generate(false, proto, true);
        return (proto, rep);
    }

    /// <summary>
    /// The output is recorded twice: the list reference reveals a swapped list, and the array copy
    /// reveals changed contents in the same list. The generator's polled height is kept apart from
    /// the parameter's value because resetting the parameter alone would leave the polled field at
    /// the replicant's 7.
    /// </summary>
    private static (float height, Bounds bounds, List<PFMesh>? output, PFMesh[] meshes, float polled) StateOf(PFParametricObject proto) =>
        (proto.getParameter("Height")!.val, proto.bounds, Out(proto).meshes, Out(proto).meshes!.ToArray(), ((ProbeSource)proto.generator!).height);

    private void AssertRestored(PFParametricObject proto, (float height, Bounds bounds, List<PFMesh>? output, PFMesh[] meshes, float polled) before)
    {
        var after = StateOf(proto);
        Assert.Equal(before.height, after.height);
        Assert.Equal(before.bounds, after.bounds);
        Assert.Same(before.output, after.output);
        Assert.Equal(before.meshes, after.meshes);
        Assert.Equal(before.polled, after.polled);
    }

    [Fact]
    public void A_replicant_outputs_the_prototype_shape_at_its_own_height_and_place_and_gives_the_prototype_back()
    {
        var (proto, rep) = BoxAndReplicant();
        var before = StateOf(proto);
        int listed = M.pfRenderMeshCount;

        Assert.Null(rep.generator!.generate(false, rep, true));

        var probe = (ProbeSource)proto.generator!;
        // The last height the prototype's generator worked with is the replicant's 7 and not its
        // own 2.
        Assert.Equal(7f, probe.heightsSeen[^1]);
        var copy = Out(rep).meshes!.Single();
        Assert.Equal(7f, copy.mesh!.bounds.size.y, 4);
        // Placed once by the replicant: the prototype's own X = 5 is taken off, no second placement added.
        AssertMatrix(rep.localMatrix, copy.transMatrix);
        Assert.Equal(7f, rep.bounds.size.y, 4);
        Assert.Contains("HAVE TEMPS", LogLines.Lines);
        AssertRestored(proto, before);
        // The list grows by one, so the mesh made on the prototype during the borrowing is not
        // left registered beside the copy.
        Assert.Equal(listed + 1, M.pfRenderMeshCount);
        // The count marks how much of the list is in use, so the search is limited to that many
        // entries.
        Assert.Contains(copy, M.pfRenderMeshes.Take(M.pfRenderMeshCount));
    }

    [Fact]
    public void A_replicant_scene_object_is_named_marked_and_posed_by_the_replicant()
    {
        var (proto, rep) = BoxAndReplicant();
        var before = StateOf(proto);

        var go = rep.generator!.generate(true, rep, true)!;

        Assert.Equal("Proto" + Replicant.SceneObjectSuffix, go.name);
        Assert.Equal(rep.Guid, go.GetComponent<PFGameObject>()!.makerPO_GUID);
        // Position and turn come from the replicant's −4 and 90°, with nothing left of the
        // prototype's X of 5.
        Assert.Equal(-4f, go.transform.localPosition.x, 4);
        Assert.Equal(90f, go.transform.localRotation.eulerAngles.y, 2);
        Assert.Equal(7f, go.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.y, 4);
        AssertRestored(proto, before);
    }

    [Fact]
    public void A_prototype_without_scene_object_or_with_a_failing_generation_is_given_back_too()
    {
        var (proto, rep) = BoxAndReplicant();
        var probe = (ProbeSource)proto.generator!;
        var before = StateOf(proto);

        // A prototype that makes no scene object leads to a null result and a log line, not an
        // exception.
        probe.makesObjects = false;
        Assert.Null(rep.generator!.generate(true, rep, true));
        Assert.Contains("Proto" + Replicant.NoSceneObjectMessage, LogLines.Lines);
        AssertRestored(proto, before);

        probe.throws = true;
        // The exception reaches the caller, so restoring has to happen on the way out as well. The
        // state recorded at the start serves both cases.
        Assert.Throws<InvalidOperationException>(() => rep.generator!.generate(false, rep, true));
        AssertRestored(proto, before);
    }

    [Fact]
    public void A_replicant_listed_before_its_prototype_leaves_the_prototype_its_own_generation_in_the_pass()
    {
        var rep = Object(M, "Rep", new Replicant());
        var proto = Probe(M, "Proto", 2f);
        rep.generator!.pollInputParmetersAndSetUpLocalReferences();
        In(rep).makeDependentOn(Out(proto));
        rep.getParameter("Height")!.val = 7f;
        // A fresh list of visited objects stands in for the start of a model pass, since no build
        // is run here.
        M.visitedPOs = new List<PFParametricObject>();
        PollAll(proto, rep);

        rep.generateOutputNow(false, rep, true, false);
        proto.generateOutputNow(false, proto, true, false);

        // The replicant runs first and drives the prototype's generator at 7. If that run counted
        // as the prototype's turn in the pass, the second call would be skipped and the height of
        // 2 would be missing.
        Assert.Equal(new[] { 7f, 2f }, ((ProbeSource)proto.generator!).heightsSeen);
        Assert.Equal(2f, Out(proto).meshes!.Single().mesh!.bounds.size.y, 4);
    }

    [Fact]
    public void A_model_of_a_box_an_instance_and_a_replicant_builds_three_scene_objects_at_their_places()
    {
        var box = Made(M, "BoxPrimitive", "Box");
        box.getParameter("Trans_X")!.val = 5f;
        var inst = Made(M, "Instance", "Inst");
        In(inst).makeDependentOn(Out(box));
        inst.getParameter("Trans_X")!.val = -3f;
        var rep = Made(M, "Replicant", "Rep");
        In(rep).makeDependentOn(Out(box));
        rep.getParameter("Trans_X")!.val = 10f;
        rep.getParameter("SizeY")!.val = 4f;
        Assert.Contains("Init Replicant", LogLines.Lines);

        // Values were written straight into val, so the objects are marked as altered before the
        // build to have them generated.
        M.setAllAltered();
        M.build();

        var made = M.generatedGameObjects!.transform.Cast<Transform>().Select(t => t.gameObject).ToList();
        // ToDictionary throws on a duplicate name, so together with the key check below it proves
        // that there are exactly three objects.
        var byName = made.ToDictionary(g => g.name);
        Assert.Equal(new[] { "Box", "Box (Inst)", "Box Replicant" }, byName.Keys.Order());
        Assert.Equal(5f, byName["Box"].transform.position.x, 3);
        Assert.Equal(-3f, byName["Box (Inst)"].transform.position.x, 3);
        Assert.Equal(10f, byName["Box Replicant"].transform.position.x, 3);
        Assert.Equal(inst.Guid, byName["Box (Inst)"].GetComponent<PFGameObject>()!.makerPO_GUID);
        Assert.Equal(rep.Guid, byName["Box Replicant"].GetComponent<PFGameObject>()!.makerPO_GUID);
        // The replicant's SizeY of 4 was lent to the box during the build, so both the parameter
        // and the box's own mesh must be back at 1.
        Assert.Equal(1f, box.getParameter("SizeY")!.val);
        Assert.Equal(1f, byName["Box"].GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.y, 3);
        Assert.Equal(4f, byName["Box Replicant"].GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.y, 3);
    }
}
