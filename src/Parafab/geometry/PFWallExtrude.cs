using Engine;

namespace PF.Geometry;

/// <summary>A vertical wall strip along a plan spline, optionally topped by a sloping plane.</summary>
public class PFWallExtrude
{
    public float height;
    public bool useElev;
    public Plane _elev;

    public Mesh generate(Spline? planSpline, float hgt, PFTexCoords? tex, LineType lineType)
    {
        height = hgt;
        return generate(planSpline, tex, lineType);
    }

    /// <summary>The height of the top plane above (x, z), or the wall height without one or where it is not met above the ground.</summary>
    public float getHeight(float x, float z)
    {
        if (!useElev) return height;
        var ray = new Ray(new Vector3(x, 0f, z), Vector3.up);
        return _elev.Raycast(ray, out float enter) ? enter : height;
    }

    public void setElev(Vector3 a, Vector3 b, Vector3 c) => setElev(new Plane(a, b, c));

    public void setElev(Plane plane)
    {
        _elev = plane;
        useElev = true;
    }

    /// <summary>
    /// A bottom/top vertex pair per vertex, two at a sharp vertex; a quad per edge. Normals are
    /// the faces' own, summed across a blended vertex. A spline without length or a wall
    /// without height is empty.
    /// </summary>
    public Mesh generate(Spline? planSpline, PFTexCoords? tex, LineType lineType)
    {
        var mesh = new Mesh();
        tex ??= new PFTexCoords();
        if (planSpline == null || planSpline.controlVertices.Count < 2 || height == 0f || !float.IsFinite(height)) return mesh;
        var cv = planSpline.controlVertices;
        int n = cv.Count;
        int edges = planSpline.isClosed ? n : n - 1;

        float u = tex.shift.x / tex.scale.x;
        float v0 = tex.shift.y / tex.scale.y, v1 = (tex.shift.y + height) / tex.scale.y;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var pairs = new List<(int vertex, int faceA, int faceB)>();   // a pair between two faces is shared
        var faceNormals = new List<Vector3>();
        var before = new Dictionary<int, int>();
        var after = new Dictionary<int, int>();

        int AddPair(int vi, float uu, int face)
        {
            var p = cv[vi];
            verts.Add(new Vector3(p.x, 0f, p.y));
            verts.Add(new Vector3(p.x, getHeight(p.x, p.y), p.y));
            var b = new Vector2(uu, v0); var t = new Vector2(uu, v1);
            if (tex.rotateSidesTex) { b = new Vector2(b.y, b.x); t = new Vector2(t.y, t.x); }
            uvs.Add(b); uvs.Add(t);
            pairs.Add((vi, face, face));
            return pairs.Count - 1;
        }

        int current = -1;
        for (int i = 0; i < edges; i++)
        {
            int next = (i + 1) % n;
            float len = Vector2.Distance(cv[i], cv[next]);
            if (len <= 0f) continue;                    // a repeated point has no face
            int face = faceNormals.Count;
            if (current < 0 || planSpline.isSharp(i)) current = AddPair(i, u, face);
            else pairs[current] = (pairs[current].vertex, pairs[current].faceA, face);
            u += len / tex.scale.x;
            int end = AddPair(next, u, face);
            int bs = 2 * current, ts = bs + 1, be = 2 * end, te = be + 1;
            tris.Add(bs); tris.Add(ts); tris.Add(be);
            tris.Add(be); tris.Add(ts); tris.Add(te);
            faceNormals.Add(Vector3.Cross(verts[ts] - verts[bs], verts[be] - verts[bs]).normalized);
            after[i] = face;
            before[next] = face;
            current = end;
        }
        if (faceNormals.Count == 0) return mesh;

        mesh.vertices = verts.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();

        var normals = new Vector3[verts.Count];
        for (int k = 0; k < pairs.Count; k++)
        {
            var (vi, a, b) = pairs[k];
            var nv = faceNormals[a] + (b != a ? faceNormals[b] : Vector3.zero);
            if (planSpline.isBlend(vi) && before.TryGetValue(vi, out int fb) && after.TryGetValue(vi, out int fa))
                nv = faceNormals[fb] + faceNormals[fa];
            nv = nv.sqrMagnitude > 1e-12f ? nv.normalized : faceNormals[a];
            normals[2 * k] = nv;
            normals[2 * k + 1] = nv;
        }
        mesh.normals = normals;
        return mesh;
    }
}
