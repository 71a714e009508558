/*
 * Builds up to two quads over one rectangle and replaces the mesh's contents with them. Corners
 * come from side_x and side_z, and each enabled face appends its own vertices, texture coordinates
 * and triangles to shared lists. The lists are written to the mesh only at the end, so a rectangle
 * without area still clears it.
 */
using Engine;

namespace PF.Geometry;

/// <summary>A flat rectangle at y = 0, centred, with a top and/or a bottom face.</summary>
public class PFPlaneGenerator
{
    public float side_x, side_y, side_z;
    public bool top = true;
    public bool bottom;

    /// <summary>Fills the mesh; side_y only offsets the top face's texture. A rectangle without area gives an empty mesh.</summary>
    public void generate(Mesh mesh, PFTexCoords? tex)
    {
        // A null tex returns before Clear, so the mesh keeps its old contents.
        if (tex == null || mesh == null) return;
        float sx = side_x, sy = side_y, sz = side_z;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var c0 = new Vector3(-sx / 2f, 0f, -sz / 2f);
        var c1 = new Vector3(sx / 2f, 0f, -sz / 2f);
        var c2 = new Vector3(sx / 2f, 0f, sz / 2f);
        var c3 = new Vector3(-sx / 2f, 0f, sz / 2f);
        bool area = sx * sz != 0f && float.IsFinite(sx * sz);
        if (top && area)
        {
            // AddQuad takes the index of the quad's first vertex, so it must run before the
            // corners are added.
            MeshBuild.AddQuad(tris, verts.Count);
            verts.AddRange(new[] { c0, c1, c2, c3 });
            uvs.Add(MeshBuild.Map(tex, 0f, sy)); uvs.Add(MeshBuild.Map(tex, sx, sy));
            uvs.Add(MeshBuild.Map(tex, sx, sy + sz)); uvs.Add(MeshBuild.Map(tex, 0f, sy + sz));
        }
        if (bottom && area)
        {
            MeshBuild.AddQuad(tris, verts.Count);
            // Reversed corners face this quad the other way; separate vertices keep its normals
            // from cancelling the top's.
            verts.AddRange(new[] { c3, c2, c1, c0 });
            // With sz = 2 and sy = 3, the bottom spans v from −2 to 0 and the top 3 to 5, as in
            // PFBoxGenerator's strip.
            uvs.Add(MeshBuild.Map(tex, 0f, -sz)); uvs.Add(MeshBuild.Map(tex, sx, -sz));
            uvs.Add(MeshBuild.Map(tex, sx, 0f)); uvs.Add(MeshBuild.Map(tex, 0f, 0f));
        }
        mesh.Clear();
        mesh.vertices = verts.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.RecalculateNormals();
    }
}
