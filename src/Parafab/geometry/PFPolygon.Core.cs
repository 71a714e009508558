using Engine;
using Poly2Tri;

namespace PF.Geometry;

public partial class PFPolygon
{
    /// <summary>A contour to triangulate, prepared but not yet handed to the triangulator (integer units).</summary>
    internal sealed record Region(List<IntPoint> Outer, List<List<IntPoint>> Holes);

    /// <summary>
    /// Triangulates an outline with holes and candidate Steiner points, all in integer units.
    /// First as given (after prepare); when the triangulator throws or its triangles do not cover
    /// the area (a self-intersecting outline, a hole crossing the outline), the region is rebuilt
    /// by the clipping library (non-zero union, holes subtracted), and then once more shrunk by
    /// two units so that touching holes and pinches come apart. Null when every attempt fails.
    /// The polygons' coordinates are integer units.
    /// </summary>
    internal static List<Polygon>? TriangulateRegion(List<IntPoint> outer, List<List<IntPoint>> holes,
        List<IntPoint> steiner, long steinerMargin, Func<List<IntPoint>, List<IntPoint>> prepare)
    {
        var first = new Region(prepare(outer), holes.Select(prepare).Where(h => h.Count >= 3).ToList());
        var polys = TryRegions(new List<Region> { first }, steiner, steinerMargin);
        if (polys != null) return polys;
        foreach (double shrink in new[] { 0.0, -2.0 })
        {
            var regions = Rebuild(outer, holes, shrink, prepare);
            if (regions.Count == 0) continue;
            polys = TryRegions(regions, steiner, steinerMargin);
            if (polys != null) return polys;
        }
        return null;
    }

    private static List<Polygon>? TryRegions(List<Region> regions, List<IntPoint> steiner, long margin)
    {
        var result = new List<Polygon>();
        foreach (var r in regions)
        {
            if (r.Outer.Count < 3) return null;
            var contours = new List<List<IntPoint>> { r.Outer };
            contours.AddRange(r.Holes);
            var poly = new Polygon(ToPoints(r.Outer));
            foreach (var h in r.Holes) poly.AddHole(new Polygon(ToPoints(h)));
            var filter = new SteinerFilter(contours, margin);
            foreach (var s in steiner)
                if (filter.Accept(s)) poly.AddSteinerPoint(new TriangulationPoint(s.X, s.Y));
            double expected = Math.Abs(Clipper.Area(r.Outer));
            foreach (var h in r.Holes) expected -= Math.Abs(Clipper.Area(h));
            if (expected <= 0 || !TryTriangulate(poly, expected)) return null;
            result.Add(poly);
        }
        return result;
    }

    public const string RetryMessage = "Triangulation attempt failed, trying a cleaned outline: ";

    /// <summary>
    /// The errors the triangulator raises on input it cannot take: its point-on-edge error and
    /// whatever its own code throws on collinear, repeated or touching points.
    /// </summary>
    internal static bool IsTriangulatorError(Exception e) =>
        e is PointOnEdgeException || e.TargetSite?.DeclaringType?.Assembly == typeof(P2T).Assembly;

    /// <summary>Runs the triangulator; true when it finished and its triangles cover the expected area.</summary>
    internal static bool TryTriangulate(Polygon poly, double expectedArea)
    {
        try
        {
            P2T.Triangulate(poly);
        }
        catch (Exception e) when (IsTriangulatorError(e))
        {
            // The triangulator reports collinear or duplicate input by throwing; callers fall back or give up.
            Log.Info(RetryMessage + e.Message);
            return false;
        }
        if (poly.Triangles == null || poly.Triangles.Count == 0) return false;
        double sum = 0;
        foreach (var t in poly.Triangles) sum += TriangleArea(t);
        return Math.Abs(sum - expectedArea) <= 1e-6 * expectedArea + 1e-9;
    }

    /// <summary>Absolute area from the corner coordinates (the triangulator's own area is not reliable).</summary>
    internal static double TriangleArea(DelaunayTriangle t)
    {
        var a = t.Points[0];
        var b = t.Points[1];
        var c = t.Points[2];
        return Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5;
    }

    private static List<Region> Rebuild(List<IntPoint> outer, List<List<IntPoint>> holes, double shrink,
        Func<List<IntPoint>, List<IntPoint>> prepare)
    {
        var c = new Clipper();
        c.AddPath(outer, PolyType.ptSubject, true);
        c.AddPaths(holes, PolyType.ptClip, true);
        var tree = new PolyTree();
        c.Execute(ClipType.ctDifference, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
        if (shrink != 0)
        {
            var co = ClipperOffset.Standard();
            co.AddPaths(Clipper.ClosedPathsFromPolyTree(tree), JoinType.jtMiter, EndType.etClosedPolygon);
            var shrunk = new PolyTree();
            co.Execute(shrunk, shrink);
            tree = shrunk;
        }
        var regions = new List<Region>();
        CollectRegions(tree, regions, prepare);
        return regions;
    }

    private static void CollectRegions(PolyNode node, List<Region> into, Func<List<IntPoint>, List<IntPoint>> prepare)
    {
        foreach (var outer in node.Childs)
        {
            if (outer.IsOpen) continue;
            var holes = new List<List<IntPoint>>();
            foreach (var hole in outer.Childs)
            {
                var h = prepare(hole.Contour);
                if (h.Count >= 3) holes.Add(h);
            }
            var o = prepare(outer.Contour);
            if (o.Count >= 3) into.Add(new Region(o, holes));
            // Islands inside the holes are regions of their own.
            foreach (var hole in outer.Childs) CollectRegions(hole, into, prepare);
        }
    }

    private static List<PolygonPoint> ToPoints(List<IntPoint> path)
    {
        var result = new List<PolygonPoint>(path.Count);
        foreach (var ip in path) result.Add(new PolygonPoint(ip.X, ip.Y));
        return result;
    }

    /// <summary>Drops repeated neighbours (and a repeated closing point), which the triangulator rejects.</summary>
    internal static List<IntPoint> DropRepeats(List<IntPoint> path)
    {
        var r = new List<IntPoint>(path.Count);
        foreach (var ip in path) if (r.Count == 0 || r[^1] != ip) r.Add(ip);
        while (r.Count > 1 && r[^1] == r[0]) r.RemoveAt(r.Count - 1);
        return r;
    }
}
