/*
 * Tests the order of an object's parameters, their filing under role nodes, and the folding of its
 * panels. The flat parameters list holds the order, and the nodes such as geometryControls and
 * inputControls mirror it by role, so a move has to update both. Ordered supplies a known mix of
 * roles in which a position control separates G4 from the other geometry controls.
 */
using PF.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class ParameterOrderTests
{
    /// <summary>An object holding, in order: In (Input), G1, G2, G3 (geometry), Pos (position), G4 (geometry).</summary>
    private static PFParametricObject Ordered()
    {
        var po = new PFParametricObject("Mesher", "P");
        // Starts from an empty list, so the order depends only on the parameters added below.
        po.parameters.Clear();
        po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "In"));
        po.addParameter("G1");
        po.addParameter("G2");
        po.addParameter("G3");
        po.addParameter(new PFParameter(DataType.Float, ParameterType.PositionControl, "Pos"));
        po.addParameter("G4");
        return po;
    }

    private static string Order(PFParametricObject po) => string.Join(",", po.parameters.Select(p => p.Name));

    /// <summary>
    /// Only the directly adjacent entry counts, and a different role blocks the move instead of
    /// being skipped: G4 cannot pass Pos to reach G3, and G1 cannot pass In.
    /// </summary>
    [Theory]
    [InlineData("G1", true, "In,G1,G2,G3,Pos,G4")]
    [InlineData("G2", true, "In,G2,G1,G3,Pos,G4")]
    [InlineData("G4", true, "In,G1,G2,G3,Pos,G4")]
    [InlineData("In", true, "In,G1,G2,G3,Pos,G4")]
    [InlineData("G1", false, "In,G2,G1,G3,Pos,G4")]
    [InlineData("G3", false, "In,G1,G2,G3,Pos,G4")]
    [InlineData("G4", false, "In,G1,G2,G3,Pos,G4")]
    public void Moving_swaps_only_with_a_neighbouring_geometry_control(string name, bool up, string expected)
    {
        var po = Ordered();
        var p = po.getParameter(name)!;
        if (up) po.moveParameterUp(p);
        else po.moveParameterDown(p);
        Assert.Equal(expected, Order(po));
    }

    [Fact]
    public void Moving_a_parameter_of_another_object_does_nothing()
    {
        var po = Ordered();
        // Shares its name with a parameter in the list, so the test fails if the moves look
        // parameters up by name instead of by identity.
        var stranger = new PFParameter("G2");
        po.moveParameterUp(stranger);
        po.moveParameterDown(stranger);
        Assert.Equal("In,G1,G2,G3,Pos,G4", Order(po));
    }

    [Fact]
    public void A_move_refiles_the_geometry_node_in_the_new_order()
    {
        var po = Ordered();
        po.moveParameterDown(po.getParameter("G1")!);
        // The node lists geometry controls only, in list order, so G4 follows G3 here although Pos
        // lies between them in the flat list.
        Assert.Equal(new[] { "G2", "G1", "G3", "G4" }, po.geometryControls!.children!.Select(c => c.Name));
        Assert.Equal(new[] { "In" }, po.inputControls!.children!.Select(c => c.Name));
    }

    [Fact]
    public void Refiling_puts_each_role_under_its_node_and_keeps_texture_parents()
    {
        var po = new PFParametricObject("Mesher", "P");
        po.parameters.Clear();
        var texNode = new PFNode("tex");
        var roles = new[] { ParameterType.Input, ParameterType.GeometryControl, ParameterType.Output, ParameterType.PositionControl, ParameterType.Base, ParameterType.None };
        // These go straight into the list, bypassing addParameter, so the links checked below must
        // come from the regroup call.
        foreach (var r in roles) po.parameters.Add(new PFParameter(DataType.Float, r, r.ToString()));
        var tex = new PFParameter(DataType.Float, ParameterType.TextureControl, "uScale") { ParentNode = texNode };
        po.parameters.Add(tex);

        po.regroupParametersByPType();

        Assert.All(po.parameters, p => Assert.Same(po, p.parent));
        Assert.All(po.parameters, p => Assert.Same(po, p.parametricObject));
        Assert.Same(po.inputControls, po.getParameter("Input")!.ParentNode);
        Assert.Same(po.geometryControls, po.getParameter("GeometryControl")!.ParentNode);
        Assert.Same(po.outputsNode, po.getParameter("Output")!.ParentNode);
        Assert.Same(po.positionControls, po.getParameter("PositionControl")!.ParentNode);
        Assert.Same(po.baseControls, po.getParameter("Base")!.ParentNode);
        // A parameter without a role is filed directly under the object itself.
        Assert.Same(po, po.getParameter("None")!.ParentNode);
        // Texture controls keep the node they were given, unlike the other roles, whose node
        // follows from the role.
        Assert.Same(texNode, tex.ParentNode);

        // Regrouping again must rebuild the children rather than append to them, or the single
        // geometry control would be listed twice.
        po.regroupParametersByPType();
        Assert.Single(po.geometryControls!.children!);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closing_folds_the_panels_and_nodes_and_the_inputs_only_when_all_close(bool all, bool inputsOpen)
    {
        var po = Ordered();
        po.textureControls = new PFNode("tex") { isOpen = true };
        // Everything is opened first, so that each closed state below is the result of the call.
        po.showLogic = po.showControls = po.showHandles = po.showPhysics = true;
        po.geometryControls!.isOpen = po.positionControls!.isOpen = po.inputControls!.isOpen = true;
        foreach (var p in po.parameters) p.isOpen = true;

        if (all) po.closeAllParameterSets();
        else po.closeParameterSets();

        Assert.False(po.showLogic || po.showControls || po.showHandles || po.showPhysics);
        Assert.False(po.geometryControls.isOpen || po.positionControls.isOpen || po.textureControls.isOpen);
        // The input parameter itself folds in both cases; only the inputControls node differs
        // between the two calls.
        Assert.All(po.parameters, p => Assert.False(p.isOpen));
        Assert.Equal(inputsOpen, po.inputControls.isOpen);
    }
}
