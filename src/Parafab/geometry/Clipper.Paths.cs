/*
 * Static helpers on integer paths: measuring and reversing them, testing points against them,
 * flattening result trees and removing self-intersections. The point tests rest on CrossSign,
 * which works in integers, while Area sums doubles and so rounds for very large coordinates. The
 * tree readers walk a PolyTree that an Execute call has filled. The simplifiers load a new Clipper
 * instance and run a union on it, so they disturb no paths held by another instance.
 */
namespace PF.Geometry;

public sealed partial class Clipper
{
    /// <summary>Signed area: positive for counter-clockwise paths (Y up); 0 below 3 points.</summary>
    public static double Area(List<IntPoint>? path)
    {
        if (path == null) return 0;
        int n = path.Count;
        if (n < 3) return 0;
        double a = 0;
        var prev = path[n - 1];
        for (int i = 0; i < n; i++)
        {
            var pt = path[i];
            // Sums twice the trapezoid under each edge, starting with the closing edge from the
            // last point to the first. The square (0,0), (10,0), (10,10), (0,10) sums to -200, and
            // the return line turns that into +100. Casting before adding keeps the sums from
            // wrapping in 64-bit integers.
            a += ((double)prev.X + pt.X) * ((double)prev.Y - pt.Y);
            prev = pt;
        }
        return -a * 0.5;
    }

    /// <summary>True for counter-clockwise (non-negative area) paths.</summary>
    public static bool Orientation(List<IntPoint> path) => Area(path) >= 0;

    /// <summary>
    /// Works in place on the caller's list, and so flips the sign of its Area.
    /// </summary>
    public static void ReversePath(List<IntPoint> path) => path.Reverse();

    public static void ReversePaths(List<List<IntPoint>> paths)
    {
        foreach (var p in paths) p.Reverse();
    }

    /// <summary>Integer bounds of every point of the set; all zero when there are none.</summary>
    public static IntRect GetBounds(List<List<IntPoint>>? paths)
    {
        // Marks that the first point has seeded all four bounds; without it the zeros would count
        // as a point and stretch the box to the origin. The else-if pairs below rely on that seed,
        // which keeps l <= r and t <= b. Here t is the smallest Y and b the largest.
        bool any = false;
        long l = 0, t = 0, r = 0, b = 0;
        if (paths != null)
            foreach (var path in paths)
            {
                if (path == null) continue;
                foreach (var p in path)
                {
                    if (!any) { l = r = p.X; t = b = p.Y; any = true; continue; }
                    if (p.X < l) l = p.X; else if (p.X > r) r = p.X;
                    if (p.Y < t) t = p.Y; else if (p.Y > b) b = p.Y;
                }
            }
        return new IntRect(l, t, r, b);
    }

    /// <summary>0 when outside, 1 when inside, -1 when on the boundary (exact, 128-bit cross products).</summary>
    public static int PointInPolygon(IntPoint pt, List<IntPoint>? path)
    {
        if (path == null) return 0;
        int cnt = path.Count;
        if (cnt < 3) return 0;
        int result = 0;
        var ip = path[0];
        // Runs one step past the end so that the closing edge back to path[0] is tested too.
        // Result flips at each edge crossed by a ray from pt towards larger X.
        for (int i = 1; i <= cnt; i++)
        {
            var ipNext = i == cnt ? path[0] : path[i];
            if (ipNext.Y == pt.Y)
            {
                // Catches pt on the edge's end vertex or inside a horizontal edge. The crossing
                // test below skips horizontal edges, so they must be settled here.
                if (ipNext.X == pt.X || (ip.Y == pt.Y && ((ipNext.X > pt.X) == (ip.X < pt.X)))) return -1;
            }
            // An end level with pt counts as not below it, so a vertex on the ray that joins a
            // rising edge to another rising edge is counted once, not twice.
            if ((ip.Y < pt.Y) != (ipNext.Y < pt.Y))
            {
                if (ip.X >= pt.X)
                {
                    if (ipNext.X > pt.X) result = 1 - result;
                    else
                    {
                        int d = CrossSign(ip, ipNext, pt);
                        if (d == 0) return -1;
                        // The edge crosses to the right of pt when the cross product's sign agrees
                        // with its direction. For pt (5,5) and the rising edge (10,0) to (4,10), d
                        // is 25 - 5 = 20, so result flips; the edge meets Y = 5 at X = 7.
                        if ((d > 0) == (ipNext.Y > ip.Y)) result = 1 - result;
                    }
                }
                else if (ipNext.X > pt.X)
                {
                    int d = CrossSign(ip, ipNext, pt);
                    if (d == 0) return -1;
                    if ((d > 0) == (ipNext.Y > ip.Y)) result = 1 - result;
                }
            }
            ip = ipNext;
        }
        return result;
    }

