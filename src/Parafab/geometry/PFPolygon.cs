using Engine;
using Poly2Tri;

namespace PF.Geometry;

/// <summary>
/// Flat caps: integer paths and poly-tree nodes triangulated (constrained Delaunay, with interior
/// Steiner points on a grid or on inward rings) into meshes in the ground plane, path (x, y) at
/// (x, 0, y), with cap texture coordinates, upward normals and a fixed tangent. Stateless.
/// </summary>
public partial class PFPolygon
{
    public const string FailureMessage = "Can't triangulate: probably point on edge.";

    /// <summary>Outline length meaning "do not subdivide" in the poly-node operations.</summary>
    public const long NoSubdivision = 9999999;

    /// <summary>
    /// One path, subdivided by seglenBigInt integer units, with grid or ring Steiner points.
    /// A repeated closing point is removed from the caller's path. Null (and a log line) when it
    /// cannot be triangulated; null without a message for 2 points or fewer.
    /// </summary>
    public Mesh? triangulate(List<IntPoint>? path, PFTexCoords? tex, long seglenBigInt, bool useGrid)
    {
        if (path == null || path.Count <= 2) return null;
        if (path[^1] == path[0] || Utilities.IntPointsAreNear(path[^1], path[0])) path.RemoveAt(path.Count - 1);

        List<IntPoint> Prepare(List<IntPoint> c)
        {
            var cleaned = Clipper.CleanPolygon(c, 1.415);
            return seglenBigInt > 0 ? Pather.segmentPath(cleaned, seglenBigInt, true) : cleaned;
        }
        if (Prepare(path).Count <= 2) return null;

        var steiner = useGrid
            ? GridCandidates(new List<List<IntPoint>> { path }, seglenBigInt)
            : RingCandidates(path, seglenBigInt, seglenBigInt);
        var polys = TriangulateRegion(path, new List<List<IntPoint>>(), steiner, SteinerFilter.MarginFor(seglenBigInt), Prepare);
        if (polys == null)
        {
            Log.Warning(FailureMessage);
            return null;
        }
        return Polygons2Mesh(polys, tex, Utilities.IntPointPrecision);
    }

    /// <summary>Every path of the set filled on its own (holes are not cut), combined into one mesh.</summary>
    public Mesh? triangulate(List<List<IntPoint>>? paths, PFTexCoords? tex)
    {
        if (paths == null) return null;
        var meshes = new List<Mesh>();
        foreach (var path in paths)
        {
            var m = triangulate(Clipper.CleanPolygon(path, 1.415), tex, 100000, false);
            if (m != null) meshes.Add(m);
        }
        return Combine(meshes);
    }

    /// <summary>
    /// A triangulated polygon in world units as a mesh: points numbered by first appearance,
    /// triangles wound (0, 2, 1), cap UVs, normals up, tangents (1, 0, 0, −1).
    /// </summary>
    public Mesh polygon2mesh(Polygon poly, PFTexCoords? tex) => Polygons2Mesh(new List<Polygon> { poly }, tex, 1.0);

    /// <summary>The same for several polygons whose coordinates are divided by unit to give world units.</summary>
    internal static Mesh Polygons2Mesh(List<Polygon> polys, PFTexCoords? tex, double unit)
    {
        tex ??= new PFTexCoords();
        var index = new Dictionary<TriangulationPoint, int>(ReferenceEqualityComparer.Instance);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var poly in polys)
        {
            if (poly.Triangles == null) continue;
            foreach (var t in poly.Triangles)
            {
                int a = Number(t.Points[0]), b = Number(t.Points[1]), c = Number(t.Points[2]);
                tris.Add(a); tris.Add(c); tris.Add(b);
            }
        }

        int Number(TriangulationPoint p)
        {
            if (index.TryGetValue(p, out int i)) return i;
            i = verts.Count;
            index[p] = i;
            verts.Add(new Vector3((float)(p.X / unit), 0f, (float)(p.Y / unit)));
            return i;
        }

