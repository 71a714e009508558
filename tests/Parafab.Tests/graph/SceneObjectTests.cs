/*
 * Builds small cube meshes, hands them to a parametric object's makeGameObjects methods and
 * inspects the scene objects that come back. Wall supplies an object with no material of its own
 * inside a model that has one, so fallbacks from object to model can be watched. Cube wraps a
 * primitive in a mesh record with a placement, a material and a collider wish. Settings on the
 * object, its group or the model have to be in place before the build call, since the tests read
 * the finished components and never refresh them.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Model;

namespace Parafab.Tests.Graph;

/// <summary>Scene objects made from generated meshes: material groups, colliders and bodies.</summary>
public class SceneObjectTests : ModelTest
{
    /// <summary>
    /// Hands out one Material instance per name within a test, so records that name "A" twice share
    /// a reference and Assert.Same can compare against the built renderer.
    /// </summary>
    private readonly Dictionary<string, Material> m_mats = new();

    private Material Mat(string name) =>
        m_mats.TryGetValue(name, out var m) ? m : m_mats[name] = new Material((Shader?)null) { name = name };

    /// <summary>
    /// The size is the edge length, so a cube of size 3 has a volume of 27. The maker stays null
    /// unless given.
    /// </summary>
    private static PFMesh Cube(Material? mat, Vector3 at, PFParametricObject? maker = null, bool collider = true, float size = 1f) =>
        new(PrimitiveMeshes.Cube(size), Matrix4x4.Translate(at), mat) { makerPO = maker, getsCollider = collider };

    /// <summary>
    /// Clearing the object's own pfMat leaves the model's material as the fallback. The model's
    /// density is 0, which counts as not set, so mass tests must supply a density or expect the
    /// fallback of 1.
    /// </summary>
    private PFParametricObject Wall()
    {
        var po = Node("Wall");
        po.pfMat = null;
        M.pfMat = new PFMaterial { mat = Mat("ModelDefault"), density = 0f };
        return po;
    }

    /// <summary>
    /// Children are numbered by group in order of first appearance. "A,B,A,C" has four records but
    /// three groups: both A cubes merge into item_1_A with 2 × 24 = 48 vertices, while B and C keep
    /// 24. An empty expectation means a single group, whose mesh sits on the root itself.
    /// </summary>
    [Theory]
    // Materials of the records in order ("-" for none) → the children made, with their vertex counts.
    [InlineData("A,A", "")]
    [InlineData("A,B,A,C", "item_1_A:48,item_2_B:24,item_3_C:24")]
    [InlineData("A,-", "item_1_A:24,item_2_ModelDefault:24")]
    // Not even the model has a material: the meshes still arrive, under a stand-in material.
    [InlineData("A,~", "item_1_A:24,item_2_Default:24")]
    [InlineData("~,~", "")]
    public void Records_are_grouped_by_material(string materials, string children)
    {
        var po = Wall();
        // A "~" also takes away the model's material, while "-" leaves it in place so that the
        // record resolves to ModelDefault.
        if (materials.Contains('~')) M.pfMat!.mat = null;
        var recs = materials.Split(',').Select((m, i) => Cube(m is "-" or "~" ? null : Mat(m), new Vector3(i * 2, 0, 0))).ToList();

        var root = po.makeGameObjectsFromPFMeshes(recs, false, true);

        Assert.Equal("Wall", root.name);
        Assert.NotNull(root.GetComponent<PFGameObject>());
        // The root is filtered out, so a mesh placed directly on it gives an empty string here.
        var made = root.GetComponentsInChildren<MeshFilter>(true).Where(f => f.gameObject != root)
            .Select(f => f.gameObject.name + ":" + f.sharedMesh!.vertexCount);
        Assert.Equal(children, string.Join(",", made));
        if (children == "")
        {
            // Both rows without children hold two cubes, hence 48 vertices in the merged mesh.
            Assert.Equal(48, root.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
            Assert.NotNull(root.GetComponent<MeshRenderer>()!.sharedMaterial);
            if (materials == "A,A") Assert.Same(Mat("A"), root.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.NotNull(root.GetComponent<BoxCollider>());
        }
        else
        {
            Assert.Null(root.GetComponent<MeshFilter>());
            // The records carry no maker, so the id on the children has to come from the object
            // that builds them.
            foreach (var f in root.GetComponentsInChildren<MeshFilter>(true))
                Assert.Equal(po.Guid, f.GetComponent<PFGameObject>()!.makerPO_GUID);
        }
    }

    [Fact]
    public void Children_without_a_collider_wish_hang_under_the_last_child_with_a_collider()
    {
        var po = Wall();
        var recs = new List<PFMesh>
        {
            Cube(Mat("A"), Vector3.zero, collider: false),
            Cube(Mat("B"), Vector3.one, collider: false),
            Cube(Mat("C"), Vector3.one * 2),
        };

        var root = po.makeGameObjectsFromPFMeshes(recs, false, true);

        Assert.Equal(2, root.transform.childCount);
        var first = root.transform.GetChild(0).gameObject;
        Assert.Equal("item_1_A", first.name);
        // The record for A asks for no collider, yet its child has one: with no earlier
        // collider-bearing child to hang under, the first child takes that role.
        Assert.NotNull(first.GetComponent<BoxCollider>());
        Assert.Equal(1, first.transform.childCount);
        // B finds item_1_A as the last child with a collider and goes beneath it, while C wishes
        // for its own collider and returns to the root. That is why the root has two children for
        // three groups.
        var second = first.transform.GetChild(0).gameObject;
        Assert.Equal("item_2_B", second.name);
        Assert.Null(second.GetComponent<Collider>());
        Assert.Equal("item_3_C", root.transform.GetChild(1).gameObject.name);
        Assert.NotNull(root.transform.GetChild(1).GetComponent<BoxCollider>());
    }

    [Fact]
    public void The_inverse_placement_takes_meshes_back_into_the_objects_frame()
    {
        var po = Wall();
        po.localMatrix = Matrix4x4.Translate(new Vector3(10, 0, 0));
        // With the second argument true, the object's placement is undone: a cube at x = 10 under
        // a translation of 10 ends up centred at 0. The third argument, false, suppresses
        // colliders even though the record asks for one.
        var root = po.makeGameObjectsFromPFMeshes(new List<PFMesh> { Cube(Mat("A"), new Vector3(10, 0, 0)) }, true, false);
        var b = root.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
        // The limit applies to the squared distance, so the centre may be off by up to 0.0001
        // units.
        Assert.True((b.center - Vector3.zero).sqrMagnitude < 1e-8f);
        Assert.Null(root.GetComponent<Collider>());
    }

    /// <summary>
    /// A Mesh collider turns convex when the object is a trigger or has a body, and stays concave
    /// otherwise. The None row asks for a body but expects neither collider nor Rigidbody.
    /// </summary>
    [Theory]
    [InlineData(ColliderType.Box, false, false, "BoxCollider", false)]
    [InlineData(ColliderType.Sphere, false, false, "SphereCollider", false)]
    [InlineData(ColliderType.Capsule, true, false, "CapsuleCollider", false)]
    [InlineData(ColliderType.Mesh, false, false, "MeshCollider", false)]
    [InlineData(ColliderType.Mesh, true, false, "MeshCollider", true)]
    [InlineData(ColliderType.Mesh, false, true, "MeshCollider", true)]
    [InlineData(ColliderType.ConvexMesh, true, false, "MeshCollider", true)]
    [InlineData(ColliderType.None, false, true, "", false)]
    public void Collider_kinds(ColliderType ct, bool trigger, bool body, string collider, bool convex)
    {
        var po = Wall();
        po.colliderType = ct;
        po.isTrigger = trigger;
        po.isRigidbody = body;
        po.pfMat = new PFMaterial { density = 1f, physMat = new PhysicMaterial() };
        // The object's own bounds sit at its origin; the merged mesh is placed 5 along x.
        po.m_bounds = new Bounds(Vector3.zero, Vector3.one * 4);
        // The cube has edge 2 and sits at x = 5, so results taken from the mesh differ from those
        // of m_bounds, which would give size 4 at the origin.
        var root = po.makeGameObjectsFromPFMeshes(new List<PFMesh> { Cube(Mat("A"), new Vector3(5, 0, 0), size: 2f) }, false, true);

        var col = root.GetComponent<Collider>();
        Assert.Equal(collider, col?.GetType().Name ?? "");
        Assert.Equal(body && ct != ColliderType.None, root.GetComponent<Rigidbody>() != null);
        // Ends the None row, which has no collider to examine further.
        if (col == null) return;
        Assert.Same(po.pfMat.physMat, col.sharedMaterial);
        Assert.Equal(trigger, col.isTrigger);
        switch (col)
        {
            case BoxCollider box:
                Assert.Equal(new Vector3(5, 0, 0), box.center);
                Assert.Equal(Vector3.one * 2, box.size);
                break;
            case SphereCollider s:
                Assert.Equal(new Vector3(5, 0, 0), s.center);
                // The radius is half the edge, 2 / 2 = 1, not the half diagonal of about 1.73, so
                // the cube's corners stick out of the sphere.
                Assert.Equal(1f, s.radius, 4);
                break;
            case CapsuleCollider c:
                Assert.Equal(new Vector3(5, 0, 0), c.center);
                Assert.Equal(1f, c.radius, 4);
                break;
            case MeshCollider mc:
                Assert.Equal(convex, mc.convex);
                // The collider uses the very mesh that is rendered, not a copy.
                Assert.Same(root.GetComponent<MeshFilter>()!.sharedMesh, mc.sharedMesh);
                break;
        }
        if (ct == ColliderType.Mesh && body) Assert.True(LogLines.Contains("mesh collider made convex"));
    }

    /// <summary>
    /// Density is looked up on the object, then its group, then the model, and 0 means unset. Mass
    /// is density times volume: edge 3 at density 2 gives 27 × 2 = 54, which is capped at 30. The
    /// marker's volume then follows the capped mass, 30 / 2 = 15, not 27. With no density set, 1 is
    /// used, so edge 2 gives 8.
    /// </summary>
    [Theory]
    // Densities of object, grouper and model; cube size → body mass, marker volume.
    [InlineData(0f, 0f, 2f, 1f, 2f, 1f)]
    [InlineData(3f, 5f, 2f, 1f, 3f, 1f)]
    [InlineData(0f, 5f, 2f, 1f, 5f, 1f)]
    [InlineData(0f, 0f, 2f, 3f, 30f, 15f)]
    [InlineData(0f, 0f, 0f, 2f, 8f, 8f)]
    public void Body_mass_comes_from_the_first_density_set_and_is_capped(
        float own, float grouped, float modelDensity, float size, float mass, float volume)
    {
        var po = Wall();
        po.isRigidbody = true;
        po.pfMat = new PFMaterial { density = own };
        var g = Node("Group");
        g.pfMat = new PFMaterial { density = grouped };
        g.addGroupee(po);
        // Replaces the 0 that Wall put on the model, and has to happen before the build.
        M.pfMat!.density = modelDensity;

        var root = po.makeGameObjectsFromPFMeshes(new List<PFMesh> { Cube(Mat("A"), Vector3.zero, size: size) }, false, true);

        var rb = root.GetComponent<Rigidbody>()!;
        Assert.Equal(mass, rb.mass, 3);
        var marker = root.GetComponent<PFGameObject>()!;
        Assert.Equal(mass, marker.mass, 3);
        Assert.Equal(volume, marker.volume, 3);
        Assert.Equal((0f, 0.5f, 50, 30), (rb.drag, rb.angularDrag, rb.solverIterations, rb.solverVelocityIterations));
        Assert.Equal(CollisionDetectionMode.Discrete, rb.collisionDetectionMode);
        Assert.Equal(RigidbodyInterpolation.None, rb.interpolation);
    }

    [Fact]
    public void No_density_anywhere_falls_back_to_one_and_says_so_once()
    {
        var po = Wall();
        po.isRigidbody = true;
        po.isKinematic = true;
        // The same object is built twice, so a warning given on each build would show up as two
        // log lines.
        for (int i = 0; i < 2; i++)
            po.makeGameObjectsFromPFMeshes(new List<PFMesh> { Cube(Mat("A"), Vector3.zero, size: 2f) }, false, true);

        Assert.Single(LogLines.Lines, l => l.Contains("using density 1"));
        var rb = Engine.Object.FindObjectsOfType<Rigidbody>(true).Last();
        Assert.Equal(8f, rb.mass, 3);
        Assert.True(rb.isKinematic);
        // A kinematic body interpolates, unlike the non-kinematic ones in the mass test, which
        // expect None.
        Assert.Equal(RigidbodyInterpolation.Interpolate, rb.interpolation);
    }

    [Fact]
    public void Single_mesh_objects_and_their_renderers()
    {
        var po = Wall();
        var mesh = PrimitiveMeshes.Cube();
        var plain = po.makeGameObjectsFromMesh(mesh, ColliderType.Box, null, true);
        Assert.Same(mesh, plain.GetComponent<MeshFilter>()!.sharedMesh);
        // No material was passed, so no renderer is added. noMeshRenderer is still unset here and
        // cannot be the cause.
        Assert.Null(plain.GetComponent<MeshRenderer>());
        Assert.NotNull(plain.GetComponent<BoxCollider>());

        po.noMeshRenderer = true;
        var rec = new PFMesh(mesh, Matrix4x4.Translate(Vector3.one * 9));
        var hidden = po.makeGameObjectsFromPFMesh(rec, ColliderType.Sphere, Mat("A"), false);
        // With noMeshRenderer set, the renderer exists but is disabled.
        Assert.False(hidden.GetComponent<MeshRenderer>()!.enabled);
        // The record's shift of 9 does not reach the collider, which stays centred on the mesh's
        // own origin.
        Assert.Equal(Vector3.zero, hidden.GetComponent<SphereCollider>()!.center);

        // A record with no mesh still yields an object, but the requested box collider is left
        // out.
        var none = po.makeGameObjectsFromPFMesh(new PFMesh((Mesh?)null), ColliderType.Box, null, false);
        Assert.Null(none.GetComponent<Collider>());
    }

    [Fact]
    public void Transforming_vertices_leaves_the_input_alone()
    {
        var src = new[] { Vector3.zero, Vector3.one };
        var moved = PFParametricObject.transformVertices(src, Matrix4x4.Translate(new Vector3(1, 2, 3)));
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(2, 3, 4) }, moved);
        // The source array is compared after the call, so an in-place transform would fail here.
        Assert.Equal(new[] { Vector3.zero, Vector3.one }, src);
    }
}
