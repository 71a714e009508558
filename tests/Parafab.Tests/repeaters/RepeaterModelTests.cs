using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static Parafab.Tests.Repeaters.RepeaterFixtures;

namespace Parafab.Tests.Repeaters;

/// <summary>Repeaters made and generated through the model's own operations and passes.</summary>
public class RepeaterModelTests : ModelTest
{
    private (PFParametricObject rep, RepeaterTool u, RepeaterTool v) Repeater(int cells, float bay)
    {
        var rep = M.createNode("Repeater", true, null, 0f, 0f)!;
        var u = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var v = (RepeaterTool)rep.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
        foreach (var t in new[] { u, v })
        {
            t.parametricObject!.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(cells);
            t.parametricObject.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(bay);
        }
        return (rep, u, v);
    }

    [Fact]
    public void Creating_a_repeater_makes_its_tools_in_the_model_and_the_links_survive_relinking()
    {
        var (rep, u, v) = Repeater(3, 1f);
        Assert.Equal(new[] { "RepeaterTool_0", "RepeaterTool_1", "Repeater_0" }, M.parametricObjects.Select(p => p.Name));
        M.cleanGraph();
        var g = (Repeater)rep.generator!;
        Assert.Same(u.parametricObject, rep.getParameter("RepeaterU")!.dependsOn!.parent);
        Assert.Single(u.parametricObject!.getParameter("Output")!.dependents);
        M.generate();
        Assert.Equal(u.parametricObject, ((RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!).parametricObject);
        Assert.NotNull(g.repeaterToolU);
    }

    [Fact]
    public void Deleting_a_repeater_through_the_model_keeps_a_tool_that_another_repeater_reads()
    {
        var (rep, u, v) = Repeater(3, 1f);
        var other = M.createNode("Repeater", true, null, 0f, 0f)!;
        other.getParameter("RepeaterU")!.makeDependentOn(u.parametricObject!.getParameter("Output")!);
        M.generate();

        M.deletePO(rep);

        Assert.Contains(u.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(v.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(rep, M.parametricObjects);
        foreach (var p in v.parametricObject!.parameters) Assert.Null(M.getParameterByGUID(p.Guid));
    }

    [Fact]
    public void A_built_one_row_repeater_shows_one_tagged_copy_per_node()
    {
        var (rep, _, _) = Repeater(3, 2f);
        var box = Source(M, "Box");
        rep.isInitialized = true;
        rep.getParameter("Node Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        box.setAltered();
        M.build();

        // The current child: earlier ones wait in the deletion queue while the application plays.
        var gen = M.generatedGameObjects!;
        var markers = gen.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, markers.Select(m => m.consumerAddress));
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, rep.getParameter("Output Mesh")!.meshes!.Select(m => m.subItemAddress));
        // The prototype made for the pass is gone: only the copies carry the box's name.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Box");
    }

    [Fact]
    public void Ten_by_ten_cells_of_a_box_give_a_hundred_tagged_copies_spanning_the_tools()
    {
        var (rep, u, v) = Repeater(10, 1.5f);
        rep.isInitialized = true;
        var grid = new CellGrid();
        rep.m_generator = grid;
        grid.setParametricObject(rep);
        grid.pollInputParmetersAndSetUpLocalReferences();
        var box = Source(M, "Box", new Vector3(1.5f, 0.5f, 1.5f));
        rep.getParameter("Cell Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        box.setAltered();

        M.generate();

        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        Assert.Equal(100, meshes.Count);
        Assert.Equal(100, meshes.Select(m => m.subItemAddress).Distinct().Count());
        Assert.Contains("cell_9_9", meshes.Select(m => m.subItemAddress));
        Assert.Equal(15f, u.size, 3);
        Assert.Equal(u.size, rep.bounds.size.x, 3);
        Assert.Equal(v.size, rep.bounds.size.z, 3);
        Assert.Equal(0.5f, rep.bounds.size.y, 3);
        Assert.Equal(Vector3.zero, rep.bounds.center);
    }
}
