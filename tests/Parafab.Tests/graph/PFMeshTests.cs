/*
 * Pins how PFMesh pairs an Engine mesh with a matrix: what its constructors default, when copies
 * share the mesh and when they get their own, and when a matrix is baked into the vertices. Quad
 * supplies a fresh mesh on each call, so a test can compare a result with a source that no other
 * test has touched. PFMeshCache is covered at the end as a fixed pool whose slots are handed out
 * in turn and reused after a reset.
 */
using Engine;
using PF.Model;
using PF.Graph;

namespace Parafab.Tests.Graph;

public class PFMeshTests
{
    /// <summary>
    /// A unit square at y = 0 whose uvs repeat x and z, so corner 1 has uv (1,0) and corner 2 has
    /// (1,1). Tangents are left unset, which the cloneMesh check relies on.
    /// </summary>
    private static Mesh Quad()
    {
        var m = new Mesh();
        m.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        m.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // Corner order matters: the edges of 0,2,1 have a cross product pointing up, in agreement
        // with the normals.
        m.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        m.normals = new[] { Vector3.up, Vector3.up, Vector3.up, Vector3.up };
        return m;
    }

    [Fact]
    public void Constructors_share_defaults()
    {
        var empty = new PFMesh();
        Assert.NotNull(empty.mesh);
        Assert.Equal(Matrix4x4.identity, empty.transMatrix);
        var r = new PFMesh(Quad(), Matrix4x4.Translate(Vector3.one), null, 2f, 3f, 0.1f, 0.2f);
        Assert.Equal(("pfmesh", true, 2f, 3f, 0.1f, 0.2f), (r.name, r.getsCollider, r.uScale, r.vScale, r.uShift, r.vShift));
        Assert.Empty(r.children);
        // This constructor only stores scale and shift; the mesh uvs stay as they were, unlike
        // with the shorter constructor tested next.
        Assert.Equal(new Vector2(1, 1), r.mesh!.uv[2]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    public void Shift_constructor_moves_uvs_only_when_shifted(float u, float v, float du)
    {
        // Here the shift is written into the mesh: corner 1 starts at u = 1, so a shift of 0.5
        // gives 1.5, while v stays 0.
        var r = new PFMesh(Quad(), Matrix4x4.identity, null, u, v);
        Assert.Equal(1f + du, r.mesh!.uv[1].x);
        Assert.Equal(0f + v, r.mesh.uv[1].y);
    }

    [Fact]
    public void Draw_mesh_properties_fall_back_to_the_mesh()
    {
        // The draw matrix is set while no draw mesh exists, to show that it is ignored until one
        // is assigned; until then the pair is mesh and transMatrix.
        var r = new PFMesh(Quad(), Matrix4x4.Translate(Vector3.one)) { m_drawMeshMatrix = Matrix4x4.Scale(Vector3.one * 2) };
        Assert.Same(r.mesh, r.drawMesh);
        Assert.Equal(r.transMatrix, r.drawMeshMatrix);
        var other = Quad();
        r.drawMesh = other;
        Assert.Same(other, r.drawMesh);
        Assert.Equal(Matrix4x4.Scale(Vector3.one * 2), r.drawMeshMatrix);
    }

    [Fact]
    public void Clone_by_matrix_shares_the_mesh_and_leaves_the_source()
    {
        var src = new PFMesh(Quad(), Matrix4x4.identity) { name = "a", rot_Y_rand = true, subItemAddress = "node_1", uShift = 3 };
        var mx = Matrix4x4.Translate(new Vector3(5, 0, 0));
        var c = src.Clone(mx);
        // Sharing makes this clone cheap but means a vertex edit through one is seen by the other.
        // Clone without a matrix, below, copies the mesh.
        Assert.Same(src.mesh, c.mesh);
        Assert.Equal(mx, c.transMatrix);
        Assert.Equal(Matrix4x4.identity, src.transMatrix);
        // Settings travel with the clone, but subItemAddress does not.
        Assert.Equal(("a", true, 3f, null as string), (c.name, c.rot_Y_rand, c.uShift, c.subItemAddress));

        var deep = src.Clone();
        Assert.NotSame(src.mesh, deep.mesh);
        Assert.Equal(src.mesh!.vertices, deep.mesh!.vertices);
    }

    [Fact]
    public void CloneTransformed_bakes_the_matrix_into_a_copy()
    {
        // The source has its own translation to show that it plays no part: the baked vertices
        // come from rot alone.
        var src = new PFMesh(Quad(), Matrix4x4.Translate(Vector3.one));
        var rot = Matrix4x4.TRS(new Vector3(0, 2, 0), Quaternion.Euler(0, 0, 90), Vector3.one);
        var c = src.CloneTransformed(rot);
        Assert.Equal(Matrix4x4.identity, c.transMatrix);
        Assert.Equal(Matrix4x4.identity, c.drawMeshMatrix);
        // Corner 1 at (1,0,0) turns to (0,1,0) and rises to (0,3,0). The tolerance absorbs
        // rounding in the sines and cosines.
        for (int i = 0; i < 4; i++)
            Assert.True((c.mesh!.vertices[i] - rot.MultiplyPoint3x4(src.mesh!.vertices[i])).magnitude < 1e-5f);
        // Normals are copied unrotated, even under this 90 degree turn.
        Assert.Equal(src.mesh!.normals, c.mesh!.normals);
        Assert.Equal(new Vector3(1, 0, 0), src.mesh.vertices[1]);
    }

    [Fact]
    public void Static_mesh_operations()
    {
        var q = Quad();
        // A null mesh must be accepted without throwing; there is no result to check.
        PFMesh.transformWithMatrix(null, Matrix4x4.identity);
        var frozen = PFMesh.freezeWithMatrix(q, Matrix4x4.Translate(new Vector3(0, 3, 0)));
        Assert.Equal(new Vector3(1, 3, 0), frozen.vertices[1]);
        Assert.Equal(new Vector3(1, 0, 0), q.vertices[1]);
        // The whole index list is reversed, 0,2,1,0,3,2 to 2,3,0,1,2,0, which flips the winding of
        // each triangle and also swaps their order.
        Assert.Equal(q.triangles.Reverse(), PFMesh.reverseTriangles(q).triangles);
        // Quad sets no tangents, yet the copy has one for each vertex.
        Assert.Equal(4, PFMesh.cloneMesh(q).tangents.Length);
        var combined = PFMesh.combine(new() { new PFMesh(Quad()), new PFMesh(Quad(), Matrix4x4.Translate(Vector3.up)) });
        Assert.Equal(8, combined.mesh!.vertexCount);
        Assert.Equal(Matrix4x4.identity, combined.transMatrix);
    }

    [Fact]
    public void The_cache_hands_out_its_slots_until_reset()
    {
        var cache = new PFMeshCache(2);
        var a = cache.next();
        var b = cache.next();
        Assert.NotSame(a, b);
        // Once both slots are out the cache returns null and does not grow, so callers must check
        // for it. Reset makes the same objects available again, so a slot kept from before it may
        // be in use twice.
        Assert.Null(cache.next());
        cache.reset();
        Assert.Same(a, cache.next());
    }
}
