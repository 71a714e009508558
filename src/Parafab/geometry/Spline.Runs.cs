/*
 * Cuts a spline into smooth runs between corners, then into corner pieces and the spans between
 * them. getSmoothSubsplineIndicies comes first: it subdivides long segments and fills subsplines.
 * createGroupedCornerNodes_NearBreakAngleVertices then collects corners that lie close together in
 * groupedCornerNodes, and getInsetCornerSplines turns those groups into insetSplines and
 * insetSpanSplines. The stages pass their results on through fields that hold indices into
 * controlVertices, so changing the vertices between stages makes the indices wrong.
 */
using Engine;

namespace PF.Geometry;

public partial class Spline
{
    /// <summary>
    /// Step limits that stop a walk from looping forever. WalkInto tests steps &gt; governor from
    /// 0, so 501 lets it add at most 502 vertices before it gives up.
    /// </summary>
    private const int WalkGovernor = 501;
    private const int ClosingSpanGovernor = 301;
    private const int GroupingGovernor = 301;

    /// <summary>Splits every segment longer than 1.3 × desiredMaxLen into equal pieces no longer than it.</summary>
    public void subdivideLongSegments(float desiredMaxLen)
    {
        var cv = controlVertices;
        int n = cv.Count;
        if (n == 0 || !(desiredMaxLen > 0f)) return;
        var result = new List<Vector2> { cv[0] };
        void Inner(Vector2 a, Vector2 b)
        {
            float L = Vector2.Distance(a, b);
            if (!(L > 1.3f * desiredMaxLen)) return;
            // The count is rounded down but is at least 2. With a limit of 10, a length of 14
            // gives two pieces of 7, and 25 gives two of 12.5, so a piece can exceed the limit.
            int m = Math.Max(2, (int)MathF.Floor(L / desiredMaxLen));
            for (int j = 1; j < m; j++) result.Add(Vector2.LerpUnclamped(a, b, (float)j / m));
        }
        for (int k = 1; k < n; k++)
        {
            Inner(cv[k - 1], cv[k]);
            result.Add(cv[k]);
        }
        // The closing edge is split too; its end, vertex 0, is already in the list.
        if (Closed && n > 1) Inner(cv[n - 1], cv[0]);
        // A new list replaces the old one, so a list shared with the caller keeps its vertices,
        // and indices taken earlier no longer apply.
        controlVertices = result;
        initializeCurveMetrics(false);
    }

    /// <summary>
    /// Subdivides long segments, then splits the vertices into smooth runs between corners (a
    /// vertex whose bevel reaches half of <see cref="breakAngleCorners"/>; the ends of an open spline).
    /// </summary>
    public List<SubsplineIndices> getSmoothSubsplineIndicies(float desiredbay, float maxLength)
    {
        breakIndices = new List<int>();
        max_segmentLength = maxLength;
        subdivideLongSegments(maxLength);
        subsplines = new List<SubsplineIndices>();
        int n = controlVertices.Count;
        if (n == 0 || bevelAnglesActual.Length < n) return subsplines;
        // A bevel is half the turn, so the corner angle is halved as well: 60 means a bevel of 30.
        float h = breakAngleCorners / 2f;
        bool closed = Closed;

        int start = 0;
        // When vertex 0 of a ring is not a corner, a walk from 0 would cut a smooth run in two
        // there. The start moves to the last corner instead: with 8 vertices and a corner at 6,
        // the first run goes 6, 7, 0 and on.
        if (closed && bevelAngle0 <= h)
        {
            int found = -1;
            for (int k = n - 1; k >= 0; k--)
                if (MathF.Abs(bevelAngles[k]) >= h) { found = k; break; }
            // A ring without corners becomes one run over the whole spline, and breakIndices stays
            // empty.
            if (found < 0)
            {
                var whole = new SubsplineIndices(this);
                whole.setIndicesToAllSplinePoints();
                whole.calcLength();
                subsplines.Add(whole);
                return subsplines;
            }
            start = found;
        }

        var run = new SubsplineIndices(this) { beg_i = start };
        run.splineIndices.Add(start);
        breakIndices.Add(start);
        // An open spline's walk ends at its last vertex: the closing chord is not part of it.
        int visits = closed ? n : n - 1;
        // On a ring the last of the n visits returns to the start, which closes the final run.
        for (int step = 1; step <= visits; step++)
        {
            int k = Wrap(start + step, n);
            // The measured bevels are used because the metrics may overwrite the end entries of
            // bevelAngles on an open spline.
            float raw = bevelAnglesActual[k];
            bool ends = raw == 0f || MathF.Abs(raw) >= h || (!closed && k == Wrap(start - 1, n));
            if (ends)
            {
                breakIndices.Add(k);
                run.end_i = k;
                run.splineIndices.Add(k);
                run.calcLength();
                subsplines.Add(run);
                // The corner ends one run and, through the Add below, also begins the next, so
                // neighbouring runs share it. The run opened at the final corner is never added to
                // subsplines.
                run = new SubsplineIndices(this) { beg_i = k };
            }
            run.splineIndices.Add(k);
        }
        // A ring records its starting corner twice, first and last.
        if (breakIndices.Count > 1 && breakIndices[0] == breakIndices[^1]) breakIndices.RemoveAt(breakIndices.Count - 1);
        return subsplines;
    }