    /// <summary>True when pt lies on the closed segment a–b; exact for any 64-bit coordinates.</summary>
    public static bool PointIsOnSegment(IntPoint pt, IntPoint a, IntPoint b)
    {
        // The box test comes first because a zero cross product only shows that pt is on the
        // infinite line. When a equals b, the box shrinks to that one point.
        if (pt.X < Math.Min(a.X, b.X) || pt.X > Math.Max(a.X, b.X)) return false;
        if (pt.Y < Math.Min(a.Y, b.Y) || pt.Y > Math.Max(a.Y, b.Y)) return false;
        return CrossSign(a, b, pt) == 0;
    }

    /// <summary>Sign of (a − pt) × (b − pt), computed in 128 bits so that it never overflows.</summary>
    internal static int CrossSign(IntPoint a, IntPoint b, IntPoint pt)
    {
        // Each first operand is widened before the subtraction, since a difference of two longs
        // may not fit in a long.
        Int128 d = ((Int128)a.X - pt.X) * ((Int128)b.Y - pt.Y) - ((Int128)b.X - pt.X) * ((Int128)a.Y - pt.Y);
        return d.CompareTo(Int128.Zero);
    }

    /// <summary>Every contour of the tree, outers and holes (and open paths) alike, depth first.</summary>
    public static List<List<IntPoint>> PolyTreeToPaths(PolyTree? tree)
    {
        var result = new List<List<IntPoint>>();
        if (tree == null) return result;
        for (var node = tree.GetFirst(); node != null; node = node.GetNext())
            if (node.Contour.Count > 0) result.Add(node.Contour);
        return result;
    }

    public static List<List<IntPoint>> ClosedPathsFromPolyTree(PolyTree? tree)
    {
        var result = new List<List<IntPoint>>();
        if (tree == null) return result;
        for (var node = tree.GetFirst(); node != null; node = node.GetNext())
            if (!node.IsOpen && node.Contour.Count > 0) result.Add(node.Contour);
        return result;
    }

    public static List<List<IntPoint>> OpenPathsFromPolyTree(PolyTree? tree)
    {
        var result = new List<List<IntPoint>>();
        if (tree == null) return result;
        // Looks only at the root's children, because AddOpenNodes attaches open results there and
        // nowhere deeper.
        foreach (var node in tree.Childs) if (node.IsOpen) result.Add(node.Contour);
        return result;
    }

    /// <summary>Removes self-intersections: a union of the path with itself under the fill rule.</summary>
    public static List<List<IntPoint>> SimplifyPolygon(List<IntPoint> poly, PolyFillType fillType = PolyFillType.pftNonZero)
    {
        var c = new Clipper();
        // AddPath refuses fewer than 3 points, in which case the union runs on nothing.
        c.AddPath(poly, PolyType.ptSubject, true);
        var result = new List<List<IntPoint>>();
        c.Execute(ClipType.ctUnion, result, fillType, fillType);
        return result;
    }

    public static List<List<IntPoint>> SimplifyPolygons(List<List<IntPoint>> polys, PolyFillType fillType = PolyFillType.pftNonZero)
    {
        var c = new Clipper();
        c.AddPaths(polys, PolyType.ptSubject, true);
        var result = new List<List<IntPoint>>();
        // All polygons join one union, so overlapping ones merge. Two identical squares wound
        // alike have winding 2: non-zero keeps them as one square, even-odd cancels them.
        c.Execute(ClipType.ctUnion, result, fillType, fillType);
        return result;
    }
}
