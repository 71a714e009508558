using Engine;
using PF.Geometry;

namespace PF.Generators;

public partial class PhysicsRope
{
    /// <summary>
    /// n points of the catenary from p1 to p2 for a rope as long as their distance plus the
    /// slack (at least 0.0001). Points without horizontal distance, or a curve that comes out
    /// as no number, hang as the straight line of n points between them.
    /// </summary>
    public static Vector3[]? catenary(Vector3 p1, Vector3 p2, float slack, int n)
    {
        if (n < 2) n = 2;
        float D = Vector3.Distance(p1, p2);
        float dx = p2.x - p1.x, dz = p2.z - p1.z;
        float H = MathF.Sqrt(dx * dx + dz * dz);
        if (H == 0f) return straight(p1, p2, n);

        float L = D + MathF.Max(0.0001f, slack);
        float dy = p2.y - p1.y;
        float T = MathF.Sqrt(L * L - dy * dy) / H;
        float z = solveSinhOverX(T);

        float a = 0.5f * H / z;
        float x0 = 0.5f * (H - a * MathF.Log((L + dy) / (L - dy)));
        float y0 = 0.5f * (p1.y + p2.y - L * MathF.Cosh(z) / MathF.Sinh(z));

        var pts = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float m = (float)k / (n - 1);
            var p = Vector3.Lerp(p1, p2, m);
            p.y = y0 + a * MathF.Cosh((H * m - x0) / a);
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) return straight(p1, p2, n);
            pts[k] = p;
        }
        return pts;
    }

    /// <summary>
    /// The z with sinh(z)/z = T by stepping from 0: 30 passes of up to 10 trials, the step a
    /// tenth of the last pass's; trials too large for single precision are skipped.
    /// </summary>
    private static float solveSinhOverX(float T)
    {
        float low = 0f, step = 100f;
        int trials = 0;
        for (int pass = 0; pass < 30; pass++)
        {
            for (int t = 0; t < 10; t++)
            {
                float f = low + step;
                trials++;
                float v = MathF.Sinh(f) / f;
                if (float.IsInfinity(v)) continue;
                if (v == T) return f;
                if (v > T) break;
                if (trials > 300) return f;
                low = f;
            }
            step *= 0.1f;
        }
        return low;
    }

    private static Vector3[] straight(Vector3 p1, Vector3 p2, int n)
    {
        var pts = new Vector3[n];
        for (int k = 0; k < n; k++) pts[k] = Vector3.Lerp(p1, p2, (float)k / (n - 1));
        return pts;
    }

    /// <summary>
    /// The polyline resampled at equal arc length, the steps no longer than λ; the first and
    /// last points are kept. Nothing for no points; a polyline without length is its first point.
    /// </summary>
    public static Vector3[]? evenSegs(Vector3[]? pts, float desiredLength)
    {
        if (pts == null || pts.Length == 0) return null;
        float S = 0f;
        for (int i = 1; i < pts.Length; i++) S += Vector3.Distance(pts[i - 1], pts[i]);
        if (!(S > 0f) || !float.IsFinite(S) || !(desiredLength > 0f)) return new[] { pts[0] };

        int c = Math.Max(1, (int)MathF.Ceiling(S / desiredLength));
        float step = S / c;
        var result = new Vector3[c + 1];
        result[0] = pts[0];

        int seg = 0;
        var pos = pts[0];
        float left = Vector3.Distance(pts[0], pts[1]);
        int k = 1;
        for (; k < c; k++)
        {
            float s = step;
            bool past = false;
            while (s > left)
            {
                s -= left;
                seg++;
                if (seg >= pts.Length - 1) { past = true; break; }
                pos = pts[seg];
                left = Vector3.Distance(pts[seg], pts[seg + 1]);
            }
            if (past) break;
            pos += (pts[seg + 1] - pos).normalized * s;
            left -= s;
            result[k] = pos;
        }
        // Rounding may end the walk a step early: the points not reached lie at the end.
        for (; k <= c; k++) result[k] = pts[^1];
        return result;
    }

    /// <summary>One frame per point, its forward pointing back toward the rope's start.</summary>
    public void calculateEvenRibMatrices(Vector3[] pts)
    {
        int n = pts.Length;
        evenRibMatrices = new Matrix4x4[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 dir;
            if (n < 2) dir = Vector3.back;
            else if (i == 0) dir = pts[0] - pts[1];
            else if (i == n - 1) dir = pts[n - 2] - pts[n - 1];
            else dir = -((pts[i] - pts[i - 1]).normalized + (pts[i + 1] - pts[i]).normalized);
            evenRibMatrices[i] = Matrix4x4.TRS(pts[i], Quaternion.LookRotation(dir, Vector3.up), Vector3.one);
        }
    }

    /// <summary>max(segments, 3) points of a circle in the X-Y plane, from the X axis.</summary>
    public static Vector3[] Circle(float radius, int segments, bool rectify)
    {
        int count = Math.Max(segments, 3);
        var pts = new Vector3[count];
        float stepDeg = 360f / count;
        for (int k = 0; k < count; k++)
        {
            float a = k * stepDeg * Mathf.Deg2Rad;
            pts[k] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f);
        }
        return pts;
    }

    /// <summary>
    /// A new tube mesh along the points: one ring per rib frame on its own bone (the last ring on
    /// the bone before), the near end closed by a fan on bone 0, the far end open. A new mesh each
    /// time, so that a built rope keeps the mesh its bones were bound to.
    /// </summary>
    public void skinSpline(Vector3[] pts, int sectionSegments)
    {
        int n = pts.Length;
        if (evenRibMatrices == null || evenRibMatrices.Length != n) calculateEvenRibMatrices(pts);
        var ribs = evenRibMatrices!;
        var circle = Circle(ropeRadius, sectionSegments, false);
        int c = circle.Length;

        var verts = new Vector3[n * c + c];
        var uvs = new Vector2[verts.Length];
        var weights = new BoneWeight[verts.Length];
        int lastBone = Math.Max(0, n - 2);
        for (int i = 0; i < n; i++)
        {
            int bone = i == n - 1 ? lastBone : i;
            for (int j = 0; j < c; j++)
            {
                int v = i * c + j;
                verts[v] = ribs[i].MultiplyPoint3x4(circle[j]);
                uvs[v] = new Vector2(0.8f * i, 0.3f * j);
                weights[v] = new BoneWeight { boneIndex0 = bone, weight0 = 1f };
            }
        }
        for (int j = 0; j < c; j++)
        {
            int v = n * c + j;
            verts[v] = ribs[0].MultiplyPoint3x4(circle[j]);
            uvs[v] = new Vector2(0.8f * circle[j].x, 0.3f * circle[j].y);
            weights[v] = new BoneWeight { boneIndex0 = 0, weight0 = 1f };
        }

        var tris = new List<int>((n - 1) * c * 6 + (c - 2) * 3);
        for (int k = 1; k < n; k++)
            for (int l = 0; l < c; l++)
            {
                int l2 = (l + 1) % c;
                tris.AddRange(new[] { c * (k - 1) + l, c * k + l, c * k + l2 });
                tris.AddRange(new[] { c * (k - 1) + l, c * k + l2, c * (k - 1) + l2 });
            }
        for (int k = 0; k <= c - 3; k++)
            tris.AddRange(new[] { n * c, n * c + k + 1, n * c + k + 2 });

        ropeMesh = new Mesh { name = "ropeMesh" };
        ropeMesh.vertices = verts;
        ropeMesh.uv = uvs;
        ropeMesh.triangles = tris.ToArray();
        ropeMesh.boneWeights = weights;
        ropeMesh.RecalculateBounds();
        ropeMesh.RecalculateNormals();
        Utilities.calculateMeshTangents(ropeMesh);
        boneWeights = weights;
    }
}
