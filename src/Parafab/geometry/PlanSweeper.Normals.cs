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

                // Each candidate normal is worked out only where the case below puts it (most
                // vertices take the node blend alone).
                Vector3 NodeOut() => Turn(qNode, e, hasE);
                Vector3 NodeIn() => Turn(qNode, e1, hasE1);
                Vector3 NodeBlend() => first || last ? Vector3.zero : Blend(NodeOut(), NodeIn());
                Vector3 OutBlend() => last ? Vector3.zero : Blend(Turn(qOut, e, hasE), Turn(qOut, e1, hasE1));
                Vector3 InBlend() => first ? Vector3.zero : Blend(Turn(qIn, e, hasE), Turn(qIn, e1, hasE1));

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
                    if (!secBlend) { Put(A, Turn(qOut, e, hasE)); Put(B, Turn(qOut, e1, hasE1)); }
                    else { var ob = OutBlend(); Put(A, ob); Put(B, ob); }
                }
                else if (last)
                {
                    if (!secBlend) { Put(Cr, Turn(qIn, e, hasE)); Put(D, Turn(qIn, e1, hasE1)); }
                    else { var ib = InBlend(); Put(Cr, ib); if (secSeam) Put(D, ib); }
                }
                else if (!planSeam && !secSeam) Put(A, NodeBlend());
                else if (!planSeam)
                {
                    if (secBlend) { var nb = NodeBlend(); Put(A, nb); Put(B, nb); }
                    else { Put(A, NodeOut()); Put(B, NodeIn()); }
                }
                else if (!secSeam)
                {
                    if (planBlend) { var nb = NodeBlend(); Put(A, nb); Put(Cr, nb); }
                    else { Put(A, OutBlend()); Put(Cr, InBlend()); }
                }
                else if (planBlend && secBlend) { var nb = NodeBlend(); Put(A, nb); Put(B, nb); Put(Cr, nb); Put(D, nb); }
                else if (planBlend) { var no = NodeOut(); var ni = NodeIn(); Put(A, no); Put(Cr, no); Put(B, ni); Put(D, ni); }
                else if (secBlend) { var ob = OutBlend(); var ib = InBlend(); Put(A, ob); Put(B, ob); Put(Cr, ib); Put(D, ib); }
            }
        }
    }
}
