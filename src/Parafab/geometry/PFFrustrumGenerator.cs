using System.Globalization;
using Engine;

namespace PF.Geometry;

/// <summary>A truncated cone about the Y axis, optionally with chamfered rims.</summary>
public class PFFrustrumGenerator
{
    public float h, r, R, bevel;
    public int segs = 8;
    public float breakAngle = 60f;
    public float uScale = 20f, vScale = 20f;
    public float uShift, vShift;

    /// <summary>
    /// The profile from the bottom radius R at y = 0 to the top radius r at y = h, revolved in
    /// segs faceted segments (at least 3): each segment holds its own two copies of the profile,
    /// so the facets keep hard edges. U runs round the rim, V up the profile, both through tex.
    /// </summary>
    public void generate(Mesh mesh, PFTexCoords? tex)
    {
        if (tex == null || mesh == null) return;
        var profile = new List<Vector2>();
        if (bevel <= 0f)
        {
            profile.Add(new Vector2(R, 0f));
            profile.Add(new Vector2(r, h));
        }
        else
        {
            float dr = R - r;
            float tanb = h / dr;
            // tanb ÷ (tanb + 1) written as h ÷ (h + R − r): the same split, and a vertical side
            // (equal radii, tanb infinite) takes the whole bevel as its height, as the limit does.
            float den = h + dr;
            float a = MathF.Abs(den) > 1e-6f ? bevel * h / den : bevel / 2f;
            float c = bevel - a;
            Log.Info(F(R) + ", " + F(bevel) + " :: " + F(R - bevel));
            Log.Info("tanb=" + F(tanb) + ", a=" + F(a) + ", c=" + F(c));
            profile.Add(new Vector2(R - bevel, 0f));
            profile.Add(new Vector2(R - c, a));
            profile.Add(new Vector2(r + c, h - a));
            profile.Add(new Vector2(r - bevel, h));
        }

        int n = Math.Max(segs, 3), m = profile.Count;
        var v = new List<float> { 0f };
        for (int j = 1; j < m; j++) v.Add(v[^1] + Vector2.Distance(profile[j - 1], profile[j]));
        bool area = v[^1] > 0f && profile.Exists(p => p.x != 0f);
        if (!area || profile.Exists(p => !float.IsFinite(p.x) || !float.IsFinite(p.y)))
        {
            mesh.Clear();
            return;
        }

        var verts = new Vector3[2 * m * n];
        var uvs = new Vector2[2 * m * n];
        var tris = new int[n * (m - 1) * 6];
        int t = 0;
        for (int i = 0; i < n; i++)
        {
            for (int side = 0; side < 2; side++)
            {
                float angle = 360f / n * (i + side);
                var rot = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, angle, 0f), Vector3.one);
                for (int j = 0; j < m; j++)
                {
                    int k = (2 * i + side) * m + j;
                    verts[k] = rot.MultiplyPoint3x4(new Vector3(profile[j].x, profile[j].y, 0f));
                    float u = angle * Mathf.Deg2Rad * profile[j].x;
                    uvs[k] = new Vector2(tex.shift.x + u / tex.scale.x, tex.shift.y + v[j] / tex.scale.y);
                }
            }
            int a0 = 2 * i * m, b0 = a0 + m;
            for (int j = 0; j < m - 1; j++)
            {
                int A = a0 + j, B = A + 1, C = b0 + j, D = C + 1;
                tris[t++] = A; tris[t++] = C; tris[t++] = B;
                tris[t++] = B; tris[t++] = C; tris[t++] = D;
            }
        }
        mesh.Clear();
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris;
        mesh.RecalculateNormals();
    }

    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}
