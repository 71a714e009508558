/*
 * Turns a plan and a section into mesh vertices, UVs, triangles and normals. generate checks its
 * input, asks Layout which rings and columns each corner occupies, then fills the arrays ring by
 * ring through CopyRing. Triangles are indexed from the same layout, so the order in which rings
 * are written has to match it. BlendNormals then reworks the recalculated normals when the splines
 * call for it. Both splines need up-to-date derived vertices, lengths and frames before the call,
 * because generate reads them without recomputing.
 */
using Engine;

namespace PF.Geometry;

/// <summary>
/// Sweeps a section <see cref="Spline"/> (x outward, y up) along a plan <see cref="Spline"/> in the
/// ground plane: a ring of section points per plan vertex, two at a sharp plan corner, a column per
/// section vertex, two at a sharp section corner, a quad between neighbours. It also traces the
/// section's first and last vertex along the plan as the two cap splines.
/// </summary>
public partial class PlanSweeper
{
    /// <summary>
    /// generate assigns new cap splines once its checks pass, so a reference taken earlier keeps
    /// the old points.
    /// </summary>
    public Spline topCapSpline = new();
    public Spline botCapSpline = new();
    public bool autoBevelOpenEnds;
    public bool blendToXY;

    /// <summary>More vertices than this is a plan or section gone wrong, not a model.</summary>
    public const int MaxVertices = 1 << 24;

    public PlanSweeper() { autoBevelOpenEnds = true; }

