using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The plan side of the repeaters that place copies along a plan: the plan input refilled from
/// its source, one <see cref="Spline"/> per plan path, and per path its corners, the spans
/// between them and the stations along each span. The splines are kept after a generation so that
/// placements asked for in between (consumer matrices) read the last plan.
/// </summary>
public sealed class PlanWalk
{
    public readonly List<List<IntPoint>> paths;
    public readonly Spline[] splines;
    public readonly ShapeState state;

    private PlanWalk(List<List<IntPoint>> paths, ShapeState state)
    {
        this.paths = paths;
        this.state = state;
        // Copies: a spline drops a repeated closing point from the list it is given.
        splines = paths.Select(p => new Spline(new List<IntPoint>(p), state == ShapeState.Closed)).ToArray();
    }

    public bool isOpen => state == ShapeState.Open;

    /// <summary>
    /// Refills the plan input from its source and reverses it once more when its reverse flag is
    /// set (on top of the reversal of the offset step). None when the plan has no paths. The old
    /// paths go too: a source that has emptied would otherwise leave the last plan in place.
    /// </summary>
    public static PlanWalk? Fill(PFParameter plan, PFParameter? source)
    {
        plan.polyTree = null;
        plan.paths = new List<List<IntPoint>>();
        if (source != null) PFShape.thickenAndOffset(plan, source);
        if (plan.reverse) plan.doReverse();
        var paths = plan.getPaths();
        if (paths == null || paths.Count == 0) return null;
        return new PlanWalk(paths, plan.shapeState);
    }

    /// <summary>
    /// Finds the corners of path c from the break angle, groups those closer than twice the inset
    /// and cuts the spans back from them by the inset. Gives the inset that holds for this path:
    /// 0 when the path has no grouped corners, the given one otherwise.
    /// </summary>
    public float Analyse(int c, float cornerBreakAngle, float maxSegmentLength, float inset)
    {
        var s = splines[c];
        s.breakAngleCorners = cornerBreakAngle;
        s.shapeState = state;
        s.getSmoothSubsplineIndicies(0f, maxSegmentLength);
        s.createGroupedCornerNodes_NearBreakAngleVertices(inset * 2f);
        return s.groupedCornerNodes is { Count: > 0 } ? inset : 0f;
    }

    /// <summary>The stations (node and cell positions and headings) along every span of path c.</summary>
    public void PlaceStations(int c, float inset, float bay)
    {
        var spans = splines[c].insetSpanSplines;
        if (spans == null) return;
        for (int j = 0; j < spans.Count; j++) spans[j].setRepeaterTransforms(j, inset, bay);
    }

    /// <summary>The spans of path c that carry copies: all of them, but the last of an open plan.</summary>
    public int UsedSpans(int c)
    {
        int n = splines[c].insetSpanSplines?.Count ?? 0;
        return Math.Max(0, isOpen ? n - 1 : n);
    }

    /// <summary>The spline of path i when vertex j is on it; none outside the plan (placements then answer the identity).</summary>
    public Spline? VertexSpline(int i, int j)
    {
        if (i < 0 || i >= splines.Length) return null;
        var s = splines[i];
        if (s?.controlVertices == null || j < 0 || j >= s.controlVertices.Count) return null;
        return s;
    }

    /// <summary>Span j of a spline, none past its span list.</summary>
    public static Spline? Span(Spline s, int j) =>
        s.insetSpanSplines is { } spans && j >= 0 && j < spans.Count ? spans[j] : null;
}
