using Poly2Tri;

namespace PF.Geometry;

public partial class PFPolygon
{
    private const int MaxRings = 256;

    /// <summary>
    /// Grid points every seglen integer units strictly inside the first path, outside the other
    /// paths (holes) and clear of every edge, added as world-unit Steiner points.
    /// </summary>
    public void addSteinerPointsAsGrid(Polygon polygon, List<List<IntPoint>> paths, long seglen)
    {
        double p = Utilities.IntPointPrecision;
        var filter = new SteinerFilter(paths, SteinerFilter.MarginFor(seglen));
        foreach (var ip in GridCandidates(paths, seglen))
            if (filter.Accept(ip)) polygon.AddSteinerPoint(new TriangulationPoint(ip.X / p, ip.Y / p));
    }

    /// <summary>
    /// One ring: the offsetter's paths shrunk by offset world units, subdivided by seglenBigInt,
    /// added as Steiner points. False when the ring no longer exists.
    /// </summary>
    public bool addSteinerPointsAtOffset(Polygon polygon, ClipperOffset offsetter, float offset, long seglenBigInt)
    {
        var ring = RingPoints(offsetter, offset, seglenBigInt);
        if (ring == null) return false;
        double p = Utilities.IntPointPrecision;
        foreach (var ip in ring) polygon.AddSteinerPoint(new TriangulationPoint(ip.X / p, ip.Y / p));
        return true;
    }

    /// <summary>Rings every offset world units inward until they vanish (at most 256).</summary>
    public void addSteinerPointsAtAllOffsets(Polygon polygon, ClipperOffset offsetter, float offset, long seglenBigInt)
    {
        if (offset <= 0f) return;
        float d = 0f;
        for (int ring = 0; ring < MaxRings; ring++)
        {
            d += offset;
            if (!addSteinerPointsAtOffset(polygon, offsetter, d, seglenBigInt)) break;
        }
    }

    internal static List<IntPoint> GridCandidates(List<List<IntPoint>> paths, long seglen)
    {
        var result = new List<IntPoint>();
        // A spacing of zero or less would never advance.
        if (seglen <= 0 || paths.Count == 0) return result;
        var b = Clipper.GetBounds(paths);
        var first = paths[0];
        for (long x = b.left; x < b.right; x += seglen)
            for (long y = b.top; y < b.bottom; y += seglen)
            {
                var ip = new IntPoint(x, y);
                if (Clipper.PointInPolygon(ip, first) == 1) result.Add(ip);
            }
        return result;
    }

    /// <summary>Points of inward rings every step integer units from the outline, each ring subdivided by seglen.</summary>
    internal static List<IntPoint> RingCandidates(List<IntPoint> outline, long step, long seglen)
    {
        var result = new List<IntPoint>();
        if (step <= 0) return result;
        var offsetter = new ClipperOffset(2, 0.25);
        offsetter.AddPath(outline, JoinType.jtSquare, EndType.etClosedPolygon);
        float p = Utilities.IntPointPrecision;
        float stepWorld = step / p;
        float d = 0f;
        for (int ring = 0; ring < MaxRings; ring++)
        {
            d += stepWorld;
            var pts = RingPoints(offsetter, d, seglen);
            if (pts == null) break;
            result.AddRange(pts);
        }
        return result;
    }

    private static List<IntPoint>? RingPoints(ClipperOffset offsetter, float offset, long seglen)
    {
        var tree = new PolyTree();
        offsetter.Execute(tree, -((double)Utilities.IntPointPrecision * offset));
        var paths = Clipper.PolyTreeToPaths(tree);
        if (paths.Count == 0 || paths[0].Count == 0) return null;
        var result = new List<IntPoint>();
        foreach (var path in paths)
            if (path.Count > 0) result.AddRange(Pather.segmentPath(path, seglen, true));
        return result;
    }

    /// <summary>
    /// Keeps Steiner points that the triangulator can take: strictly inside the outline, outside
    /// every hole, farther than the margin from every edge (so off every vertex too), and unique.
    /// </summary>
    internal sealed class SteinerFilter
    {
        private readonly List<List<IntPoint>> m_contours;
        private readonly double m_marginSq;
        private readonly HashSet<IntPoint> m_seen = new();
        private readonly IntRect m_bounds;

        internal SteinerFilter(List<List<IntPoint>> contours, long margin)
        {
            m_contours = contours;
            m_marginSq = (double)margin * margin;
            m_bounds = Clipper.GetBounds(contours);
        }

        /// <summary>A quarter of the point spacing, and never below 2 integer units.</summary>
        internal static long MarginFor(long spacing) => Math.Max(2, spacing / 4);

        internal bool Accept(IntPoint pt)
        {
            if (m_contours.Count == 0 || m_contours[0].Count < 3) return false;
            if (pt.X <= m_bounds.left || pt.X >= m_bounds.right || pt.Y <= m_bounds.top || pt.Y >= m_bounds.bottom) return false;
            for (int c = 0; c < m_contours.Count; c++)
            {
                var path = m_contours[c];
                if (path.Count < 3) continue;
                int inside = Clipper.PointInPolygon(pt, path);
                if (c == 0 ? inside != 1 : inside != 0) return false;
                if (NearEdge(pt, path)) return false;
            }
            return m_seen.Add(pt);
        }

        private bool NearEdge(IntPoint pt, List<IntPoint> path)
        {
            int n = path.Count;
            double px = pt.X, py = pt.Y;
            var a = path[n - 1];
            for (int i = 0; i < n; i++)
            {
                var b = path[i];
                double ax = a.X, ay = a.Y, dx = b.X - ax, dy = b.Y - ay;
                double len = dx * dx + dy * dy;
                double t = len > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0, 1) : 0;
                double ex = ax + t * dx - px, ey = ay + t * dy - py;
                if (ex * ex + ey * ey <= m_marginSq) return true;
                a = b;
            }
            return false;
        }
    }
}