    /// <summary>
    /// Groups corners joined by runs shorter than min_len, then cuts the spline into corner
    /// splines and the spans between them at an inset of half min_len.
    /// </summary>
    public void createGroupedCornerNodes_NearBreakAngleVertices(float min_len)
    {
        // Without runs from getSmoothSubsplineIndicies there is nothing to group, and earlier
        // results are kept.
        if (subsplines.Count == 0) return;
        groupedCornerNodes = new List<List<int>>();
        int R = subsplines.Count;
        bool closed = Closed;
        if (R == 1 && bevelAnglesActual.Length > 0 && bevelAnglesActual[^1] < breakAngleCorners)
        {
            getInsetCornerSplines(min_len / 2f);
            return;
        }

        int startRun = 0;
        // A short first run may belong to a group that began before it. The loop steps back to the
        // run that follows a long one, so the group is not split at run 0.
        if (closed && subsplines[0].length < min_len)
        {
            int r = 0;
            while (true)
            {
                int p = prevSubsplineIndex(r);
                if (subsplines[p].length > min_len) break;
                r = p;
                // Stepping back reached run 0 again, so no run is longer than min_len and the
                // whole ring is a single corner with no spans.
                if (r == 0)
                {
                    insetSplines = new List<Spline> { CornerSpline(new List<Vector2>(controlVertices), ShapeState.Closed) };
                    insetSpanSplines = null;
                    return;
                }
            }
            startRun = r;
        }

        // Example for a ring with run lengths 1, 10, 10, 1 and min_len 2: the start is run 3,
        // whose two corners and the end of run 0 form one group, and the end of run 1 forms
        // another.
        var group = new List<int> { subsplines[startRun].beg_i };
        if (startRun == 0 && subsplines[0].length > min_len)
        {
            groupedCornerNodes.Add(group);
            group = new List<int>();
        }
        group.Add(subsplines[startRun].end_i);

        // A closed spline's run before the start ends at the start's corner, already grouped;
        // an open spline's last run ends at its last vertex, which must be visited.
        int stopAt = closed ? prevSubsplineIndex(startRun) : startRun;
        int visits = 0;
        for (int r = nextSubsplineIndex(startRun); r != startRun && r != stopAt; r = nextSubsplineIndex(r))
        {
            if (++visits > GroupingGovernor)
            {
                Log.Info("governor hit)");
                return;
            }
            // A run longer than min_len separates its two corners, so the current group is
            // finished before the run's end corner is added.
            if (subsplines[r].length > min_len)
            {
                groupedCornerNodes.Add(group);
                group = new List<int>();
            }
            group.Add(subsplines[r].end_i);
        }
        groupedCornerNodes.Add(group);
        getInsetCornerSplines(min_len / 2f);
    }

    /// <summary>
    /// Sets the fields directly, so the metrics are not run and length stays 0 until someone runs
    /// them.
    /// </summary>
    private static Spline CornerSpline(List<Vector2> verts, ShapeState state)
    {
        var s = new Spline();
        s.controlVertices = verts;
        s.m_shapeState = state;
        return s;
    }

    private static Spline SpanSpline(List<Vector2> verts)
    {
        var s = new Spline();
        s.m_shapeState = ShapeState.Open;
        s.controlVertices = verts;
        s.initializeCurveMetrics(false);
        return s;
    }

