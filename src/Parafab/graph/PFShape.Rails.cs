using PF.Geometry;

namespace PF.Graph;

public partial class PFShape
{
    /// <summary>
    /// Chains the open pieces of a clipped outline into polylines: pieces meeting end to start are
    /// linked, a piece running the other way is turned (with the rest of its chain). Each chain
    /// yields one path from its head; a closed loop yields one path from its first piece round to
    /// its start again.
    /// </summary>
    public static List<List<IntPoint>> assembleRailPathsFromClippedSegments(PolyTree? tree)
    {
        var segs = Clipper.OpenPathsFromPolyTree(tree)
            .Where(p => p.Count > 0)
            .Select(p => new PFSegment(new List<IntPoint>(p)))
            .ToList();

        foreach (var p in segs)
        {
            if (p.prev != null && p.next != null) continue;
            foreach (var q in segs)
            {
                if (ReferenceEquals(p, q)) continue;
                if (p.prev == null && q.next == null && Start(p) == End(q)) Link(q, p);
                if (p.prev == null && q.prev == null && Start(p) == Start(q))
                {
                    ReverseChain(q);
                    Link(q, p);
                }
                if (p.next == null && q.prev == null && End(p) == Start(q)) Link(p, q);
                if (p.next == null && q.next == null && End(p) == End(q))
                {
                    ReverseChain(q);
                    Link(p, q);
                }
            }
        }

        var result = new List<List<IntPoint>>();
        var used = new HashSet<PFSegment>(ReferenceEqualityComparer.Instance);
        foreach (var s in segs)
            if (s.prev == null) result.Add(Walk(s, used));
        foreach (var s in segs)
            if (!used.Contains(s)) result.Add(Walk(s, used));
        return result;
    }

    private static IntPoint Start(PFSegment s) => s.path[0];

    private static IntPoint End(PFSegment s) => s.path[^1];

    private static void Link(PFSegment before, PFSegment after)
    {
        before.next = after;
        after.prev = before;
    }

    /// <summary>Turns the whole chain holding s, so that a piece linked on one side keeps its neighbour.</summary>
    private static void ReverseChain(PFSegment s)
    {
        var seen = new HashSet<PFSegment>(ReferenceEqualityComparer.Instance);
        var head = s;
        while (head.prev != null && seen.Add(head)) head = head.prev;
        seen.Clear();
        for (var c = head; c != null && seen.Add(c); c = c.prev)
        {
            c.path.Reverse();
            (c.prev, c.next) = (c.next, c.prev);
        }
    }

    private static List<IntPoint> Walk(PFSegment head, HashSet<PFSegment> used)
    {
        var path = new List<IntPoint>(head.path);
        used.Add(head);
        for (var c = head.next; c != null && used.Add(c); c = c.next) path.Add(End(c));
        return path;
    }

    /// <summary>Turns each rail path that runs against the subject edge its first point lies on.</summary>
    public static void alignPathsDirectionsWithSource(List<List<IntPoint>>? rails, List<List<IntPoint>>? edges)
    {
        if (rails == null || edges == null) return;
        foreach (var rail in rails)
        {
            if (rail.Count < 2) continue;
            var a = rail[0];
            var b = rail[1];
            bool done = false;
            foreach (var e in edges)
            {
                for (int i = 0; i + 1 < e.Count; i++)
                {
                    if (!PointOnLineSegment(a, e[i], e[i + 1], true)) continue;
                    if (e[i] == b || Pather.Distance(e[i], b) < Pather.Distance(e[i], a))
                    {
                        rail.Reverse();
                        done = true;
                    }
                    break;
                }
                if (done) break;
            }
        }
    }

    /// <summary>Joins the first pair of paths where one ends where the other begins; one join per call.</summary>
    public static void joinPathsIfEndpointsMatch(List<List<IntPoint>>? paths)
    {
        if (paths == null) return;
        for (int i = 0; i < paths.Count; i++)
        {
            if (paths[i].Count == 0) continue;
            for (int j = 0; j < paths.Count; j++)
            {
                if (j == i || paths[j].Count == 0) continue;
                if (paths[i][^1] != paths[j][0]) continue;
                paths[i].AddRange(paths[j].Skip(1));
                paths.RemoveAt(j);
                return;
            }
        }
    }

    /// <summary>Whether P lies on the segment from A to B; exact, in 128-bit products when fullRange is set.</summary>
    public static bool PointOnLineSegment(IntPoint pt, IntPoint a, IntPoint b, bool fullRange)
    {
        if (pt == a || pt == b) return true;
        if ((a.X < pt.X) != (pt.X < b.X)) return false;
        if ((a.Y < pt.Y) != (pt.Y < b.Y)) return false;
        if (fullRange)
            return ((Int128)pt.X - a.X) * ((Int128)b.Y - a.Y) == ((Int128)b.X - a.X) * ((Int128)pt.Y - a.Y);
        return (pt.X - a.X) * (b.Y - a.Y) == (b.X - a.X) * (pt.Y - a.Y);
    }
}
