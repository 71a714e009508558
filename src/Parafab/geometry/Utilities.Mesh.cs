using Engine;

namespace PF.Geometry;

public static partial class Utilities
{
    /// <summary>
    /// Per-vertex tangents from the first UV channel, accumulated per triangle and made
    /// orthogonal to the normal; w is the handedness of the UV frame.
    /// </summary>
    public static void calculateMeshTangents(Mesh? mesh)
    {
        if (mesh == null) return;
        var triangles = mesh.triangles;
        var vertices = mesh.vertices;
        var uv = mesh.uv;
        var normals = mesh.normals;
        int vc = vertices.Length;
        var tan1 = new Vector3[vc];
        var tan2 = new Vector3[vc];
        bool hasUv = uv.Length == vc;

        for (int a = 0; a + 2 < triangles.Length; a += 3)
        {
            int i1 = triangles[a], i2 = triangles[a + 1], i3 = triangles[a + 2];
            if (!hasUv || (uint)i1 >= vc || (uint)i2 >= vc || (uint)i3 >= vc) continue;
            Vector3 v1 = vertices[i1], v2 = vertices[i2], v3 = vertices[i3];
            Vector2 w1 = uv[i1], w2 = uv[i2], w3 = uv[i3];
            float x1 = v2.x - v1.x, x2 = v3.x - v1.x;
            float y1 = v2.y - v1.y, y2 = v3.y - v1.y;
            float z1 = v2.z - v1.z, z2 = v3.z - v1.z;
            float s1 = w2.x - w1.x, s2 = w3.x - w1.x;
            float t1 = w2.y - w1.y, t2 = w3.y - w1.y;
            float den = s1 * t2 - s2 * t1;
            // A triangle without UV area has no UV direction: it contributes nothing.
            if (den == 0f || !float.IsFinite(den)) continue;
            float r = 1f / den;
            var sdir = new Vector3((t2 * x1 - t1 * x2) * r, (t2 * y1 - t1 * y2) * r, (t2 * z1 - t1 * z2) * r);
            var tdir = new Vector3((s1 * x2 - s2 * x1) * r, (s1 * y2 - s2 * y1) * r, (s1 * z2 - s2 * z1) * r);
            tan1[i1] += sdir; tan1[i2] += sdir; tan1[i3] += sdir;
            tan2[i1] += tdir; tan2[i2] += tdir; tan2[i3] += tdir;
        }

        var tangents = new Vector4[vc];
        for (int a = 0; a < vc; a++)
        {
            var n = a < normals.Length ? normals[a] : Vector3.up;
            if (n.sqrMagnitude < 1e-20f) n = Vector3.up;
            n = n.normalized;
            var t = tan1[a];
            t = t - n * Vector3.Dot(n, t);
            if (t.sqrMagnitude < 1e-20f)
            {
                // No usable UV direction: any unit vector perpendicular to the normal.
                t = Vector3.Cross(n, MathF.Abs(n.y) < 0.99f ? Vector3.up : Vector3.right);
            }
            t = t.normalized;
            float w = Vector3.Dot(Vector3.Cross(n, t), tan2[a]) < 0f ? -1f : 1f;
            tangents[a] = new Vector4(t.x, t.y, t.z, w);
        }
        mesh.tangents = tangents;
    }
}
