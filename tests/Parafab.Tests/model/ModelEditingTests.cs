using Engine;
using PF.Generators;
using PF.Graph;
using Parafab.Tests.Repeaters;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

public class ModelEditingTests : ModelTest
{
    [Fact]
    public void A_new_node_stands_right_of_the_object_selected_before_and_is_selected_alone()
    {
        var before = M.addParametricObject("Grouper", false, null);
        before.rect = new Rect(120.7f, 40.2f, 175f, 80f);
        M.addParametricObject("Grouper", false, null);   // now the recent selection is `before`
        var other = M.parametricObjects[^1];

        var po = M.createNode("RepeaterTool", true, null, 7f, 9f)!;

        Assert.Equal(new Rect(345f, 40f, 173f, 100f), po.rect);
        Assert.Equal(new[] { po }, M.selectedPOs);
        Assert.Same(po, M.cycleSelectedPO);
        Assert.Same(po, M.recentlySelectedPO);
        Assert.False(po.showControls || po.showHandles || po.showLogic);
        Assert.True(po.inputControls == null || po.inputControls.isOpen);
        Assert.Same(po.getParameter("Output"), M.getParameterByGUID(po.getParameter("Output")!.Guid));
        Assert.Equal("RepeaterTool_2", po.Name);
        Assert.NotSame(other, po);
    }

    [Fact]
    public void Without_a_recent_selection_the_given_position_stands_and_the_name_counts_the_objects()
    {
        for (int i = 0; i < 3; i++) M.parametricObjects.Add(new PFParametricObject("Grouper", "g" + i));
        var po = M.createNode("RepeaterTool", false, null, 12.5f, -3f)!;
        Assert.Equal("RepeaterTool_3", po.Name);
        Assert.Equal((12.5f, -3f), (po.rect.x, po.rect.y));
    }

    [Fact]
    public void A_new_node_ends_in_the_auto_build_step()
    {
        M._autoBuild = false;
        M.createNode("RepeaterTool", false, null, 0f, 0f);
        Assert.Contains(PF.Model.PFModel.AutobuildMessage, LogLines.Lines);
        M._autoBuild = true;
        M.createNode("RepeaterTool", false, null, 0f, 0f);
        Assert.Equal(PF.Model.PFModel.BuildStatus.Built, M.buildStatus);
    }

    [Fact]
    public void An_unknown_generator_name_creates_nothing()
    {
        Assert.Null(M.createNode("NoSuchNode", false, null, 0f, 0f));
        Assert.Empty(M.parametricObjects);
        Assert.Null(M.selectedPOs);
    }

    [Fact]
    public void Deleting_a_repeater_takes_its_own_tools_and_every_trace_of_its_parameters()
    {
        var rep = RepeaterFixtures.Row(M, new RowRepeater());
        var u = RepeaterFixtures.Tool(M, "U", 3, 1f);
        var v = RepeaterFixtures.Tool(M, "V", 3, 1f);
        RepeaterFixtures.Connect(rep, "RepeaterU", u.parametricObject!);
        RepeaterFixtures.Connect(rep, "RepeaterV", v.parametricObject!);
        var other = Node("Other");
        var exposed = rep.getParameter("zAxis")!;
        exposed.exposeAsInterface = true;
        M.addExposedParameter(exposed);
        var x = other.addParameter("x");
        M.relate(exposed, x);
        var reader = Node("Reader");
        In(reader).makeDependentOn(rep.getParameter("Output Mesh")!);
        RepeaterFixtures.PollAll(rep);
        M.selectPO(rep);

        M.deletePO(rep);

        Assert.Equal(new[] { other, reader }, M.parametricObjects);
        foreach (var p in rep.parameters) Assert.Null(M.getParameterByGUID(p.Guid));
        Assert.Empty(M.exposedParameterAliases);
        Assert.Empty(M.relations!);
        Assert.Empty(x.relations);
        Assert.Null(In(reader).DependsOn);
        Assert.False(M.isSelected(rep));
    }

    [Fact]
    public void Delisting_a_parameter_frees_its_dependents_but_keeps_their_keys()
    {
        var a = Node("A");
        var b = Node("B");
        In(b).makeDependentOn(Out(a));
        M.indexPO(a);
        M.delistParameter(Out(a));
        Assert.Null(In(b).DependsOn);
        Assert.Equal(Out(a).Guid, In(b).dependsOnKey);
        Assert.Null(M.getParameterByGUID(Out(a).Guid));
    }
}
