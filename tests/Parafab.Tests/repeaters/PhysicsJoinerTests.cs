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
    public int bodies = 1;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        po.boundsMesh = PrimitiveMeshes.Box(Vector3.one);
        po.finishMultiPFMeshAndOutput(new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) { makerPO = po } }, true);
        if (!makeGameObjects) return null;
        var root = new GameObject(po.Name);
        for (int i = 0; i < bodies; i++)
        {
            var child = new GameObject(po.Name + "_" + i);
            child.AddComponent<Rigidbody>();
            child.transform.SetParent(root.transform, false);
        }
        return root;
    }
}

public class PhysicsJoinerTests : ModelTest
{
    private PFParametricObject Bodies(string name, int count, float transX)
    {
        var po = RepeaterFixtures.Object(M, name, new BodySource { bodies = count });
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        po.floatValue("Trans_X", transX);
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
        po.generator.pollControlValuesFromParmeters();
        return po;
    }

    private PFParametricObject Joiner(PFParametricObject? from, PFParametricObject? to, float force)
    {
        var po = M.createNode("PhysicsJoiner", false, null, 0f, 0f)!;
        if (from != null) po.getParameter("From Mesh")!.makeDependentOn(from.getParameter("Output Mesh")!);
        if (to != null) po.getParameter("To Mesh")!.makeDependentOn(to.getParameter("Output Mesh")!);
        po.floatValue("BreakForce", force);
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
        Assert.Equal(new[] { "Hook", "Chain" }, Enumerable.Range(0, made!.transform.childCount).Select(i => made.transform.GetChild(i).gameObject.name));
        var hook = made.transform.GetChild(0).GetChild(0).gameObject;
        var chain = made.transform.GetChild(1).gameObject.GetComponentsInChildren<Rigidbody>();
        var joints = hook.GetComponents<FixedJoint>();
        Assert.Equal(3, joints.Length);
        Assert.Equal(chain, joints.Select(j => j.connectedBody));
        Assert.All(joints, j => Assert.Equal(250f, j.breakForce));
        // Both sources' meshes, "from" first, each with its own placement.
        Assert.Equal(new[] { 1f, 4f }, joiner.getParameter("Output Mesh")!.meshes!.Select(r => r.transMatrix.GetPosition().x));
    }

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
        var kept = new List<PFMesh> { new(PrimitiveMeshes.Box(Vector3.one)) { makerPO = joiner } };
        joiner.getParameter("Output Mesh")!.meshes = kept;

        Assert.Null(joiner.generator!.generate(true, joiner, true));
        Assert.Same(kept, joiner.getParameter("Output Mesh")!.meshes);
        Assert.Single(kept);
    }
}
