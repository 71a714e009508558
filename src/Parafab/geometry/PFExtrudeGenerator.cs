using Engine;

namespace PF.Geometry;

/// <summary>A float polyline raised into a vertical wall strip from y = 0 to a height.</summary>
public class PFExtrudeGenerator
{
    public float height;
    public Plane _elev;
    public float uScale = 20f, vScale = 20f;
    public float uShift, vShift;
    public Axis axis = Axis.Y;
    public bool rotSidesTex = true;

    public float getHeight(float x, float z, float height) => height;

    /// <summary>
    /// Two rows of the polyline's vertices (a sharp joint written twice, a closed line's first
    /// vertex repeated at its end). A line without length or a wall without height is empty.
    /// </summary>
    public Mesh generate(PFSpline? spline, float height)
    {
        var mesh = new Mesh();
        if (spline == null) return mesh;
        Log.Info("--- Extrude: " + spline.toString());
        var tex = new PFTexCoords();
        int count = spline.vertCount;
        if (count < 2 || height == 0f || !float.IsFinite(height) || spline.getLength() <= 0f) return mesh;

        int ct = spline.getAllocateVertsCt();
        Log.Info("edgeLoopVertCt 1 = " + ct);
        bool closed = spline.isClosed;
        Log.Info(closed + " " + spline.closeJointIsAcute());
        // A row holds every vertex, the second copy of each sharp one and, when closed, the
        // repeat of vertex 0: counted from what is written, so the row never overflows.
        int last = count + (closed ? 1 : 0) - 1;
        ct = 0;
        for (int i = 0; i <= last; i++) ct += spline.jointIsAcute(i) ? 2 : 1;
        Log.Info("edgeLoopVertCt 2 = " + ct);
        Log.Info("totalVertCount=" + 2 * ct);

        var verts = new Vector3[2 * ct];
        var uvs = new Vector2[2 * ct];
        var dist = spline.getUValues().Length > 0 ? spline.curve_distances! : new float[count];
        float length = spline.getLength();
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? 0f : height;
            int pos = row * ct;
            for (int i = 0; i <= last; i++)
            {
                var v = spline.verts[i == count ? 0 : i];
                float u = i == 0 ? 0f : i == count ? length : dist[i];
                var p = new Vector3(v.x, y, v.y);
                var uv = new Vector2(u / tex.scale.x + tex.shift.x, y / tex.scale.y + tex.shift.y);
                int copies = spline.jointIsAcute(i) ? 2 : 1;
                for (int c = 0; c < copies; c++, pos++) { verts[pos] = p; uvs[pos] = uv; }
            }
        }

        var angles = spline.getAnglesArray();
        var tris = new List<int>(last * 6);
        int g = 0;
        for (int i = 0; i < last; i++)
        {
            if (i > 0) g += angles[i] > spline.breakAngle ? 2 : 1;
            int k = (g + 1) % ct;
            tris.Add(k); tris.Add(g); tris.Add(g + ct);
            tris.Add(k + ct); tris.Add(k); tris.Add(g + ct);
        }
        mesh.vertices = verts;
        mesh.uv = uvs;
        mesh.triangles = tris.ToArray();
        Log.Info("NORMALS RECALCULATED");
        mesh.RecalculateNormals();
        return mesh;
    }
}
