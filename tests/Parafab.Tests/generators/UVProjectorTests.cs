using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

[Collection("Engine")]
public class UVProjectorTests
{
    /// <summary>A 2 × 1 × 4 box of corners from (-1, 0, -2) to (1, 1, 2), fed into a new projector.</summary>
    private static (UVProjector g, PFParametricObject po, PFMesh box) Connected(int axis, Action<PFParametricObject>? set = null)
    {
        var verts = new List<Vector3>();
        for (int i = 0; i < 8; i++) verts.Add(new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? 0f : 1f, (i & 4) == 0 ? -2f : 2f));
        var mesh = new Mesh { vertices = verts.ToArray(), triangles = new[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7 }, uv = new Vector2[8] };
        var box = new PFMesh(mesh);
        var src = new PFParametricObject("Generator3D", "Src");
        box.makerPO = src;
        var outP = src.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        outP.meshes = new List<PFMesh> { box };

        var po = new PFParametricObject("UVProjector", "UV");
        var g = Assert.IsType<UVProjector>(po.generator);
        g.init_parametricObject();
        po.getParameter("ProjectionAxis")!.intval = axis;
        set?.Invoke(po);
        g.pollInputParmetersAndSetUpLocalReferences();
        var input = po.getParameter("Input Mesh")!;
        input.makeDependentOn(outP);
        g.connectionMadeWith(input, outP);
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        return (g, po, box);
    }

    private static Vector2[] Project(UVProjector g, PFParametricObject po)
    {
        g.generate(false, null, true);
        var out_ = po.getParameter("Output Mesh")!.meshes!;
        return Assert.Single(out_).mesh!.uv;
    }

    [Fact]
    public void Along_Y_the_rectangle_fits_the_box_and_u_v_run_0_to_1_across_x_and_z_without_changing_the_input()
    {
        var (g, po, box) = Connected(2);
        Assert.Equal((-1f, 1f, -2f, 2f), (po.floatValue("X1"), po.floatValue("X2"), po.floatValue("Y1"), po.floatValue("Y2")));
        var before = box.mesh!.uv;
        var uv = Project(g, po);
        var v = box.mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal((v[i].x + 1f) / 2f, uv[i].x, 4);
            Assert.Equal((v[i].z + 2f) / 4f, uv[i].y, 4);
        }
        Assert.Equal(before, box.mesh.uv);   // the upstream mesh keeps its coordinates
    }

    [Theory]
    [InlineData(3, 1.001f, -1.001f, 0f, 1f)]      // Z: mirrored
    [InlineData(6, -1.001f, 1.001f, 0f, 1.001f)]  // NZ: not mirrored
    [InlineData(1, -2f, 2f, 0f, 1f)]              // X: z across, y up
    public void The_fitted_rectangle_follows_the_axis(int axis, float x1, float x2, float y1, float y2)
    {
        var (_, po, _) = Connected(axis);
        Assert.Equal(x1, po.floatValue("X1"), 4);
        Assert.Equal(x2, po.floatValue("X2"), 4);
        Assert.Equal(y1, po.floatValue("Y1"), 4);
        Assert.Equal(y2, po.floatValue("Y2"), 4);
    }

    [Fact]
    public void Changing_the_projection_axis_refits_the_rectangle()
    {
        var (g, po, _) = Connected(2);
        var axis = po.getParameter("ProjectionAxis")!;
        axis.intval = 1;
        g.parameterWasModified(axis);
        Assert.Equal((-2f, 2f, 0f, 1f), (po.floatValue("X1"), po.floatValue("X2"), po.floatValue("Y1"), po.floatValue("Y2")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reverse_mirrors_u_in_both_mappings(bool rect)
    {
        var (g, po, box) = Connected(2, p => p.getParameter("UseRectMapping")!.boolval = rect);
        var plain = Project(g, po);
        po.getParameter("Reverse")!.boolval = true;
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
        var mirrored = Project(g, po);
        for (int i = 0; i < plain.Length; i++)
        {
            Assert.Equal(1f - plain[i].x, mirrored[i].x, 4);
            Assert.Equal(plain[i].y, mirrored[i].y, 4);
        }
    }

    [Fact]
    public void The_bounds_mapping_with_unit_scales_runs_u_from_0_02_to_1_02()
    {
        var (g, po, box) = Connected(2, p => p.getParameter("UseRectMapping")!.boolval = false);
        var uv = Project(g, po);
        var v = box.mesh!.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal((v[i].x + 1f) / 2f + 0.02f, uv[i].x, 4);
            Assert.Equal((v[i].z + 2f) / 4f, uv[i].y, 4);
        }
    }

    [Fact]
    public void Without_a_connected_input_nothing_is_generated()
    {
        var po = new PFParametricObject("UVProjector", "UV");
        var g = (UVProjector)po.generator!;
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        Assert.Null(g.generate(true, null, true));
        Assert.Equal("UVProjectorHandler", g.GeneratorHandlerTypeName);
    }
}
