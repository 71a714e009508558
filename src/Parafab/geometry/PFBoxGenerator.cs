using Engine;

namespace PF.Geometry;

/// <summary>A box standing on y = 0, centred in x and z, with each face switchable.</summary>
public class PFBoxGenerator
{
    public float side_x, side_y, side_z;
    public float breakAngle = 60f;
    public bool front = true, back = true, left = true, right = true, top = true, bottom = true;
    public float uScale = 20f, vScale = 20f;
    public float uShift, vShift;
    public int[]? mappedFaces;

    public PFBoxGenerator() { }

    public PFBoxGenerator(float sx, float sy, float sz)
    {
        side_x = sx; side_y = sy; side_z = sz;
    }

    /// <summary>
    /// Fills the mesh with the enabled faces, the four sides unrolled into one strip of texture
    /// space. A face without area (a side of 0) is left out, so a flat box keeps only its
    /// top and bottom and a box of no size is empty.
    /// </summary>
    public void generate(Mesh mesh, PFTexCoords? tex)
    {
        if (tex == null || mesh == null) return;
        float sx = side_x, sy = side_y, sz = side_z;
        var c = Corners(new Vector3(-sx / 2f, 0f, -sz / 2f), new Vector3(sx, sy, sz));
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();

        void Face(bool on, float area, int a, int b, int d, int e, float u0, float v0, float u1, float v1)
        {
            if (!on || area == 0f || !float.IsFinite(area)) return;
            MeshBuild.AddQuad(tris, verts.Count);
            verts.Add(c[a]); verts.Add(c[b]); verts.Add(c[d]); verts.Add(c[e]);
            uvs.Add(MeshBuild.Map(tex, u0, v0)); uvs.Add(MeshBuild.Map(tex, u1, v0));
            uvs.Add(MeshBuild.Map(tex, u1, v1)); uvs.Add(MeshBuild.Map(tex, u0, v1));
        }

        Face(front, sx * sy, 0, 1, 5, 4, 0f, 0f, sx, sy);
        Face(right, sz * sy, 1, 2, 6, 5, sx, 0f, sx + sz, sy);
        Face(back, sx * sy, 2, 3, 7, 6, sx + sz, 0f, 2f * sx + sz, sy);
        Face(left, sz * sy, 3, 0, 4, 7, -sz, 0f, 0f, sy);
        Face(top, sx * sz, 4, 5, 6, 7, 0f, sy, sx, sy + sz);
        Face(bottom, sx * sz, 3, 2, 1, 0, 0f, -sz, sx, 0f);

        mesh.Clear();
        mesh.vertices = verts.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.RecalculateNormals();
    }

    /// <summary>A block from corner p0 with extent size; every face has the unit square of texture.</summary>
    public static Mesh GenerateMesh(Vector3 p0, Vector3 size, PFBlockSides sides)
    {
        var c = Corners(p0, size);
        var faces = new List<int[]>();
        if (sides.Front) faces.Add(new[] { 0, 1, 5, 4 });
        if (sides.Back) faces.Add(new[] { 2, 3, 7, 6 });
        if (sides.Left) faces.Add(new[] { 3, 0, 4, 7 });
        if (sides.Right) faces.Add(new[] { 1, 2, 6, 5 });
        if (sides.Top) faces.Add(new[] { 4, 5, 6, 7 });
        if (sides.Bottom) faces.Add(new[] { 3, 2, 1, 0 });
        var unit = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return Build(c, faces, _ => unit, true);
    }

    /// <summary>
    /// The same block with its faces in the order front, right, back, left, top, bottom and the
    /// box's unrolled texture strip in world units.
    /// </summary>
    public static Mesh GenerateCarton(Vector3 p0, Vector3 size, PFBlockSides sides)
    {
        var c = Corners(p0, size);
        float sx = size.x, sy = size.y, sz = size.z;
        var faces = new List<int[]>();
        var uv = new List<Vector2[]>();
        void Add(bool on, int[] f, float u0, float v0, float u1, float v1)
        {
            if (!on) return;
            faces.Add(f);
            uv.Add(new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1) });
        }
        Add(sides.Front, new[] { 0, 1, 5, 4 }, 0f, 0f, sx, sy);
        Add(sides.Right, new[] { 1, 2, 6, 5 }, sx, 0f, sx + sz, sy);
        Add(sides.Back, new[] { 2, 3, 7, 6 }, sx + sz, 0f, 2f * sx + sz, sy);
        Add(sides.Left, new[] { 3, 0, 4, 7 }, -sz, 0f, 0f, sy);
        Add(sides.Top, new[] { 4, 5, 6, 7 }, 0f, sy, sx, sy + sz);
        Add(sides.Bottom, new[] { 3, 2, 1, 0 }, 0f, -sz, sx, 0f);
        return Build(c, faces, i => uv[i], true);
    }

    private static Vector3[] Corners(Vector3 p0, Vector3 size)
    {
        var c = new Vector3[8];
        c[0] = p0;
        c[1] = p0 + new Vector3(size.x, 0f, 0f);
        c[2] = p0 + new Vector3(size.x, 0f, size.z);
        c[3] = p0 + new Vector3(0f, 0f, size.z);
        for (int i = 0; i < 4; i++) c[i + 4] = c[i] + new Vector3(0f, size.y, 0f);
        return c;
    }

    private static Mesh Build(Vector3[] c, List<int[]> faces, Func<int, Vector2[]> uvOf, bool bounds)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int f = 0; f < faces.Count; f++)
        {
            MeshBuild.AddQuad(tris, verts.Count);
            foreach (int k in faces[f]) verts.Add(c[k]);
            uvs.AddRange(uvOf(f));
        }
        var mesh = new Mesh();
        mesh.vertices = verts.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.RecalculateNormals();
        if (bounds) mesh.RecalculateBounds();
        return mesh;
    }
}
