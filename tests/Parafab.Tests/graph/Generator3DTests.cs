/*
 * Checks the generator base for solid objects: its position parameters, the matrix built from
 * them, alignment codes under a turned axis, and bounds measured from meshes. Make returns an
 * object with its parameters created and bound, and Poll makes the generator read them again. The
 * bounds tests also copy the generator's localMatrix to the object by hand, because here no
 * generation pass does it. A second class uses the same two helpers together with a model, to
 * check where an object without a material gets one.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

public class Generator3DTests
{
    /// <summary>
    /// Returns a bound but unpolled object, so a test can change parameters first. The type check
    /// accepts derived generators, which lets "Primitive" pass through the same helper.
    /// </summary>
    internal static (PFParametricObject po, Generator3D g) Make(string type = "Generator3D")
    {
        var po = new PFParametricObject(type, "G");
        var g = Assert.IsAssignableFrom<Generator3D>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        return (po, g);
    }

    /// <summary>
    /// Takes the Generator base type and clears the once-per-pass flag, without which changed
    /// parameters would not be read.
    /// </summary>
    internal static void Poll(Generator g)
    {
        g.parametersHaveBeenPolled = false;
        g.pollControlValuesFromParmeters();
    }

    /// <summary>
    /// The list order is checked and then used by index: 7 is Rot_X, 9 Rot_Z, 10 Scale_X and 12
    /// Scale_Z. The rotation ranges differ, with Rot_Z allowed twice the span of Rot_X.
    /// </summary>
    [Fact]
    public void A_new_object_gets_axis_alignment_translation_rotation_and_scale()
    {
        var (po, g) = Make();
        var names = new[] { "Axis", "Align_X", "Align_Y", "Align_Z", "Trans_X", "Trans_Y", "Trans_Z", "Rot_X", "Rot_Y", "Rot_Z", "Scale_X", "Scale_Y", "Scale_Z" };
        var position = po.parameters.Where(p => p.m_ptype == ParameterType.PositionControl).ToList();
        Assert.Equal(names, position.Select(p => p.Name));
        Assert.Same(position[0], g.P_Axis);
        Assert.Same(position[12], g.P_Scale_Z);
        Assert.Equal((-360f, 360f, -720f, 720f), (position[7].min, position[7].max, position[9].min, position[9].max));
        Assert.Equal((1f, -100f, 100f), (position[10].val, position[10].min, position[10].max));
        Assert.Equal("GeneratorHandler3D", g.GeneratorHandlerTypeName);
    }

    /// <summary>
    /// The jitter tool keeps the handler name of the plain base, while the material tool supplies
    /// its own.
    /// </summary>
    [Fact]
    public void Node_colours_and_handler_names_of_the_bases()
    {
        var (_, prim) = Make("Primitive");
        Assert.Equal(new Color(0.318f, 0.31f, 0.376f, 1f), prim.ThumbnailColor);
        Assert.IsAssignableFrom<IPrimitiveGenerator>(prim);
        var tool = new PFTool();
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 1f), "GeneratorHandler"), (tool.ThumbnailColor, tool.GeneratorHandlerTypeName));
        Assert.Equal("GeneratorHandler", new JitterTool().GeneratorHandlerTypeName);
        Assert.Equal("MaterialToolHandler", new MaterialTool().GeneratorHandlerTypeName);
    }

    /// <summary>
    /// Unlike the 2D poll, this one does not wrap angles: 400 degrees stays 400. SizeX and SizeZ
    /// may be 0, but SizeY is raised to 0.01, and the raised value is also written to its
    /// parameter.
    /// </summary>
    [Fact]
    public void Values_are_taken_as_they_are_except_a_size_y_below_a_hundredth()
    {
        var (po, g) = Make();
        foreach (var n in new[] { "SizeX", "SizeY", "SizeZ" }) po.addParameter(DataType.Float, n, 0f);
        po.getParameter("Rot_X")!.val = 400f;
        // The size parameters were added after Make had bound the object, so it is bound again for
        // the generator to find them.
        g.pollInputParmetersAndSetUpLocalReferences();
        Poll(g);
        Assert.Equal((0f, 0.01f, 0f), (g.sizeX, g.sizeY, g.sizeZ));
        Assert.Equal(0.01f, po.getParameter("SizeY")!.val);
        Assert.Equal(400f, g.rotX);
        Assert.Equal(Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(400f, 0f, 0f), Vector3.one), g.localMatrix);
    }

    /// <summary>
    /// With no position or size parameters present, codes and translations read as 0 and scales and
    /// sizes as 1, which together give the identity matrix.
    /// </summary>
    [Fact]
    public void Missing_parameters_give_the_defaults()
    {
        var po = new PFParametricObject("Generator3D", "Bare");
        var g = (Generator3D)po.generator!;
        g.pollInputParmetersAndSetUpLocalReferences();
        Poll(g);
        Assert.Equal((0, 0f, 1f, 1f), (g.alignX, g.transX, g.scaleZ, g.sizeY));
        Assert.Equal(Matrix4x4.identity, g.localMatrix);
    }

    /// <summary>
    /// Measuring bounds takes the placement back out of the meshes, which needs an invertible
    /// matrix. With Scale_Y at 0 the determinant must still differ from 0, and the unit cube must
    /// come back with height 1.
    /// </summary>
    [Fact]
    public void A_scale_of_0_keeps_the_matrix_invertible_and_the_bounds_finite()
    {
        var (po, g) = Make();
        po.getParameter("Scale_Y")!.val = 0f;
        Poll(g);
        Assert.NotEqual(0f, g.localMatrix.determinant);
        po.localMatrix = g.localMatrix;
        g.setBoundaryFromPFMeshes(new() { new PFMesh(PrimitiveMeshes.Cube(), g.localMatrix) });
        var b = po.m_bounds;
        Assert.True(float.IsFinite(b.size.x + b.size.y + b.size.z + b.center.magnitude));
        Assert.Equal(1f, b.size.y, 3);
    }

    /// <summary>
    /// The inputs are always 1, 2, 3 for X, Y and Z, so the result shows which code went where. On
    /// X the Z code 3 moves to the first place; on NX it is mirrored there, 3 becoming 1. Z and NZ
    /// exchange the last two codes and differ in whether the Z code is mirrored. The remaining axes
    /// leave the codes alone.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, 3, 1, 2)]
    [InlineData(Axis.NX, 1, 1, 2)]
    [InlineData(Axis.Z, 1, 1, 2)]
    [InlineData(Axis.NZ, 1, 3, 2)]
    [InlineData(Axis.Y, 1, 2, 3)]
    [InlineData(Axis.NY, 1, 2, 3)]
    [InlineData(Axis.NONE, 1, 2, 3)]
    public void Alignment_codes_are_remapped_by_the_axis(Axis axis, int kx, int ky, int kz)
    {
        Assert.Equal((kx, ky, kz), Generator3D.AlignCodes(axis, 1, 2, 3));
    }

    [Theory]
    [InlineData(0, 0f, 0f, 0f)]
    [InlineData(1, -1f, -13f, -34f)]   // minimum X, maximum Y and Z on zero
    [InlineData(2, -2f, -12f, -32f)]
    [InlineData(3, -3f, -11f, -30f)]   // maximum X, minimum Y and Z on zero
    [InlineData(9, 0f, 0f, 0f)]
    public void Each_code_puts_a_side_or_the_centre_of_the_bounds_on_zero(int code, float x, float y, float z)
    {
        var (po, g) = Make();
        foreach (var n in new[] { "Align_X", "Align_Y", "Align_Z" }) po.getParameter(n)!.intval = code;
        // These bounds span 1 to 3 in X, 11 to 13 in Y and 30 to 34 in Z, the numbers that appear
        // negated in the cases above. Code 2 negates the centre.
        po.m_bounds = new Bounds(new Vector3(2, 12, 32), new Vector3(2, 2, 4));
        Assert.Equal(new Vector3(x, y, z), g.getLocalAlignShifter());
        if (code == 0) Assert.Equal(Matrix4x4.identity, g.getLocalAlignMatrix());
    }

    /// <summary>
    /// The X bounds run from 1 to 5. Align_Z takes over the X direction here, and on NX its code 1
    /// is mirrored to 3, which selects the maximum instead of the minimum.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, 1f)]     // the minimum X goes on zero
    [InlineData(Axis.NX, 5f)]    // the maximum X goes on zero
    public void On_the_x_axis_align_z_places_x(Axis axis, float xOnZero)
    {
        var (po, g) = Make();
        po.getParameter("Axis")!.intval = (int)axis;
        po.getParameter("Align_Z")!.intval = 1;
        po.m_bounds = new Bounds(new Vector3(3, 0, 0), new Vector3(4, 2, 2));
        Assert.Equal(-xOnZero, g.getLocalAlignShifter().x, 4);
    }

    /// <summary>
    /// Neither binding nor polling happens before the call, so the shift must come straight from
    /// the object's parameters. Absent codes mean no shift, also on an axis that mirrors codes.
    /// </summary>
    [Fact]
    public void Missing_alignment_parameters_on_a_turned_axis_read_as_0()
    {
        var po = new PFParametricObject("Generator3D", "Bare");
        po.addParameter(DataType.Option, ParameterType.PositionControl, "Axis", (int)Axis.NX);
        po.m_bounds = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        Assert.Equal(Vector3.zero, ((Generator3D)po.generator!).getLocalAlignShifter());
    }

    [Fact]
    public void Bounds_come_from_the_meshes_in_the_objects_own_frame_with_a_box_mesh()
    {
        var (po, g) = Make();
        po.getParameter("Trans_X")!.val = 5f;
        po.getParameter("Rot_Y")!.val = 30f;
        Poll(g);
        po.localMatrix = g.localMatrix;
        var cube = PrimitiveMeshes.Cube(2f);
        // The mesh carries the same placement as the object, so the two cancel and the bounds
        // equal those of the unmoved cube despite the translation and the 30 degree turn.
        g.setBoundaryFromPFMeshes(new() { new PFMesh(cube, g.localMatrix) });
        Assert.True(cube.bounds.center == po.m_bounds.center, $"centre {po.m_bounds.center}");
        Assert.True(cube.bounds.size == po.m_bounds.size, $"size {po.m_bounds.size}");
        Assert.Equal(8, po.boundsMesh!.vertexCount);
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6 }, po.boundsMesh.triangles);
        // Corner 0 is the minimum and corner 6 the maximum of the box; the triangle indices
        // checked above depend on this corner order.
        Assert.True(po.boundsMesh.vertices[0] == new Vector3(-1, -1, -1) && po.boundsMesh.vertices[6] == new Vector3(1, 1, 1));

        var before = po.m_bounds;
        // An empty list and an entry without a mesh give nothing to measure, so the previous
        // bounds must stay as they were.
        g.setBoundaryFromPFMeshes(new());
        g.setBoundsWithCombinator(new[] { new CombineInstance { mesh = null, transform = Matrix4x4.identity } });
        Assert.Equal(before, po.m_bounds);
    }

    /// <summary>
    /// The source's size of (2, 4, 6) becomes the object's bounds, and SizeX receives the 2. SizeY
    /// and SizeZ do not exist on this object, and their absence must not cause a failure.
    /// </summary>
    [Fact]
    public void Bounds_from_other_objects_write_the_sizes_that_exist()
    {
        var (a, ga) = Make();
        Poll(ga);
        ga.setCubeMeshFromBounds(new Bounds(Vector3.zero, new Vector3(2, 4, 6)));
        var (po, g) = Make();
        po.addParameter(DataType.Float, "SizeX", 0f);
        g.setBoundsFromPOs(new() { a });
        Assert.Equal(new Vector3(2, 4, 6), po.m_bounds.size);
        Assert.Equal(2f, po.floatValue("SizeX"));
    }

    /// <summary>
    /// The generator is told of every broken link, so it has to tell the inputs apart: losing a
    /// mesh must not cost the object its material.
    /// </summary>
    [Fact]
    public void Disconnecting_the_material_input_alone_clears_the_material_tool()
    {
        var (po, g) = Make();
        po.materialTool = new MaterialTool();
        g.connectionBrokenWith(new PFParameter(DataType.Mesh, "Input Mesh"));
        Assert.NotNull(po.materialTool);
        g.connectionBrokenWith(new PFParameter(DataType.MaterialTool, "Material"));
        Assert.Null(po.materialTool);
    }
}

/// <summary>
/// Kept apart from Generator3DTests because the fallback needs a model, which ModelTest supplies as
/// M.
/// </summary>
public class Generator3DMaterialTests : ModelTest
{
    [Fact]
    public void An_object_without_a_material_shares_its_groupers_or_else_the_models()
    {
        M.pfMat = new PFMaterial();
        M.pfTex = new PFTexCoords();
        var (grouper, _) = Generator3DTests.Make();
        grouper.pfMat = new PFMaterial();
        var (inGroup, g1) = Generator3DTests.Make();
        grouper.addGroupee(inGroup);
        var (alone, g2) = Generator3DTests.Make();
        // Both objects get the model, so the grouped one could take either material; that it ends
        // up with the grouper's shows the grouper comes first.
        foreach (var po in new[] { inGroup, alone }) po.model = M;

        Generator3DTests.Poll(g1);
        Generator3DTests.Poll(g2);
        Assert.Same(grouper.pfMat, inGroup.pfMat);
        Assert.Same(M.pfMat, alone.pfMat);
        Assert.Same(M.pfTex, alone.pfTex);

        // A material of the object's own must survive the next poll, since the fallback fills in a
        // missing one and does not replace.
        var own = new PFMaterial();
        alone.pfMat = own;
        Generator3DTests.Poll(g2);
        Assert.Same(own, alone.pfMat);
    }
}