    /// <summary>Cuts the corner groups out at the inset (corner splines) and keeps the spans between them.</summary>
    public void getInsetCornerSplines(float inset)
    {
        var cv = controlVertices;
        int n = cv.Count;
        bool closed = Closed;
        if (groupedCornerNodes.Count == 0 || inset == 0f)
        {
            insetSpanSplines = new List<Spline>();
            // Without groups only the first run becomes a span; with a zero inset each run does.
            // insetSplines is not touched on this path.
            int runs = groupedCornerNodes.Count == 0 ? Math.Min(1, subsplines.Count) : subsplines.Count;
            for (int r = 0; r < runs; r++)
            {
                var verts = subsplines[r].splineIndices.Select(i => cv[i]).ToList();
                // The repeated first point makes initializeCurveMetrics drop it again and mark the
                // span as closed.
                if (closed && subsplines.Count == 1 && verts.Count > 0) verts.Add(verts[0]);
                insetSpanSplines.Add(SpanSpline(verts));
            }
            return;
        }

        int G = groupedCornerNodes.Count;
        insetSplines = new List<Spline>();
        insetSpanSplines = new List<Spline>();
        var spanVerts = new List<List<Vector2>>();
        for (int g = 0; g < G; g++) spanVerts.Add(new List<Vector2>());
        // The single group already names all the vertices, so the corner takes the whole outline
        // and an empty span keeps the lists paired.
        if (G == 1 && groupedCornerNodes[0].Distinct().Count() >= n)
        {
            insetSplines.Add(CornerSpline(new List<Vector2>(cv), ShapeState.Open));
            insetSpanSplines.Add(SpanSpline(new List<Vector2>()));
            return;
        }

        min_segmentLength = 2f * inset;
        int prevAnchor = -1;
        int firstSegStart = -1;
        Vector2? firstBegin = null;

        for (int g = 0; g < G; g++)
        {
            var grp = groupedCornerNodes[g];
            if (grp.Count == 0) continue;
            int F = grp[0], L = grp[^1];
            var corner = new List<Vector2>();
            int segEnd = F;

            // Walks back from the group's first corner until the inset is used up. With an inset
            // of 1 and preceding edges of 0.4 and 2, it passes the first edge and begins 0.6 along
            // the second. An open spline's first group has nothing before it and starts at its
            // corner.
            if (closed || g > 0)
            {
                float remaining = inset;
                int j = F;
                bool found = false;
                for (int steps = 0; steps < n; steps++)
                {
                    int pj = Wrap(j - 1, n);
                    float s = Vector2.Distance(cv[pj], cv[j]);
                    if (s <= remaining)
                    {
                        remaining -= s;
                        j = pj;
                        continue;
                    }
                    var begin = cv[j] + (cv[pj] - cv[j]).normalized * remaining;
                    corner.Add(begin);
                    segEnd = j;
                    // The previous span runs from the last group's cut through the vertices up to
                    // pj and ends at this begin point.
                    if (g > 0 && prevAnchor >= 0)
                    {
                        if (!WalkInto(spanVerts[g - 1], prevAnchor, pj, WalkGovernor)) return;
                        spanVerts[g - 1].Add(begin);
                    }
                    // The first group's begin point is kept, because on a ring it ends the last
                    // span, which is not known yet.
                    if (g == 0) { firstBegin = begin; firstSegStart = pj; }
                    found = true;
                    break;
                }
                if (!found) segEnd = F;
            }

            // From the begin point's segment end up to F, then F … L.
            if (!WalkRange(corner, segEnd, F, false)) return;
            if (!WalkRange(corner, F, L, true)) return;

            prevAnchor = -1;
            // The same walk forward from the group's last corner; its end point also starts span
            // g. The last group of an open spline has no cut here, so its span stays empty.
            if (closed || g < G - 1)
            {
                float remaining = inset;
                int k = L;
                for (int steps = 0; ; steps++)
                {
                    if (steps > WalkGovernor) { Log.Info("governor hit)"); return; }
                    int nk = Wrap(k + 1, n);
                    float s = Vector2.Distance(cv[k], cv[nk]);
                    if (s < remaining && steps < n)
                    {
                        remaining -= s;
                        corner.Add(cv[nk]);
                        k = nk;
                        continue;
                    }
                    // The cut is limited to the edge length s, so it cannot pass vertex nk.
                    var endPoint = cv[k] + (cv[nk] - cv[k]).normalized * MathF.Min(remaining, s);
                    corner.Add(endPoint);
                    spanVerts[g].Add(endPoint);
                    prevAnchor = k;
                    break;
                }
            }
            insetSplines.Add(CornerSpline(corner, ShapeState.Open));
        }

        if (closed && prevAnchor >= 0 && firstBegin.HasValue)
        {
            if (!WalkInto(spanVerts[G - 1], prevAnchor, firstSegStart, ClosingSpanGovernor)) return;
            spanVerts[G - 1].Add(firstBegin.Value);
        }

        // Spans are built only now, so an early return above leaves insetSpanSplines empty. Entry
        // g is the span after group g.
        foreach (var verts in spanVerts) insetSpanSplines.Add(SpanSpline(verts));
    }

    /// <summary>Adds the vertices after 'after' up to and including 'upTo', walking forward.</summary>
    private bool WalkInto(List<Vector2> into, int after, int upTo, int governor)
    {
        int n = controlVertices.Count;
        // Equal ends mean both cuts lie on the same edge, so nothing is added rather than a full
        // turn of the ring.
        if (after == upTo) return true;
        int k = after;
        for (int steps = 0; ; steps++)
        {
            if (steps > governor) { Log.Info("governor hit)"); return false; }
            k = Wrap(k + 1, n);
            into.Add(controlVertices[k]);
            if (k == upTo) return true;
        }
    }

    /// <summary>Adds the vertices from 'from' forward to 'to' (inclusive or not).</summary>
    private bool WalkRange(List<Vector2> into, int from, int to, bool inclusive)
    {
        int n = controlVertices.Count;
        int k = from;
        for (int steps = 0; ; steps++)
        {
            if (steps > WalkGovernor) { Log.Info("governor hit)"); return false; }
            // When from equals to, the inclusive form adds that one vertex and the other form adds
            // none.
            if (k == to)
            {
                if (inclusive) into.Add(controlVertices[k]);
                return true;
            }
            into.Add(controlVertices[k]);
            k = Wrap(k + 1, n);
        }
    }
}
