using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

public partial class Generator2D
{
    /// <summary>
    /// Recounts the object's vertex count and the output's signed area (outer contours positive,
    /// holes negative), then raises the output's altered event. Without paths only the count is reset.
    /// </summary>
    public static void deriveStatsETC(PFParameter? p)
    {
        if (p == null) return;
        var po = p.parent ?? p.parametricObject;
        if (po != null) po.m_stats_VertCount = 0;
        var paths = p.getPaths();
        if (paths == null || paths.Count == 0) return;
        p.area = 0f;
        foreach (var path in paths)
        {
            if (po != null) po.m_stats_VertCount += path.Count;
            float a = Utilities.pathArea(path);
            if (Clipper.Orientation(path)) p.area += a;
            else p.area -= a;
        }
        p.sendWasAlteredEvent();
    }

    public static List<IntPoint>? clonePath(List<IntPoint>? path) => path == null ? null : new List<IntPoint>(path);

    public static List<List<IntPoint>>? clonePaths(List<List<IntPoint>>? paths) => paths?.ConvertAll(p => new List<IntPoint>(p));

    public static List<IntPoint>? transformPath(List<IntPoint>? path, Matrix4x4 m) => Utilities.transformPath(path, m);

    public static List<List<IntPoint>>? transformPaths(List<List<IntPoint>>? paths, Matrix4x4 m) => Utilities.transformPaths(paths, m);

    /// <summary>Maps every contour below the root in place; a tree without children is left alone.</summary>
    public static void transformPolyTree(PolyTree? tree, Matrix4x4 m)
    {
        if (tree == null || tree.ChildCount == 0) return;
        transformPolyNode(tree.Childs, m);
    }

    public static void transformPolyNode(List<PolyNode>? nodes, Matrix4x4 m)
    {
        if (nodes == null) return;
        foreach (var n in nodes) Utilities.transformPolyTree(n, m);
    }
}
