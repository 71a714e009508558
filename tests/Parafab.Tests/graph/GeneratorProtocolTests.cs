/*
 * Checks the behaviour that generators share: binding parameters, polling once per pass, marking
 * the heads of a graph altered, repairing float values, selecting items, and walking consumers and
 * sources. The graphs are made of bare nodes from ModelTest, joined through Link or by setting
 * both ends of a connection directly. Heads are the objects where a chain ends, and the marking
 * tests read them from the model's AlteredHeadPOs in the order in which the walk added them. The
 * matrix tests use translations along X, so an expected result is a plain sum.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class GeneratorProtocolTests : ModelTest
{
    /// <summary>
    /// A pure shift along X: multiplying several of them adds their distances, so a position tells
    /// how many matrices took part.
    /// </summary>
    private static Matrix4x4 T(float x) => Matrix4x4.TRS(new Vector3(x, 0, 0), Quaternion.identity, Vector3.one);

    private static void Link(PFParametricObject a, PFParametricObject b) => In(b).makeDependentOn(Out(a));

    /// <summary>
    /// Both the flags and the list are reset, because an object still marked altered could be
    /// passed over by the next walk. The list may not exist yet, hence the null check.
    /// </summary>
    private void ClearAltered()
    {
        foreach (var po in M.parametricObjects) po.isAltered = false;
        M.AlteredHeadPOs?.Clear();
    }

    [Fact]
    public void A_new_object_gets_Enabled_and_the_poll_reads_its_values_once_per_pass()
    {
        var po = Node("A", "Mesher");
        po.generator!.init_parametricObject();
        var enabled = po.getParameter("Enabled");
        Assert.NotNull(enabled);
        Assert.Equal((DataType.Bool, ParameterType.Base, true), (enabled!.Type, enabled.PType, enabled.boolval));

        // The 3D base has added "Axis" already.
        var axis = po.getParameter("Axis")!;
        axis.intval = (int)PF.Geometry.Axis.Z;
        var g = po.generator!;
        // Binding comes before the poll, which reads its values through the references found here.
        g.pollInputParmetersAndSetUpLocalReferences();
        enabled.boolval = false;
        g.pollControlValuesFromParmeters();
        Assert.False(po.isActive);
        Assert.Equal(PF.Geometry.Axis.Z, g.axis);

        // Changing the parameter is not enough by itself: until the flag is cleared the poll
        // returns with the earlier value.
        enabled.boolval = true;
        g.pollControlValuesFromParmeters();
        Assert.False(po.isActive);             // already polled in this pass
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        Assert.True(po.isActive);

        // The axis is written through to the parameter, so a later poll reads back the same choice
        // instead of undoing it.
        g.setAxis(PF.Geometry.Axis.NX);
        Assert.Equal((int)PF.Geometry.Axis.NX, axis.intval);
    }

    /// <summary>
    /// The object's own inputs come first, then those inside its shape; the outputs follow the same
    /// pattern, with the shape's results last. Consumers of these lists may depend on that order,
    /// so the test compares whole sequences.
    /// </summary>
    [Fact]
    public void Binding_lists_inputs_outputs_and_the_input_shapes_outputs_in_order()
    {
        var po = Node("A", "Mesher");
        var s = po.addShape("Input Shape");
        var si = new PFParameter(DataType.Spline, ParameterType.Input, "s1");
        s.inputs!.Add(si);
        s.difference = new PFParameter("d");
        s.union = new PFParameter("u");
        var spline = po.addSplineParameter("Input Spline");
        var g = po.generator!;
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Equal(new[] { In(po), spline, si }, g.AllInput_Ps!);
        Assert.Equal(new[] { Out(po) }.Concat(s.outputs()!), g.AllOutput_Ps!);
        Assert.Same(spline, g.P_Input);                                   // "Input Spline" comes before "Input Mesh"
        Assert.Equal(new[] { In(po), spline, si }, g.getPreferedInputParameters(true));
    }

    /// <summary>
    /// "Input Shape" is added after "Input Mesh" and still wins, so the position in the parameter
    /// list does not decide.
    /// </summary>
    [Fact]
    public void Preferred_input_takes_the_name_order_not_the_list_order()
    {
        var po = Node("A", "Mesher");
        po.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "Input Shape"));
        Assert.Equal("Input Shape", po.generator!.getPreferredInputParameter()!.Name);
    }

    /// <summary>
    /// A feeds B and is no head at first. Once it has a grouper it counts as one, although the link
    /// to B is still there.
    /// </summary>
    [Fact]
    public void Heads_are_objects_feeding_nothing_or_grouped()
    {
        var a = Node("A", "Mesher");
        var b = Node("B", "Mesher");
        Link(a, b);
        Assert.False(a.generator!.isHead());
        Assert.True(b.generator!.isHead());
        a.grouper = Node("G");
        Assert.True(a.generator.isHead());
    }

    [Fact]
    public void An_object_feeding_only_an_instance_is_a_head_with_it_and_one_feeding_a_mesher_too_is_not()
    {
        var a = Node("A", "Mesher");
        var inst = Node("I", "Instance");
        Link(a, inst);
        a.generator!.setHeadsAltered();
        Assert.True(inst.isAltered);
        // The walk enters the consumer before the object it started from, which is why the
        // instance precedes A.
        Assert.Equal(new[] { inst, a }, M.AlteredHeadPOs!);

        ClearAltered();
        var mesher = Node("Me", "Mesher");
        // Both ends are set by hand, which links the two without the extra walks that
        // makeDependentOn starts.
        Out(a).addDependent(In(mesher));
        In(mesher).DependsOn = Out(a);
        a.generator.setHeadsAltered();
        Assert.True(mesher.isAltered && inst.isAltered);
        // One consumer that is not an instance is enough to take A off the list; the mesher and
        // the instance are then the two heads.
        Assert.DoesNotContain(a, M.AlteredHeadPOs!);
        Assert.Equal(2, M.AlteredHeadPOs!.Count);
    }

    [Fact]
    public void An_altered_grouper_is_not_reentered_and_its_unaltered_groupees_stay_so()
    {
        var grouper = Node("G", "Grouper");
        var a = Node("A", "Mesher");
        var b = Node("B", "Mesher");
        grouper.addGroupee(a);
        grouper.addGroupee(b);
        // A is already marked when the walk starts from it, so a mark on the starting object must
        // not end the walk before it reaches the grouper. B is a sibling whose own data did not
        // change, and it stays unmarked.
        a.isAltered = true;
        a.generator!.setHeadsAltered();
        Assert.True(grouper.isAltered);
        Assert.False(b.isAltered);
        Assert.Equal(new[] { a, grouper }, M.AlteredHeadPOs!);
    }

    [Fact]
    public void Marking_heads_walks_stacked_diamonds_once_per_object()
    {
        // Each layer splits into two objects that join again: walked once per path this would take
        // two to the twenty-sixth visits. Linked without the world-matrix walks of a connection.
        static void Link(PFParameter src, PFParameter dst)
        {
            src.addDependent(dst);
            dst.DependsOn = src;
        }
        var top = Node("Top", "Mesher");
        var join = top;
        for (int i = 0; i < 26; i++)
        {
            var l = Node("L" + i, "Mesher");
            var r = Node("R" + i, "Mesher");
            var next = Node("J" + i, "Mesher");
            Link(Out(join), In(l));
            Link(Out(join), In(r));
            // A parameter depends on one source, so the join needs a second input to take both
            // branches.
            var second = next.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Input Mesh 2"));
            Link(Out(l), In(next));
            Link(Out(r), second);
            join = next;
        }
        top.generator!.setHeadsAltered();
        Assert.All(M.parametricObjects.Where(p => p != top), p => Assert.True(p.isAltered));
        // Every other object feeds a following layer, so the last join is the single head, and it
        // must be listed once although two branches lead to it.
        Assert.Equal(new[] { join }, M.AlteredHeadPOs!);
    }

    /// <summary>
    /// The returned flag tells whether the number was finite, not whether it was in range: a
    /// scaling of 9 is cut to 5 and still reports true, while NaN becomes 1 and reports false.
    /// Rotations drop whole turns, 725 - 720 = 5. A kind outside the known ones is left untouched
    /// and reports true, even for NaN.
    /// </summary>
    [Theory]
    [InlineData(ValidityType.Rotation, 725f, 5f, true)]
    [InlineData(ValidityType.Rotation, -400f, -40f, true)]
    [InlineData(ValidityType.Rotation, float.PositiveInfinity, 0f, false)]
    [InlineData(ValidityType.Scaling, 0f, 0.2f, true)]
    [InlineData(ValidityType.Scaling, 9f, 5f, true)]
    [InlineData(ValidityType.Scaling, float.NaN, 1f, false)]
    [InlineData(ValidityType.Translation, float.NegativeInfinity, 0f, false)]
    [InlineData(ValidityType.Translation, -3f, -3f, true)]
    [InlineData((ValidityType)7, float.NaN, float.NaN, true)]
    public void Float_validity_repairs_the_value(ValidityType kind, float value, float expected, bool valid)
    {
        var p = new PFParameter("v") { val = value };
        Assert.Equal(valid, Generator.assertFloatValidity(kind, p));
        Assert.Equal(expected, p.val);
        // A missing parameter counts as not valid and must not throw.
        Assert.False(Generator.assertFloatValidity(kind, null));
    }

    [Fact]
    public void Small_base_behaviours()
    {
        var po = Node("A", "Mesher");
        var g = po.generator!;
        var p = new PFParameter("m") { val = 3f };
        Assert.Equal(3f, g.validateFloatValueWithMin(p, 1f, 9f));
        // The second argument is the floor, so -2 is raised to 1. The third is the answer for a
        // missing parameter, which the next check shows with 9.
        Assert.Equal(1f, g.validateFloatValueWithMin(new PFParameter("n") { val = -2f }, 1f, 9f));
        Assert.Equal(9f, g.validateFloatValueWithMin(null, 1f, 9f));
        Assert.Equal(4f, g.validateFloatValue(p, 4f));
        // Four zeros describe no rotation, so finite components alone do not make a quaternion
        // valid.
        Assert.False(Generator.quaternionIsValid(new Quaternion(0, 0, 0, 0)));
        Assert.False(Generator.quaternionIsValid(new Quaternion(float.NaN, 0, 0, 1)));
        Assert.True(Generator.quaternionIsValid(Quaternion.identity));
        Assert.Equal((175f, "GeneratorHandler3D"), (g.minNodePaletteWidth, g.GeneratorHandlerTypeName));
        Assert.Equal((-1, PF.Geometry.Axis.NONE, Vector3.zero), (g.selectedIndex, g.axis, g.jitterScale));

        // clearOutputs works on the bound outputs, so binding has to come first for the meshes set
        // below to be cleared.
        g.pollInputParmetersAndSetUpLocalReferences();
        Out(po).meshes = new();
        g.clearOutputs();
        Assert.Null(Out(po).meshes);
        Assert.Null(g.generate(false, null, true));
        Assert.False(g.hasOutputsReady());
    }

    [Fact]
    public void Item_selection()
    {
        var g = Node("A", "Mesher").generator!;
        g.selectItem(2);
        // Selecting the same item twice must store it once, or the list checked below would hold
        // 2, 2, 3.
        g.selectItem(2);
        g.toggleItem(3);
        Assert.Equal(new[] { 2, 3 }, g.selectedIndices!);
        g.toggleItem(2);
        // Toggling removes an item that is already selected; here 2 goes and 3 remains.
        Assert.Equal((3, false, true), (g.selectedIndices!.Single(), g.isSelected(2), g.hasSelectedPoints()));
        g.selectOnlyItem(5);
        Assert.Equal(new[] { 5 }, g.selectedIndices!);
        g.deslectAllItems();
        // With nothing selected, selectedIndex goes back to -1, the value a new generator starts
        // with.
        Assert.Equal((-1, false), (g.selectedIndex, g.hasSelectedPoints()));
    }

    [Fact]
    public void The_consumer_walk_stops_at_depth_41_with_the_identity()
    {
        // With 43 objects the chain reaches past depth 41, so the walk ends at its limit and not
        // because the consumers run out.
        var chain = Enumerable.Range(0, 43).Select(i => Node("N" + i, "Mesher")).ToList();
        for (int i = 0; i + 1 < chain.Count; i++) Link(chain[i], chain[i + 1]);
        foreach (var po in chain) po.generator!.localMatrix = T(1);
        // Linking runs walks of its own, so the log is emptied to count just the message of the
        // call below.
        LogLines.Clear();

        var m = chain[0].generator!.getConsumerMatrix(0, null);
        Assert.Equal(41f, m.GetPosition().x);          // depths 0 to 40 each add their unit; depth 41 gives identity
        Assert.Single(LogLines.Lines, l => l == Generator.ConsumerMatrixGovernorMessage);
    }

    [Fact]
    public void The_walks_give_sources_their_consumer_and_world_matrices()
    {
        var a = Node("A", "Mesher");
        var b = Node("B", "Mesher");
        Link(a, b);
        a.localMatrix = T(2);
        a.generator!.localMatrix = T(2);
        b.generator!.localMatrix = T(5);
        a.generator.adjustWorldMatrices();
        // B feeds nothing, so its world matrix is its own shift of 5. A adds its 2 to that of its
        // consumer, giving 7.
        Assert.Equal(5f, b.worldDisplayMatrix.GetPosition().x);
        Assert.Same(b, a.selectedConsumer);
        Assert.Equal(7f, a.worldDisplayMatrix.GetPosition().x);

        // A replica walks nothing upstream.
        var inst = Node("I", "Instance");
        var c = Node("C", "Mesher");
        Link(c, inst);
        // The shift of 9 would show up in C's chain if the walk went on; for a replica it must end
        // before touching the source.
        inst.worldDisplayMatrix = T(9);
        inst.generator!.setSelectedConsumerAndWorldMatrixOfAllInputs(0, null);
        Assert.Null(c.selectedConsumer);
    }

    [Fact]
    public void Upstream_source_follows_chained_inputs_to_an_output()
    {
        var a = Node("A", "Mesher");
        var b = Node("B", "Mesher");
        var c = Node("C", "Mesher");
        Link(a, b);
        // C depends on B's input, not on an output, so the search has to go on through that input
        // until it reaches A's output. An input without a source ends the search with null.
        In(c).makeDependentOn(In(b));
        Assert.Same(Out(a), Generator.getUpstreamSourceParameter(In(c)));
        Assert.Null(Generator.getUpstreamSourceParameter(In(a)));
        Assert.Null(Generator.getUpstreamSourceParameter(null));
    }

    /// <summary>
    /// Code asks for these two interfaces with type tests, so a class that lost one would still
    /// compile and merely behave differently.
    /// </summary>
    [Fact]
    public void Only_the_copying_and_custom_markers_are_tested_by_code()
    {
        Assert.True(new Instance() is IReplica && new Replicant() is IReplica and ICustomNode);
        Assert.False(new Mesher() is IReplica);
        Assert.IsAssignableFrom<IGenerator>(new JitterTool());
        var product = new GeneratorProduct();
        Assert.Null(product.pf_meshes);
        // Setting the address alone does not look up an object; parametricObject stays null.
        var node = new GenerNode { consumerGenerNodeLocalAddress = "Node_1" };
        Assert.Null(node.parametricObject);
    }
}
