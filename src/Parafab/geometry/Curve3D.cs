/*
 * Keeps an editable list of control points and turns it into a sampled path. The point and
 * selection methods change only the control points and the selected indices, so derivedPathPoints
 * keeps its earlier samples until DerivePoints runs again. That call starts a new list, lets
 * DerivePiping fill it with framed samples, and calculateLengths then writes running length and
 * turn angle into them. Selection is by list position, not by point object.
 */
using Engine;

namespace PF.Geometry;

/// <summary>
/// The 3D curve that every parametric object carries: control points, a selection, and a derived
/// "pipe" path whose inner corners are rounded by quadratic Bézier arcs.
/// </summary>
public class Curve3D
{
    public List<CurveControlPoint3D> controlPoints = new();
    public List<CurvePoint3>? derivedPathPoints;
    public List<int> lines = new();
    public List<int> selectedControlPointIndices = new();
    public int segs = 25;

    public Curve3D() { }

    public Curve3D(Vector3 a, Vector3 b)
    {
        controlPoints.Add(new CurveControlPoint3D(a));
        controlPoints.Add(new CurveControlPoint3D(b));
    }

    /// <summary>Appends a point continuing the curve: at the origin, 3 units off the first, or one more last step.</summary>
    public CurveControlPoint3D addControlPoint()
    {
        int n = controlPoints.Count;
        // With last points at x = 2 and x = 5 the step is 3, so the new point lands at x = 8; if
        // the last two coincide, so does the new one.
        Vector3 pos = n == 0 ? Vector3.zero
            : n == 1 ? controlPoints[0].position + new Vector3(3f, 3f, 3f)
            : controlPoints[n - 1].position + (controlPoints[n - 1].position - controlPoints[n - 2].position);
        return addControlPoint(pos);
    }

    public CurveControlPoint3D addControlPoint(Vector3 v)
    {
        var cp = new CurveControlPoint3D(v);
        controlPoints.Add(cp);
        return cp;
    }

    public void SelectPoint(int index)
    {
        // Keeps indices unique and in the order picked, because SelectToPoint takes the last entry
        // as its anchor. The index is not checked against the point count here.
        if (!selectedControlPointIndices.Contains(index)) selectedControlPointIndices.Add(index);
    }

    /// <summary>Selects every point from the last selected one (or the first point) up to index.</summary>
    public void SelectToPoint(int index)
    {
        int from = selectedControlPointIndices.Count > 0 ? selectedControlPointIndices[^1] : 0;
        int step = index >= from ? 1 : -1;
        // Stopping one step past index includes both ends in either direction: from 5 to 2 visits
        // 5, 4, 3, 2 and ends at 1.
        for (int i = from; i != index + step; i += step) SelectPoint(i);
    }

    public bool IsSelected(int index) => selectedControlPointIndices.Contains(index);

    public void DeselectPoint(int index) => selectedControlPointIndices.Remove(index);

    public void DeselectAllPoints() => selectedControlPointIndices.Clear();

    public void MoveSelectedControlPoints(Vector3 v)
    {
        foreach (int i in selectedControlPointIndices)
            if (i >= 0 && i < controlPoints.Count) controlPoints[i].position += v;
    }

    public CurveControlPoint3D? prevControlPoint(int index) => At(index - 1);
    public CurveControlPoint3D? thisControlPoint(int index) => At(index);
    public CurveControlPoint3D? nextControlPoint(int index) => At(index + 1);

    /// <summary>
    /// The index passes through Spline.Wrap before the lookup, so null comes back only when there
    /// are no control points.
    /// </summary>
    private CurveControlPoint3D? At(int i) => controlPoints.Count == 0 ? null : controlPoints[Spline.Wrap(i, controlPoints.Count)];

    public void DerivePoints()
    {
        derivedPathPoints = new List<CurvePoint3>();
        DerivePiping(12, 3f);
    }

    /// <summary>The control polyline with each inner corner replaced by a quadratic arc from rad before it to rad after it.</summary>
    public void DerivePiping(int segments, float rad)
    {
        // Appends to a list that already exists, so a caller wanting only the new path must
        // replace it first, as DerivePoints does.
        derivedPathPoints ??= new List<CurvePoint3>();
        int n = controlPoints.Count;
        if (n == 0) return;
        var up = Vector3.up;
        var P = controlPoints.Select(c => c.position).ToList();
        if (n == 1)
        {
            derivedPathPoints.Add(new CurvePoint3(P[0]));
            return;
        }
        derivedPathPoints.Add(new CurvePoint3(P[0], (P[1] - P[0]).normalized, up));
        for (int k = 1; k < n - 1; k++)
        {
            float inLen = Vector3.Distance(P[k - 1], P[k]);
            float outLen = Vector3.Distance(P[k], P[k + 1]);
            // Lerp weights are fractions of each segment: with rad 3 and both segments 12 long, A
            // sits at 0.75 of the incoming one and B at 0.25 of the outgoing one. A zero length
            // puts the arc end on the corner itself, avoiding a division by zero.
            var A = Vector3.Lerp(P[k - 1], P[k], inLen > 0f ? 1f - rad / inLen : 1f);
            var B = Vector3.Lerp(P[k], P[k + 1], outLen > 0f ? rad / outLen : 0f);
            // t stops short of 1, so B gets no sample; 12 segments end at t = 11/12. Four control
            // points thus give 2 + 2 × 12 = 26 samples.
            for (int s = 0; s < segments; s++)
            {
                float t = (float)s / segments;
                derivedPathPoints.Add(new CurvePoint3(PFBezier.GetPoint(A, P[k], B, t), PFBezier.GetTangent(A, P[k], B, t), up));
            }
        }
        derivedPathPoints.Add(new CurvePoint3(P[n - 1], (P[n - 1] - P[n - 2]).normalized, up));
        calculateLengths();
    }

    private void calculateLengths()
    {
        var pts = derivedPathPoints!;
        float run = 0f;
        for (int k = 1; k < pts.Count; k++)
        {
            run += Vector3.Distance(pts[k - 1].position, pts[k].position);
            pts[k].u = run;
            // The modulo gives the last sample the first one as its successor, keeping the index
            // in range. The angle lies between incoming and outgoing directions: 0 going straight
            // on, 180 turning back.
            var next = pts[(k + 1) % pts.Count].position;
            pts[k].angle = Vector3.Angle(pts[k].position - pts[k - 1].position, next - pts[k].position);
        }
        if (pts.Count > 0)
        {
            pts[0].u = 0f;
            pts[0].angle = 180f;
        }
    }
}
