/*
 * Exercises the generator behind a PhysicsJoiner node, which gathers the scene objects of a "from"
 * and a "to" source under one container and ties the "to" bodies to the first "from" body with
 * fixed joints. BodySource supplies objects with a chosen number of rigid bodies, Bodies wraps it
 * in a model object and Joiner wires two of these together. Some tests call generate directly and
 * inspect the result; the physics tests go through BuiltJoiner, which runs a model build, and then
 * step the simulation to see whether the joints hold or break.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Repeaters;

/// <summary>A test source whose scene object holds a given number of rigid bodies, one per child.</summary>
internal sealed class BodySource : Generator3D
{
    /// <summary>
    /// Zero is allowed and gives a root object without rigid bodies, the case of a "to" source with
    /// nothing to join.
    /// </summary>
    public int bodies = 1;

    /// <summary>How far apart the bodies stand, one above the other.</summary>
    public float spacing;

    /// <summary>
    /// The mesh output is filled before the early return, so a pass without scene objects still
    /// gives consumers a mesh. Scene objects are made only on request, and null is returned
    /// otherwise.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        po.boundsMesh = PrimitiveMeshes.Box(Vector3.one);
        po.finishMultiPFMeshAndOutput(new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) { makerPO = po } }, true);
        if (!makeGameObjects) return null;
        var root = new GameObject(po.Name!);
        // Stands where the object's placement puts it, as a real source's scene object does.
        root.transform.localPosition = PFUtilities.GetPosition(po.localMatrix);
        // The bodies sit on children and not on the root, so the joiner has to search below the
        // object it is given. With spacing 1.5 they stand at heights 0, 1.5 and 3.
        for (int i = 0; i < bodies; i++)
        {
            var child = new GameObject(po.Name + "_" + i);
            child.AddComponent<Rigidbody>();
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(0f, spacing * i, 0f);
        }
        return root;
    }
}

public class PhysicsJoinerTests : ModelTest
{
    private PFParametricObject Bodies(string name, int count, float transX, float spacing = 0f)
    {
        var po = RepeaterFixtures.Object(M, name, new BodySource { bodies = count, spacing = spacing });
        // Joiner links its inputs to this parameter, so it has to exist before the object is
        // handed over.
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        po.floatValue("Trans_X", transX);
        // Polled after Trans_X is written, so that the generator's placement includes it.
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        po.generator.pollControlValuesFromParmeters();
        return po;
    }

    /// <summary>
    /// A null source leaves that input unconnected.
    /// </summary>
    private PFParametricObject Joiner(PFParametricObject? from, PFParametricObject? to, float force)
    {
        var po = M.createNode("PhysicsJoiner", false, null, 0f, 0f)!;
        if (from != null) po.getParameter("From Mesh")!.makeDependentOn(from.getParameter("Output Mesh")!);
        if (to != null) po.getParameter("To Mesh")!.makeDependentOn(to.getParameter("Output Mesh")!);
        po.floatValue("BreakForce", force);
        // The flag is cleared after the last parameter is written, so that the poll below takes in
        // the new force.
        po.generator!.parametersHaveBeenPolled = false;
        po.generator.pollControlValuesFromParmeters();
        return po;
    }

    [Fact]
    public void The_to_bodies_are_held_on_the_first_from_body_by_breakable_fixed_joints()
    {
        var joiner = Joiner(Bodies("Hook", 1, 1f), Bodies("Chain", 3, 4f), 250f);

        var made = joiner.generator!.generate(true, joiner, true);

        Assert.NotNull(made);
        // The "from" object is the first child whatever the sources hold; the lookups below depend
        // on that order.
        Assert.Equal(new[] { "Hook", "Chain" }, Enumerable.Range(0, made!.transform.childCount).Select(i => made.transform.GetChild(i).gameObject.name));
        // Two levels down: the container's first child is the Hook root, and its first child is
        // the body Hook_0.
        var hook = made.transform.GetChild(0).GetChild(0).gameObject;
        var chain = made.transform.GetChild(1).gameObject.GetComponentsInChildren<Rigidbody>();
        var joints = hook.GetComponents<FixedJoint>();
        Assert.Equal(3, joints.Length);
        // Compared in sequence, so the joints must follow the order of the bodies under the "to"
        // object.
        Assert.Equal(chain, joints.Select(j => j.connectedBody));
        Assert.All(joints, j => Assert.Equal(250f, j.breakForce));
        // Both sources' meshes, "from" first, each with its own placement.
        Assert.Equal(new[] { 1f, 4f }, joiner.getParameter("Output Mesh")!.meshes!.Select(r => r.transMatrix.GetPosition().x));
    }

    /// <summary>
    /// Joiner polls but runs no pass, so the limit is applied while polling. It has to reach both
    /// the generator's field and the parameter, or the two would disagree.
    /// </summary>
    [Fact]
    public void A_negative_break_force_is_written_back_as_0()
    {
        var joiner = Joiner(Bodies("A", 1, 0f), Bodies("B", 1, 0f), -5f);
        Assert.Equal(0f, ((PhysicsJoiner)joiner.generator!).breakForce);
        Assert.Equal(0f, joiner.floatValue("BreakForce"));
    }

    [Fact]
    public void A_joiner_with_one_input_makes_nothing_and_keeps_its_output()
    {
        var joiner = Joiner(Bodies("A", 1, 0f), null, 10f);
        // A recognisable list is put in the output by hand, so that replacing it and emptying it
        // can both be detected.
        var kept = new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) { makerPO = joiner } };
        joiner.getParameter("Output Mesh")!.meshes = kept;

        Assert.Null(joiner.generator!.generate(true, joiner, true));
        Assert.Same(kept, joiner.getParameter("Output Mesh")!.meshes);
        // Same would still pass if the list had been cleared or added to, so its count is checked
        // as well.
        Assert.Single(kept);
    }

    /// <summary>
    /// A joiner built through the model: one "from" body held up (no gravity of its own), so the
    /// joints carry the weight of the three "to" bodies beside it.
    /// </summary>
    private (Rigidbody from, Rigidbody[] to) BuiltJoiner(float force, int toBodies = 3)
    {
        var from = Bodies("Hook", 1, 0f);
        var to = Bodies("Chain", toBodies, 2f, spacing: 1.5f);
        var joiner = Joiner(from, to, force);
        // Both sources are marked as changed, so that the build makes their scene objects as well
        // as the joiner.
        from.setAltered();
        to.setAltered();
        M.build();
        var root = M.generatedGameObjects!;
        // Single also fails if the build left a second copy of the hook's body in the scene.
        var hook = root.GetComponentsInChildren<Rigidbody>(true).Single(b => b.gameObject.name == "Hook_0");
        // Without its own gravity the hook moves down only if the joints pull it, which lets the
        // tests tell a held body from a free one.
        hook.useGravity = false;
        var chain = root.GetComponentsInChildren<Rigidbody>(true).Where(b => b.gameObject.name.StartsWith("Chain_")).ToArray();
        Assert.Equal(toBodies, chain.Length);
        Assert.Equal(toBodies, hook.GetComponents<FixedJoint>().Length);
        return (hook, chain);
    }

    /// <summary>
    /// The distances from the first body come first, followed by the gaps between neighbours. After
    /// Skip(1) the index i points at the body before b, so three bodies give three distances and
    /// then the gaps 0 to 1 and 1 to 2.
    /// </summary>
    private static float[] Distances(Rigidbody from, Rigidbody[] to) =>
        to.Select(b => Vector3.Distance(from.transform.position, b.transform.position))
          .Concat(to.Skip(1).Select((b, i) => Vector3.Distance(to[i].transform.position, b.transform.position))).ToArray();

    [Fact]
    public void Strong_joints_hold_the_four_bodies_in_place_while_they_fall()
    {
        var (from, to) = BuiltJoiner(5000f);
        var start = Distances(from, to);
        float y0 = from.transform.position.y;

        H.Step(120);

        var end = Distances(from, to);
        for (int k = 0; k < start.Length; k++) Assert.Equal(start[k], end[k], 1);
        // The hook ignores gravity, so its fall shows that the joints pass the weight of the chain
        // on to it. Steady distances alone would also be seen if nothing moved.
        Assert.True(from.transform.position.y < y0 - 1f, $"the held body did not fall: {from.transform.position.y}");
        Assert.Equal(3, from.GetComponents<FixedJoint>().Length);
    }

    /// <summary>
    /// A force of 0 means that a joint gives way under the first load; it does not stand for an
    /// unbreakable joint.
    /// </summary>
    [Fact]
    public void With_no_break_force_the_joints_break_at_the_first_loaded_step_and_the_bodies_part()
    {
        var (from, to) = BuiltJoiner(0f);
        var start = Distances(from, to);

        H.Step(1);
        Assert.DoesNotContain(from.GetComponents<FixedJoint>(), Engine.Object.IsAlive);
        H.Step(119);

        var end = Distances(from, to);
        // Only the first to.Length entries are compared, which are the distances from the hook.
        // The hook floats while the chain falls, so each of them must grow by more than 1; the
        // gaps within the chain need not change.
        for (int k = 0; k < to.Length; k++) Assert.True(end[k] > start[k] + 1f, $"body {k} stayed at {end[k]} from the hook");
    }

    [Fact]
    public void A_destroyed_connected_body_or_a_to_object_without_bodies_leaves_no_joint_that_fails_a_step()
    {
        var (from, to) = BuiltJoiner(5000f);
        H.Step(1);
        // The middle body is left out of the measurements because it is about to be destroyed; the
        // hook, the first and the last must keep their distances.
        var kept = new[] { to[0], to[2] };
        var held = Distances(from, kept);
        Engine.Object.Destroy(to[1].gameObject);
        H.Step(30);
        // The other joints still hold.
        var now = Distances(from, kept);
        for (int k = 0; k < held.Length; k++) Assert.Equal(held[k], now[k], 1);

        // The second case: a "to" source with no bodies still gives a container, but no joint, and
        // stepping afterwards must not fail.
        var lonely = Joiner(Bodies("Lone", 1, 0f), Bodies("Empty", 0, 1f), 10f);
        var made = lonely.generator!.generate(true, lonely, true)!;
        Assert.Empty(made.GetComponentsInChildren<FixedJoint>(true));
        H.Step(10);
    }
}
