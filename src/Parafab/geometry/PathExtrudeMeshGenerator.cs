using Engine;

namespace PF.Geometry;

/// <summary>Vertical walls raised along integer paths, from a base height to an elevation.</summary>
public class PathExtrudeMeshGenerator
{
    /// <summary>
    /// The walls of one closed path: its points at the base, then at the elevation, a quad per edge
    /// and the closing one. A path of fewer than two distinct points, or walls of no height,
    /// give an empty mesh.
    /// </summary>
    public static Mesh ExtrudePath(List<IntPoint>? path, float _elev, float _base)
    {
        var mesh = new Mesh();
        if (path == null || path.Count == 0) return mesh;
        var p = Pather.clone(path, Vector2.zero);
        if (p.Count > 1 && p[0] == p[^1]) p.RemoveAt(p.Count - 1);
        int n = p.Count;
        if (n < 2 || _elev == _base || !float.IsFinite(_elev - _base)) return mesh;

        var verts = new List<Vector3>(2 * n);
        verts.AddRange(Pather.path2Vector3List(p, _base)!);
        verts.AddRange(Pather.path2Vector3List(p, _elev)!);
        var tris = new int[6 * n];
        int t = 0;
        for (int i = 1; i < n; i++)
        {
            tris[t++] = i - 1; tris[t++] = n + i; tris[t++] = i;
            tris[t++] = i - 1; tris[t++] = n + i - 1; tris[t++] = n + i;
        }
        tris[t++] = n - 1; tris[t++] = n; tris[t++] = 0;
        tris[t++] = n - 1; tris[t++] = 2 * n - 1; tris[t] = n;
        mesh.vertices = verts.ToArray();
        mesh.uv = new Vector2[2 * n];
        mesh.triangles = tris;
        // Shared corners get smoothed normals; callers wanting hard corners recalculate their own.
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The walls of every path merged into one mesh; the cutters take no part.</summary>
    public static Mesh generateSidesMesh(List<List<IntPoint>>? paths, List<List<IntPoint>>? cutters, float _elev, float _base)
    {
        var combine = new List<CombineInstance>();
        if (paths != null)
            foreach (var path in paths)
                combine.Add(new CombineInstance { mesh = ExtrudePath(path, _elev, _base), transform = Matrix4x4.identity });
        var mesh = new Mesh();
        mesh.CombineMeshes(combine.ToArray(), true, true);
        return mesh;
    }

    /// <summary>The paths less the cutters, non-zero fill, collinear points kept.</summary>
    public static PolyTree difference(List<List<IntPoint>>? paths, List<List<IntPoint>>? cutters)
    {
        var c = new Clipper(true);
        c.AddPaths(paths, PolyType.ptSubject, true);
        c.AddPaths(cutters, PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return tree;
    }
}
