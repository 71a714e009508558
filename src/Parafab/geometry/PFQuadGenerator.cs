using Engine;

namespace PF.Geometry;

/// <summary>A flat rectangle in the XY plane: the top face looks toward −Z, the bottom face toward +Z.</summary>
public class PFQuadGenerator
{
    public float width, height;
    public bool top = true;
    public bool bottom;

    /// <summary>
    /// Fills the mesh from the width, height and face fields (w and h are not read). Texture
    /// coordinates are each corner's offset from the lower-left corner mapped once through tex.
    /// A quad without area is empty.
    /// </summary>
    public void generate(Mesh mesh, float w, float h, PFTexCoords? tex)
    {
        if (mesh == null) return;
        tex ??= new PFTexCoords { scale = new Vector2(100f, 100f), shift = Vector2.zero };
        float x = width / 2f, y = height / 2f;
        var corners = new[] { new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f) };
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        bool area = width * height != 0f && float.IsFinite(width * height);
        if (top && area)
        {
            int b = verts.Count;
            verts.AddRange(corners);
            tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        if (bottom && area)
        {
            int b = verts.Count;
            verts.AddRange(corners);
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        foreach (var c in verts) uvs.Add(MeshBuild.Map(tex, c.x + x, c.y + y));
        mesh.Clear();
        mesh.vertices = verts.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.RecalculateNormals();
    }
}
