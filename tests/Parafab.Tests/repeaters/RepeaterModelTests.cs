/*
 * Runs repeaters through the model itself: node creation, relinking, deletion, generate and build.
 * The Repeater helper creates a node, finds the two tools the model made for it through its input
 * links, and sizes them as an edit in the interface would. The tests then connect a source, mark
 * it altered and let the model's pass do the work, comparing mesh output with scene copies by
 * address. TenByTen offers the same grid from two generators, so one test covers both.
 */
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
        // The tools are reached through the links and not by name, so this holds whatever the
        // model calls them.
        var u = (RepeaterTool)rep.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
        var v = (RepeaterTool)rep.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
        foreach (var t in new[] { u, v })
        {
            // These setters pass the change on to dependent values, which a plain write would
            // leave to the caller: 10 cells with a bay of 1.5 end in a size of 15.
            t.parametricObject!.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(cells);
            t.parametricObject.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(bay);
        }
        return (rep, u, v);
    }

    [Fact]
    public void Creating_a_repeater_makes_its_tools_in_the_model_and_the_links_survive_relinking()
    {
        var (rep, u, v) = Repeater(3, 1f);
        // Both tools come before the repeater that reads them.
        Assert.Equal(new[] { "RepeaterTool_0", "RepeaterTool_1", "Repeater_0" }, M.parametricObjects.Select(p => p.Name));
        M.cleanGraph();
        var g = (Repeater)rep.generator!;
        Assert.Same(u.parametricObject, rep.getParameter("RepeaterU")!.dependsOn!.parent);
        // Relinking must not register the same dependent a second time.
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
        // The second repeater lets go of its own U tool and reads the first one's, which gives
        // that tool two readers.
        other.getParameter("RepeaterU")!.makeDependentOn(u.parametricObject!.getParameter("Output")!);
        M.generate();

        M.deletePO(rep);

        Assert.Contains(u.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(v.parametricObject!, M.parametricObjects);
        Assert.DoesNotContain(rep, M.parametricObjects);
        // The deleted tool's parameters must also be gone from the model's lookup by GUID, not
        // just the object from the list.
        foreach (var p in v.parametricObject!.parameters) Assert.Null(M.getParameterByGUID(p.Guid));
    }

    [Fact]
    public void A_built_one_row_repeater_shows_one_tagged_copy_per_node()
    {
        var (rep, _, _) = Repeater(3, 2f);
        var box = Source(M, "Box");
        // Set before connecting, so that the first mesh does not resize the bays chosen above.
        rep.isInitialized = true;
        rep.getParameter("Node Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        // Marks the source as changed, so the build that follows takes it up along with the
        // repeater that depends on it.
        box.setAltered();
        M.build();

        // The current child: earlier ones wait in the deletion queue while the application plays.
        var gen = M.generatedGameObjects!;
        // Markers without a consumer address belong to objects that are not copies, such as
        // containers, and are skipped.
        var markers = gen.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, markers.Select(m => m.consumerAddress));
        Assert.Equal(new[] { "node_0", "node_1", "node_2", "node_3" }, rep.getParameter("Output Mesh")!.meshes!.Select(m => m.subItemAddress));
        // The prototype made for the pass is gone: only the copies carry the box's name.
        Assert.DoesNotContain(Engine.Object.FindObjectsOfType<PFGameObject>(true), m => m.gameObject.name == "Box");
    }

    /// <summary>The grid repeater as the model makes it, and the plain repeater with a cell-placing generator.</summary>
    private (PFParametricObject rep, RepeaterTool u, RepeaterTool v) TenByTen(string type)
    {
        if (type == "GridRepeater")
        {
            var grid = M.createNode("GridRepeater", true, null, 0f, 0f)!;
            var gu = (RepeaterTool)grid.getParameter("RepeaterU")!.dependsOn!.parent!.generator!;
            var gv = (RepeaterTool)grid.getParameter("RepeaterV")!.dependsOn!.parent!.generator!;
            foreach (var t in new[] { gu, gv })
            {
                t.parametricObject!.getParameter("Cells")!.initiateRipple_setIntValueFromGUIChange(10);
                t.parametricObject.getParameter("Bay")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(1.5f);
            }
            // Keeps the bay at 1.5 when the cell mesh is connected later.
            grid.isInitialized = true;
            return (grid, gu, gv);
        }
        var (rep, u, v) = Repeater(10, 1.5f);
        rep.isInitialized = true;
        // Swaps the generator but keeps the object with its parameters and links. The new
        // generator starts without references, so it has to be attached to the object and polled
        // before use.
        var cells = new CellGrid();
        rep.m_generator = cells;
        cells.setParametricObject(rep);
        cells.pollInputParmetersAndSetUpLocalReferences();
        return (rep, u, v);
    }

    [Theory]
    [InlineData("GridRepeater")]
    [InlineData("Repeater")]
    public void A_ten_by_ten_grid_of_an_extruded_box_builds_a_hundred_tagged_copies_spanning_the_tools(string type)
    {
        // The fixture draws its plans at 1000 units per world unit, this level's build scale.
        M.precisionLevel = PF.Geometry.PrecisionLevel.Kilometer;
        var (rep, u, v) = TenByTen(type);
        // A centred square with a side of 1.5, equal to the bay, so neighbouring cells touch and
        // the grid fills the tools' full size.
        var square = Generators.MesherFixture.Square(-0.75, -0.75, 1.5);
        var (_, plan) = Generators.MesherFixture.Source("Plan", Generators.MesherFixture.Tree(new() { square }), null, closed: true);
        var (box, _) = Generators.MesherFixture.Extrude("Box", plan, M);
        rep.getParameter("Cell Mesh")!.makeDependentOn(box.getParameter("Output Mesh")!);
        box.setAltered();
        // This first pass gives the box the bounds from which the next step makes its bounds mesh.
        // The repeater's own result is checked after the build below.
        M.generate();
        // The extruder sets its bounds but no bounds mesh, which the repeater's bounds are made of.
        ((Generator3D)box.generator!).setCubeMeshFromBounds(box.bounds);

        M.build();

        var meshes = rep.getParameter("Output Mesh")!.meshes!;
        // A source with several meshes repeats its address once per mesh, so duplicates are
        // removed before counting items.
        var addresses = meshes.Select(m => m.subItemAddress).Distinct().ToList();
        Assert.Equal(100, addresses.Count);
        // The tens digit is i and the units digit is j, so k = 37 stands for cell_3_7. The order
        // is checked too, with j running fastest.
        Assert.Equal(Enumerable.Range(0, 100).Select(k => $"cell_{k / 10}_{k % 10}"), addresses);
        Assert.Equal(meshes.Count, 100 * box.getParameter("Output Mesh")!.meshes!.Count);
        var copies = M.generatedGameObjects!.GetComponentsInChildren<PFGameObject>(true).Where(m => m.consumerAddress != null).ToList();
        Assert.Equal(100, copies.Count);
        // Both sides are sorted, so the order of the copies in the scene does not matter.
        Assert.Equal(addresses.OrderBy(a => a), copies.Select(c => c.consumerAddress).OrderBy(a => a));

        // Ten cells of 1.5 make 15. The outer cell centres lie at 6.75 on each side, and half a
        // box of 0.75 brings the edges to 7.5, so the bounds equal the tool sizes.
        Assert.Equal(15f, u.size, 3);
        Assert.Equal(u.size, rep.bounds.size.x, 3);
        Assert.Equal(v.size, rep.bounds.size.z, 3);
        Assert.Equal(box.bounds.size.y, rep.bounds.size.y, 3);
        Assert.Equal(0f, rep.bounds.center.x, 3);
        Assert.Equal(0f, rep.bounds.center.z, 3);
    }
}
