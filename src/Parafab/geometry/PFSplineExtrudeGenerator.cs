using Engine;

namespace PF.Geometry;

/// <summary>A closed section polyline swept along a plan polyline in the ground plane, mitred at the plan's corners.</summary>
public class PFSplineExtrudeGenerator
{
    public bool caps = true;
    public float uScale = 20f, vScale = 20f;
    public float uShift, vShift;

    public Mesh? generate(PFSpline _planSpline, PFSpline? _sectionSpline) => generate(_planSpline, _sectionSpline, 0f, 0f);

    /// <summary>
    /// One ring per plan vertex (two at a sharp one) and one column per section vertex (two at a
    /// sharp one) plus a closing column. None for a missing section or an empty polyline; an
    /// empty mesh when the plan or the section has no length.
    /// </summary>
    public Mesh? generate(PFSpline _planSpline, PFSpline? _sectionSpline, float uShiftNow, float vShiftNow)
    {
        var plan = _planSpline;
        // A lone point is not its own repeated end.
        if (plan.vertCount > 1) plan.removeLastVertIfIdenticalToFirst();
        if (uShiftNow != 0f) uShift = uShiftNow;
        if (vShiftNow != 0f) vShift = vShiftNow;
        if (_sectionSpline == null || plan.vertCount == 0 || _sectionSpline.vertCount == 0) return null;

        plan.isClosed = false;
        plan.angles = null;
        plan.uValues = null;
        plan.calcStats();
        plan.getUValues();

        var turned = _sectionSpline.turnRight();
        turned.isClosed = true;
        turned.breakAngle = _sectionSpline.breakAngle;
        var sec = new List<Vector2>();
        for (int i = 0; i < _sectionSpline.vertCount; i++)
            if (!PFSpline.IsMarker(_sectionSpline.verts[i])) sec.Add(_sectionSpline.verts[i]);

        int P = plan.vertCount, C = sec.Count;
        var pv = plan.verts;
        if (P < 2 || C < 2 || plan.getLength() <= 0f || turned.getLength() <= 0f) return new Mesh();

        int G = plan.getAllocateVertsCt();
        turned.getAllocateVertsCt();
        // A row holds a column per section vertex, a second one after each sharp vertex and the
        // closing column: sized for exactly that, so a closed ring never writes past its row.
        int W = C + 1;
        for (int j = 1; j < C; j++) if (turned.jointIsAcute(j)) W++;

        var verts = new Vector3[G * W];
        var uvs = new Vector2[G * W];
        var secDist = turned.curve_distances!;
        float secLength = turned.getLength();
        var planDist = plan.curve_distances!;

        int H = 0;
        for (int i = 0; i < P; i++)
        {
            Log.Info("planRib_VertCursor[" + i + "] = " + H * W);
            Quaternion q;
            float h = 1f, I = 1f;
            if (i > 0 && i < P - 1)
            {
                var d1 = pv[i] - pv[i - 1];
                var d2 = pv[i + 1] - pv[i];
                var nIn = new Vector2(d1.y, -d1.x).normalized;
                var nOut = new Vector2(d2.y, -d2.x).normalized;
                var b = nIn + nOut;
                // A hairpin has no mitre: keep the incoming side's frame unstretched.
                if (b.sqrMagnitude < 1e-12f) b = nIn;
                q = MeshBuild.YawFromX(b.x, b.y);
                float dot = Vector2.Dot(nIn, b.normalized);
                h = dot > 1e-3f ? 1f / dot : 1f;
                double root = Math.Sqrt((double)b.sqrMagnitude * d2.sqrMagnitude);
                float E = root < 1e-15 ? 0f : (float)(Math.Acos(Math.Clamp(Vector2.Dot(b, d2) / root, -1.0, 1.0)) * Mathf.Rad2Deg);
                I = MathF.Cos(E * Mathf.Deg2Rad) * h;
            }
            else
            {
                var d = i == 0 ? pv[1] - pv[0] : pv[P - 1] - pv[P - 2];
                q = MeshBuild.YawFromX(d.y, -d.x);
            }
            var frame = Matrix4x4.TRS(new Vector3(pv[i].x, 0f, pv[i].y), q, new Vector3(h, 1f, 1f));
            bool sharp = plan.jointIsAcute(i) || (i == 0 && plan.closeJointIsAcute());
            bool doubled = plan.jointIsAcute(i);
            float u0 = planDist[i] / uScale + uShift;

            int pos = H * W;
            for (int j = 0; j <= C; j++)
            {
                var s = sec[j == C ? 0 : j];
                var pt = frame.MultiplyPoint3x4(new Vector3(s.x, s.y, 0f));
                float v = vShift + (j == C ? secLength : secDist[j]) / vScale;
                float du = I * s.x / uScale;
                float u = sharp ? u0 - du : u0;
                int copies = j < C && turned.jointIsAcute(j) ? 2 : 1;
                for (int c = 0; c < copies; c++, pos++)
                {
                    verts[pos] = pt;
                    uvs[pos] = new Vector2(u, v);
                    if (doubled)
                    {
                        verts[pos + W] = pt;
                        uvs[pos + W] = new Vector2(u0 + du, v);
                    }
                }
            }
            H += doubled ? 2 : 1;
        }

        var tris = new int[(P - 1) * C * 6];
        int t = 0;
        H = 0;
        for (int i = 1; i < P; i++)
        {
            int leave = H + (plan.jointIsAcute(i - 1) ? 1 : 0);
            int A = leave * W, d = A;
            for (int k = 1; k <= C; k++)
            {
                int f = k < C || turned.closeJointIsAcute() ? d + 1 : A;
                tris[t++] = d; tris[t++] = f + W; tris[t++] = d + W;
                tris[t++] = d; tris[t++] = f; tris[t++] = f + W;
                d += 1 + (k < C && turned.jointIsAcute(k) ? 1 : 0);
            }
            H = leave + 1;
        }

        if (!MeshBuild.AllFinite(verts)) return new Mesh();
        var mesh = new Mesh();
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris;
        mesh.RecalculateNormals();
        if (!turned.closeJointIsAcute())
        {
            // The closing column carries the seam's texture coordinates only; no face uses it
            // when the section is smooth at vertex 0, so it shades like column 0.
            var normals = mesh.normals;
            for (int r = 0; r < G; r++) normals[r * W + W - 1] = normals[r * W];
            mesh.normals = normals;
        }
        return mesh;
    }
}
