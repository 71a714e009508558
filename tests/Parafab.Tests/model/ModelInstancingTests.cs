/*
 * Checks how a model derives new objects from existing ones, as instances, replicants or
 * duplicates. An instance or replicant is added to parametricObjects, gets its input linked to the
 * source's output, takes over settings from the source and becomes the sole selection. The tests
 * find it either as the last object or by its generator type. Box supplies a source with
 * recognisable settings, and EachParameterOnce catches controls that were added to the new object
 * twice.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

public class ModelInstancingTests : ModelTest
{
    /// <summary>
    /// Axis 2, the given x and a rotation of 30 are the values the tests later look for on the
    /// derived object.
    /// </summary>
    private PFParametricObject Box(float x = 5f)
    {
        var box = M.createNode("BoxPrimitive", false, null, 0f, 0f)!;
        box.intValue("Axis", 2);
        box.setParameterValueByName("Trans_X", x);
        box.setParameterValueByName("Rot_Y", 30f);
        return box;
    }

    private static void EachParameterOnce(PFParametricObject po)
    {
        var names = po.parameters.Select(p => p.Name).ToList();
        // Distinct drops repeats and keeps the order, so the two lists differ as soon as a name
        // occurs twice: Axis, Axis would be compared with a single Axis.
        Assert.Equal(names.Distinct(), names);
    }

    [Fact]
    public void An_instance_reads_its_source_is_placed_like_it_and_is_built_and_selected()
    {
        var box = Box();
        // Must be on before instancing: the test never calls build itself, so the Built status
        // below has to come from the instancing call.
        M._autoBuild = true;

        M.instancePOsFromList(new List<PFParametricObject> { box });

        var inst = M.parametricObjects[^1];
        Assert.IsType<Instance>(inst.generator);
        Assert.Contains("...................................instancePOsFromList with 1 items", LogLines.Lines);
        Assert.Same(Out(box), In(inst).DependsOn);
        Assert.Equal((2, 5f, 30f), (inst.intValue("Axis"), inst.floatValue("Trans_X"), inst.floatValue("Rot_Y")));
        Assert.Equal(new[] { inst }, M.selectedPOs);
        Assert.Equal(PF.Model.PFModel.BuildStatus.Built, M.buildStatus);
        Assert.Same(In(inst), M.getParameterByGUID(In(inst).Guid));
        EachParameterOnce(inst);
    }

    /// <summary>
    /// The chain is followed back to its start: instancing the instance of the box links to the
    /// box's output, and the first instance gains no dependents.
    /// </summary>
    [Fact]
    public void An_instance_of_an_instance_reads_the_first_object_of_the_chain()
    {
        var box = Box();
        M.instancePOsFromList(new List<PFParametricObject> { box });
        var first = M.parametricObjects[^1];

        M.instanceSelectedPOs();

        var second = M.parametricObjects[^1];
        Assert.NotSame(first, second);
        Assert.Same(Out(box), In(second).DependsOn);
        Assert.Empty(Out(first).dependents);
        EachParameterOnce(second);
    }

    /// <summary>
    /// Following the chain from an instance without a source ends at nothing. The new one must then
    /// stay unlinked and not fall back to reading the loose instance.
    /// </summary>
    [Fact]
    public void An_instance_of_an_unconnected_instance_stays_unconnected()
    {
        var loose = M.addParametricObject("Instance", false, null);
        M.instancePOsFromList(new List<PFParametricObject> { loose });
        var inst = M.parametricObjects[^1];
        Assert.NotSame(loose, inst);
        Assert.Null(In(inst).DependsOn);
        Assert.Empty(Out(loose).dependents);
        Assert.Equal(new[] { inst }, M.selectedPOs);
    }

    [Fact]
    public void Only_heads_are_instanced_and_each_answer_is_logged()
    {
        var a = Node("A");
        var b = Node("B");
        // B now uses A's output, so A is no longer a head and only B gets an instance.
        In(b).makeDependentOn(Out(a));
        M.instanceHeadsOfPOsFromList(new List<PFParametricObject> { a, b });
        Assert.Contains("po A isHead=False", LogLines.Lines);
        Assert.Contains("po B isHead=True", LogLines.Lines);
        var inst = Assert.Single(M.parametricObjects, po => po.generator is Instance);
        Assert.Same(Out(b), In(inst).DependsOn);
    }

    [Fact]
    public void A_replicant_takes_its_source_controls_and_shares_its_material_and_texture_settings()
    {
        var box = Box();
        box.setParameterValueByName("SizeY", 3f);
        box.addHandle("Top", HandleType.Point, "0", "SizeY", "0", "SizeY=han_y");
        box.rect = new Rect(10f, 20f, 175f, 90f);
        box.pfMat = new PFMaterial();
        box.pfTex = new PFTexCoords();
        box.code = "SizeX=2";
        box.hasCustomLogic = true;
        box.showControls = true;
        box.showHandles = true;
        box.showLogic = false;
        box.inputsStowed = true;
        var bare = Node("Bare");
        // Without an output there is nothing to replicate. Polling again makes the generator look
        // up its parameters afresh, so it does not keep the removed one.
        bare.parameters.RemoveAll(p => p.Name == "Output Mesh");
        bare.generator?.pollInputParmetersAndSetUpLocalReferences();
        M.selectedPOs = new List<PFParametricObject> { box, bare };
        // Cleared so that the count of "Init Replicant" lines covers only the call below; the
        // replicant must be initialised once.
        LogLines.Clear();

        M.replicateSelectedPOs();

        var rep = Assert.Single(M.parametricObjects, po => po.generator is Replicant);
        Assert.Single(LogLines.Lines, l => l == "Init Replicant");
        EachParameterOnce(rep);
        Assert.Same(Out(box), In(rep).DependsOn);
        Assert.Equal((3f, 5f), (rep.floatValue("SizeY"), rep.floatValue("Trans_X")));
        Assert.Equal("Top", Assert.Single(rep.handles).Name);
        // Material and texture settings are the same objects as the source's, so a later change
        // inside them shows on both.
        Assert.Same(box.pfMat, rep.pfMat);
        Assert.Same(box.pfTex, rep.pfTex);
        // The replicant's rectangle is shifted by 100 in both directions, from (10, 20) to (110,
        // 120), and keeps its size.
        Assert.Equal(new Rect(110f, 120f, 175f, 90f), rep.rect);
        // The code text is carried over but hasCustomLogic is not. Stowed inputs are opened too,
        // though the source has them stowed.
        Assert.Equal(("SizeX=2", false, true, true, false, false),
            (rep.code, rep.hasCustomLogic, rep.showControls, rep.showHandles, rep.showLogic, rep.inputsStowed));
        Assert.Same(rep, rep.generator!.parametricObject);
        Assert.Equal(new[] { rep }, M.selectedPOs);
    }

    /// <summary>
    /// The call logs the state of traversalIsLocked and leaves the object list as it was, whether
    /// locked or not.
    /// </summary>
    [Fact]
    public void Duplicating_only_reports_the_traversal_lock()
    {
        var a = Node("A");
        M.selectPO(a);
        M.duplicateSelectedPOs();
        M.traversalIsLocked = true;
        M.duplicateSelectedPOs();
        Assert.Equal(new[] { "Duplicate : False", "Duplicate : True" }, LogLines.Lines.Where(l => l.StartsWith("Duplicate")));
        Assert.Equal(new[] { a }, M.parametricObjects);
    }
}
