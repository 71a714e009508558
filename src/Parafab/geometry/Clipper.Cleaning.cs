namespace PF.Geometry;

public sealed partial class Clipper
{
    /// <summary>
    /// Removes vertices closer than distance to a neighbour, and vertices that lie within distance
    /// of the line through their neighbours (spikes and near-collinear points). A result of fewer
    /// than 3 points is empty. The default 1.415 removes off-by-one jitter from rounding.
    /// </summary>
    public static List<IntPoint> CleanPolygon(List<IntPoint>? path, double distance = 1.415)
    {
        int cnt = path?.Count ?? 0;
        if (cnt == 0) return new List<IntPoint>();
        var pts = path!;
        // A ring of vertex indices; removed vertices are unlinked, and a vertex is marked done once it survives a check.
        var next = new int[cnt];
        var prev = new int[cnt];
        var done = new bool[cnt];
        for (int i = 0; i < cnt; i++) { next[i] = (i + 1) % cnt; prev[i] = (i + cnt - 1) % cnt; }
        double distSqrd = distance * distance;

        int Exclude(int op)
        {
            int p = prev[op], n = next[op];
            next[p] = n;
            prev[n] = p;
            done[p] = false;
            return p;
        }

        int cur = 0;
        while (!done[cur] && next[cur] != prev[cur])
        {
            if (PointsAreClose(pts[cur], pts[prev[cur]], distSqrd))
            {
                cur = Exclude(cur);
                cnt--;
            }
            else if (PointsAreClose(pts[prev[cur]], pts[next[cur]], distSqrd))
            {
                Exclude(next[cur]);
                cur = Exclude(cur);
                cnt -= 2;
            }
            else if (SlopesNearCollinear(pts[prev[cur]], pts[cur], pts[next[cur]], distSqrd))
            {
                cur = Exclude(cur);
                cnt--;
            }
            else
            {
                done[cur] = true;
                cur = next[cur];
            }
        }

        if (cnt < 3) return new List<IntPoint>();
        var result = new List<IntPoint>(cnt);
        for (int i = 0; i < cnt; i++) { result.Add(pts[cur]); cur = next[cur]; }
        return result;
    }

    public static List<List<IntPoint>> CleanPolygons(List<List<IntPoint>> polys, double distance = 1.415)
    {
        var result = new List<List<IntPoint>>(polys.Count);
        foreach (var p in polys) result.Add(CleanPolygon(p, distance));
        return result;
    }

    private static bool PointsAreClose(IntPoint a, IntPoint b, double distSqrd)
    {
        double dx = (double)a.X - b.X, dy = (double)a.Y - b.Y;
        return dx * dx + dy * dy <= distSqrd;
    }

    private static double DistanceFromLineSqrd(IntPoint pt, IntPoint ln1, IntPoint ln2)
    {
        double a = (double)ln1.Y - ln2.Y;
        double b = (double)ln2.X - ln1.X;
        double c = a * ln1.X + b * ln1.Y;
        c = a * pt.X + b * pt.Y - c;
        double den = a * a + b * b;
        return den == 0 ? PointsDistSqrd(pt, ln1) : c * c / den;
    }

    private static double PointsDistSqrd(IntPoint a, IntPoint b)
    {
        double dx = (double)a.X - b.X, dy = (double)a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>Tests the point that lies geometrically between the other two, which is the accurate choice.</summary>
    private static bool SlopesNearCollinear(IntPoint pt1, IntPoint pt2, IntPoint pt3, double distSqrd)
    {
        if (Math.Abs(pt1.X - pt2.X) > Math.Abs(pt1.Y - pt2.Y))
        {
            if ((pt1.X > pt2.X) == (pt1.X < pt3.X)) return DistanceFromLineSqrd(pt1, pt2, pt3) < distSqrd;
            if ((pt2.X > pt1.X) == (pt2.X < pt3.X)) return DistanceFromLineSqrd(pt2, pt1, pt3) < distSqrd;
            return DistanceFromLineSqrd(pt3, pt1, pt2) < distSqrd;
        }
        if ((pt1.Y > pt2.Y) == (pt1.Y < pt3.Y)) return DistanceFromLineSqrd(pt1, pt2, pt3) < distSqrd;
        if ((pt2.Y > pt1.Y) == (pt2.Y < pt3.Y)) return DistanceFromLineSqrd(pt2, pt1, pt3) < distSqrd;
        return DistanceFromLineSqrd(pt3, pt1, pt2) < distSqrd;
    }
}
