/*
 * Projects texture coordinates onto a box and checks them against values computed from its
 * vertices. Connected builds the box mesh, hooks it to a new UVProjector and polls it; connecting
 * is the step that fits the rectangle X1 to X2, Y1 to Y2 to the box, so a test that wants another
 * rectangle has to change it afterwards. Project then generates and returns the coordinates of the
 * one output mesh. Two mappings are covered: the fitted rectangle, and the mesh bounds with
 * UseRectMapping off.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Generators;

public class UVProjectorTests
{
    /// <summary>
    /// A box 2 wide and 1 high from (-1, 0, z0) to (1, 1, z0 + depth), 2 × 1 × 4 about the origin
    /// unless asked otherwise, fed into a new projector.
    /// </summary>
    private static (UVProjector g, PFParametricObject po, PFMesh box) Connected(int axis, Action<PFParametricObject>? set = null,
        float z0 = -2f, float depth = 4f, PFParametricObject? src = null)
    {
        var verts = new List<Vector3>();
        // The bits of i choose the corner: bit 0 for x, bit 1 for y, bit 2 for z, so i = 5 is (1,
        // 0, z0 + depth).
        for (int i = 0; i < 8; i++) verts.Add(new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? 0f : 1f, (i & 4) == 0 ? z0 : z0 + depth));
        var mesh = new Mesh { vertices = verts.ToArray(), triangles = new[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7 }, uv = new Vector2[8] };
        var box = new PFMesh(mesh);
        src ??= new PFParametricObject("Generator3D", "Src");
        box.makerPO = src;
        var outP = src.addParameter(new PFParameter(DataType.Mesh, ParameterType.Output, "Output Mesh"));
        outP.meshes = new List<PFMesh> { box };

        var po = new PFParametricObject("UVProjector", "UV");
        var g = Assert.IsType<UVProjector>(po.generator);
        g.init_parametricObject();
        // Axis values are 1 X, 2 Y, 3 Z, 4 NX, 5 NY and 6 NZ. The axis is set before the
        // connection is made, since the fit depends on it.
        po.getParameter("ProjectionAxis")!.intval = axis;
        set?.Invoke(po);
        g.pollInputParmetersAndSetUpLocalReferences();
        var input = po.getParameter("Input Mesh")!;
        input.makeDependentOn(outP);
        // Fits the rectangle and sets the projector's bounds from the input's meshes. The flag is
        // then cleared and the controls polled, so that the generator works with the fitted
        // values.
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
            // Index i is used for both meshes, so the output must keep the input's vertex order.
            // The corner (1, 1, 2) gets (1, 1) and (-1, 0, -2) gets (0, 0).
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
        // Four decimals keep the 0.001 margins significant. For Z, X1 is above X2, which makes u
        // run backwards.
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
        // The new fit comes from this call, with no poll or generate: along X the box's z of -2 to
        // 2 goes across and its y of 0 to 1 goes up.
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
            // With the bounds mapping u starts at 0.02 and its mirror is 0.98; with the rectangle
            // 0 becomes 1. v is left alone.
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

    /// <summary>Along NX and NY the plane's coordinate across z is -z, so the fit and the bounds run from -max z to -min z.</summary>
    [Theory]
    [InlineData(4, true, -2f)]
    [InlineData(4, false, -2f)]
    [InlineData(4, true, 1f)]
    [InlineData(4, false, 1f)]
    [InlineData(5, true, -2f)]
    [InlineData(5, false, -2f)]
    [InlineData(5, true, 1f)]
    [InlineData(5, false, 1f)]
    public void Along_NX_and_NY_coordinates_run_0_to_1_across_the_box_wherever_it_lies_in_z(int axis, bool rect, float z0)
    {
        var (g, po, box) = Connected(axis, p => p.getParameter("UseRectMapping")!.boolval = rect, z0);
        var uv = Project(g, po);
        var v = box.mesh!.vertices;
        float shift = rect ? 0f : 0.02f;
        for (int i = 0; i < v.Length; i++)
        {
            // With z0 = 1 the box runs from z 1 to 5, so z = 1 gives 1 and z = 5 gives 0. NX puts
            // this in u and NY in v; the 0.02 shift stays with u.
            float acrossZ = (z0 + 4f - v[i].z) / 4f;
            var expected = axis == 4 ? new Vector2(acrossZ + shift, v[i].y) : new Vector2((v[i].x + 1f) / 2f + shift, acrossZ);
            Assert.Equal(expected.x, uv[i].x, 4);
            Assert.Equal(expected.y, uv[i].y, 4);
        }
    }

    /// <summary>A rectangle or bounds without extent has no scale across it: that coordinate stays at its start.</summary>
    [Theory]
    [InlineData("X1 = X2", 0.25f, float.NaN)]
    [InlineData("Y1 = Y2", float.NaN, 0.5f)]
    [InlineData("flat input, bounds mapping", float.NaN, 0f)]
    public void A_rectangle_or_input_without_extent_gives_finite_coordinates(string degenerate, float u, float v)
    {
        // The text picks the case: a flat box has depth 0 and uses the bounds mapping. NaN marks a
        // coordinate that is checked only for being finite.
        bool flat = degenerate.StartsWith("flat");
        var (g, po, _) = Connected(2, p =>
        {
            p.getParameter("U1")!.val = 0.25f;
            p.getParameter("V1")!.val = 0.5f;
            p.getParameter("UseRectMapping")!.boolval = !flat;
        }, depth: flat ? 0f : 4f);
        // Done after Connected, because connecting would overwrite X2 and Y2 with the fit.
        if (degenerate == "X1 = X2") po.getParameter("X2")!.val = po.floatValue("X1");
        if (degenerate == "Y1 = Y2") po.getParameter("Y2")!.val = po.floatValue("Y1");
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();

        var uv = Project(g, po);
        Assert.All(uv, c => Assert.True(float.IsFinite(c.x) && float.IsFinite(c.y), $"{c} is not finite"));
        // A rectangle without width leaves u at U1 = 0.25, and one without height leaves v at V1 =
        // 0.5. The bounds mapping starts v at 0, although V1 is 0.5 there too.
        if (!float.IsNaN(u)) Assert.All(uv, c => Assert.Equal(u, c.x));
        if (!float.IsNaN(v)) Assert.All(uv, c => Assert.Equal(v, c.y));
    }

    [Fact]
    public void Connecting_keeps_the_combined_bounds_on_the_projector_and_leaves_the_sources_own()
    {
        var src = new PFParametricObject("Generator3D", "Src") { m_bounds = new Bounds(new Vector3(100, 100, 100), Vector3.one) };
        var (_, po, _) = Connected(2, z0: 1f, src: src);
        Assert.Equal(new Vector3(100, 100, 100), src.m_bounds.center);
        Assert.Equal(Vector3.one, src.m_bounds.size);
        // z from 1 to 5 gives centre 3 and size 4. The source's far-off bounds would show up here
        // if they were merged in.
        Assert.Equal(new Vector3(0, 0.5f, 3), po.m_bounds.center);
        Assert.Equal(new Vector3(2, 1, 4), po.m_bounds.size);
    }

    [Fact]
    public void Without_a_connected_input_nothing_is_generated()
    {
        var po = new PFParametricObject("UVProjector", "UV");
        var g = (UVProjector)po.generator!;
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        // Polled but not connected, generate has to return null rather than fail on the missing
        // mesh.
        Assert.Null(g.generate(true, null, true));
        Assert.Equal("UVProjectorHandler", g.GeneratorHandlerTypeName);
    }
}
