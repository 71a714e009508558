using Engine;
using PF.Geometry;

namespace PF.Graph;

/// <summary>
/// One generated mesh between generations: the engine mesh in its own frame, the matrix that
/// places it in the model, its material and texture values, and the object and item that made
/// it. A record owns neither its meshes nor its material: clones by matrix share the engine mesh,
/// so a shared mesh must not be changed in place; the deep clones make new engine meshes.
/// </summary>
public class PFMesh
{
    public Mesh? mesh;
    public Matrix4x4 transMatrix = Matrix4x4.identity;
    public Mesh? m_drawMesh;
    public Matrix4x4 m_drawMeshMatrix;
    public bool getsCollider = true;
    public float volume;
    public Material? mat;
    public float uScale = 1f, vScale = 1f;
    public float uShift, vShift;
    public bool rot_Y_rand;
    public bool hasContinuousUV;
    public string name = "pfmesh";
    public PFParametricObject? makerPO;
    public string? subItemAddress;
    public List<PFMesh> children = new();

    public PFMesh() { mesh = new Mesh(); }

    public PFMesh(Mesh? m) { mesh = m; }

    public PFMesh(Mesh? m, Matrix4x4 mx) { mesh = m; transMatrix = mx; }

    public PFMesh(Mesh? m, Matrix4x4 mx, Material? _mat) : this(m, mx) { mat = _mat; }

    /// <summary>Records a texture shift and, when it is not zero, moves the mesh's texture coordinates by it.</summary>
    public PFMesh(Mesh? m, Matrix4x4 mx, Material? _mat, float u, float v) : this(m, mx, _mat)
    {
        uShift = u;
        vShift = v;
        if (u != 0f || v != 0f) shiftUVs();
    }

    public PFMesh(Mesh? m, Matrix4x4 mx, Material? _mat, float usc, float vsc, float ushft, float vshft) : this(m, mx, _mat)
    {
        uScale = usc;
        vScale = vsc;
        uShift = ushft;
        vShift = vshft;
    }

    /// <summary>The separate draw mesh when set, else the mesh.</summary>
    public Mesh? drawMesh { get => m_drawMesh ?? mesh; set => m_drawMesh = value; }

    /// <summary>The draw mesh's matrix when a separate draw mesh is set, else the placement.</summary>
    public Matrix4x4 drawMeshMatrix { get => m_drawMesh != null ? m_drawMeshMatrix : transMatrix; set => m_drawMeshMatrix = value; }

    /// <summary>A new mesh with the matrix baked into its vertices.</summary>
    public static Mesh freezeWithMatrix(Mesh? mesh, Matrix4x4 matrix)
    {
        var result = new Mesh();
        if (mesh != null)
        {
            result.indexFormat = Mesh.IndexFormatFor(mesh.vertexCount, mesh.indexFormat);
            result.CombineMeshes(new[] { new CombineInstance { mesh = mesh, transform = matrix } });
        }
        return result;
    }

    /// <summary>One record around a new mesh combining every record's mesh placed by its draw matrix.</summary>
    public static PFMesh combine(List<PFMesh> meshes)
    {
        var parts = new List<CombineInstance>();
        int verts = 0;
        foreach (var pm in meshes)
        {
            if (pm?.mesh == null) continue;
            parts.Add(new CombineInstance { mesh = pm.mesh, transform = pm.drawMeshMatrix });
            verts += pm.mesh.vertexCount;
        }
        var m = new Mesh { indexFormat = Mesh.IndexFormatFor(verts) };
        m.CombineMeshes(parts.ToArray());
        m.RecalculateBounds();
        m.RecalculateNormals();
        m.RecalculateTangents();
        return new PFMesh(m);
    }

    /// <summary>A copy of vertices, texture coordinates, triangles and normals, with tangents computed.</summary>
    public static Mesh cloneMesh(Mesh m)
    {
        var c = CopyOf(m, reverse: false, normals: true);
        Utilities.calculateMeshTangents(c);
        return c;
    }

    public static Mesh meshCloneReverse(Mesh mesh)
    {
        var c = CopyOf(mesh, reverse: true, normals: true);
        Utilities.calculateMeshTangents(c);
        return c;
    }

    /// <summary>A new mesh with the vertex data of m and its triangle list reversed.</summary>
    public static Mesh reverseTriangles(Mesh m) => CopyOf(m, reverse: true, normals: true);

