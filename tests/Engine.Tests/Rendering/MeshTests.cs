/*
 * Checks mesh geometry on the built-in primitives: winding, normals, tangents, bounds, combining
 * and copying, then the objects and index formats built on them. Several tests read the normals a
 * mesh carries, call RecalculateNormals, which overwrites them from the triangle winding, and
 * compare the two sets; a triangle wound the wrong way shows up as opposed normals. Tests that
 * need game objects create a harness first, while those working on bare meshes do without.
 */
namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "Cube", "Sphere", "Capsule", "Cylinder" };

    /// <summary>
    /// "Cube" is served by the default arm, so a name added to Primitives without an arm of its own
    /// would silently test the cube again.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "Sphere" => PrimitiveMeshes.Sphere(1f),
        "Capsule" => PrimitiveMeshes.Capsule(0.5f, 2f),
        "Cylinder" => PrimitiveMeshes.Cylinder(0.5f, 2f),
        _ => PrimitiveMeshes.Cube(2f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitiveNormalsFromWindingPointOutwards(string name)
    {
        var cube = Primitive(name);
        // Has to be read before RecalculateNormals, which replaces the normals the primitive was
        // built with.
        var given = cube.normals;
        cube.RecalculateNormals();
        var verts = cube.vertices;
        var normals = cube.normals;
        for (int i = 0; i < verts.Length; i++)
        {
            // Wound normals average neighbouring faces: they lean toward the given ones, never away.
            // (A pole vertex touches only degenerate triangles and gets none.)
            if (normals[i].sqrMagnitude < 0.5f && name is "Sphere" or "Capsule") continue;
            Assert.True(Vector3.Dot(normals[i], given[i]) > 0.7f, $"vertex {i}: {normals[i]} vs {given[i]}");
            // The primitives are centred on the origin, so a vertex's own position serves as its
            // outward direction.
            Assert.True(Vector3.Dot(given[i], verts[i]) > 0f);
        }
    }

    [Fact]
    public void CombineAppliesMatricesKeepsSubMeshesAndBounds()
    {
        var a = PrimitiveMeshes.Cube(1f);
        var b = PrimitiveMeshes.Quad(2f, 2f);
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance { mesh = a, transform = Matrix4x4.Translate(new Vector3(10, 0, 0)) },
            new CombineInstance { mesh = b, transform = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0, 90, 0), Vector3.one) },
        }, mergeSubMeshes: false);

        // The cube has four vertices for each of its six faces, 24 in all, and the quad adds 4.
        // The quad's indices must therefore be shifted by 24, into 24 to 27, while the cube's 12
        // triangles keep their 36 indices.
        Assert.Equal(28, combined.vertexCount);
        Assert.Equal(2, combined.subMeshCount);
        Assert.Equal(36, combined.GetTriangles(0).Length);
        Assert.All(combined.GetTriangles(1), i => Assert.InRange(i, 24, 27));
        // The bounds join both parts: the cube spans 9.5 to 10.5 in x, and the turned quad lies in
        // the plane x = 0 with y and z from -1 to 1.
        Assert.True(combined.bounds.min == new Vector3(0f, -1f, -1f), combined.bounds.min.ToString());
        Assert.True(combined.bounds.max == new Vector3(10.5f, 1f, 1f), combined.bounds.max.ToString());
        // The quad turned a quarter about Y faces -x: its normal turned with it.
        Assert.True(combined.normals[24] == Vector3.left, combined.normals[24].ToString());
    }

    /// <summary>
    /// A matrix reflects when the product of its three scales is negative, so one negative axis
    /// does and two do not.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f, true)]
    [InlineData(1f, 1f, -2f, true)]
    [InlineData(-1f, -1f, 1f, false)]   // two reflections are a half turn
    [InlineData(2f, 1f, 1f, false)]
    public void CombineUnderAReflectionRewindsTrianglesSoTheyStillFaceOut(float sx, float sy, float sz, bool reflects)
    {
        var centre = new Vector3(3f, 1f, -2f);
        var matrix = Matrix4x4.TRS(centre, Quaternion.Euler(10f, 20f, 30f), new Vector3(sx, sy, sz));
        var cube = PrimitiveMeshes.Cube(1f);
        var combined = new Mesh();
        combined.CombineMeshes(new[] { new CombineInstance { mesh = cube, transform = matrix } });

        var tris = combined.triangles;
        var src = cube.triangles;
        // Under a reflection the last two corners are swapped, (a, b, c) becoming (a, c, b);
        // otherwise the order stays as in the source.
        for (int t = 0; t < tris.Length; t += 3)
            Assert.Equal(reflects ? (src[t], src[t + 2], src[t + 1]) : (src[t], src[t + 1], src[t + 2]), (tris[t], tris[t + 1], tris[t + 2]));

        // Keeps the normals that came through the matrix, since the next call overwrites them with
        // ones derived from the winding.
        var carried = combined.normals;
        combined.RecalculateNormals();
        var verts = combined.vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            // The cube was centred on the origin before the matrix moved it, so the direction from
            // centre to a vertex points outwards.
            Assert.True(Vector3.Dot(combined.normals[i], verts[i] - centre) > 0f, $"vertex {i} faces in");
            Assert.True(Vector3.Dot(combined.normals[i], carried[i]) > 0.5f, $"vertex {i}: wound and carried normals differ");
        }
        // The draw item must judge the same matrix as the combine does, or culling and winding
        // would disagree.
        Assert.Equal(reflects, new DrawItem(combined, 0, matrix, null, 0).Reflects);
    }

    [Fact]
    public void BoundsOfCombinedAreTheCombinedMeshesBoundsBitForBit()
    {
        // Rotated round shapes with uneven scale tell the vertices' own bounds from the usually
        // larger box around a transformed source box.
        var pairs = new[]
        {
            new CombineInstance { mesh = PrimitiveMeshes.Sphere(0.7f), transform = Matrix4x4.TRS(new Vector3(3.1f, -2f, 0.3f), Quaternion.Euler(17, 33, -71), new Vector3(1.3f, 0.2f, 2f)) },
            new CombineInstance { mesh = PrimitiveMeshes.Cylinder(0.5f, 2f), transform = Matrix4x4.TRS(new Vector3(-1f, 0.1f, 4f), Quaternion.Euler(-5, 120, 9), Vector3.one * 0.9f) },
        };
        var combined = new Mesh();
        combined.CombineMeshes(pairs);
        var b = Mesh.BoundsOfCombined(pairs);
        Assert.Equal(combined.bounds.center, b.center);
        Assert.Equal(combined.bounds.extents, b.extents);
        // An empty list gives default bounds rather than an error.
        Assert.Equal(default, Mesh.BoundsOfCombined([]));
    }

    [Fact]
    public void TangentsFollowTextureU()
    {
        var quad = PrimitiveMeshes.Quad();
        quad.RecalculateTangents();
        foreach (var t in quad.tangents)
        {
            Assert.Equal(Vector3.right, new Vector3(t.x, t.y, t.z));
            // w holds only the handedness sign, so either sign is accepted, but not another
            // length.
            Assert.Equal(1f, MathF.Abs(t.w));
        }
    }

    [Fact]
    public void CopyIsIndependentOfItsSource()
    {
        var source = PrimitiveMeshes.Quad();
        var copy = Mesh.Copy(source);
        var v = copy.vertices;
        v[0] = new Vector3(9, 9, 9);
        // The changed array is assigned back, so the copy really differs before the source is
        // checked.
        copy.vertices = v;
        Assert.NotEqual(source.vertices[0], copy.vertices[0]);
        Assert.Equal(source.triangles, copy.triangles);
    }

    [Fact]
    public void FilterMeshIsCopiedOnFirstUseSharedMeshIsNot()
    {
        using var h = new HeadlessHarness();
        var shared = PrimitiveMeshes.Quad();
        var f1 = new GameObject("A").AddComponent<MeshFilter>();
        var f2 = new GameObject("B").AddComponent<MeshFilter>();
        f1.sharedMesh = shared; f2.sharedMesh = shared;
        // Reading mesh gives this filter its own copy and keeps it, so the second read returns the
        // same object; the other filter still holds the shared mesh.
        var own = f1.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, f1.mesh);
        Assert.Same(shared, f2.sharedMesh);
    }
}

