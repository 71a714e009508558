/*
 * Checks the box and plane primitives from their default parameters to finished meshes and scene
 * objects. Make puts a primitive into the shared model M, and a test then edits its parameters and
 * takes one of three routes: Pass for the meshes on the output parameter, generate with a first
 * argument of true for a scene object, or M.build for the whole generated hierarchy. The two
 * primitives share the setup but treat placement differently: the box leaves it to the transform,
 * the plane works it into the mesh.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;

namespace Parafab.Tests.Generators;

/// <summary>Box and plane primitives: their parameters, sizes and face switches through a model pass, and built scene objects.</summary>
public sealed class PrimitiveTests : ModelTest
{
    /// <summary>
    /// Joining the model is what lets Pass and M.build reach the object. Values set after this call
    /// are not polled by hand here.
    /// </summary>
    private (PFParametricObject po, T g) Make<T>(string type, string name) where T : Generator
    {
        var po = new PFParametricObject(type, name) { model = M };
        M.parametricObjects.Add(po);
        var g = Assert.IsType<T>(po.generator);
        g.init_parametricObject();
        g.pollInputParmetersAndSetUpLocalReferences();
        return (po, g);
    }

    /// <summary>
    /// Runs the whole model and returns the output parameter's own list, not a copy, so a caller
    /// that wants to compare across runs has to copy it.
    /// </summary>
    private List<PFMesh> Pass(PFParametricObject po)
    {
        M.generateAllMeshes(false);
        return po.generator!.P_Output!.meshes!;
    }

    [Fact]
    public void New_primitives_have_their_sizes_and_switches_with_the_defaults()
    {
        var (box, bg) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        var (plane, pg) = Make<PlanePrimitive>("PlanePrimitive", "Plane");
        foreach (var (n, axis) in new[] { ("SizeX", Axis.X), ("SizeY", Axis.Y), ("SizeZ", Axis.Z) })
        {
            var p = box.getParameter(n)!;
            Assert.Equal((1f, 0f, 5000f, axis), (p.val, p.min, p.max, p.sizeBindingAxis));
        }
        foreach (var n in new[] { "Front", "Back", "Left", "Right", "Top", "Bottom" }) Assert.True(box.getParameter(n)!.boolval);
        Assert.Equal(10f, plane.getParameter("SizeX")!.val);
        Assert.Equal(Axis.Z, plane.getParameter("SizeZ")!.sizeBindingAxis);
        // The plane has no height, and asking for a parameter that does not exist gives null.
        Assert.Null(plane.getParameter("SizeY"));
        Assert.True(plane.getParameter("Top")!.boolval);
        Assert.False(plane.getParameter("Bottom")!.boolval);
        foreach (var po in new[] { box, plane })
        {
            Assert.Equal(PFParameter.ParameterType.Input, po.getParameter("Material")!.m_ptype);
            Assert.Equal(PFParameter.ParameterType.Output, po.getParameter("Output Mesh")!.m_ptype);
        }
        Assert.Equal("GeneratorHandler3D", bg.GeneratorHandlerTypeName);
        Assert.Equal("GeneratorHandler3D", pg.GeneratorHandlerTypeName);
    }

    /// <summary>
    /// Each named face takes two triangles off the box's twelve: five names leave the 2 of the top,
    /// and all six leave none.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Front Back Left Right Bottom")]
    [InlineData("Front Back Left Right Top Bottom")]
    public void Box_pass_makes_the_sized_box_with_the_switched_on_faces(string offFaces)
    {
        var (po, _) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        po.getParameter("SizeX")!.val = 2f;
        po.getParameter("SizeY")!.val = 3f;
        po.getParameter("SizeZ")!.val = 4f;
        var off = offFaces.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var n in off) po.getParameter(n)!.boolval = false;

        // One record is expected even with every face switched off; its mesh is then empty, not
        // missing.
        var rec = Assert.Single(Pass(po));
        Assert.Same(po, rec.makerPO);
        Assert.Equal("Box", rec.name);
        var mesh = rec.mesh!;
        int faceCount = 6 - off.Length;
        Assert.Equal(faceCount * 2, mesh.triangles.Length / 3);
        if (faceCount == 6)
        {
            // The box stands on y = 0 instead of being centred on it, so a height of 3 puts the
            // centre at 1.5.
            Assert.Equal(new Vector3(0f, 1.5f, 0f), mesh.bounds.center);
            Assert.Equal(new Vector3(2f, 3f, 4f), mesh.bounds.size);
        }
        // With a single face left, that face is the top, so its normals must all point up.
        if (faceCount == 1) Assert.All(mesh.normals, n => Assert.Equal(1f, n.y, 4));
    }

    /// <summary>
    /// Each side brings its own two triangles, so both together make 4. The normals are checked
    /// only when one side is off, since a two-sided plane has them pointing both ways.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2)]
    [InlineData(true, true, 4)]
    [InlineData(false, true, 2)]
    public void Plane_pass_makes_the_sized_rectangle_with_its_sides(bool top, bool bottom, int triangles)
    {
        var (po, _) = Make<PlanePrimitive>("PlanePrimitive", "Plane");
        po.getParameter("SizeX")!.val = 6f;
        po.getParameter("SizeZ")!.val = 2f;
        po.getParameter("Top")!.boolval = top;
        po.getParameter("Bottom")!.boolval = bottom;

        var mesh = Assert.Single(Pass(po)).mesh!;
        Assert.Equal(triangles, mesh.triangles.Length / 3);
        Assert.Equal(6f, mesh.bounds.size.x, 4);
        Assert.Equal(2f, mesh.bounds.size.z, 4);
        Assert.Equal(0f, mesh.bounds.size.y, 4);
        if (!bottom) Assert.All(mesh.normals, n => Assert.Equal(1f, n.y, 4));
        if (!top) Assert.All(mesh.normals, n => Assert.Equal(-1f, n.y, 4));
    }

    [Fact]
    public void Built_box_gets_a_box_collider_of_its_size()
    {
        var (po, _) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        // The collider type is set before the build, which is the step that creates the
        // components.
        po.colliderType = ColliderType.Box;
        po.getParameter("SizeX")!.val = 2f;
        po.getParameter("SizeY")!.val = 3f;
        po.getParameter("SizeZ")!.val = 4f;
        M.build();
        var go = M.generatedGameObjects!.transform.GetChild(0).gameObject;
        Assert.Equal("Box", go.name);
        var box = go.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2f, 3f, 4f), box.size);
        // The collider follows the mesh, so its centre also sits at half the height and not at the
        // object's origin.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), box.center);
    }

    [Fact]
    public void Box_scene_object_carries_the_placement_and_the_plane_one_is_returned_as_made()
    {
        var (box, bg) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        var (plane, pg) = Make<PlanePrimitive>("PlanePrimitive", "Plane");
        // Both primitives get the same move, turn and stretch, so the differences below come from
        // the primitives alone.
        foreach (var po in new[] { box, plane })
        {
            po.getParameter("Trans_X")!.val = 5f;
            po.getParameter("Rot_Y")!.val = 90f;
            po.getParameter("Scale_Y")!.val = 2f;
        }
        M.generateAllMeshes(false);

        var bgo = bg.generate(true, box, true)!;
        Assert.Equal(5f, bgo.transform.localPosition.x, 4);
        Assert.Equal(90f, bgo.transform.localRotation.eulerAngles.y, 3);
        Assert.Equal(new Vector3(1f, 2f, 1f), bgo.transform.localScale);
        // The mesh itself stays in the box's own frame, unmoved and unscaled.
        var bmesh = bgo.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(0f, bmesh.bounds.center.x, 4);
        // The height is still 1 because the factor of 2 sits on the transform; having it in the
        // mesh as well would stretch the box twice.
        Assert.Equal(1f, bmesh.bounds.size.y, 4);

        var pgo = pg.generate(true, plane, true)!;
        // The transform has to stay neutral, since the mesh already holds the placement and would
        // otherwise be moved twice.
        Assert.Equal(Vector3.zero, pgo.transform.localPosition);
        Assert.Equal(Vector3.one, pgo.transform.localScale);
        // The plane's placement is baked into its mesh: 10 across in x turned to z.
        var pmesh = pgo.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(5f, pmesh.bounds.center.x, 3);
        Assert.Equal(10f, pmesh.bounds.size.z, 3);
    }

    /// <summary>
    /// Zero sizes are valid input: the pass still records a mesh without triangles, and generate
    /// still returns a named object, not null.
    /// </summary>
    [Fact]
    public void Box_of_no_size_builds_an_empty_object()
    {
        var (po, g) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        foreach (var n in new[] { "SizeX", "SizeY", "SizeZ" }) po.getParameter(n)!.val = 0f;
        var rec = Assert.Single(Pass(po));
        Assert.Empty(rec.mesh!.triangles);
        var go = g.generate(true, po, true)!;
        Assert.Equal("Box", go.name);
    }

    [Fact]
    public void Inactive_primitive_makes_nothing_and_keeps_its_output()
    {
        var (po, g) = Make<BoxPrimitive>("BoxPrimitive", "Box");
        // The copy keeps the comparison honest, as Pass hands out the live list and a cleared list
        // would equal itself.
        var before = Pass(po).ToList();
        po.isActive = false;
        // Switching the object off makes generate return null without clearing, so the meshes of
        // the last pass stay on the output.
        Assert.Null(g.generate(true, po, true));
        Assert.Equal(before, g.P_Output!.meshes);
    }
}
