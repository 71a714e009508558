namespace PF.Geometry;

public partial class Pather
{
    /// <summary>
    /// Offsets every path on its own by offset world units (so overlapping results stay
    /// separate), after cleaning near-duplicate points.
    /// </summary>
    public static List<List<IntPoint>> offset(List<List<IntPoint>> paths, float offset, JoinType joinType)
    {
        var b = getBounds(paths);
        int tolerance = b.right - b.left > 10000 ? 30 : 2;
        var cleaned = cleanPaths(paths, tolerance);
        var co = ClipperOffset.Standard();
        double delta = (double)((float)Utilities.IntPointPrecision * offset);
        var result = new List<List<IntPoint>>();
        foreach (var path in cleaned)
        {
            co.Clear();
            co.AddPath(path, joinType, EndType.etClosedPolygon);
            var tree = new PolyTree();
            co.Execute(tree, delta);
            result.AddRange(Clipper.ClosedPathsFromPolyTree(tree));
        }
        return result;
    }

    /// <summary>All paths offset together, so that overlapping results merge.</summary>
    public static PolyTree offsetToPolyTree(List<List<IntPoint>> paths, float offset, JoinType joinType)
    {
        var co = ClipperOffset.Standard();
        co.AddPaths(paths, joinType, EndType.etClosedPolygon);
        var tree = new PolyTree();
        co.Execute(tree, (double)Utilities.IntPointPrecision * offset);
        return tree;
    }

    /// <summary>Every path as an open polyline widened by t world units on each side, mitred, butt ends.</summary>
    public static List<List<IntPoint>> thicken(List<List<IntPoint>> paths, float t)
    {
        var co = ClipperOffset.Standard();
        co.AddPaths(paths, JoinType.jtMiter, EndType.etOpenButt);
        var tree = new PolyTree();
        co.Execute(tree, (double)(t * Utilities.IntPointPrecision));
        return Clipper.PolyTreeToPaths(tree);
    }

    // ---- boolean operations: collinear points kept, non-zero fill, every contour of the result ----

    public static List<List<IntPoint>> difference(List<List<IntPoint>> paths, List<List<IntPoint>>? cutters) =>
        Clipper.PolyTreeToPaths(differenceToPolyTree(paths, cutters));

    public static PolyTree differenceToPolyTree(List<List<IntPoint>> paths, List<List<IntPoint>>? cutters) =>
        Boolean(ClipType.ctDifference, paths, cutters);

    /// <summary>Null for no path; the path itself (in a set) when there is no cutter.</summary>
    public static List<List<IntPoint>>? intersection(List<IntPoint>? path, List<IntPoint>? cutter)
    {
        if (path == null || path.Count == 0) return null;
        if (cutter == null || cutter.Count == 0) return new List<List<IntPoint>> { path };
        return Clipper.PolyTreeToPaths(Boolean(ClipType.ctIntersection,
            new List<List<IntPoint>> { path }, new List<List<IntPoint>> { cutter }));
    }

    public static List<List<IntPoint>> intersection(List<List<IntPoint>> paths, List<List<IntPoint>>? cutters) =>
        Clipper.PolyTreeToPaths(Boolean(ClipType.ctIntersection, paths, cutters));

    public static List<List<IntPoint>> union(List<List<IntPoint>> a, List<List<IntPoint>> b)
    {
        var c = new Clipper(true);
        c.AddPaths(a, PolyType.ptSubject, true);
        c.AddPaths(b, PolyType.ptSubject, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctUnion, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return Clipper.PolyTreeToPaths(tree);
    }

    public static List<List<IntPoint>> union(List<List<IntPoint>> paths) =>
        Clipper.PolyTreeToPaths(Boolean(ClipType.ctUnion, paths, null));

    private static PolyTree Boolean(ClipType op, List<List<IntPoint>> subjects, List<List<IntPoint>>? clips)
    {
        var c = new Clipper(true);
        c.AddPaths(subjects, PolyType.ptSubject, true);
        if (clips != null) c.AddPaths(clips, PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(op, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        return tree;
    }
}
