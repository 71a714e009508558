using Clipper2Lib;
using Engine;

namespace PF.Geometry;

/// <summary>
/// Boolean operations on integer paths. Subjects may be open polylines; clips are closed.
/// Results come back as path sets (closed only, or closed and open) or as a <see cref="PolyTree"/>
/// whose outers are counter-clockwise and whose open results are childless nodes under the root.
/// </summary>
public sealed partial class Clipper
{
    private readonly Paths64 m_subjects = new();
    private readonly Paths64 m_openSubjects = new();
    private readonly Paths64 m_clips = new();
    private static int s_mixedFillLogged;
    private static int s_openDroppedLogged;

    /// <summary>Keep collinear vertices in results. Off by default: callers set it as each operation needs.</summary>
    public bool PreserveCollinear { get; set; }

    /// <summary>Outer contours come back clockwise and holes counter-clockwise.</summary>
    public bool ReverseSolution { get; set; }

    public Clipper(bool preserveCollinear = false) { PreserveCollinear = preserveCollinear; }

    /// <summary>Adds one path; false (nothing added) for a degenerate path or an open clip.</summary>
    public bool AddPath(List<IntPoint>? path, PolyType polyType, bool closed)
    {
        if (path == null) return false;
        if (!closed && polyType == PolyType.ptClip)
        {
            Log.Warning("Clipper: open paths must be subjects; open clip ignored.");
            return false;
        }
        if (path.Count < (closed ? 3 : 2)) return false;
        var p64 = ClipperMap.ToPath64(path);
        if (!closed) m_openSubjects.Add(p64);
        else if (polyType == PolyType.ptSubject) m_subjects.Add(p64);
        else m_clips.Add(p64);
        return true;
    }

    public bool AddPaths(List<List<IntPoint>>? paths, PolyType polyType, bool closed)
    {
        if (paths == null) return false;
        bool any = false;
        foreach (var p in paths) any |= AddPath(p, polyType, closed);
        return any;
    }

    public void Clear()
    {
        m_subjects.Clear();
        m_openSubjects.Clear();
        m_clips.Clear();
    }

    /// <summary>Closed results only. Open subjects' results need the overload with an open set or a <see cref="PolyTree"/>.</summary>
    public bool Execute(ClipType clipType, List<List<IntPoint>> solution,
        PolyFillType subjFillType = PolyFillType.pftEvenOdd, PolyFillType clipFillType = PolyFillType.pftEvenOdd)
    {
        solution.Clear();
        var closed64 = new Paths64();
        var open64 = new Paths64();
        bool ok = Run(clipType, subjFillType, clipFillType, closed64, open64);
        ClipperMap.AppendPaths(closed64, solution);
        if (open64.Count > 0 && Interlocked.Exchange(ref s_openDroppedLogged, 1) == 0)
            Log.Warning("Clipper: open results dropped; execute into a PolyTree or pass an open path set.");
        return ok;
    }

    /// <summary>
    /// Flat results straight from the library, which winds outers counter-clockwise and holes
    /// clockwise (the reverse with <see cref="ReverseSolution"/>), as the tree overload does.
    /// </summary>
    public bool Execute(ClipType clipType, List<List<IntPoint>> closedSolution, List<List<IntPoint>> openSolution,
        PolyFillType subjFillType = PolyFillType.pftEvenOdd, PolyFillType clipFillType = PolyFillType.pftEvenOdd)
    {
        closedSolution.Clear();
        openSolution.Clear();
        var closed64 = new Paths64();
        var open64 = new Paths64();
        bool ok = Run(clipType, subjFillType, clipFillType, closed64, open64);
        ClipperMap.AppendPaths(open64, openSolution);
        ClipperMap.AppendPaths(closed64, closedSolution);
        return ok;
    }

    public bool Execute(ClipType clipType, PolyTree polytree,
        PolyFillType subjFillType = PolyFillType.pftEvenOdd, PolyFillType clipFillType = PolyFillType.pftEvenOdd)
    {
        polytree.Clear();
        var tree64 = new PolyTree64();
        var open64 = new Paths64();
        bool ok = Run(clipType, subjFillType, clipFillType, null, open64, tree64);
        ClipperMap.FillPolyTree(tree64, polytree, ReverseSolution);
        ClipperMap.AddOpenNodes(open64, polytree);
        return ok;
    }

    /// <summary>One library run into flat closed paths, or into a tree when one is given.</summary>
    private bool Run(ClipType clipType, PolyFillType subjFillType, PolyFillType clipFillType,
        Paths64? closed64, Paths64 open64, PolyTree64? tree64 = null)
    {
        var c = new Clipper64 { PreserveCollinear = PreserveCollinear, ReverseSolution = ReverseSolution && tree64 == null };
        if (m_subjects.Count > 0) c.AddSubject(m_subjects);
        if (m_openSubjects.Count > 0) c.AddOpenSubject(m_openSubjects);
        if (m_clips.Count > 0) c.AddClip(m_clips);
        var fill = FillFor(subjFillType, clipFillType);
        return tree64 != null
            ? c.Execute(ClipperMap.Map(clipType), fill, tree64, open64)
            : c.Execute(ClipperMap.Map(clipType), fill, closed64!, open64);
    }

    /// <summary>The library has one fill rule for subjects and clips; the subject's wins.</summary>
    private static FillRule FillFor(PolyFillType subj, PolyFillType clip)
    {
        if (subj != clip && Interlocked.Exchange(ref s_mixedFillLogged, 1) == 0)
            Log.Warning($"Clipper: different subject and clip fill types ({subj}, {clip}); using {subj} for both.");
        return ClipperMap.Map(subj);
    }
}