    /// <summary>Moves the mesh's vertices, in place, by the matrix as points; normals stay.</summary>
    public static void transformWithMatrix(Mesh? m, Matrix4x4 mx)
    {
        if (m == null || m.vertexCount == 0) return;
        var src = m.VerticesView;
        var v = new Vector3[src.Length];
        for (int i = 0; i < v.Length; i++) v[i] = mx.MultiplyPoint3x4(src[i]);
        m.vertices = v;
    }

    public Mesh meshClone() => mesh == null ? new Mesh() : deepCopyOf(mesh);

    public Mesh reverseMeshClone()
    {
        var c = mesh == null ? new Mesh() : CopyOf(mesh, reverse: true, normals: true);
        Utilities.calculateMeshTangents(c);
        return c;
    }

    /// <summary>A deep copy around a new engine mesh.</summary>
    public PFMesh Clone() => CloneAround(meshClone());

    /// <summary>The engine mesh a deep clone makes of m: its vertices, texture coordinates, triangles and normals.</summary>
    public static Mesh deepCopyOf(Mesh m) => CopyOf(m, reverse: false, normals: true);

    /// <summary>A deep clone around a copy of the mesh already made by <see cref="deepCopyOf"/>.</summary>
    public PFMesh CloneAround(Mesh meshCopy)
    {
        var c = new PFMesh(meshCopy, transMatrix, mat);
        CopyTextureValues(c);
        c.m_drawMesh = m_drawMesh;
        c.m_drawMeshMatrix = m_drawMeshMatrix;
        CopyTail(c);
        return c;
    }

    /// <summary>A shallow copy re-placed by the matrix, sharing the engine meshes: one per placed item.</summary>
    public PFMesh Clone(Matrix4x4 mx)
    {
        var c = new PFMesh(mesh, mx, mat) { m_drawMesh = m_drawMesh, m_drawMeshMatrix = mx };
        CopyTextureValues(c);
        CopyTail(c);
        return c;
    }

    /// <summary>A deep copy with the matrix baked into its vertices and an identity placement.</summary>
    public PFMesh CloneTransformed(Matrix4x4 mx)
    {
        var m = meshClone();
        transformWithMatrix(m, mx);
        var c = new PFMesh(m, Matrix4x4.identity, mat) { m_drawMeshMatrix = Matrix4x4.identity };
        CopyTextureValues(c);
        CopyTail(c);
        return c;
    }

    public PFMesh CloneReverse()
    {
        var m = mesh == null ? new Mesh() : CopyOf(mesh, reverse: true, normals: false);
        m.RecalculateNormals();
        var c = new PFMesh(m, transMatrix, mat);
        CopyTextureValues(c);
        CopyTail(c);
        return c;
    }

    public PFMesh CloneReverse(Matrix4x4 mx)
    {
        var m = mesh == null ? new Mesh() : CopyOf(mesh, reverse: true, normals: true);
        var c = new PFMesh(m, mx, mat);
        CopyTextureValues(c);
        CopyTail(c);
        return c;
    }

    public void shiftUVs()
    {
        if (mesh == null) return;
        var src = mesh.UvView;
        var uv = new Vector2[src.Length];
        for (int i = 0; i < uv.Length; i++) uv[i] = src[i] + new Vector2(uShift, vShift);
        mesh.uv = uv;
    }

    public void addUVShift(float u, float v)
    {
        uShift += u;
        vShift += v;
    }

    private void CopyTextureValues(PFMesh c)
    {
        c.uScale = uScale;
        c.vScale = vScale;
        c.uShift = uShift;
        c.vShift = vShift;
    }

    private void CopyTail(PFMesh c)
    {
        c.rot_Y_rand = rot_Y_rand;
        c.name = name;
        c.getsCollider = getsCollider;
        c.makerPO = makerPO;
    }

    private static Mesh CopyOf(Mesh m, bool reverse, bool normals)
    {
        var c = new Mesh { indexFormat = m.indexFormat, name = m.name };
        c.vertices = m.vertices;
        c.uv = m.uv;
        var tris = m.triangles;
        if (reverse) Array.Reverse(tris);
        c.triangles = tris;
        if (normals) c.normals = m.normals;
        return c;
    }
}
