/*
 * Checks a node that bends a mesh downward with the distance from the vertical draw axis. Bend
 * wires a hand-made triangle into the node, polls and generates, and the tests compare the output
 * vertices with the input.
 */
using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

public class CustomNodeTests
{
    /// <summary>
    /// The source's output parameter is filled by hand, so no source generator has to run. The
    /// input record is returned so that tests can check it was left alone.
    /// </summary>
    private static (CustomNode g, PFParametricObject po, PFMesh input) Bend(float amount, Matrix4x4 place)
    {
        var mesh = new Mesh { vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0f, 1f, 2f) }, triangles = new[] { 0, 1, 2 } };
        var src = new PFParametricObject("Generator3D", "Src");
        var input = new PFMesh(mesh, place) { makerPO = src };
        var outP = src.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        outP.meshes = new List<PFMesh> { input };

        var po = new PFParametricObject("CustomNode", "Bend");
        var g = Assert.IsType<CustomNode>(po.generator);
        g.init_parametricObject();
        po.getParameter("amount")!.val = amount;
        g.pollInputParmetersAndSetUpLocalReferences();
        po.getParameter("Input Mesh")!.makeDependentOn(outP);
        // The connection is made after the first poll, so the flag is cleared before the values
        // are polled again.
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        g.generate(false, null, true);
        return (g, po, input);
    }

    /// <summary>
    /// The second vertex is 2 away along x and the third 2 away along z, and both drop by 0.4, so
    /// the distance counts in either direction.
    /// </summary>
    [Fact]
    public void Amount_10_lowers_a_vertex_2_units_from_the_draw_axis_by_0_4_and_leaves_the_input_alone()
    {
        var (_, po, input) = Bend(10f, Matrix4x4.identity);
        var bent = Assert.Single(po.getParameter("Output Mesh")!.meshes!).mesh!.vertices;
        Assert.Equal(0f, bent[0].y, 5);
        Assert.Equal(-0.4f, bent[1].y, 5);
        Assert.Equal(1f - 0.4f, bent[2].y, 5);
        Assert.Equal(0f, input.mesh!.vertices[1].y);
    }

    [Fact]
    public void The_bend_is_measured_from_the_draw_axis_of_a_placed_mesh()
    {
        // Moved 2 along x: the local origin now lies 2 from the axis and the local (2, 0, 0) 4.
        var (_, po, _) = Bend(10f, Matrix4x4.Translate(new Vector3(2f, 0f, 0f)));
        var bent = Assert.Single(po.getParameter("Output Mesh")!.meshes!).mesh!.vertices;
        Assert.Equal(-0.4f, bent[0].y, 4);
        // Twice the distance gives four times the drop, 1.6 against 0.4, so the bend grows with
        // the square of the distance.
        Assert.Equal(-1.6f, bent[1].y, 4);
    }

    [Fact]
    public void Amount_0_passes_the_input_meshes_on_without_re_placing_the_input_records()
    {
        var place = Matrix4x4.Translate(new Vector3(1f, 0f, 0f));
        var (_, po, input) = Bend(0f, place);
        var out_ = Assert.Single(po.getParameter("Output Mesh")!.meshes!);
        // With nothing to bend, the same mesh object is passed on instead of a copy, so changing
        // the output's mesh would change the source too.
        Assert.Same(input.mesh, out_.mesh);
        Assert.Equal(place, input.transMatrix);
        Assert.NotNull(po.getParameter("TestInt"));
        Assert.NotNull(po.getParameter("Outlet"));
    }
}
