/*
 * Exercises the model's selection state: the selected list, the history, the active free curves,
 * and the searches and clicks that follow links between objects. Most tests build a small graph on
 * M, change the selection through the model's methods and read the lists back. The lists are
 * compared in order, so the sequence of creation and selection calls in a test matters. The test
 * of an enabled model builds a second model on an inactive host, because its selection is made on
 * activation.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static Parafab.Tests.Graph.TestGenerators;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>Selection, its history, free curves being edited, and clicks that walk down the consumers.</summary>
public class ModelSelectionTests : ModelTest
{
    private PFParametricObject Mesher(string name) => Make(M, name, new PassMesher());

    private static void Feed(PFParametricObject a, PFParametricObject b) => In(b).makeDependentOn(Out(a));

    /// <summary>A chain of meshers, each feeding the next.</summary>
    private PFParametricObject[] Chain(int n)
    {
        // N0 is the source and the highest index the last consumer, so chain[k] lies k steps
        // downstream of chain[0].
        var chain = Enumerable.Range(0, n).Select(i => Mesher("N" + i)).ToArray();
        for (int i = 1; i < n; i++) Feed(chain[i - 1], chain[i]);
        return chain;
    }

    /// <summary>
    /// The open flag decides whether selectAll picks the object up; a closed one is left out.
    /// </summary>
    private PFParametricObject Curve(string name, Generator g, bool open = true)
    {
        var po = Make(M, name, g, withInput: false);
        po.isOpen = open;
        return po;
    }

    [Fact]
    public void Selecting_twice_lists_the_object_once_but_records_both_selections()
    {
        var a = Mesher("A");
        var b = Mesher("B");
        // Set beforehand so that the null check below shows that selecting clears it.
        M.mostRecentlyInstantiatedPO = b;

        M.selectPO(a);
        M.selectPO(b);
        M.selectPO(a);

        // Selecting A again neither moves nor repeats it in the list, while the history grows by
        // one entry per call.
        Assert.Equal(new[] { a, b }, M.selectedPOs);
        Assert.Equal(new[] { a, b, a }, M.poSelectionHistory);
        Assert.Null(M.mostRecentlyInstantiatedPO);
        // The recent selection is the one before the latest, here B, although A was also selected
        // earlier.
        Assert.Same(b, M.recentlySelectedPO);
        Assert.Same(a, M.mostRecentlySelectedPO);
        Assert.Same(a, M.cycleSelectedPO);
    }

    [Fact]
    public void Free_curves_being_edited_drop_their_points_and_only_the_last_selected_stays_active()
    {
        var box = Curve("Box", new PassMesher());
        var curve = Curve("Curve", new FreeCurve());
        var curve3D = Curve("Curve3D", new FreeCurve3D());
        var closedCurve = Curve("Closed", new FreeCurve(), open: false);

        M.selectPO(curve);
        // Gives the curve a selected point, so that its loss on the next selection can be seen.
        curve.generator!.selectItem(2);
        Assert.Equal(new[] { curve }, M.activeFreeCurves);
        M.selectPO(box);
        // Selecting another object clears the point selection of the 2D curve: index -1 and no
        // selected points.
        Assert.Equal((-1, false), (curve.generator.selectedIndex, curve.generator.hasSelectedPoints()));
        Assert.Empty(M.activeFreeCurves);

        M.selectPO(curve3D);
        curve3D.generator!.selectItem(1);
        M.selectPO(curve);
        Assert.Equal(new[] { curve }, M.activeFreeCurves);
        Assert.True(curve3D.generator.hasSelectedPoints());   // 3D curves keep their points

        // The selection held curve, box, curve3D in that order. Afterwards it follows the order in
        // which the objects were made, which puts curve3D last and makes it the only active curve.
        M.selectAll();
        Assert.Equal(new[] { box, curve, curve3D }, M.selectedPOs);
        Assert.Equal(new[] { curve3D }, M.activeFreeCurves);
        Assert.DoesNotContain(closedCurve, M.selectedPOs);

        M.selectOnlyPO(box);   // already selected: nothing changes
        Assert.Equal(3, M.selectedPOs.Count);
        // The curve must leave the selection first, since selectOnlyPO does nothing for an object
        // that is already selected.
        M.deselectPO(curve);
        M.selectOnlyPO(curve);
        Assert.Equal(new[] { curve }, M.selectedPOs);
        Assert.Equal(new[] { curve }, M.activeFreeCurves);
        M.deselectAll();
        Assert.Empty(M.selectedPOs);
        Assert.Empty(M.activeFreeCurves);
    }

    [Fact]
    public void Selecting_the_visible_objects_of_a_group_leaves_out_closed_nodes_and_other_groups()
    {
        var group = Mesher("Group");
        var inside = Mesher("Inside");
        var hidden = Mesher("Hidden");
        var outside = Mesher("Outside");
        foreach (var po in new[] { group, inside, hidden, outside }) po.isOpen = true;
        // Hidden belongs to the group but is closed, so only its open flag can keep it out.
        hidden.isOpen = false;
        inside.grouper = hidden.grouper = group;

        // The group node itself is not part of its own contents and stays unselected.
        M.selectAllVisibleInGroup(group);
        Assert.Equal(new[] { inside }, M.selectedPOs);
        // Null stands for the top level: objects without a grouper are taken, and the earlier
        // selection of Inside is replaced.
        M.selectAllVisibleInGroup(null);
        Assert.Equal(new[] { group, outside }, M.selectedPOs);
    }

    [Fact]
    public void An_enabled_model_selects_the_visible_objects_of_its_working_group()
    {
        var host = new GameObject("Host");
        // The graph and the working group must be in place before activation, because that is when
        // the selection is made.
        host.SetActive(false);
        var m = host.AddComponent<PFModel>();
        var group = Parafab.Tests.Graph.GraphBuilder.Node("Group");
        var member = Parafab.Tests.Graph.GraphBuilder.Node("Member");
        var stranger = Parafab.Tests.Graph.GraphBuilder.Node("Stranger");
        // Membership is given only as a key, as no grouper reference is set; enabling has to
        // resolve it for Member to be found.
        member.grouperKey = group.Guid;
        foreach (var po in new[] { group, member, stranger })
        {
            po.isOpen = true;
            m.parametricObjects.Add(po);
        }
        m.currentWorkingGroupPOGUID = group.Guid;

        host.SetActive(true);

        // The group node and the ungrouped Stranger are open too, yet neither belongs to the
        // working group's contents.
        Assert.Equal(new[] { member }, m.selectedPOs);
    }

    /// <summary>
    /// The answer is the oldest history entry that is not the object asked about. With A, B, C,
    /// asking for A skips A and gives B, while asking for C gives A and not its direct predecessor
    /// B. A history holding nothing else gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "B", "C" }, "A", "B")]
    [InlineData(new[] { "A", "B", "C" }, "C", "A")]
    [InlineData(new[] { "A" }, "A", null)]
    [InlineData(new[] { "A" }, "B", "A")]
    [InlineData(new string[0], "A", null)]
    public void The_object_selected_before_is_read_from_the_oldest_history(string[] history, string of, string? expected)
    {
        // All three objects exist in each case, but only those named in the history are selected,
        // so an object may be asked about that was never selected.
        var objects = new[] { "A", "B", "C" }.ToDictionary(n => n, Mesher);
        foreach (var n in history) M.selectPO(objects[n]);
        Assert.Equal(expected, M.getPOSelectedBefore(objects[of])?.Name);
    }

    [Fact]
    public void Selecting_by_guid_selects_only_the_match_and_a_miss_leaves_nothing_selected()
    {
        var a = Mesher("A");
        var b = Mesher("B");
        M.selectPO(a);
        // A is selected at this point, so the single entry below shows that a match replaces the
        // selection instead of adding to it.
        Assert.Same(b, M.selectPOByGuid(b.Guid));
        Assert.Equal(new[] { b }, M.selectedPOs);
        // A miss also clears what was selected before it; B does not survive the failed lookup.
        Assert.Null(M.selectPOByGuid("no-such-guid"));
        Assert.Empty(M.selectedPOs);
    }

    [Fact]
    public void The_first_head_is_the_first_ungrouped_one_and_the_selection_stays()
    {
        var fed = Mesher("Fed");
        var grouped = Mesher("Grouped");
        var head = Mesher("Head");
        var group = Mesher("Group");
        Feed(fed, head);
        grouped.grouper = group;
        // Selecting Fed beforehand separates the returned head from the selection, which must
        // remain on Fed.
        M.selectPO(fed);
        // Fed feeds Head; Grouped feeds nothing but is in a group; Group comes later.
        Assert.Same(head, M.selectFirstHeadPO());
        Assert.Equal(new[] { fed }, M.selectedPOs);
    }

    /// <summary>
    /// An input is skipped when its name contains External with a capital E, wherever the word
    /// stands; the lower-case name is followed like an ordinary input.
    /// </summary>
    [Theory]
    [InlineData("Input Mesh", true)]
    [InlineData("External Mesh", false)]
    [InlineData("Mesh External", false)]
    [InlineData("external mesh", true)]
    public void Selecting_connected_follows_inputs_but_not_external_ones(string inputName, bool followed)
    {
        var a = Mesher("A");
        var b = Mesher("B");
        var c = Mesher("C");
        var side = Mesher("Side");
        Feed(a, b);
        Feed(b, c);
        // C now has two inputs: the ordinary one leading back to B and A, and the named one
        // leading to Side.
        c.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, inputName)).makeDependentOn(Out(side));

        M.selectConnected(c);

        var expected = followed ? new[] { "C", "B", "A", "Side" } : new[] { "C", "B", "A" };
        // Both sides are sorted, so the order in which the links are visited does not matter, but
        // a missing or repeated object still fails.
        Assert.Equal(expected.OrderBy(n => n), M.selectedPOs.Select(p => p.Name!).OrderBy(n => n));
    }

    /// <summary>
    /// The limit holds for depth and starting level together: 8 + 0 and 2 + 6 are found, 9 + 0 and
    /// 3 + 6 are not. With direct consumers counted at the starting level, the last one found is on
    /// level 7.
    /// </summary>
    [Theory]
    [InlineData(8, 0, true)]
    [InlineData(9, 0, false)]
    [InlineData(2, 6, true)]
    [InlineData(3, 6, false)]
    public void A_selected_consumer_is_found_down_to_the_seventh_level(int depth, int genlev, bool found)
    {
        // Ten objects give indexes 0 to 9, just enough for the deepest case that must fail.
        var chain = Chain(10);
        M.selectPO(chain[depth]);
        Assert.Same(found ? chain[depth] : null, M.getSelectedConsumer(chain[0], genlev));
    }

    /// <summary>
    /// With the copier selected the search returns null instead of the copier; with B selected, the
    /// copier beside it does not get in the way.
    /// </summary>
    [Theory]
    [InlineData("Instance", false, true)]
    [InlineData("Instance", true, false)]
    [InlineData("Replicant", false, true)]
    [InlineData("Replicant", true, false)]
    public void Instances_and_replicants_are_passed_over_on_the_way_to_a_selected_consumer(string copier, bool selectCopier, bool found)
    {
        var a = Mesher("A");
        var copy = Parafab.Tests.Repeaters.RepeaterFixtures.Object(M, "Copy", copier == "Instance" ? new Instance() : new Replicant());
        copy.generator!.pollInputParmetersAndSetUpLocalReferences();
        var b = Mesher("B");
        // A has two consumers, and the copier is linked ahead of B.
        Feed(a, copy);
        Feed(a, b);
        M.selectPO(selectCopier ? copy : b);
        Assert.Same(found ? b : null, M.getSelectedConsumer(a, 0));
    }

    [Fact]
    public void Clicks_on_a_part_walk_the_selection_down_the_consumers_and_back_to_its_maker()
    {
        var chain = Chain(3);
        var part = new GameObject("part").AddComponent<PFGameObject>();
        // The part names its maker by GUID; the consumers to walk through come from the graph's
        // links.
        part.makerPO_GUID = chain[0].Guid;
        part.consumerAddress = "node_2";

        var picked = new List<string>();
        // Three clicks go through N0, N1 and N2, and the fourth wraps round to the maker.
        // Assert.Single also shows that each click replaces the selection.
        for (int i = 0; i < 4; i++)
        {
            M.cycleSelectPOWithGUID(part);
            picked.Add(Assert.Single(M.selectedPOs).Name!);
        }

        Assert.Equal(new[] { "N0", "N1", "N2", "N0" }, picked);
        // The part's address ends up on the maker, even though later clicks selected its
        // consumers.
        Assert.Equal("node_2", chain[0].selectedSubItemAddress);
        // All four clicks log N0 as the maker, including those that selected N1 or N2.
        Assert.Equal(4, LogLines.Lines.Count(l => l.Contains("CYCLE_SELECT::maker: N0")));

        // With a maker GUID that matches no object, a click leaves the selection as it was.
        part.makerPO_GUID = "gone";
        M.cycleSelectPOWithGUID(part);
        Assert.Equal(new[] { chain[0] }, M.selectedPOs);
    }

    [Fact]
    public void Without_an_ancestry_there_is_no_next_ancestor()
    {
        var a = Mesher("A");
        M.selectPO(a);
        // First the ancestry is null, then an empty list; both give null and, unlike an unmarked
        // ancestor, leave the selection alone.
        Assert.Null(M.nextAncestor(0));
        M.selectedTransfromAncestry = new CycleList<Transform>();
        Assert.Null(M.nextAncestor(0));
        Assert.Equal(new[] { a }, M.selectedPOs);
    }

    [Fact]
    public void The_ancestry_of_a_click_yields_marked_parents_then_resets_and_deselects_at_an_unmarked_one()
    {
        var a = Mesher("A");
        var outer = new GameObject("outer");
        // The hierarchy is model, outer, inner. Outer and inner both carry a marker that names A
        // as maker.
        outer.transform.SetParent(M.transform, false);
        outer.AddComponent<PFGameObject>().makerPO_GUID = a.Guid;
        var inner = new GameObject("inner");
        inner.transform.SetParent(outer.transform, false);
        var marker = inner.AddComponent<PFGameObject>();
        marker.makerPO_GUID = a.Guid;

        // The click records the ancestry from the clicked transform upward, ending at the model's
        // own transform.
        marker.OnSelect();

        Assert.Same(marker, M.clickSelectedPFGO);
        Assert.Equal(new[] { inner.transform, outer.transform, M.transform }, M.selectedTransfromAncestry);
        // A level of 26 gives null without using up a step: the next call still yields outer, the
        // first parent.
        Assert.Null(M.nextAncestor(26));
        Assert.Same(outer.transform, M.nextAncestor(1));
        Assert.Equal(new[] { a }, M.selectedPOs);
        Assert.Null(M.nextAncestor(2));   // the model's own object carries no marker
        // The unmarked ancestor clears the selection and sets the cycle back to its start, index
        // 0.
        Assert.Empty(M.selectedPOs);
        Assert.Equal(0, M.selectedTransfromAncestry!.currentIndex);
    }

    [Fact]
    public void Panning_to_a_node_and_moving_the_selection()
    {
        var a = Mesher("A");
        var b = Mesher("B");
        a.rect = new Rect(10f, 20f, 100f, 40f);
        b.rect = new Rect(0f, 0f, 10f, 10f);

        M.selectAndPanToPO(a);
        // The pan goes to the centre of the node's rectangle: 10 + 100 / 2 = 60 and 20 + 40 / 2 =
        // 40.
        Assert.Equal((true, new Vector2(60f, 40f)), (M.isPanningToPoint, M.panToPoint));
        M.endPanningToPoint();
        M.selectAndPanToPO(a);   // already selected: no new request
        Assert.False(M.isPanningToPoint);

        M.selectPO(b);
        // A is still selected when B joins it, so both move by the same offset: A from (10, 20) to
        // (15, 18), B from (0, 0) to (5, -2).
        M.moveSelectedPOs(new Vector2(5f, -2f));
        Assert.Equal((15f, 18f, 5f, -2f), (a.rect.x, a.rect.y, b.rect.x, b.rect.y));
    }
}
