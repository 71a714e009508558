using Engine;

namespace PF.Geometry;

public partial class Pather
{
    private const float RayLength = 10000000f;

    /// <summary>
    /// The corner at vertex i of a closed path: the sum of the right-hand unit normals of its two
    /// edges, the bevel angle (half the turn, positive for a left turn) and the turn itself.
    /// </summary>
    public static VertexProperties getVertexProperties(List<IntPoint> path, int i)
    {
        int n = path.Count;
        var prev = IP2Vector2(path[i == 0 ? n - 1 : i - 1]);
        var pt = IP2Vector2(path[i]);
        var next = IP2Vector2(path[i == n - 1 ? 0 : i + 1]);
        var a = pt - prev;
        var b = next - pt;
        var ra = new Vector2(a.y, -a.x).normalized;
        var rb = new Vector2(b.y, -b.x).normalized;
        var bisector = ra + rb;
        return new VertexProperties
        {
            bisector = bisector,
            bevelAngle = Vector2.SignedAngle(bisector, b) - 90f,
            vertAngle = Vector2.SignedAngle(a, b),
        };
    }

    /// <summary>
    /// Where the ray from C along n (cut off at ten million units) crosses the segment A–B:
    /// t is the parameter along the segment. A miss has found false and t −1.
    /// </summary>
    public static PointOnPathSegment raySegmentIntersection(Vector2 A, Vector2 B, Vector2 C, Vector2 n)
    {
        var (hit, t, _) = RayHit(A, B, C, n);
        if (!hit) return new PointOnPathSegment(0, -1f, new IntPoint(-999999, -999999), false);
        return new PointOnPathSegment(0, t, Vector2IP(A + (B - A) * Mathf.Clamp01(t)), true);
    }

    private static (bool hit, float t, float u) RayHit(Vector2 A, Vector2 B, Vector2 C, Vector2 n)
    {
        var r = B - A;
        var s = n * RayLength;
        var q = C - A;
        float denom = r.y * s.x - r.x * s.y;
        float t = (q.y * s.x - q.x * s.y) / denom;
        float u = (r.x * q.y - r.y * q.x) / denom;
        bool hit = t >= 0f && t <= 1f && u >= 0f && u <= 1f;
        return (hit, t, u);
    }

    /// <summary>
    /// The nearest crossing of the ray from point fromIndex along normal with the path's other
    /// segments (the two at fromIndex are skipped): index is the segment's end point, t runs
    /// from its start. Nothing hit gives index 0, t −1, (0, 0) and found false.
    /// </summary>
    /// <remarks>The nearest hit, not the first in path order: a farther one would make a chord that crosses the outline.</remarks>
    public static PointOnPathSegment findSelfIntersection(List<IntPoint> path, int fromIndex, Vector2 normal)
    {
        int n = path.Count;
        var best = new PointOnPathSegment(0, -1f, new IntPoint(0, 0), false);
        if (n < 3) return best;
        float bestU = float.MaxValue;
        var c = IP2Vector2(path[fromIndex]);
        int j = (fromIndex + 1) % n;
        int k = (j + 1) % n;
        while (k != fromIndex)
        {
            var a = IP2Vector2(path[j]);
            var b = IP2Vector2(path[k]);
            var (hit, t, u) = RayHit(a, b, c, normal);
            if (hit && u < bestU)
            {
                bestU = u;
                best = new PointOnPathSegment(k, t, Vector2IP(a + (b - a) * Mathf.Clamp01(t)), true);
            }
            j = k;
            k = (k + 1) % n;
        }
        return best;
    }

    /// <summary>
    /// Splits a counter-clockwise polygon at its reflex corners into convex pieces that cover it
    /// exactly once. gener is the recursion depth (0 for a first call); part is not used.
    /// </summary>
    public static List<List<IntPoint>> splitIntoConvexPaths(List<IntPoint> path, int gener = 0, int part = 0)
    {
        var result = new List<List<IntPoint>>();
        int n = path.Count;
        if (gener > 6 || n == 0) { result.Add(path); return result; }

        int i = -1;
        VertexProperties vp = default;
        for (int m = 0; m < n; m++)
        {
            vp = getVertexProperties(path, m);
            if (vp.bevelAngle > -80f && vp.bevelAngle < 0f) { i = m; break; }
        }
        if (i < 0) { result.Add(path); return result; }

        var pieces = SplitAt(path, i, -vp.bisector);
        if (pieces == null) { result.Add(path); return result; }
        foreach (var piece in pieces)
            if (piece.Count >= 3) result.AddRange(splitIntoConvexPaths(piece, gener + 1, part));
        return result;
    }

