/*
 * Edits a model's graph by creating, inserting, deleting and pasting nodes, then checks that every
 * place holding a reference agrees. A link lives in several places at once: a key holding a GUID,
 * a live reference, the source's list of dependents or groupees, and the model's GUID indexes.
 * Tests often set keys first and call cleanGraph to turn them into live references before making
 * the edit. Pasting works on clones, whose GUIDs and keys are rewritten when they are rigged into
 * the model.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using Parafab.Tests.Repeaters;
using PF.Geometry;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>
/// Covers node creation, deletion, shape distributor insertion and pasting, with assertions on both
/// ends of each link.
/// </summary>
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

        // x is the earlier node's right edge plus a gap of 50: 120.7 + 175 + 50 = 345.7, with the
        // fraction dropped. y comes from 40.2 in the same way, and the position passed in, 7 and
        // 9, is ignored.
        Assert.Equal(new Rect(345f, 40f, 173f, 100f), po.rect);
        Assert.Equal(new[] { po }, M.selectedPOs);
        Assert.Same(po, M.cycleSelectedPO);
        Assert.Same(po, M.recentlySelectedPO);
        Assert.False(po.showControls || po.showHandles || po.showLogic);
        Assert.True(po.inputControls == null || po.inputControls.isOpen);
        Assert.Same(po.getParameter("Output"), M.getParameterByGUID(po.getParameter("Output")!.Guid));
        // The suffix is the number of objects present before the call, here two.
        Assert.Equal("RepeaterTool_2", po.Name);
        Assert.NotSame(other, po);
    }

    [Fact]
    public void Without_a_recent_selection_the_given_position_stands_and_the_name_counts_the_objects()
    {
        // Adding straight to the list bypasses selection, so there is no recent node to stand
        // beside.
        for (int i = 0; i < 3; i++) M.parametricObjects.Add(new PFParametricObject("Grouper", "g" + i));
        var po = M.createNode("RepeaterTool", false, null, 12.5f, -3f)!;
        Assert.Equal("RepeaterTool_3", po.Name);
        // A position used as given keeps its fraction and its sign.
        Assert.Equal((12.5f, -3f), (po.rect.x, po.rect.y));
    }

    [Fact]
    public void A_new_node_ends_in_the_auto_build_step()
    {
        // Off, the step only logs its message; on, it ends with the model built. The same call
        // thus shows both branches.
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
        // The failed call must leave neither a half-made node nor a selection behind.
        Assert.Empty(M.parametricObjects);
        Assert.Empty(M.selectedPOs);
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
        // The parameter is put in every register a deletion has to clear: the exposed aliases, the
        // model's relations and, through the relation, the list held by x.
        exposed.exposeAsInterface = true;
        M.addExposedParameter(exposed);
        var x = other.addParameter("x");
        M.relate(exposed, x);
        var reader = Node("Reader");
        In(reader).makeDependentOn(rep.getParameter("Output Mesh")!);
        RepeaterFixtures.PollAll(rep);
        M.selectPO(rep);

        M.deletePO(rep);

        // Both tools go although only the repeater was deleted. The reader stays, as it merely
        // consumed the output, and loses its source below.
        Assert.Equal(new[] { other, reader }, M.parametricObjects);
        foreach (var p in rep.parameters) Assert.Null(M.getParameterByGUID(p.Guid));
        Assert.Empty(M.exposedParameterAliases);
        Assert.Empty(M.relations!);
        // The surviving end keeps its own list of relations, so clearing the model's list alone
        // would leave a dangling entry here.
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
        // Indexes the output first, so the null lookup at the end shows a removal.
        M.indexPO(a);
        M.delistParameter(Out(a));
        Assert.Null(In(b).DependsOn);
        // The live reference is gone but the key still names the old source, so a filled key does
        // not prove that an input is connected.
        Assert.Equal(Out(a).Guid, In(b).dependsOnKey);
        Assert.Null(M.getParameterByGUID(Out(a).Guid));
    }

    /// <summary>
    /// Makes a node with a spline input, output or both, and puts it in the model directly, without
    /// selecting it or starting an auto-build.
    /// </summary>
    private PFParametricObject ShapeNode(string name, bool input = true, bool output = true)
    {
        var po = new PFParametricObject("Grouper", name);
        if (input) po.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "Input Shape"));
        if (output) po.addParameter(new PFParameter(DataType.Spline, ParameterType.Output, "Output Shape"));
        M.parametricObjects.Add(po);
        po.model = M;
        return po;
    }

    [Fact]
    public void A_shape_distributor_goes_between_an_output_and_all_its_consumers()
    {
        var src = ShapeNode("Src", input: false);
        src.rect = new Rect(40f, 60f, 175f, 100f);
        var srcOut = src.getParameter("Output Shape")!;
        // Set to a distinct state so the test can see it passed on to the newly connected input.
        srcOut.shapeState = ShapeState.Open;
        var consumers = new[] { ShapeNode("C0"), ShapeNode("C1"), ShapeNode("C2") };
        foreach (var c in consumers) c.getParameter("Input Shape")!.makeDependentOn(srcOut);
        var extra = ShapeNode("Extra").getParameter("Input Shape")!;
        // Wiring the setup may already have marked nodes as altered; clearing leaves only the
        // marks made by the insertion.
        M.AlteredPOs?.Clear();

        M.insertShapeDistributor(srcOut, extra);

        var d = Assert.Single(M.parametricObjects, po => po.generator is ShapeDistributor);
        var dOut = d.getParameter("Output Shape")!;
        Assert.Same(srcOut, d.getParameter("Input Shape")!.DependsOn);
        // The source now feeds the distributor alone; its former consumers hang on the
        // distributor's output instead.
        Assert.Equal(new[] { d.getParameter("Input Shape") }, srcOut.dependents);
        foreach (var c in consumers) Assert.Same(dOut, c.getParameter("Input Shape")!.DependsOn);
        Assert.Same(dOut, extra.DependsOn);
        Assert.Equal(ShapeState.Open, extra.shapeState);
        // 40 + 175 puts the source's right edge at 215, and a gap of 75 gives 290. The height on
        // the canvas is the source's own.
        Assert.Equal((290f, 60f), (d.rect.x, d.rect.y));
        Assert.Contains(d, M.AlteredPOs!);
        Assert.Contains(extra.parent!, M.AlteredPOs!);
    }

    [Fact]
    public void Deleting_with_inputs_takes_the_chain_but_not_external_sources_or_strangers()
    {
        var a = Node("A");
        var b = Node("B");
        var c = Node("C");
        var outside = Node("Outside");
        var stranger = Node("Stranger");
        // Builds the chain A to B to C, so selecting C must reach A through two links.
        In(b).makeDependentOn(Out(a));
        In(c).makeDependentOn(Out(b));
        // An external input marks the limit of the chain: its source is kept, and only its entry
        // in the source's dependents is removed.
        c.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "External Mesh")).makeDependentOn(Out(outside));
        M.selectPO(c);

        M.deleteSelectedPOsAndInputs();

        Assert.Equal(new[] { outside, stranger }, M.parametricObjects);
        Assert.Empty(Out(outside).dependents);
        Assert.Empty(M.selectedPOs!);
    }

    [Fact]
    public void Deleting_an_object_with_a_runtime_handle_leaves_no_reference_to_it()
    {
        var group = Node("Group");
        var po = Node("Po");
        var reader = Node("Reader");
        po.grouperKey = group.Guid;
        var h = po.addHandle("Grip", HandleType.Point);
        In(reader).dependsOnKey = Out(po).Guid;
        // Resolves the grouper and source keys set above into live references; the deletion then
        // has real links to undo.
        M.cleanGraph();
        var x = po.addParameter("x");
        M.relate(x, reader.addParameter("y"));
        var handleObject = new GameObject("rh");
        h.runtimeHandleBehavior = handleObject.AddComponent<PF.Model.PFRuntimeHandleBehavior>();
        M.addHandleRuntimeAlias(h);
        M.selectPO(po);
        // Confirms that the group and the handle index do hold the node before deletion, or the
        // checks afterwards could pass on an empty setup.
        Assert.Contains(po, group.Groupees);
        Assert.Same(h, M.indexedHandles[h.Guid]);

        M.deletePO(po);

        Assert.Empty(M.runtimeHandleAliases);
        // The handle's scene object is destroyed within the call, with no step needed.
        Assert.False(Engine.Object.IsAlive(handleObject));
        Assert.False(M.indexedHandles.ContainsKey(h.Guid));
        Assert.Empty(M.relations!);
        Assert.Null(In(reader).DependsOn);
        Assert.Empty(group.Groupees);
        Assert.False(M.isSelected(po));
        Assert.DoesNotContain(po, M.parametricObjects);
    }

    /// <summary>
    /// The first two cases differ only in list order: with the member first, its grouper's copy has
    /// not been handled yet when the member is reached. The third pastes the member alone, which
    /// then joins the original group.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Pasted_groupees_join_the_pasted_grouper_in_either_order_else_the_original(bool grouperFirst, bool withGrouper)
    {
        var group = Node("Group");
        var member = Node("Member");
        member.grouperKey = group.Guid;
        M.cleanGraph();
        var groupCopy = PFUtilities.clonePO(group, true);
        var memberCopy = PFUtilities.clonePO(member, true);
        var list = !withGrouper ? new List<PFParametricObject> { memberCopy }
            : grouperFirst ? new List<PFParametricObject> { groupCopy, memberCopy }
            : new List<PFParametricObject> { memberCopy, groupCopy };

        M.addAndRigUp(list, new List<PFRelation>());

        var expected = withGrouper ? groupCopy : group;
        Assert.Equal(expected.Guid, memberCopy.grouperKey);
        Assert.Same(expected, memberCopy.grouper);
        Assert.Contains(memberCopy, expected.Groupees);
        // When the grouper is pasted too, the original group must not gain the copy; otherwise it
        // holds both members.
        Assert.Equal(withGrouper ? new[] { member } : new[] { member, memberCopy }, group.Groupees);
        Assert.NotEqual(member.Guid, memberCopy.Guid);
    }

    [Fact]
    public void Rippling_a_pasted_pair_leaves_the_original_pair_unchanged()
    {
        var a = Node("A");
        var b = Node("B");
        var x = a.addParameter("x");
        var y = b.addParameter("y");
        M.cleanGraph();
        var rel = M.relate(x, y)!;
        var copies = new List<PFParametricObject> { PFUtilities.clonePO(a, true), PFUtilities.clonePO(b, true) };
        // The copied relation still names the originals' GUIDs, so rigging up has to redirect both
        // ends to the clones.
        var relCopy = new PFRelation { pA_guid = rel.pA_guid, pB_guid = rel.pB_guid, expression_AB = rel.expression_AB, expression_BA = rel.expression_BA };

        M.addAndRigUp(copies, new List<PFRelation> { relCopy });
        copies[0].getParameter("x")!.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(7f);

        Assert.Equal(7f, copies[1].getParameter("y")!.val);
        // Both originals stay at 0; a relation still tied to them would have carried the 7 across.
        Assert.Equal((0f, 0f), (x.val, y.val));
    }

    [Fact]
    public void Child_parameters_follow_the_table_or_get_a_guid_of_their_own()
    {
        var po = Parafab.Tests.Graph.GraphBuilder.Node("A");
        var own = po.addParameter("own");
        var holder = po.addParameter("holder");
        // Shares the GUID of a parameter on the node, so it must receive the same replacement. The
        // stranger's GUID belongs to no such parameter and has to get a fresh one.
        var mirror = new PFParameter(DataType.Float, ParameterType.None, "mirror") { Guid = own.Guid };
        var stranger = new PFParameter(DataType.Float, ParameterType.None, "stranger") { Guid = "stranger" };
        // own is now reachable both from the node and from holder. Giving it a second new GUID on
        // the second visit would break its match with the table.
        holder.parameters.AddRange(new[] { mirror, stranger, own });
        // Saved now because the call overwrites it, and the table is keyed by the old value.
        var ownOld = own.Guid;

        var table = M.reassignGuids(new List<PFParametricObject> { po }, null);

        Assert.Equal(table[ownOld], own.Guid);
        Assert.Equal(own.Guid, mirror.Guid);
        Assert.NotEqual("stranger", stranger.Guid);
        // 36 characters is the hyphenated GUID form: 32 hex digits and 4 hyphens.
        Assert.Equal(36, stranger.Guid.Length);
    }
}
