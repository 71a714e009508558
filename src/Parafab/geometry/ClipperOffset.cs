using Clipper2Lib;

namespace PF.Geometry;

/// <summary>
/// Offsets (inflates or shrinks) closed polygons and thickens open or closed lines.
/// Results always have counter-clockwise outers and clockwise holes; a positive delta grows
/// polygons whatever their winding, as long as a set is wound consistently.
/// </summary>
public sealed class ClipperOffset
{
    private readonly List<(List<IntPoint> path, JoinType join, EndType end)> m_paths = new();

    /// <summary>Ratio of the mitre length to delta beyond which a mitre is squared off; values below 2 act as 2.</summary>
    public double MiterLimit { get; set; }

    /// <summary>Largest distance, in integer units, of a round join's chords from the true arc; 0 or less means 0.25.</summary>
    public double ArcTolerance { get; set; }

    /// <summary>Off by default, as the offset results should not keep collinear vertices.</summary>
    public bool PreserveCollinear { get; set; }

    public bool ReverseSolution { get; set; }

    public ClipperOffset(double miterLimit = 2.0, double arcTolerance = 0.25)
    {
        MiterLimit = miterLimit;
        ArcTolerance = arcTolerance;
    }

    /// <summary>Mitre limit 2 and arc tolerance 0.25 integer units: the settings every offset of the system uses.</summary>
    public static ClipperOffset Standard() => new(2.0, 0.25);

    public void Clear() => m_paths.Clear();

    public void AddPath(List<IntPoint>? path, JoinType joinType, EndType endType)
    {
        if (path == null || path.Count == 0) return;
        // Consecutive duplicates (and a closing repeat of the first point) carry no direction.
        var clean = new List<IntPoint>(path.Count) { path[0] };
        for (int i = 1; i < path.Count; i++) if (path[i] != clean[^1]) clean.Add(path[i]);
        bool closed = endType == EndType.etClosedPolygon || endType == EndType.etClosedLine;
        if (closed) while (clean.Count > 1 && clean[^1] == clean[0]) clean.RemoveAt(clean.Count - 1);
        // A closed polygon needs 3 distinct points; the library would make a rectangle of two.
        if (endType == EndType.etClosedPolygon && clean.Count < 3) return;
        m_paths.Add((clean, joinType, endType));
    }

    public void AddPaths(List<List<IntPoint>>? paths, JoinType joinType, EndType endType)
    {
        if (paths == null) return;
        foreach (var p in paths) AddPath(p, joinType, endType);
    }

    public void Execute(ref List<List<IntPoint>>? solution, double delta)
    {
        solution ??= new List<List<IntPoint>>();
        Execute(solution, delta);
    }

    public void Execute(ref PolyTree? solution, double delta)
    {
        solution ??= new PolyTree();
        Execute(solution, delta);
    }

    public void Execute(List<List<IntPoint>> solution, double delta)
    {
        solution.Clear();
        var tree = new PolyTree();
        Execute(tree, delta);
        for (var node = tree.GetFirst(); node != null; node = node.GetNext()) solution.Add(node.Contour);
    }

    public void Execute(PolyTree solution, double delta)
    {
        solution.Clear();
        var entries = Prepare(delta);
        if (entries.Count == 0) return;
        var tree64 = new PolyTree64();
        if (Math.Abs(delta) < 1e-20)
        {
            // Zero offset: the closed polygons themselves, merged.
            var c = new Clipper64 { PreserveCollinear = PreserveCollinear };
            foreach (var e in entries) c.AddSubject(ClipperMap.ToPath64(e.path));
            c.Execute(Clipper2Lib.ClipType.Union, FillRule.Positive, tree64);
        }
        else
        {
            double absDelta = Math.Abs(delta);
            double tol = ArcTolerance <= 0 ? 0.25 : ArcTolerance;
            if (tol > absDelta * 0.25) tol = absDelta * 0.25;
            var co = new Clipper2Lib.ClipperOffset(Math.Max(2.0, MiterLimit), tol, PreserveCollinear, false);
            // One group per join and end kind, in the order first added.
            foreach (var group in entries.GroupBy(e => (e.join, e.end)))
            {
                var paths = new Paths64();
                foreach (var e in group) paths.Add(ClipperMap.ToPath64(e.path));
                co.AddPaths(paths, ClipperMap.Map(group.Key.join), ClipperMap.Map(group.Key.end));
            }
            co.Execute(delta, tree64);
        }
        ClipperMap.FillPolyTree(tree64, solution, ReverseSolution);
    }

    /// <summary>
    /// Copies of the added paths ready for the library: lines are dropped for delta ≤ 0 (the
    /// library would use |delta|), and closed polygons are wound so that the one holding the
    /// lowest vertex is counter-clockwise, which makes a positive delta grow the set.
    /// </summary>
    private List<(List<IntPoint> path, JoinType join, EndType end)> Prepare(double delta)
    {
        var entries = new List<(List<IntPoint> path, JoinType join, EndType end)>();
        foreach (var e in m_paths)
        {
            if (delta <= 0 && e.end != EndType.etClosedPolygon) continue;
            entries.Add((new List<IntPoint>(e.path), e.join, e.end));
        }
        int lowest = -1;
        IntPoint low = default;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].end != EndType.etClosedPolygon) continue;
            foreach (var p in entries[i].path)
            {
                if (lowest < 0 || p.Y > low.Y || (p.Y == low.Y && p.X < low.X)) { lowest = i; low = p; }
            }
        }
        if (lowest >= 0 && Clipper.Area(entries[lowest].path) < 0)
            foreach (var e in entries)
                if (e.end == EndType.etClosedPolygon) e.path.Reverse();
        return entries;
    }
}
