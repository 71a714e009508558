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

    /// <summary>
    /// Points of inward rings every step integer units from the outline, each ring subdivided by
    /// seglen. Each ring is the previous one shrunk by a step: the first offset of a long, wavy
    /// outline resolves all its loops, and offsetting the resolved ring again is far cheaper than
    /// offsetting the original outline by ever larger distances.
    /// </summary>
    internal static List<IntPoint> RingCandidates(List<IntPoint> outline, long step, long seglen)
    {
        var result = new List<IntPoint>();
        if (step <= 0 || outline.Count < 3) return result;
        // No ring survives an inward offset by half the smaller side of the bounds; offsetting
        // that far anyway costs the clipping library seconds on a long outline.
        var b = Clipper.GetBounds(new List<List<IntPoint>> { outline });
        double reach = Math.Min(b.Width, b.Height) / 2.0;
        float p = Utilities.IntPointPrecision;
        float stepWorld = step / p;
        var ring = new List<List<IntPoint>> { outline };
        double d = 0;
        for (int k = 0; k < MaxRings; k++)
        {
            d += step;
            if (d >= reach) break;
            var offsetter = ClipperOffset.Standard();
            offsetter.AddPaths(ring, JoinType.jtSquare, EndType.etClosedPolygon);
            var tree = new PolyTree();
            offsetter.Execute(tree, -((double)p * stepWorld));
            ring = Clipper.PolyTreeToPaths(tree);
            if (ring.Count == 0 || ring[0].Count == 0) break;
            foreach (var path in ring)
                if (path.Count > 0) result.AddRange(Pather.segmentPath(path, seglen, true));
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
    /// Keeps Steiner points that the triangulator can take: inside the region (the outline less
    /// its holes, by even-odd crossing), farther than the margin from every edge (so off every
    /// vertex too), and unique. Edges are bucketed in a grid, so each test looks at a few of them.
    /// </summary>
    internal sealed class SteinerFilter
    {
        private readonly double m_marginSq;
        private readonly HashSet<IntPoint> m_seen = new();
        private readonly IntRect m_bounds;
        private readonly bool m_valid;
        private readonly double m_cell;
        private readonly int m_cols, m_rows;
        private readonly List<(IntPoint a, IntPoint b)> m_edges = new();
        private readonly List<int>[] m_near = Array.Empty<List<int>>();
        private readonly List<int>[] m_rowEdges = Array.Empty<List<int>>();

        internal SteinerFilter(List<List<IntPoint>> contours, long margin)
        {
            m_marginSq = (double)margin * margin;
            m_bounds = Clipper.GetBounds(contours);
            m_valid = contours.Count > 0 && contours[0].Count >= 3;
            if (!m_valid) return;
            foreach (var path in contours)
            {
                if (path.Count < 3) continue;
                var prev = path[^1];
                foreach (var ip in path) { m_edges.Add((prev, ip)); prev = ip; }
            }
            double w = Math.Max(1, m_bounds.Width), h = Math.Max(1, m_bounds.Height);
            m_cell = Math.Max(Math.Max(1.0, 2.0 * margin), Math.Sqrt(w * h / Math.Max(1, m_edges.Count)));
            m_cols = (int)Math.Min(4096, Math.Floor(w / m_cell) + 1);
            m_rows = (int)Math.Min(4096, Math.Floor(h / m_cell) + 1);
            m_cell = Math.Max(m_cell, Math.Max(w / (m_cols - 0.5), h / (m_rows - 0.5)));
            m_near = new List<int>[m_cols * m_rows];
            m_rowEdges = new List<int>[m_rows];
            for (int e = 0; e < m_edges.Count; e++)
            {
                var (a, b) = m_edges[e];
                int c0 = Col(Math.Min(a.X, b.X) - margin), c1 = Col(Math.Max(a.X, b.X) + margin);
                int r0 = Row(Math.Min(a.Y, b.Y) - margin), r1 = Row(Math.Max(a.Y, b.Y) + margin);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                        (m_near[r * m_cols + c] ??= new List<int>()).Add(e);
                for (int r = Row(Math.Min(a.Y, b.Y)); r <= Row(Math.Max(a.Y, b.Y)); r++)
                    (m_rowEdges[r] ??= new List<int>()).Add(e);
            }
        }

        private int Col(double x) => Math.Clamp((int)Math.Floor((x - m_bounds.left) / m_cell), 0, m_cols - 1);
        private int Row(double y) => Math.Clamp((int)Math.Floor((y - m_bounds.top) / m_cell), 0, m_rows - 1);

        /// <summary>A quarter of the point spacing, and never below 2 integer units.</summary>
        internal static long MarginFor(long spacing) => Math.Max(2, spacing / 4);

        internal bool Accept(IntPoint pt)
        {
            if (!m_valid) return false;
            if (pt.X <= m_bounds.left || pt.X >= m_bounds.right || pt.Y <= m_bounds.top || pt.Y >= m_bounds.bottom) return false;
            double px = pt.X, py = pt.Y;
            var near = m_near[Row(py) * m_cols + Col(px)];
            if (near != null)
                foreach (int e in near)
                    if (DistanceSq(px, py, m_edges[e].a, m_edges[e].b) <= m_marginSq) return false;
            // Clear of every edge, so the crossing count along +x is unambiguous.
            bool inside = false;
            var row = m_rowEdges[Row(py)];
            if (row != null)
                foreach (int e in row)
                {
                    var (a, b) = m_edges[e];
                    if ((a.Y > py) == (b.Y > py)) continue;
                    double x = a.X + (py - a.Y) * (double)(b.X - a.X) / (b.Y - a.Y);
                    if (x > px) inside = !inside;
                }
            return inside && m_seen.Add(pt);
        }

        private static double DistanceSq(double px, double py, IntPoint a, IntPoint b)
        {
            double ax = a.X, ay = a.Y, dx = b.X - ax, dy = b.Y - ay;
            double len = dx * dx + dy * dy;
            double t = len > 0 ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len, 0, 1) : 0;
            double ex = ax + t * dx - px, ey = ay + t * dy - py;
            return ex * ex + ey * ey;
        }
    }
}
