using Engine;

namespace PF.Geometry;

/// <summary>A section in the XY plane revolved about the Y axis at a radius, in circumscribing facets.</summary>
public class PFLatheGenerator
{
    public bool topCap = true, botCap = true, begCap = true, endCap = true, isCapped = true;
    public float uScale = 1f, vScale = 1f;
    public float uShift, vShift;
    public float breakAngle = 60f;

    public Mesh generate(PFSpline? section, float radius, int segs) => generate(section, radius, segs, 0f, 360f);

    /// <summary>
    /// Rings from begAng to endAng (at least 3 segments); rings doubled when a step exceeds the
    /// break angle (faceted), otherwise shared, with the end rings' normals turned to their own
    /// angle. A closed section gets a closing column. The cap switches build nothing.
    /// </summary>
    public Mesh generate(PFSpline? section, float radius, int segs, float begAng, float endAng)
    {
        var mesh = new Mesh();
        if (section == null || section.vertCount == 0 || float.IsNaN(section.verts[0].x)) return mesh;

        var turned = section.turnRight();
        turned.isClosed = section.isClosed;
        turned.breakAngle = section.breakAngle;
        var pts = new List<Vector2>();
        for (int i = 0; i < turned.vertCount; i++) pts.Add(new Vector2(-turned.verts[i].y, turned.verts[i].x));
        int C = pts.Count;
        bool closed = turned.isClosed && C > 2;
        if (C < 2 || turned.getLength() <= 0f || endAng == begAng || !float.IsFinite(endAng - begAng)) return mesh;

        int n = segs < 4 ? 3 : segs;
        float step = (endAng - begAng) / n;
        float half = step / 2f * Mathf.Deg2Rad;
        float r = radius <= 0f ? 0.01f : radius;
        float chord = 2f * r * MathF.Sin(MathF.Abs(half));
        bool faceted = MathF.Abs(step) > breakAngle;

        // Columns: every section vertex, a sharp one twice, and the closing repeat of vertex 0.
        turned.getAnglesArray();
        var dist = turned.curve_distances!;
        float closedLength = turned.getLength();
        var cols = new List<(int src, float v, bool dup)>();
        int last = closed ? C : C - 1;
        for (int j = 0; j <= last; j++)
        {
            int src = j == C ? 0 : j;
            float v = vShift + (j == C ? closedLength : dist[j]) / vScale;
            cols.Add((src, v, false));
            if (j < C && turned.jointIsAcute(j)) cols.Add((src, v, true));
        }
        int W = cols.Count;

        var rings = new List<int>();             // ring k of each written ring
        for (int k = 0; k <= n; k++)
        {
            rings.Add(k);
            if (faceted && k > 0 && k < n) rings.Add(k);
        }
        var verts = new Vector3[rings.Count * W];
        var uvs = new Vector2[rings.Count * W];
        var scale = new Vector3(1f / MathF.Cos(half), 1f, 1f);
        for (int ri = 0; ri < rings.Count; ri++)
        {
            int k = rings[ri];
            float theta = begAng + step * k;
            float th = theta * Mathf.Deg2Rad;
            // The radius is stretched with the section, so that the facets' flats, not their
            // corners, touch the circle: a lathe of a point at x = 0 circumscribes radius r.
            float rk = r * scale.x;
            var frame = Matrix4x4.TRS(new Vector3(rk * MathF.Cos(th), 0f, rk * MathF.Sin(th)),
                Quaternion.AngleAxis(-theta, Vector3.up), scale);
            for (int c = 0; c < W; c++)
            {
                var p = pts[cols[c].src];
                verts[ri * W + c] = frame.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
                uvs[ri * W + c] = new Vector2(uShift + chord * k / uScale, cols[c].v);
            }
        }

        // A negative sweep runs the rings the other way round: swap the winding to stay outward.
        bool flip = step < 0f;
        var tris = new List<int>();
        for (int ri = 0; ri + 1 < rings.Count; ri++)
        {
            if (rings[ri] == rings[ri + 1]) continue;   // the two copies of a faceted ring
            for (int c = 0; c + 1 < W; c++)
            {
                if (cols[c + 1].dup) continue;         // the hard edge of a sharp joint
                int P = ri * W + c, Q = P + W;
                if (!flip) { tris.Add(P); tris.Add(Q + 1); tris.Add(Q); tris.Add(P); tris.Add(P + 1); tris.Add(Q + 1); }
                else { tris.Add(P); tris.Add(Q); tris.Add(Q + 1); tris.Add(P); tris.Add(Q + 1); tris.Add(P + 1); }
            }
        }
        if (!MeshBuild.AllFinite(verts)) return mesh;
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        if (!faceted)
        {
            var normals = mesh.normals;
            var first = Quaternion.AngleAxis(step / 2f, Vector3.up);
            var lastTurn = Quaternion.AngleAxis(-step / 2f, Vector3.up);
            int lastRing = (rings.Count - 1) * W;
            for (int c = 0; c < W; c++)
            {
                normals[c] = first * normals[c];
                normals[lastRing + c] = lastTurn * normals[lastRing + c];
            }
            mesh.normals = normals;
        }
        return mesh;
    }
}
