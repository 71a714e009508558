using Engine;

namespace PF.Geometry;

public partial class PlanSweeper
{
    /// <summary>
    /// Rebuilds the normals at every ring/column crossing from the section's edge normals turned
    /// into the plan's node, outgoing-edge and incoming-edge frames, blending across the vertices
    /// that the splines smooth and keeping the two sides of a seam apart. A and B are the outgoing
    /// and incoming columns on the outgoing ring; Cr and D the same on the incoming ring.
    /// </summary>
    private void BlendNormals(Vector3[] normals, Spline plan, Spline sec, SweepLayout rings, SweepLayout cols, int S)
    {
        int n = rings.vertices, m = cols.vertices;
        bool open = !plan.isClosed, secOpen = !sec.isClosed;
        for (int i = 0; i < n; i++)
        {
            var qNode = Quaternion.AngleAxis(plan.nodeRotations[i], Vector3.up);
            var qOut = Quaternion.AngleAxis(plan.edgeRotations[i] + 90f, Vector3.up);
            var qIn = Quaternion.AngleAxis(plan.edgeRotations[i == 0 ? n - 1 : i - 1] + 90f, Vector3.up);
            bool first = open && i == 0, last = open && i == n - 1;
            bool planSeam = plan.isSeam(i), planBlend = plan.isBlend(i);
            int outRing = rings.outIndex[i] * S, inRing = rings.inIndex[i] * S;

            for (int j = 0; j < m; j++)
            {
                bool hasE = !(secOpen && j == m - 1), hasE1 = !(secOpen && j == 0);
                var e = sec.edgeNormals[j];
                var e1 = sec.edgeNormals[j == 0 ? m - 1 : j - 1];
                Vector3 Turn(Quaternion q, Vector3 v, bool has) => has ? (q * v).normalized : Vector3.zero;
                Vector3 Blend(Vector3 a, Vector3 b) => a != Vector3.zero && b != Vector3.zero ? (a + b).normalized : Vector3.zero;

                var nodeOut = Turn(qNode, e, hasE); var nodeIn = Turn(qNode, e1, hasE1);
                var outOut = Turn(qOut, e, hasE); var outIn = Turn(qOut, e1, hasE1);
                var inOut = Turn(qIn, e, hasE); var inIn = Turn(qIn, e1, hasE1);
                var nodeBlend = first || last ? Vector3.zero : Blend(nodeOut, nodeIn);
                var outBlend = last ? Vector3.zero : Blend(outOut, outIn);
                var inBlend = first ? Vector3.zero : Blend(inOut, inIn);

                int A = outRing + cols.outIndex[j], B = outRing + cols.inIndex[j];
                int Cr = inRing + cols.outIndex[j], D = inRing + cols.inIndex[j];
                bool secSeam = sec.isSeam(j), secBlend = sec.isBlend(j);
                bool flat = (first || last) && blendToXY;
                void Put(int at, Vector3 v)
                {
                    if (v == Vector3.zero || at < 0 || at >= normals.Length) return;
                    if (flat)
                    {
                        v.z = 0f;
                        if (v.sqrMagnitude < 1e-12f) return;
                        v = v.normalized;
                    }
                    normals[at] = v;
                }

                if (first)
                {
                    if (!secBlend) { Put(A, outOut); Put(B, outIn); }
                    else { Put(A, outBlend); Put(B, outBlend); }
                }
                else if (last)
                {
                    if (!secBlend) { Put(Cr, inOut); Put(D, inIn); }
                    else { Put(Cr, inBlend); if (secSeam) Put(D, inBlend); }
                }
                else if (!planSeam && !secSeam) Put(A, nodeBlend);
                else if (!planSeam)
                {
                    if (secBlend) { Put(A, nodeBlend); Put(B, nodeBlend); }
                    else { Put(A, nodeOut); Put(B, nodeIn); }
                }
                else if (!secSeam)
                {
                    if (planBlend) { Put(A, nodeBlend); Put(Cr, nodeBlend); }
                    else { Put(A, outBlend); Put(Cr, inBlend); }
                }
                else if (planBlend && secBlend) { Put(A, nodeBlend); Put(B, nodeBlend); Put(Cr, nodeBlend); Put(D, nodeBlend); }
                else if (planBlend) { Put(A, nodeOut); Put(Cr, nodeOut); Put(B, nodeIn); Put(D, nodeIn); }
                else if (secBlend) { Put(A, outBlend); Put(B, outBlend); Put(Cr, inBlend); Put(D, inBlend); }
            }
        }
    }
}
