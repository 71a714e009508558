/*
 * Builds small object graphs, moves objects into or out of a grouper, and checks that links and
 * membership survive the boundary. A mesh dependency that crosses it runs through an extra input
 * on the grouper, called a pass-through here, and a parameter relation through an interface
 * parameter there. The tests work on the shared model M: cleanGraph comes before relations are
 * made, and currentWorkingGroupPO and the selection are set before popPOsFromGroup. Relation tests
 * then edit one value and read the numbers that arrive elsewhere.
 */
using Engine;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class GroupingTests : ModelTest
{
    private PFParametricObject Plain(string name) => Node(name, "Mesher");

    /// <summary>
    /// expression_AB computes b from a and expression_BA computes a from b, so the two have to be
    /// inverses for edits from either end to agree.
    /// </summary>
    private PFRelation Relate(PFParameter a, PFParameter b, string aToB, string bToA)
    {
        var r = M.relate(a, b)!;
        r.expression_AB = aToB;
        r.expression_BA = bToA;
        return r;
    }

    /// <summary>
    /// Expressions name a parameter by this key, which the model must have indexed; the tests
    /// therefore call M.cleanGraph() before they relate anything.
    /// </summary>
    private static string K(PFParameter p) => p.guidAsEpressionKey;

    /// <summary>
    /// Finds direct relations only. Parameters that follow each other through a third one give
    /// false, which is how a rerouted tie is told from an untouched one.
    /// </summary>
    private static bool Related(PFParameter a, PFParameter b) => a.relations.Any(r => ReferenceEquals(r.getRelatedTo(a), b));

    private void Set(PFParameter p, float v)
    {
        p.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(v);
    }

    [Fact]
    public void A_parameter_shared_with_an_outside_object_keeps_every_relation_following_through_grouping_and_ungrouping()
    {
        var outside = Plain("C");
        var x = outside.addParameter(DataType.Float, "Height", 1f);
        var a = Plain("A");
        var pa = a.addParameter(DataType.Float, "a", 2f);
        var b = Plain("B");
        var pb = b.addParameter(DataType.Float, "b", 2f);
        var g = Node("G");
        M.cleanGraph();
        // a = 2x and b = x + 1, so a = 2(b - 1): three ties that agree.
        Relate(x, pa, K(x) + "*2", K(pa) + "/2");
        Relate(pb, x, K(pb) + "-1", K(x) + "+1");
        Relate(pa, pb, K(pa) + "/2+1", "(" + K(pb) + "-1)*2");
        M.selectPO(a);
        M.selectPO(b);

        g.addGroupees(new List<PFParametricObject> { a, b });

        Assert.Equal(new[] { a, b }, g.Groupees);
        Assert.Same(g, a.grouper);
        var p = Assert.Single(g.parameters, q => q.Name == "Height");
        Assert.True(Related(p, x) && Related(p, pa) && Related(p, pb));
        Assert.False(Related(pa, x) || Related(pb, x));
        Assert.True(Related(pa, pb));
        // Edits must travel from outside and from either member: x = 3 gives pa = 3*2 = 6 and pb =
        // 3+1 = 4; pa = 10 gives x = 5 and pb = 10/2+1 = 6; pb = 2 gives x = 1 and pa = 2.
        Set(x, 3f);
        Assert.Equal((3f, 6f, 4f), (p.val, pa.val, pb.val));
        Set(pa, 10f);
        Assert.Equal((5f, 5f, 6f), (p.val, x.val, pb.val));
        Set(pb, 2f);
        Assert.Equal((1f, 2f), (x.val, pa.val));

        M.currentWorkingGroupPO = g;
        // Both objects were selected for the grouping but only a is to leave, so the selection is
        // rebuilt.
        M.selectedPOs!.Clear();
        M.selectPO(a);
        g.popPOsFromGroup(new List<PFParametricObject> { a });

        Assert.Null(a.grouper);
        Assert.Null(a.grouperKey);
        Assert.Equal(new[] { b }, g.Groupees);
        Assert.False(Related(pa, pb));
        var stand = Assert.Single(g.parameters, q => q.Name == "B_b");
        Assert.True(Related(pa, stand) && Related(stand, pb));
        Set(x, 2f);
        Assert.Equal((4f, 3f), (pa.val, pb.val));
        Set(pb, 7f);
        Assert.Equal((12f, 6f), (pa.val, x.val));
        Set(pa, 8f);
        Assert.Equal((5f, 4f), (pb.val, x.val));
    }

    [Fact]
    public void Ungrouping_uses_a_grouper_parameter_as_stand_in_only_when_it_follows_one_to_one()
    {
        var outside = Plain("C");
        var x = outside.addParameter(DataType.Float, "Height", 1f);
        var a = Plain("A");
        var pa = a.addParameter(DataType.Float, "a", 4f);
        var b = Plain("B");
        var pb = b.addParameter(DataType.Float, "b", 2f);
        var c = Plain("D");
        var pc = c.addParameter(DataType.Float, "c", 2f);
        var g = Node("G");
        M.cleanGraph();
        Relate(pb, x, K(pb) + "-1", K(x) + "+1");
        Relate(pa, pb, K(pa) + "/2", K(pb) + "*2");
        Relate(pc, pb, K(pc), K(pb));
        g.addGroupees(new List<PFParametricObject> { a, b, c });

        M.currentWorkingGroupPO = g;
        M.selectPO(a);
        g.popPOsFromGroup(new List<PFParametricObject> { a });

        // The Height interface stands for x, not for b: a goes through a new stand-in for b.
        var height = g.getParameter("Height")!;
        Assert.False(Related(pa, height));
        Set(pa, 8f);
        Assert.Equal((4f, 3f, 4f), (pb.val, x.val, pc.val));
        Set(pc, 6f);
        Assert.Equal((12f, 5f), (pa.val, x.val));
    }

    [Fact]
    public void Inner_parameters_tied_to_different_outside_parameters_keep_their_own_expressions()
    {
        var o1 = Plain("O1");
        var x1 = o1.addParameter(DataType.Float, "W", 1f);
        var o2 = Plain("O2");
        var x2 = o2.addParameter(DataType.Float, "D", 1f);
        var a = Plain("A");
        var pa = a.addParameter(DataType.Float, "a");
        var b = Plain("B");
        var pb = b.addParameter(DataType.Float, "b");
        var g = Node("G");
        M.cleanGraph();
        Relate(pa, x1, K(pa) + "-1", K(x1) + "+1");
        Relate(x2, pb, K(x2) + "*3", K(pb) + "/3");

        g.addGroupees(new List<PFParametricObject> { a, b });

        var p1 = Assert.Single(g.parameters, q => q.Name == "W");
        var p2 = Assert.Single(g.parameters, q => q.Name == "D");
        var ra = Assert.Single(pa.relations, r => ReferenceEquals(r.getRelatedTo(pa), p1));
        // The relation was made with pa as its A side, but the interface p1 is A afterwards, so
        // the expressions have changed places too: AB holds the +1 rule for pa and BA the -1 rule
        // for the interface.
        Assert.Equal((K(p1), K(p1) + "+1", K(pa) + "-1"), (ra.pA!.guidAsEpressionKey, ra.expression_AB, ra.expression_BA));
        var rb = Assert.Single(pb.relations, r => ReferenceEquals(r.getRelatedTo(pb), p2));
        Assert.Equal((K(p2) + "*3", K(pb) + "/3"), (rb.expression_AB, rb.expression_BA));
        Set(x1, 4f);
        Set(x2, 2f);
        Assert.Equal((5f, 6f), (pa.val, pb.val));
        Set(pb, 9f);
        Assert.Equal(3f, x2.val);
    }

    /// <summary>
    /// Only a is passed in, yet its closed source comes along and is listed ahead of it, while the
    /// open source stays outside behind a pass-through. The relation of the gathered source must be
    /// rerouted as well: x = 5 gives pu = 6, and pu = 2 gives x = 1.
    /// </summary>
    [Fact]
    public void A_hidden_source_gathered_into_the_group_keeps_its_outside_relation()
    {
        var outside = Plain("C");
        var x = outside.addParameter(DataType.Float, "Height", 1f);
        var up = Plain("U");
        up.isOpen = false;
        var pu = up.addParameter(DataType.Float, "u", 1f);
        var open = Plain("Open");
        open.isOpen = true;
        var a = Plain("A");
        var second = a.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Second"));
        var g = Node("G");
        Feed(up, a);
        second.makeDependentOn(Out(open));
        M.cleanGraph();
        Relate(x, pu, K(x) + "+1", K(pu) + "-1");

        g.addGroupees(new List<PFParametricObject> { a });

        Assert.Equal(new[] { up, a }, g.Groupees);
        Assert.Null(open.grouper);
        Assert.Same(g, second.dependsOn!.parent);
        Assert.Same(Out(open), second.dependsOn.dependsOn);
        Assert.False(Related(pu, x));
        Set(x, 5f);
        Assert.Equal(6f, pu.val);
        Set(pu, 2f);
        Assert.Equal(1f, x.val);
    }

    /// <summary>
    /// Sel is selected and feeds a, and it joins without being named in the call; the pass-through
    /// then serves its input. Stranger is named but already has a grouper, so it stays there and
    /// its link to Shared is not rerouted.
    /// </summary>
    [Fact]
    public void A_gathered_object_reads_its_outside_source_through_a_pass_through_and_one_grouped_elsewhere_does_not()
    {
        var shared = Plain("Shared");
        shared.isOpen = true;
        var sel = Plain("Sel");
        var a = Plain("A");
        var other = Node("Other");
        var stranger = Plain("Stranger");
        other.addGroupee(stranger);
        var g = Node("G");
        Feed(shared, sel);
        Feed(sel, a);
        Feed(shared, stranger);
        M.cleanGraph();
        M.selectPO(sel);

        g.addGroupees(new List<PFParametricObject> { a, stranger });

        Assert.Equal(new[] { sel, a }, g.Groupees);
        var pass = LastInput(g);
        Assert.Same(pass, In(sel).dependsOn);
        Assert.Same(Out(shared), pass.dependsOn);
        Assert.Same(Out(shared), In(stranger).dependsOn);
        // In(g) is the input the grouper was built with; leaving it out proves that exactly one
        // was added.
        Assert.Single(g.parameters, q => q.PType == ParameterType.Input && q != In(g));
    }

    /// <summary>
    /// The grouper already has a parameter with the outside name, so it becomes the interface and
    /// takes the outside value, going from 1 to 7. Its existing relation with pa wins: the +1 and
    /// -1 rules stay, and pa loses the *5 and /5 pair it had with x.
    /// </summary>
    [Fact]
    public void A_size_parameter_of_the_grouper_serves_as_the_interface_and_an_existing_tie_to_it_stays()
    {
        var o = Plain("O");
        var x = o.addParameter(DataType.Float, "SizeX", 7f);
        var a = Plain("A");
        var pa = a.addParameter(DataType.Float, "w");
        var g = Node("G");
        var size = g.addParameter(DataType.Float, "SizeX", 1f);
        M.cleanGraph();
        Relate(pa, x, K(pa) + "*5", K(x) + "/5");
        // An existing tie of the interface and the inner parameter is kept as it is.
        var kept = Relate(size, pa, K(size) + "+1", K(pa) + "-1");

        g.addGroupees(new List<PFParametricObject> { a });

        Assert.Single(g.parameters, q => q.Name == "SizeX");
        Assert.Equal(7f, size.val);
        Assert.True(Related(size, x));
        Assert.False(Related(pa, x));
        Assert.Equal(new[] { kept }, pa.relations);
        Assert.Equal((K(size) + "+1", K(pa) + "-1"), (kept.expression_AB, kept.expression_BA));
    }

    /// <summary>
    /// A pass-through copies type and name of the input it serves. When that object leaves, its
    /// input must read the real source again and the pass-through must go, or the grouper would
    /// keep an input that nobody inside reads.
    /// </summary>
    [Fact]
    public void Grouping_routes_outside_sources_through_pass_through_inputs_and_ungrouping_takes_them_out()
    {
        var src = Plain("S");
        var a = Plain("A");
        var consumer = Plain("D");
        var g = Node("G");
        Feed(src, a);
        Feed(a, consumer);
        M.cleanGraph();
        M.selectPO(a);

        g.addGroupees(new List<PFParametricObject> { a });

        var pass = LastInput(g);
        Assert.Equal((DataType.Mesh, ParameterType.Input, "Input Mesh"), (pass.Type, pass.PType, pass.Name));
        Assert.Same(pass, In(a).dependsOn);
        Assert.Same(Out(src), pass.dependsOn);

        M.currentWorkingGroupPO = g;
        g.popPOsFromGroup(new List<PFParametricObject> { a });

        Assert.Same(Out(src), In(a).dependsOn);
        Assert.DoesNotContain(pass, g.parameters);
        Assert.Same(Out(a), In(consumer).dependsOn);
        Assert.Null(a.grouper);
    }

    /// <summary>
    /// The link starts wholly inside the group and becomes a crossing only when its source leaves,
    /// so this time the consumer that stays behind needs the pass-through.
    /// </summary>
    [Fact]
    public void Leaving_a_group_feeds_the_consumers_left_inside_through_a_new_input_of_the_grouper()
    {
        var a = Plain("A");
        var inner = Plain("I");
        var g = Node("G");
        Feed(a, inner);
        g.addGroupee(a);
        g.addGroupee(inner);
        M.selectPO(a);

        a.popFromCurrentGroup();

        var t = LastInput(g);
        Assert.Equal((ParameterType.Input, "Input Mesh"), (t.PType, t.Name));
        Assert.Same(t, In(inner).dependsOn);
        Assert.Same(Out(a), t.dependsOn);
        Assert.Equal(new[] { inner }, g.Groupees);
    }

    /// <summary>
    /// The reverse case: once the source moves in, the link no longer crosses the boundary, so the
    /// pass-through is bypassed and removed. It is wired by hand to keep the test independent of an
    /// earlier grouping.
    /// </summary>
    [Fact]
    public void Grouping_the_source_of_a_pass_through_connects_its_consumers_directly()
    {
        var a = Plain("A");
        var inner = Plain("I");
        var g = Node("G");
        g.addGroupee(inner);
        var pass = g.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Input Mesh"));
        pass.makeDependentOn(Out(a));
        In(inner).makeDependentOn(pass);
        M.cleanGraph();

        g.addGroupees(new List<PFParametricObject> { a });

        Assert.Same(Out(a), In(inner).dependsOn);
        Assert.DoesNotContain(pass, g.parameters);
        Assert.Contains(a, g.Groupees);
    }

    /// <summary>
    /// Adding a member twice changes nothing. An object with another grouper keeps it, and the
    /// working group is not put into itself, which would make the chain of groupers circular.
    /// </summary>
    [Fact]
    public void Membership_skips_objects_grouped_elsewhere_and_the_working_group_and_lists_once()
    {
        var other = Node("Other");
        var elsewhere = Plain("E");
        other.addGroupee(elsewhere);
        var a = Plain("A");
        var g = Node("G");
        M.currentWorkingGroupPO = g;
        g.addGroupee(a);
        g.addGroupee(a);
        Assert.Single(g.Groupees);

        g.addGroupees(new List<PFParametricObject> { a, elsewhere, g });

        Assert.Equal(new[] { a }, g.Groupees);
        Assert.Same(other, elsewhere.grouper);
        Assert.Null(g.grouper);
        Assert.True(g.isCurrentGrouper());
        Assert.False(a.isCurrentGrouper());
    }

    /// <summary>
    /// A pop hands the object to the grouper of its present grouper, where it is appended, and from
    /// the top level to none. grouper and grouperKey must change together, and popping without a
    /// group does nothing.
    /// </summary>
    [Fact]
    public void Popping_moves_up_one_level_or_out_of_all_groups()
    {
        var top = Node("Top");
        var g = Node("G");
        top.addGroupee(g);
        var a = Plain("A");
        g.addGroupee(a);

        a.popFromCurrentGroup();
        Assert.Same(top, a.grouper);
        Assert.Equal(top.Guid, a.grouperKey);
        Assert.Equal(new[] { g, a }, top.Groupees);

        a.popFromCurrentGroup();
        Assert.Null(a.grouper);
        Assert.Null(a.grouperKey);
        Assert.DoesNotContain(a, top.Groupees);
        a.popFromCurrentGroup();
        Assert.Null(a.grouper);
    }

    /// <summary>
    /// The members go to the grouper passed as second argument, not to the one the method is called
    /// on. Only feeds nothing but P and is taken in; Shared also feeds Elsewhere, so it stays
    /// outside behind a pass-through.
    /// </summary>
    [Fact]
    public void Joining_upstream_fills_the_grouper_list_and_passes_a_shared_mesh_source_as_a_mesh()
    {
        var only = Plain("Only");
        var shared = Plain("Shared");
        var elsewhere = Plain("Elsewhere");
        var po = Plain("P");
        var second = po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Second Mesh"));
        Feed(only, po);
        second.makeDependentOn(Out(shared));
        In(elsewhere).makeDependentOn(Out(shared));
        var g = Node("G");
        var caller = Node("Caller");

        caller.addGrouperUpstream(po, g);

        Assert.Empty(caller.Groupees);
        Assert.Equal(new[] { po, only }, g.Groupees);
        Assert.Same(g, only.grouper);
        Assert.Null(shared.grouper);
        var pass = LastInput(g);
        Assert.Equal((DataType.Mesh, ParameterType.Input, "Second Mesh"), (pass.Type, pass.PType, pass.Name));
        Assert.Same(pass, second.dependsOn);
        Assert.Same(Out(shared), pass.dependsOn);
        Assert.Same(Out(shared), In(elsewhere).dependsOn);
    }

    /// <summary>
    /// The three sources of a differ in where they live: Loose has no group and is pulled in,
    /// Sibling stays in Top, which also holds g, and the third is an input of g itself, which must
    /// not make g its own member.
    /// </summary>
    [Fact]
    public void Cleanup_pulls_sources_from_outside_the_grouper_own_group_and_never_the_grouper_itself()
    {
        var top = Node("Top");
        var g = Node("G");
        top.addGroupee(g);
        var a = Plain("A");
        g.addGroupee(a);
        var loose = Plain("Loose");
        var sibling = Plain("Sibling");
        top.addGroupee(sibling);
        Feed(loose, a);
        var second = a.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Second"));
        second.makeDependentOn(Out(sibling));
        var third = a.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Third"));
        third.makeDependentOn(g.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Pass")));

        g.cleanupGrouper();

        Assert.Same(g, loose.grouper);
        Assert.Equal(g.Guid, loose.grouperKey);
        Assert.Same(top, sibling.grouper);
        Assert.Same(top, g.grouper);
    }

    [Fact]
    public void The_grouper_frame_reaches_its_own_rectangle_and_its_open_groupees()
    {
        var g = Node("G");
        g.rect = new Rect(0, 0, 100, 50);
        Assert.Equal(new Rect(50, -200, 600, 450), g.getBoundsRect());

        var a = Plain("A");
        a.rect = new Rect(300, 0, 100, 40);
        a.isOpen = true;
        // Placed far away so that the frame would stretch past 5000 if closed objects were
        // counted.
        var closed = Plain("Closed");
        closed.rect = new Rect(5000, 5000, 10, 10);
        closed.isOpen = false;
        g.addGroupee(a);
        g.addGroupee(closed);
        // Around the open groupee with margin 200: (100, -200, 500, 440); the left edge moves to 50, the bottom to 250.
        Assert.Equal(new Rect(50, -200, 550, 450), g.getBoundsRect());
    }

    /// <summary>
    /// The toggle works on both sides: opening the groupees closes the object outside the group and
    /// the reverse, while the grouper stays open in both states.
    /// </summary>
    [Fact]
    public void Toggling_the_groupee_display_twice_restores_it()
    {
        var g = Node("G");
        var a = Plain("A");
        var loose = Plain("Loose");
        g.addGroupee(a);

        g.toggleGroupeesDisplay();
        Assert.Equal((true, true, false, true), (g.groupeesVisible, a.isOpen, loose.isOpen, g.isOpen));
        g.toggleGroupeesDisplay();
        Assert.Equal((false, false, true, true), (g.groupeesVisible, a.isOpen, loose.isOpen, g.isOpen));
    }

    /// <summary>
    /// A pass-through can share the name "Input Mesh" with the grouper's first input, so it is
    /// found by position. This relies on new inputs being appended.
    /// </summary>
    private static PFParameter LastInput(PFParametricObject po) => po.parameters.Last(q => q.PType == ParameterType.Input);

    private static void Feed(PFParametricObject a, PFParametricObject b) => GraphBuilder.Feed(a, b);
}