        var uvs = new Vector2[verts.Count];
        for (int i = 0; i < verts.Count; i++) uvs[i] = CapUV(verts[i], tex);
        var normals = Enumerable.Repeat(Vector3.up, verts.Count).ToArray();
        var tangents = Enumerable.Repeat(new Vector4(1f, 0f, 0f, -1f), verts.Count).ToArray();
        var mesh = new Mesh();
        mesh.indexFormat = Mesh.IndexFormatFor(verts.Count, mesh.indexFormat);
        mesh.vertices = verts.ToArray();
        mesh.uv = uvs;
        mesh.triangles = tris.ToArray();
        mesh.normals = normals;
        mesh.tangents = tangents;
        return mesh;
    }

    /// <summary>Cap UV of a ground-plane vertex (x, 0, z).</summary>
    internal static Vector2 CapUV(Vector3 v, PFTexCoords tex)
    {
        if (tex.useRectMapping) return tex.uvFromRectMapping(new Vector2(v.x, v.z));
        Vector2 uv = tex.scale.x == 0f
            ? new Vector2(v.x / 0.3f, v.z / 0.3f)
            : new Vector2((v.x + tex.shift.x) / tex.scale.x, (v.z + tex.shift.y) / tex.scale.y);
        return tex.rotateCapsTex ? new Vector2(uv.y, uv.x) : uv;
    }

    /// <summary>One new mesh of all the parts (no matrices), normals recalculated from its triangles.</summary>
    internal static Mesh Combine(List<Mesh> meshes)
    {
        var combine = new CombineInstance[meshes.Count];
        for (int i = 0; i < meshes.Count; i++)
            combine[i] = new CombineInstance { mesh = meshes[i], transform = Matrix4x4.identity };
        var result = new Mesh();
        result.CombineMeshes(combine, true, true);
        result.RecalculateNormals();
        return result;
    }

    /// <summary>The spline's control vertices (world units) as one polygon, without Steiner points.</summary>
    public Mesh? triangulate(Spline? spline, PFTexCoords? tex)
    {
        Log.Info("E");
        if (spline == null || spline.controlVertices.Count <= 2) return null;
        var poly = new Polygon(spline.controlVertices.Select(v => new PolygonPoint(v.x, v.y)).ToList());
        if (!TriangulateLogged(poly)) return null;
        return polygon2mesh(poly, tex);
    }

    /// <summary>The float polyline's solid outline with its holes (height is not used).</summary>
    public Mesh? triangulate(PFSpline? pfSpline, float height, PFTexCoords? tex)
    {
        var parts = pfSpline?.getSolidAndHoles();
        if (parts == null || parts.Count == 0 || parts[0].vertCount <= 2) return null;
        var poly = new Polygon(Points(parts[0]));
        for (int i = 1; i < parts.Count; i++)
            if (parts[i].vertCount > 2) poly.AddHole(new Polygon(Points(parts[i])));
        if (!TriangulateLogged(poly)) return null;
        return polygon2mesh(poly, tex);
    }

    private static List<PolygonPoint> Points(PFSpline s)
    {
        var r = new List<PolygonPoint>(s.vertCount);
        for (int i = 0; i < s.vertCount; i++) r.Add(new PolygonPoint(s.verts[i].x, s.verts[i].y));
        return r;
    }

    private static bool TriangulateLogged(Polygon poly)
    {
        try
        {
            P2T.Triangulate(poly);
            return true;
        }
        catch (Exception e) when (IsTriangulatorError(e))
        {
            Log.Warning(FailureMessage);
            return false;
        }
    }

    /// <summary>Every triangle with its own three vertices, normal up, tangent along +X (a debugging form).</summary>
    public Mesh polygon2meshOLD(Polygon poly, PFTexCoords? tex)
    {
        tex ??= new PFTexCoords();
        Log.Info(" OOOOOOOO ");
        for (int i = 0; i < poly.Points.Count; i++) Log.Info("pt [" + i + "] " + poly.Points[i].X + ", " + poly.Points[i].Y);
        var verts = new List<Vector3>();
        foreach (var t in poly.Triangles)
            foreach (int k in new[] { 0, 2, 1 })
                verts.Add(new Vector3((float)t.Points[k].X, 0f, (float)t.Points[k].Y));
        var mesh = new Mesh { vertices = verts.ToArray() };
        mesh.uv = verts.Select(v => CapUV(v, tex)).ToArray();
        mesh.triangles = Enumerable.Range(0, verts.Count).ToArray();
        mesh.normals = Enumerable.Repeat(Vector3.up, verts.Count).ToArray();
        mesh.tangents = Enumerable.Repeat(new Vector4(1f, 0f, 0f, 1f), verts.Count).ToArray();
        return mesh;
    }
}
