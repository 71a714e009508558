using Engine;

namespace PF.Geometry;

public static partial class Utilities
{
    /// <summary>Absolute area in world units.</summary>
    public static float pathArea(List<IntPoint> path) => (float)Math.Abs(signedPathArea(path));

    /// <summary>Signed area in world units: positive for counter-clockwise paths.</summary>
    public static double signedPathArea(List<IntPoint>? path)
    {
        double p = IntPointPrecision;
        return Clipper.Area(path) / (p * p);
    }

    /// <summary>Centre of the set's integer bounds; (0, 0) for no set.</summary>
    public static IntPoint getCenter(List<List<IntPoint>>? paths)
    {
        if (paths == null) return new IntPoint(0, 0);
        var b = Clipper.GetBounds(paths);
        return new IntPoint(b.left + (b.right - b.left) / 2, b.top + (b.bottom - b.top) / 2);
    }

    /// <summary>Bounds of the set in world units (x, y, width, height); zero for no set.</summary>
    public static Rect getClipperBounds(List<List<IntPoint>>? paths)
    {
        if (paths == null) return Rect.zero;
        var b = Clipper.GetBounds(paths);
        float p = IntPointPrecision;
        float l = b.left / p, t = b.top / p, r = b.right / p, bt = b.bottom / p;
        return new Rect(l, t, r - l, bt - t);
    }

    /// <summary>
    /// Merges neighbours closer than tolerance (integer units) into their midpoint, walking
    /// the path once; 0 or 1 points give an empty path.
    /// </summary>
    public static List<IntPoint> cleanPath(List<IntPoint> path, int tolerance)
    {
        var result = new List<IntPoint>();
        int n = path.Count;
        long tt = (long)tolerance * tolerance;
        int i = 0;
        bool lastMerged = false;
        while (i < n - 1)
        {
            var a = path[i];
            var b = path[i + 1];
            if (DistanceSquared(a, b) < tt)
            {
                result.Add(Lerp(a, b, 0.5f));
                lastMerged = i == n - 3;
                i += 2;
            }
            else
            {
                result.Add(a);
                if (i == n - 2) result.Add(b);
                lastMerged = false;
                i += 1;
            }
        }
        // A merge of the third- and second-to-last points leaves the last point unvisited.
        if (lastMerged) result.Add(path[n - 1]);
        return result;
    }

    public static List<List<IntPoint>> cleanPaths(List<List<IntPoint>> paths, int tolerance)
    {
        var result = new List<List<IntPoint>>(paths.Count);
        foreach (var p in paths) result.Add(cleanPath(p, tolerance));
        return result;
    }

    /// <summary>Squared distance in 64-bit integers.</summary>
    public static long DistanceSquared(IntPoint a, IntPoint b)
    {
        if (a == b) return 0;
        long dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>Linear interpolation in single precision, truncated toward zero.</summary>
    public static IntPoint Lerp(IntPoint a, IntPoint b, float f) =>
        new(TruncateToInt(a.X + (b.X - a.X) * f), TruncateToInt(a.Y + (b.Y - a.Y) * f));

    public static void reversePaths(List<List<IntPoint>> paths)
    {
        foreach (var p in paths) p.Reverse();
    }

    /// <summary>Reverses every contour of the tree in place, parents before children.</summary>
    public static void reversePolyTree(PolyTree? tree)
    {
        if (tree == null || tree.ChildCount == 0) return;
        ReverseNode(tree);
    }

    private static void ReverseNode(PolyNode node)
    {
        node.Contour.Reverse();
        foreach (var c in node.Childs) ReverseNode(c);
    }

    /// <summary>One integer path per spline, from its control vertices at the current precision.</summary>
    public static List<List<IntPoint>> Splines2Paths(List<Spline>? splines)
    {
        var result = new List<List<IntPoint>>();
        if (splines == null) return result;
        foreach (var s in splines) result.Add(Spline2Path(s));
        return result;
    }

    public static List<IntPoint> Spline2Path(Spline? spline)
    {
        var path = new List<IntPoint>();
        if (spline == null) return path;
        foreach (var v in spline.controlVertices) path.Add(Vec2_2_IntPt(v));
        return path;
    }
}
