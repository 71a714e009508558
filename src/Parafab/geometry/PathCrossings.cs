namespace PF.Geometry;

/// <summary>
/// Counts where the edges of a path set cross one another, stopping once a cap is passed. The
/// clipping library's union takes time far beyond linear in the number of crossings (a path of
/// 10,000 points that crosses itself 25 million times takes tens of seconds), so callers check a
/// path set here first. The count is a scanline sweep like the library's own: edges are kept in
/// x order from one vertex height to the next and every exchange of order is a crossing, so the
/// cost is the library's sweep without its output building, plus at most the cap in exchanges.
/// Touching at shared vertices is not counted; crossings exactly at a vertex height are counted
/// only for horizontal edges.
/// </summary>
public static class PathCrossings
{
    private readonly record struct Edge(double X0, long Y0, long Y1, double Slope)
    {
        public double XAt(long y) => X0 + (y - Y0) * Slope;
    }

    private readonly record struct Horizontal(long Y, long XMin, long XMax);

    /// <summary>The number of proper crossings among the paths' edges, or the first count past cap.</summary>
    public static long CountUpTo(List<List<IntPoint>>? paths, bool closed, long cap)
    {
        if (paths == null) return 0;
        var edges = new List<Edge>();
        var horizontals = new List<Horizontal>();
        foreach (var path in paths)
        {
            if (path == null) continue;
            int n = path.Count;
            int last = closed ? n : n - 1;
            for (int i = 0; i < last; i++)
            {
                IntPoint a = path[i], b = path[(i + 1) % n];
                if (a.Y == b.Y)
                {
                    if (a.X != b.X) horizontals.Add(new Horizontal(a.Y, Math.Min(a.X, b.X), Math.Max(a.X, b.X)));
                    continue;
                }
                if (a.Y > b.Y) (a, b) = (b, a);
                edges.Add(new Edge(a.X, a.Y, b.Y, (double)(b.X - a.X) / (b.Y - a.Y)));
            }
        }
        if (edges.Count == 0) return 0;

        var ys = new List<long>(2 * edges.Count + horizontals.Count);
        foreach (var e in edges) { ys.Add(e.Y0); ys.Add(e.Y1); }
        foreach (var h in horizontals) ys.Add(h.Y);
        ys.Sort();
        edges.Sort((p, q) => p.Y0.CompareTo(q.Y0));
        horizontals.Sort((p, q) => p.Y.CompareTo(q.Y));

        // The active edges in x order at the current height, with their x there.
        var act = new List<Edge>();
        var xs = new List<double>();
        var merged = new List<Edge>();
        var starting = new List<Edge>();
        long count = 0;
        int ei = 0, hi = 0;
        for (int s = 0; s < ys.Count; s++)
        {
            long y = ys[s];
            if (s > 0 && ys[s - 1] == y) continue;

            act.RemoveAll(e => e.Y1 <= y);
            starting.Clear();
            while (ei < edges.Count && edges[ei].Y0 == y) starting.Add(edges[ei++]);
            if (starting.Count > 0)
            {
                // Edges leaving one point go in the order they fan out above it.
                starting.Sort((p, q) => p.X0 != q.X0 ? p.X0.CompareTo(q.X0) : p.Slope.CompareTo(q.Slope));
                merged.Clear();
                int i = 0, j = 0;
                while (i < act.Count || j < starting.Count)
                {
                    bool takeOld = j == starting.Count ||
                                   (i < act.Count && Before(act[i], act[i].XAt(y), starting[j]));
                    merged.Add(takeOld ? act[i++] : starting[j++]);
                }
                (act, merged) = (merged, act);
            }

            xs.Clear();
            foreach (var e in act) xs.Add(e.XAt(y));
            for (; hi < horizontals.Count && horizontals[hi].Y <= y; hi++)
            {
                var h = horizontals[hi];
                if (h.Y < y) continue;
                // Edges passing strictly between its ends cross it.
                count += CountBelow(xs, h.XMax, false) - CountBelow(xs, h.XMin, true);
                if (count > cap) return count;
            }

            int next = s + 1;
            while (next < ys.Count && ys[next] == y) next++;
            if (next == ys.Count) break;
            long top = ys[next];
            // Reorder by x at the next height; each exchange is one crossing inside the band.
            xs.Clear();
            foreach (var e in act) xs.Add(e.XAt(top));
            for (int k = 1; k < act.Count; k++)
            {
                var e = act[k];
                double x = xs[k];
                int m = k;
                while (m > 0 && xs[m - 1] > x)
                {
                    act[m] = act[m - 1];
                    xs[m] = xs[m - 1];
                    m--;
                    if (++count > cap) return count;
                }
                act[m] = e;
                xs[m] = x;
            }
        }
        return count;
    }

    private static bool Before(Edge old, double oldX, Edge fresh) =>
        oldX < fresh.X0 || (oldX == fresh.X0 && old.Slope <= fresh.Slope);

    /// <summary>How many of the ascending xs lie below the value (or at it, when inclusive).</summary>
    private static int CountBelow(List<double> xs, double value, bool inclusive)
    {
        int lo = 0, hi = xs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (inclusive ? xs[mid] <= value : xs[mid] < value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
