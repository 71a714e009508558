/*
 * Checks how a PFParametricObject walks upstream through its inputs to gather, stow, show, move or
 * flag the objects that feed it. Each test wires a small graph with Feed or AddInput, runs one
 * operation on the head and looks at the list, rects or flags it leaves. An input with "External"
 * in its name can stop the walk, but whether it does so only at the head or further up depends on
 * the operation.
 */
using Engine;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class GatheringTests : ModelTest
{
    private PFParametricObject Plain(string name) => Node(name, "Mesher");

    /// <summary>
    /// Returns the new parameter so that a test can connect it in the same statement; left alone,
    /// it is an input without a source.
    /// </summary>
    private static PFParameter AddInput(PFParametricObject po, string name) =>
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, name));

    private static void Feed(PFParametricObject a, PFParametricObject b) => GraphBuilder.Feed(a, b);

    [Fact]
    public void Gathering_skips_External_inputs_only_at_the_head_and_takes_each_object_once()
    {
        var head = Plain("Head");
        var ext = Plain("Ext");
        var mid = Plain("Mid");
        var deep = Plain("Deep");
        var deepExt = Plain("DeepExt");
        AddInput(head, "External Mesh").makeDependentOn(Out(ext));
        Feed(mid, head);
        Feed(deep, mid);
        AddInput(mid, "External Too").makeDependentOn(Out(deepExt));
        AddInput(deepExt, "Input 2");
        // deep reaches the head on two paths.
        AddInput(deepExt, "Again").makeDependentOn(Out(deep));

        var found = head.gatherSubnodes();

        Assert.Same(found, head.subnodes);
        // ext is missing because the head's own External input is skipped, while deepExt comes in
        // through an External input one level up. deep feeds both mid and deepExt and is still
        // listed once.
        Assert.Equal(new[] { mid, deep, deepExt }, found);
        Assert.DoesNotContain(head, found);
        Assert.Equal(head.stowTraversal_GUID, mid.stowTraversal_GUID);
        // 36 is the length of a GUID written as 32 hex digits and 4 hyphens.
        Assert.Equal(36, head.stowTraversal_GUID!.Length);
    }

    [Fact]
    public void A_grouper_gathers_its_groupees_and_what_feeds_them()
    {
        var g = Node("G");
        var a = Plain("A");
        var src = Plain("Src");
        Feed(src, a);
        g.addGroupee(a);
        // The groupee comes first, then what feeds it.
        Assert.Equal(new[] { a, src }, g.gatherSubnodes());
        Assert.Empty(Plain("NoGroupees").gatherSubnodes());
    }

    [Fact]
    public void Grouping_gathers_selected_or_closed_single_consumer_sources_and_all_above_them()
    {
        var head = Plain("Head");
        var selected = Plain("Sel");
        var closed = Plain("Closed");
        var shared = Plain("Shared");
        var openOne = Plain("Open");
        var aboveClosed = Plain("Above");
        var aboveShared = Plain("AboveShared");
        foreach (var po in new[] { selected, openOne, aboveClosed, aboveShared }) po.isOpen = true;
        closed.isOpen = false;
        shared.isOpen = false;
        M.selectPO(selected);
        Feed(selected, head);
        AddInput(head, "c").makeDependentOn(Out(closed));
        AddInput(head, "s").makeDependentOn(Out(shared));
        AddInput(Plain("Other"), "s").makeDependentOn(Out(shared));
        AddInput(head, "o").makeDependentOn(Out(openOne));
        // Above the first level every source comes along, open or shared.
        Feed(aboveClosed, closed);
        AddInput(aboveShared, "x");
        AddInput(closed, "x").makeDependentOn(Out(aboveShared));
        AddInput(Plain("Other2"), "x").makeDependentOn(Out(aboveShared));

        var found = head.gatherSubnodes_SelectedOrHidden();

        // selected is open but selected, and closed has a single consumer, so both are taken.
        // shared is closed but feeds two objects, and openOne is open and not selected, so both
        // stay out. The list holds neither of the sources above closed.
        Assert.Equal(new[] { selected, closed }, found);
    }

    [Fact]
    public void Static_flags_go_to_3D_mesh_sources_and_3D_groupees_upstream()
    {
        var g = Node("G");
        g.pfStaticEditorFlags = PFStaticEditorFlags.BatchingStatic | PFStaticEditorFlags.OccluderStatic;
        var src = Plain("Src");
        var srcOfSrc = Plain("SrcOfSrc");
        var noGen = Node("NoGen", "NoSuchGenerator");
        var groupee = Plain("Gee");
        var noGenGroupee = Node("NoGenGroupee", "NoSuchGenerator");
        Feed(src, g);
        Feed(srcOfSrc, src);
        AddInput(src, "Second").makeDependentOn(Out(noGen));
        g.addGroupee(groupee);
        g.addGroupee(noGenGroupee);

        g.setUpstreamersToYourFlags();

        foreach (var po in new[] { src, srcOfSrc, groupee }) Assert.Equal(g.pfStaticEditorFlags, po.pfStaticEditorFlags);
        // Objects whose generator name is not known do not take the flags, whether they are
        // reached through an input or as a groupee.
        Assert.Equal(PFStaticEditorFlags.LightmapStatic, noGen.pfStaticEditorFlags);
        Assert.Equal(PFStaticEditorFlags.LightmapStatic, noGenGroupee.pfStaticEditorFlags);
    }

    [Fact]
    public void Shifting_places_the_frame_of_the_subnodes_250_short_of_the_head()
    {
        var head = Plain("Head");
        head.rect = new Rect(1000, 500, 100, 50);
        var a = Plain("A");
        a.rect = new Rect(0, 0, 100, 40);
        a.isOpen = true;
        var b = Plain("B");
        b.rect = new Rect(200, 100, 50, 50);
        b.isOpen = true;

        head.shiftSubnodesToLeftOfMe(new List<PFParametricObject> { a, b });

        // The frame with margin 50 ends at (300, 200); it must end at (1100 - 250, 550 - 250).
        Assert.Equal((550f, 100f), (a.rect.x, a.rect.y));
        // Both nodes move by the same amount, 850 - 300 = 550 across and 300 - 200 = 100 down, so
        // their layout relative to each other is kept.
        Assert.Equal((750f, 200f), (b.rect.x, b.rect.y));
    }

    /// <summary>
    /// The head is at x = 1000. A node exactly 250 away stays where it is; at 251, or at 400 on the
    /// other side, it is placed at 1000 - 250 = 750.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f)]
    [InlineData(1250f, 1250f)]
    [InlineData(1251f, 750f)]
    [InlineData(600f, 750f)]
    public void Shifting_one_node_moves_it_only_when_it_is_far(float x, float expected)
    {
        var head = Plain("Head");
        head.rect = new Rect(1000, 0, 10, 10);
        var po = Plain("P");
        po.rect = new Rect(x, 0, 10, 10);
        head.shiftNodeToLeftOfMe(po);
        Assert.Equal(expected, po.rect.x);
    }

    [Fact]
    public void Shifting_without_an_open_subnode_moves_nothing()
    {
        var head = Plain("Head");
        var a = Plain("A");
        a.rect = new Rect(10, 20, 100, 40);
        a.isOpen = false;
        head.shiftSubnodesToLeftOfMe(new List<PFParametricObject> { a });
        Assert.Equal((10f, 20f), (a.rect.x, a.rect.y));
    }

    [Fact]
    public void Stowing_closes_and_collects_upstream_except_through_External_inputs()
    {
        var head = Plain("Head");
        var mid = Plain("Mid");
        var deep = Plain("Deep");
        var ext = Plain("Ext");
        var midExt = Plain("MidExt");
        foreach (var po in new[] { mid, deep, ext, midExt }) po.isOpen = true;
        Feed(mid, head);
        Feed(deep, mid);
        AddInput(head, "External In").makeDependentOn(Out(ext));
        AddInput(mid, "An External").makeDependentOn(Out(midExt));

        head.startStowInputs();

        Assert.True(head.inputsStowed);
        Assert.Equal(new[] { mid, deep }, head.subnodes);
        // Here an External input stops the walk at every level tested, on mid as well as on the
        // head, unlike in gatherSubnodes. "External" need not start the name, as "An External"
        // shows.
        Assert.Equal((false, false, true, true), (mid.isOpen, deep.isOpen, ext.isOpen, midExt.isOpen));
    }

    [Fact]
    public void Showing_places_the_sources_on_a_diagonal_by_their_input_position()
    {
        var head = Plain("Head");
        head.rect = new Rect(1000, 100, 100, 50);
        head.inputsStowed = true;
        var s1 = Plain("S1");
        var s2 = Plain("S2");
        Feed(s1, head);
        AddInput(head, "Gap");
        AddInput(head, "Third").makeDependentOn(Out(s2));
        var above = Plain("Above");
        Feed(above, s1);

        head.startShowInputs();

        Assert.False(head.inputsStowed);
        // The numbers fit a slot step of 225 across and 50 down. Of three inputs the first lies 3
        // × 225 = 675 left of the head and the third 225 left. The unconnected Gap keeps its slot,
        // so s1 and s2 are two steps apart.
        Assert.Equal((325f, 175f, true), (s1.rect.x, s1.rect.y, s1.isOpen));
        Assert.Equal((775f, 275f, true), (s2.rect.x, s2.rect.y, s2.isOpen));
        Assert.Equal((325f - 225f, 175f + 25f, true), (above.rect.x, above.rect.y, above.isOpen));
    }

    [Fact]
    public void Showing_the_old_way_opens_and_shifts_what_is_gathered()
    {
        var head = Plain("Head");
        head.rect = new Rect(1000, 500, 100, 50);
        head.inputsStowed = true;
        var src = Plain("Src");
        src.rect = new Rect(0, 0, 100, 50);
        src.isOpen = false;
        Feed(src, head);

        head.startShowInputsOLD();

        Assert.False(head.inputsStowed);
        Assert.True(src.isOpen);
        // src starts closed and closed nodes are not shifted, so it must be opened before the
        // move. Its frame ends at (150, 100) and has to end at (850, 300), a shift of (700, 200).
        Assert.Equal((700f, 200f), (src.rect.x, src.rect.y));
    }

    [Fact]
    public void The_stow_button_flips_on_a_press_inside_it()
    {
        var head = Plain("Head");
        var src = Plain("Src");
        src.isOpen = true;
        Feed(src, head);
        var r = new Rect(10, 10, 80, 20);
        Assert.Equal("Stow Inputs", head.stowInputsButtonLabel);
        Assert.False(head.stowInputsButton(r));

        // The press is queued for the next frame, so Step must run before the button can see it.
        // The point (20, 15) lies inside r, and the button call itself does the stowing.
        H.Backend.input.Next.MouseTo(20, 15).Press();
        H.Step();
        Assert.True(head.stowInputsButton(r));
        Assert.True(head.inputsStowed);
        Assert.False(src.isOpen);
        Assert.Equal("Show Subnodes", head.stowInputsButtonLabel);
    }
}