/// <summary>
/// Checks that CreatePrimitive assembles a whole object, with a mesh of the right height, a
/// material and the matching collider, and that the index width follows the vertex count.
/// </summary>
public class PrimitiveObjectTests : IDisposable
{
    private readonly HeadlessHarness H = new();

    public void Dispose() => H.Dispose();

    /// <summary>
    /// The last value is the mesh's height in y: a capsule stands 2 units tall and a plane is flat.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider), 1f)]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider), 1f)]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider), 2f)]
    [InlineData(PrimitiveType.Plane, typeof(MeshCollider), 0f)]
    public void PrimitiveHasMeshMaterialAndCollider(PrimitiveType type, Type collider, float height)
    {
        var go = GameObject.CreatePrimitive(type);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(height, mesh.bounds.size.y, 3);
        Assert.NotNull(go.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotNull(go.GetComponent(collider));
    }

    /// <summary>
    /// 65535 vertices still fit 16-bit indices and 65536 do not. A small mesh keeps the format
    /// asked for, so a 32-bit request is not narrowed.
    /// </summary>
    [Theory]
    [InlineData(65535, IndexFormat.UInt16, IndexFormat.UInt16)]
    [InlineData(65536, IndexFormat.UInt16, IndexFormat.UInt32)]
    [InlineData(10, IndexFormat.UInt32, IndexFormat.UInt32)]
    public void MoreVerticesThan16BitsAddressTake32BitIndices(int vertices, IndexFormat otherwise, IndexFormat expected)
    {
        Assert.Equal(expected, Mesh.IndexFormatFor(vertices, otherwise));
    }
}
