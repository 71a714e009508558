using Engine;

namespace PF.Geometry;

/// <summary>A section turned through half a turn about the vertical axis, faceted so that its flats touch the section.</summary>
public class PFHalfRoundGenerator
{
    public float uScale = 1f, vScale = 1f;
    public float uShift, vShift;

    /// <summary>
    /// Rings at 0, a/2, a/2 + a, …, 180 − a/2, 180 and one more at 180 + a (kept in the layout,
    /// used by no triangle), with a = 180 ÷ (s + 1) and s = max(segs, 3). The cap switches build
    /// nothing: the shells this makes are closed by their neighbours.
    /// </summary>
    public static Mesh generate(List<IntPoint>? sectionPath, int segs, bool topCap, bool botCap)
    {
        var mesh = new Mesh();
        if (sectionPath == null) return mesh;
        var sec = Pather.path2Vector2Array(sectionPath);
        int n = sec.Length;
        if (n < 2 || !HasLength(sec)) return mesh;

        int s = segs < 4 ? 3 : segs;
        float a = 180f / (s + 1);
        float k = 1f / MathF.Cos(a / 2f * Mathf.Deg2Rad);
        int rings = s + 4;
        var verts = new Vector3[rings * n];
        var uvs = new Vector2[rings * n];
        for (int r = 0; r < rings; r++)
        {
            float theta = r == 0 ? 0f : r <= s + 1 ? a / 2f + (r - 1) * a : r == s + 2 ? 180f : 180f + a;
            float factor = r == 0 || r == s + 2 ? 1f : k;
            float c = MathF.Cos(theta * Mathf.Deg2Rad), sn = MathF.Sin(theta * Mathf.Deg2Rad);
            for (int j = 0; j < n; j++)
            {
                verts[r * n + j] = new Vector3(factor * sec[j].x * c, sec[j].y, factor * sec[j].x * sn);
                uvs[r * n + j] = new Vector2(theta / 180f, sec[j].y);
            }
        }
        var tris = new List<int>();
        for (int r = 0; r <= s + 1; r++)
            for (int j = 0; j < n - 1; j++)
            {
                int b = r * n + j;
                tris.Add(b); tris.Add(b + n + 1); tris.Add(b + n);
                tris.Add(b); tris.Add(b + 1); tris.Add(b + n + 1);
            }
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        // The open ends (rings at 0 and 180 degrees) lie in the XY plane: flattening their normals
        // into it lets a straight neighbour continue the shading. The spare ring borrows the end's.
        var normals = mesh.normals;
        foreach (int r in new[] { 0, s + 2 })
            for (int j = 0; j < n; j++)
            {
                var nv = normals[r * n + j];
                nv.z = 0f;
                normals[r * n + j] = nv.sqrMagnitude > 1e-12f ? nv.normalized : Vector3.right * (r == 0 ? 1f : -1f);
            }
        for (int j = 0; j < n; j++) normals[(s + 3) * n + j] = normals[(s + 2) * n + j];
        mesh.normals = normals;
        return mesh;
    }

    private static bool HasLength(Vector2[] sec)
    {
        for (int j = 1; j < sec.Length; j++) if (sec[j] != sec[0]) return true;
        return false;
    }
}