    /// <summary>
    /// Fills the caller's mesh. Missing or empty input leaves it untouched; a plan or section
    /// without length empties it. Throws <see cref="InvalidOperationException"/> when the sweep
    /// would exceed <see cref="MaxVertices"/>.
    /// </summary>
    public void generate(Mesh mesh, Spline? planSpline, Spline? sectionSpline, PFTexCoords? tex)
    {
        if (mesh == null || planSpline == null || sectionSpline == null || tex == null) return;
        if (planSpline.controlVertices.Count == 0 || sectionSpline.controlVertices.Count == 0) return;
        if (planSpline.derivedVertices.Count == 0 || sectionSpline.derivedVertices.Count == 0) return;
        var plan = planSpline;
        var sec = sectionSpline;
        // The negated comparison also catches a NaN length, which a plain <= 0 test would let
        // through.
        if (!(plan.length > 0f) || !(sec.length > 0f) || plan.controlVertices.Count < 2 || sec.controlVertices.Count < 2)
        {
            mesh.Clear();
            return;
        }

        var rings = Layout(plan);
        var cols = Layout(sec);
        int P = plan.derivedVertices.Count, S = sec.derivedVertices.Count;
        // Array sizes come from the derived vertices but indices come from Layout, so a mismatch
        // would misplace rings or run past the arrays.
        if (rings.count != P || cols.count != S)
        {
            Log.Warning($"Plan sweep skipped: the splines' derived vertices ({P}, {S}) do not match their corners; recompute their metrics.");
            return;
        }
        // Widening to long before multiplying keeps a huge product from wrapping to a value under
        // the limit.
        if ((long)P * S > MaxVertices)
            throw new InvalidOperationException($"Plan sweep too large: {P} rings of {S} vertices.");
        int planSegs = plan.isClosed ? rings.vertices : rings.vertices - 1;
        int secSegs = sec.isClosed ? cols.vertices : cols.vertices - 1;

        var verts = new Vector3[P * S];
        var uvs = new Vector2[P * S];
        var tris = new int[Math.Max(0, planSegs) * Math.Max(0, secSegs) * 6];
        topCapSpline = new Spline();
        botCapSpline = new Spline();
        float sx = tex.shift.x, sy = tex.shift.y, kx = tex.scale.x, ky = tex.scale.y;
        bool runningU = tex.runningU, rotate = tex.rotateSidesTex;

        var pc = plan.controlVertices;
        var scv = sec.controlVertices;
        int m = scv.Count;
        var ring = new List<Vector3>(S);
        var leftUv = new List<Vector2>(S);
        var rightUv = new List<Vector2>(S);
        int ringPos = 0;
        for (int i = 0; i < rings.vertices; i++)
        {
            float uL, uR;
            // Running U grows along the whole plan, so both sides of a corner agree. Otherwise uL
            // is the U at the end of the arriving edge, taken from that edge's length, and uR is
            // the U at the start of the leaving one.
            if (runningU) uL = uR = sx + plan.running_distances[i] / kx;
            else { uL = sx + plan.segment_lengths[i] / kx; uR = sx; }
            float t = MathF.Tan(plan.bevelAngles[i] * Mathf.Deg2Rad);
            bool sharp = plan.bevelJointIsAcute(i);
            var M = plan.nodeTransforms[i];
            if (!plan.isClosed && i == 0) M = plan.begTransform;
            else if (!plan.isClosed && i == rings.vertices - 1) M = plan.endTransform;

            ring.Clear(); leftUv.Clear(); rightUv.Clear();
            float d0 = 0f;
            for (int j = 0; j < m; j++)
            {
                var p = M.MultiplyPoint3x4(new Vector3(scv[j].x, 0f, scv[j].y));
                if (j == 0) botCapSpline.controlVertices.Add(new Vector2(p.x, p.z));
                if (j == m - 1) topCapSpline.controlVertices.Add(new Vector2(p.x, p.z));
                // At such a joint an edge's length varies with the section's x, so U shifts by
                // tangent times x. With t = 1, x = 0.5 and kx = 2, the arriving side gains 0.25
                // and the leaving side loses 0.25.
                float d = sharp ? t * scv[j].x / kx : 0f;
                if (j == 0) d0 = d;
                float v = sy + sec.running_distances[j] / ky;
                int copies = cols.doubled[j] ? 2 : 1;
                for (int c = 0; c < copies; c++)
                {
                    ring.Add(p);
                    leftUv.Add(new Vector2(uL + d, v));
                    rightUv.Add(new Vector2(uR - d, v));
                }
            }
            // The first column is repeated with V at the full section length, so the last quad
            // does not run V back to its start.
            if (sec.isClosed)
            {
                float v = sy + sec.length / ky;
                ring.Add(ring[0]);
                leftUv.Add(new Vector2(uL + d0, v));
                rightUv.Add(new Vector2(uR - d0, v));
            }
            // Ring 0 only starts an edge here, so it takes the leaving U. A doubled corner writes
            // its arriving ring first and its leaving ring second, the order Layout numbers them
            // in.
            ringPos = CopyRing(ring, i == 0 ? rightUv : leftUv, verts, uvs, ringPos, S);
            if (rings.doubled[i]) ringPos = CopyRing(ring, rightUv, verts, uvs, ringPos, S);
        }
        // The mesh is still untouched here, so a non-finite point leaves the caller's old mesh in
        // place, though the cap splines are already replaced.
        if (!MeshBuild.AllFinite(verts)) return;

        if (plan.isClosed)
        {
            // The closing ring repeats ring 0 with the U the sweep has reached. Without running U
            // that is the closing edge's own length, as at every other incoming ring.
            float u = sx + (runningU ? plan.length : plan.segment_lengths[0]) / kx;
            float t0 = MathF.Tan(plan.bevelAngles[0] * Mathf.Deg2Rad);
            bool sharp0 = plan.bevelJointIsAcute(0);
            ring.Clear(); leftUv.Clear();
            for (int j = 0; j < m; j++)
            {
                float d = sharp0 ? t0 * scv[j].x / kx : 0f;
                float v = sy + sec.running_distances[j] / ky;
                int copies = cols.doubled[j] ? 2 : 1;
                // ring.Count is read before Add grows the list, so it steps through ring 0 vertex
                // by vertex.
                for (int c = 0; c < copies; c++) { ring.Add(verts[ring.Count]); leftUv.Add(new Vector2(u + d, v)); }
            }
            if (sec.isClosed)
            {
                float d = sharp0 ? t0 * scv[0].x / kx : 0f;
                ring.Add(verts[0]);
                leftUv.Add(new Vector2(u + d, sy + sec.length / ky));
            }
            ringPos = CopyRing(ring, leftUv, verts, uvs, ringPos, S);
        }

        int k = 0;
        for (int p = 0; p < planSegs; p++)
        {
            int R = rings.outIndex[p];
            for (int s = 0; s < secSegs; s++)
            {
                // The ring after an outgoing copy is the next vertex's incoming copy, so + S and +
                // 1 reach the neighbours. A closed plan of four corners with 1 to 3 doubled has 8
                // rings, and its last edge joins ring 6 to closing ring 7.
                int a = cols.outIndex[s] + R * S, b = a + S;
                tris[k++] = a; tris[k++] = b + 1; tris[k++] = b;
                tris[k++] = a; tris[k++] = a + 1; tris[k++] = b + 1;
            }
        }

        if (rotate)
        {
            for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(uvs[i].y, uvs[i].x);
        }
        if (!MeshBuild.AllFinite(verts)) return;

        mesh.Clear();
        mesh.indexFormat = Mesh.IndexFormatFor(verts.Length, mesh.indexFormat);
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris;
        mesh.RecalculateNormals();

        bool normalPass = (plan.isClosed && plan.isBlend(0))
            || plan.breakAngleNormals > plan.breakAngleGeom || sec.breakAngleNormals > sec.breakAngleGeom;
        if (normalPass)
        {
            // When both ends of an open plan lie on the line y = 0, BlendNormals drops the z part
            // of the end normals.
            blendToXY = !plan.isClosed && MathF.Abs(pc[0].y) < 1e-4f && MathF.Abs(pc[^1].y) < 1e-4f;
            // BlendNormals skips zero results, so the entries it does not write keep their
            // recalculated normals.
            var normals = mesh.normals;
            BlendNormals(normals, plan, sec, rings, cols, S);
            mesh.normals = normals;
        }
        mesh.RecalculateTangents();
    }

    /// <summary>
    /// Returns where the next ring starts: S further on even for a shorter ring, or the same
    /// position when a full ring would not fit.
    /// </summary>
    private static int CopyRing(List<Vector3> ring, List<Vector2> uv, Vector3[] verts, Vector2[] uvs, int pos, int S)
    {
        int n = Math.Min(S, ring.Count);
        if (pos + S > verts.Length) return pos;
        for (int c = 0; c < n; c++)
        {
            verts[pos + c] = ring[c];
            uvs[pos + c] = uv[c];
        }
        return pos + S;
    }
}