    /// <summary>
    /// The two pieces either side of a chord from vertex i: to the end of the hit segment when the
    /// hit is near it (t ≥ 0.9), to its start when near that (t &lt; 0.2), else to the hit point.
    /// A chord that would leave the polygon is replaced by the nearest valid one; null when none exists.
    /// </summary>
    private static List<List<IntPoint>>? SplitAt(List<IntPoint> path, int i, Vector2 dir)
    {
        int n = path.Count;
        var h = findSelfIntersection(path, i, dir);
        if (h.found)
        {
            int k = h.index;
            int j = (k - 1 + n) % n;
            if (h.t >= 0.9f && ChordIsInside(path, i, k)) return VertexSplit(path, i, k, false);
            if (h.t < 0.2f && ChordIsInside(path, i, j)) return VertexSplit(path, i, j, true);
            var p = h.point;
            if (p != path[j] && p != path[k])
            {
                var withP = new List<IntPoint>(path);
                withP.Insert(k == 0 ? n : k, p);
                int ii = i >= k && k != 0 ? i + 1 : i;
                int pi = k == 0 ? n : k;
                if (ChordIsInside(withP, ii, pi))
                {
                    // Piece one: i, P, k … i−1. Piece two: P, i, i+1 … k−1.
                    var one = new List<IntPoint> { path[i], p };
                    one.AddRange(Range(path, k, i));
                    var two = new List<IntPoint> { p, path[i] };
                    two.AddRange(Range(path, (i + 1) % n, k));
                    return new List<List<IntPoint>> { one, two };
                }
            }
        }
        // No usable hit: the diagonal from i that points closest to the ray.
        int bestQ = -1;
        float bestCos = float.MinValue;
        var pi0 = IP2Vector2(path[i]);
        var d = dir.normalized;
        for (int q = 0; q < n; q++)
        {
            var to = (IP2Vector2(path[q]) - pi0).normalized;
            float cos = Vector2.Dot(to, d);
            if (cos > bestCos && ChordIsInside(path, i, q)) { bestCos = cos; bestQ = q; }
        }
        return bestQ < 0 ? null : VertexSplit(path, i, bestQ, false);
    }

    private static List<List<IntPoint>> VertexSplit(List<IntPoint> path, int i, int q, bool startAtI)
    {
        int n = path.Count;
        var one = new List<IntPoint> { path[i] };
        one.AddRange(Range(path, q, i));
        List<IntPoint> two;
        if (startAtI)
        {
            two = Range(path, i, (q + 1) % n);
        }
        else
        {
            two = new List<IntPoint> { path[q] };
            two.AddRange(Range(path, i, q));
        }
        return new List<List<IntPoint>> { one, two };
    }

    /// <summary>Points from index a up to, not including, index b, cyclically; empty when a equals b.</summary>
    private static List<IntPoint> Range(List<IntPoint> path, int a, int b)
    {
        int n = path.Count;
        var r = new List<IntPoint>();
        for (int m = a; m != b; m = (m + 1) % n) r.Add(path[m]);
        return r;
    }

    /// <summary>
    /// True when the segment from vertex a to vertex b is a proper diagonal: it meets no edge
    /// except at its own end points, runs along none, and its midpoint is strictly inside.
    /// </summary>
    private static bool ChordIsInside(List<IntPoint> path, int a, int b)
    {
        int n = path.Count;
        if (a == b || (a + 1) % n == b || (b + 1) % n == a) return false;
        IntPoint pa = path[a], pb = path[b];
        if (pa == pb) return false;
        for (int e = 0; e < n; e++)
        {
            int f = (e + 1) % n;
            IntPoint pe = path[e], pf = path[f];
            bool sharesA = e == a || f == a, sharesB = e == b || f == b;
            if (sharesA || sharesB)
            {
                // An edge at an end point may only meet the chord there.
                int shared = (e == a || e == b) ? e : f;
                var other = shared == e ? pf : pe;
                var far = shared == a ? pb : pa;
                if (Clipper.PointIsOnSegment(other, pa, pb) || Clipper.PointIsOnSegment(far, pe, pf)) return false;
                continue;
            }
            if (SegmentsMeet(pa, pb, pe, pf)) return false;
        }
        var doubled = new List<IntPoint>(n);
        foreach (var p in path) doubled.Add(new IntPoint(p.X * 2, p.Y * 2));
        return Clipper.PointInPolygon(new IntPoint(pa.X + pb.X, pa.Y + pb.Y), doubled) == 1;
    }

    private static int Orient(IntPoint p, IntPoint q, IntPoint r) => Clipper.CrossSign(q, r, p);

    /// <summary>Closed segments p1–p2 and p3–p4 share a point (exact).</summary>
    private static bool SegmentsMeet(IntPoint p1, IntPoint p2, IntPoint p3, IntPoint p4)
    {
        int d1 = Orient(p3, p4, p1), d2 = Orient(p3, p4, p2);
        int d3 = Orient(p1, p2, p3), d4 = Orient(p1, p2, p4);
        if (d1 * d2 < 0 && d3 * d4 < 0) return true;
        return (d1 == 0 && Clipper.PointIsOnSegment(p1, p3, p4)) || (d2 == 0 && Clipper.PointIsOnSegment(p2, p3, p4))
            || (d3 == 0 && Clipper.PointIsOnSegment(p3, p1, p2)) || (d4 == 0 && Clipper.PointIsOnSegment(p4, p1, p2));
    }
}
