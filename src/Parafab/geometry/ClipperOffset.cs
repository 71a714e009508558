using Clipper2Lib;

namespace PF.Geometry;

/// <summary>
/// Offsets (inflates or shrinks) closed polygons and thickens open or closed lines.
/// Results always have counter-clockwise outers and clockwise holes; a positive delta grows
/// polygons whatever their winding, as long as a set is wound consistently.
/// </summary>
public sealed class ClipperOffset
{
    // Held in the library's form from the start, so that a path is copied once, when added.
    private readonly List<(Path64 path, JoinType join, EndType end)> m_paths = new();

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
        var clean = new Path64(path.Count) { ClipperMap.ToPoint64(path[0]) };
        for (int i = 1; i < path.Count; i++)
        {
            var p = ClipperMap.ToPoint64(path[i]);
            if (p != clean[^1]) clean.Add(p);
        }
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

    /// <summary>
    /// Flat results. One join and end kind (the usual case) comes straight from the library, which
    /// winds the results as the tree does; mixed kinds go through the tree, whose winding is checked per contour.
    /// </summary>
    public void Execute(List<List<IntPoint>> solution, double delta)
    {
        solution.Clear();
        if (!Prepare(delta, out bool oneKind)) return;
        if (oneKind)
        {
            var flat = new Paths64();
            Run(delta, flat, null);
            ClipperMap.AppendPaths(flat, solution);
            return;
        }
        var tree = new PolyTree();
        var tree64 = new PolyTree64();
        Run(delta, null, tree64);
        ClipperMap.FillPolyTree(tree64, tree, ReverseSolution);
        for (var node = tree.GetFirst(); node != null; node = node.GetNext()) solution.Add(node.Contour);
    }

    public void Execute(PolyTree solution, double delta)
    {
        solution.Clear();
        if (!Prepare(delta, out _)) return;
        var tree64 = new PolyTree64();
        Run(delta, null, tree64);
        ClipperMap.FillPolyTree(tree64, solution, ReverseSolution);
    }

    private bool Included(EndType end, double delta) => delta > 0 || end == EndType.etClosedPolygon;

    /// <summary>One library run into flat paths, or into a tree when one is given.</summary>
    private void Run(double delta, Paths64? flat, PolyTree64? tree64)
    {
        // The tree's winding is set when it is copied; flat results take the library's.
        bool reverse = ReverseSolution && tree64 == null;
        if (Math.Abs(delta) < 1e-20)
        {
            // Zero offset: the closed polygons themselves, merged.
            var c = new Clipper64 { PreserveCollinear = PreserveCollinear, ReverseSolution = reverse };
            foreach (var e in m_paths) if (Included(e.end, delta)) c.AddSubject(e.path);
            if (tree64 != null) c.Execute(Clipper2Lib.ClipType.Union, FillRule.Positive, tree64);
            else c.Execute(Clipper2Lib.ClipType.Union, FillRule.Positive, flat!);
            return;
        }
        double absDelta = Math.Abs(delta);
        double tol = ArcTolerance <= 0 ? 0.25 : ArcTolerance;
        if (tol > absDelta * 0.25) tol = absDelta * 0.25;
        var co = new Clipper2Lib.ClipperOffset(Math.Max(2.0, MiterLimit), tol, PreserveCollinear, reverse);
        // One group per join and end kind, in the order first added.
        for (int first = 0; first < m_paths.Count; first++)
        {
            var (_, join, end) = m_paths[first];
            if (!Included(end, delta) || FirstOfKind(join, end, delta) != first) continue;
            var paths = new Paths64();
            for (int i = first; i < m_paths.Count; i++)
                if (m_paths[i].join == join && m_paths[i].end == end) paths.Add(m_paths[i].path);
            co.AddPaths(paths, ClipperMap.Map(join), ClipperMap.Map(end));
        }
        if (tree64 != null) co.Execute(delta, tree64);
        else co.Execute(delta, flat!);
    }

    private int FirstOfKind(JoinType join, EndType end, double delta)
    {
        for (int i = 0; i < m_paths.Count; i++)
            if (m_paths[i].join == join && m_paths[i].end == end && Included(end, delta)) return i;
        return -1;
    }

    /// <summary>
    /// Readies the added paths for the library: lines take no part for delta ≤ 0 (the library would
    /// use |delta|), and closed polygons are wound so that the one holding the lowest vertex is
    /// counter-clockwise, which makes a positive delta grow the set. The turn is made on the held
    /// paths themselves; it leaves them so wound that a later run makes no further turn.
    /// False when nothing takes part; oneKind when every part shares one join and end kind.
    /// </summary>
    private bool Prepare(double delta, out bool oneKind)
    {
        oneKind = true;
        int count = 0, lowest = -1;
        JoinType join = default;
        EndType end = default;
        Point64 low = default;
        for (int i = 0; i < m_paths.Count; i++)
        {
            var e = m_paths[i];
            if (!Included(e.end, delta)) continue;
            if (count++ == 0) { join = e.join; end = e.end; }
            else if (e.join != join || e.end != end) oneKind = false;
            if (e.end != EndType.etClosedPolygon) continue;
            foreach (var p in e.path)
            {
                if (lowest < 0 || p.Y > low.Y || (p.Y == low.Y && p.X < low.X)) { lowest = i; low = p; }
            }
        }
        if (lowest >= 0 && ClipperMap.Area(m_paths[lowest].path) < 0)
            foreach (var e in m_paths)
                if (e.end == EndType.etClosedPolygon) e.path.Reverse();
        return count > 0;
    }
}
