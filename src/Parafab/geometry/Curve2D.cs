/*
 * Turns an outline into the samples needed to place or sweep sections along it. The constructor
 * fills controlPoints from the path, DerivePointPositions reduces them to positions and turning
 * angles, and DeriveCurvePoints walks those positions to build samples, runs, line pairs and
 * distances, ending with setSharpUs. After a change to the control points, isClosed or
 * geomBreakingAngle, both derive methods must be called again in that order. Two numberings exist
 * side by side: uDistances and edgeAngles follow the walk over positions, while lines and
 * smoothSegments hold indices into derivedCurvePoints, where sharp corners appear twice.
 * GetPathFromCurve is separate and samples Bézier control points into an integer path.
 */
using Engine;

namespace PF.Geometry;

/// <summary>
/// An editable 2D curve in the ground plane: control points from an integer outline, and derived
/// samples with corner angles, running U distances and per-sample placements. Sharp corners are
/// doubled so that each smooth run has samples of its own at its ends.
/// </summary>
public class Curve2D
{
    /// <summary>Tries of t per Bézier segment; the next one ends the segment.</summary>
    private const int SamplesPerSegmentGovernor = 51;

    public List<CurveControlPoint2D> controlPoints = new();
    /// <summary>
    /// In degrees. Read while deriving, so a new value has no effect on samples already made.
    /// </summary>
    public float geomBreakingAngle = 60f;
    public bool isClosed;
    public List<IntPoint> path = new();
    public List<Vector2> derivedPointPositions = new();
    /// <summary>
    /// One entry per position visited, starting with 0, and not one per sample. A closed curve has
    /// one more entry than positions, the last being its perimeter.
    /// </summary>
    public List<float> uDistances = new();
    public List<CurvePoint2> derivedCurvePoints = new();
    /// <summary>
    /// Sample indices in pairs, each pair one edge. Smooth neighbours share an index (0,1,1,2),
    /// while a sharp corner starts the next pair on its twin (0,1,2,3).
    /// </summary>
    public List<int> lines = new();
    /// <summary>
    /// Each run lists the samples from one sharp corner, or the curve's start, to the next.
    /// </summary>
    public List<List<int>> smoothSegments = new();
    /// <summary>
    /// Running total during the walk, and the curve's whole length once it ends.
    /// </summary>
    public float uDistance;
    public float uDistanceSinceLastSharpCorner;
    /// <summary>
    /// One per position, in the same rotated order; empty when there are fewer than 3 positions.
    /// </summary>
    public List<float> angles = new();
    /// <summary>
    /// Direction of the edge that arrives at each visit. Visit 0 adds none, so entry k - 1 belongs
    /// to the edge ending at uDistances[k].
    /// </summary>
    public List<float> edgeAngles = new();
    public bool endsPerpenducular;

    public Curve2D() { }

    public Curve2D(List<IntPoint> _path, bool _isClosed, float _geomBreakAng, bool _endsPerpenducular)
    {
        geomBreakingAngle = _geomBreakAng;
        isClosed = _isClosed;
        endsPerpenducular = _endsPerpenducular;
        // A path of two points or fewer is kept as the caller's own list, not a copy.
        path = _path.Count > 2 ? Clipper.CleanPolygon(_path, 1.415) : _path;
        foreach (var ip in path) controlPoints.Add(new CurveControlPoint2D(Utilities.IntPt2Vec2(ip)));
        DerivePointPositions();
        DeriveCurvePoints();
    }

    /// <summary>
    /// Strict test: a turn of exactly geomBreakingAngle still counts as smooth.
    /// </summary>
    public bool isSharp(float angle) => MathF.Abs(angle) > geomBreakingAngle;

    public static bool isSamePoint(Vector2 a, Vector2 b, float toler) => (a - b).sqrMagnitude < toler * toler;

    public Vector2 prevPositionPoint(int i)
    {
        int n = derivedPointPositions.Count;
        if (n == 0) return Vector2.zero;
        // Index n is the return to the start of a closed curve, and its predecessor is the last
        // position. Index 0 wraps to the last position as well, on open curves too, which is why
        // their ends are corrected afterwards.
        return i <= 0 || i > n ? derivedPointPositions[n - 1] : derivedPointPositions[i - 1];
    }

    public Vector2 thisPositionPoint(int i)
    {
        int n = derivedPointPositions.Count;
        if (n == 0) return Vector2.zero;
        // Index n gives the first position, which lets the walk close a closed curve without a
        // special case.
        return i < 0 || i >= n ? derivedPointPositions[0] : derivedPointPositions[i];
    }

    public Vector2 nextPositionPoint(int i)
    {
        int n = derivedPointPositions.Count;
        if (n == 0) return Vector2.zero;
        return derivedPointPositions[Spline.Wrap(i + 1, n)];
    }

    /// <summary>The plain points' positions, their turning angles, and (closed curves only) a start at the first corner.</summary>
    public void DerivePointPositions()
    {
        derivedPointPositions = controlPoints.Where(c => c.isPoint()).Select(c => c.position).ToList();
        int n = derivedPointPositions.Count;
        // Drops an end point that repeats the start, within 0.0005 units (squared: 2.5e-7);
        // otherwise the closing edge would have almost no length and no usable direction.
        if (n > 1 && (derivedPointPositions[^1] - derivedPointPositions[0]).sqrMagnitude < 2.5e-7f)
        {
            derivedPointPositions.RemoveAt(n - 1);
            n--;
        }
        angles = new List<float>();
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            var t = derivedPointPositions[i];
            angles.Add(Spline.Angle(nextPositionPoint(i) - t, t - prevPositionPoint(i)));
        }
        if (!isClosed)
        {
            // An end of an open curve has no turn of its own; the value just computed used the
            // opposite end as a neighbour, so the inner neighbour's angle replaces it.
            angles[0] = angles[1];
            angles[n - 1] = angles[n - 2];
        }
        // Rotating an open curve would move its ends, so only a closed one starts at its first corner.
        if (isClosed)
        {
            // Starting at a corner matters because the walk in DeriveCurvePoints cuts its runs at
            // the start, which would otherwise split a smooth run. A result of 0 needs no shift
            // and -1 means no corner. Only the derived lists turn; path and controlPoints keep
            // their order.
            int first = angles.FindIndex(a => MathF.Abs(a) > geomBreakingAngle);
            if (first > 0)
            {
                derivedPointPositions = ShiftList.ShiftLeft(derivedPointPositions, first);
                angles = ShiftList.ShiftLeft(angles, first);
            }
        }
    }

    public void DeriveCurvePoints()
    {
        int n = derivedPointPositions.Count;
        if (n == 0) return;
        derivedCurvePoints = new List<CurvePoint2>();
        smoothSegments = new List<List<int>>();
        lines = new List<int>();
        uDistances = new List<float>();
        edgeAngles = new List<float>();
        uDistance = 0f;
        uDistanceSinceLastSharpCorner = 0f;

        var first = new CurvePoint2(ToXY(derivedPointPositions[0]), 0f);
        var run = new List<int> { 0 };
        lines.Add(0);
        // Visit 0 adds no distance in calculateCurvePoint, so the leading 0 is entered here.
        uDistances.Add(0f);
        calculateCurvePoint(first, 0);
        derivedCurvePoints.Add(first);

        int visits = isClosed ? n : n - 1;
        for (int v = 1; v <= visits; v++)
        {
            var cp = new CurvePoint2(ToXY(thisPositionPoint(v)));
            calculateCurvePoint(cp, v);
            derivedCurvePoints.Add(cp);
            int c = derivedCurvePoints.Count - 1;
            lines.Add(c);
            run.Add(c);
            // The last sample ends its run whether sharp or not and gets no twin, as no edge
            // leaves it.
            if (v == visits)
            {
                smoothSegments.Add(run);
                break;
            }
            if (isSharp(cp.angle))
            {
                smoothSegments.Add(run);
                // The twin is cloned, not calculated, because a second calculateCurvePoint call
                // would add the same edge to the distances again. The first sample keeps the
                // finished run's length, which setSharpUs needs, while the twin starts the next
                // run at 0.
                var twin = cp.clone();
                twin.uDistanceSinceLastSharpCorner = 0f;
                uDistanceSinceLastSharpCorner = 0f;
                derivedCurvePoints.Add(twin);
                c = derivedCurvePoints.Count - 1;
                run = new List<int> { c };
            }
            lines.Add(c);
        }
        // An open curve with a single position never enters the loop, so its one-sample run is
        // stored here.
        if (visits == 0) smoothSegments.Add(run);

        // Must follow the loop, which oriented the ends by wrapped neighbours. At least two
        // samples are needed, since each end is corrected from the sample beside it.
        if (!isClosed && derivedCurvePoints.Count >= 2) OrientOpenEnds();
        setSharpUs();
    }

    private static Vector3 ToXY(Vector2 v) => new(v.x, v.y, 0f);

    private void OrientOpenEnds()
    {
        var pts = derivedCurvePoints;
        CurvePoint2 a = pts[0], a1 = pts[1], b = pts[^1], b1 = pts[^2];
        if (!endsPerpenducular)
        {
            // Steps from the neighbour's bisector by its turning angle, towards the side the end's
            // old value lay on. With a neighbour at 45 turning by 20, an old value of 10 becomes
            // 25 and one of 60 becomes 65.
            a.bisectorAngle = a.bisectorAngle <= a1.bisectorAngle ? a1.bisectorAngle - a1.angle : a1.bisectorAngle + a1.angle;
            b.bisectorAngle = b.bisectorAngle <= b1.bisectorAngle ? b1.bisectorAngle + b1.angle : b1.bisectorAngle - b1.angle;
            a.scaleX = a1.scaleX;
            b.scaleX = b1.scaleX;
        }
        else
        {
            a.bisectorAngle = EndNormalAngle((Vector2)a1.position - (Vector2)a.position);
            b.bisectorAngle = EndNormalAngle((Vector2)b.position - (Vector2)b1.position);
            a.scaleX = 1f;
            b.scaleX = 1f;
        }
        // The matrices still hold the old angle and are rebuilt. They take unit scale, so the
        // scaleX set above lives only in the field.
        foreach (var e in new[] { a, b })
            e.matrix = Matrix4x4.TRS(new Vector3(e.position.x, 0f, e.position.y), Quaternion.Euler(0f, e.bisectorAngle, 0f), Vector3.one);
    }

    /// <summary>
    /// Uses the edge's right-hand normal (d.y, -d.x), measured in the same negated sense as
    /// bisectorAngle. An edge along +y has the normal (1,0) and gives 0.
    /// </summary>
    private static float EndNormalAngle(Vector2 d) => Vector2.SignedAngle(new Vector2(d.y, -d.x), Vector2.right);

    /// <summary>Fills a sample from its neighbours: distances, turning angle, bisector and placement.</summary>
    public void calculateCurvePoint(CurvePoint2 cp, int i)
    {
        var P = prevPositionPoint(i);
        var T = thisPositionPoint(i);
        var N = nextPositionPoint(i);
        var ein = T - P;
        var eout = N - T;
        // These lines add to lists and running totals, so the method has to be called once per
        // index, in rising order, within one derivation.
        if (i > 0)
        {
            float len = ein.magnitude;
            edgeAngles.Add(Vector2.SignedAngle(Vector2.right, ein));
            uDistance += len;
            uDistances.Add(uDistance);
            cp.uDistance = uDistance;
            cp.u = uDistance;
            uDistanceSinceLastSharpCorner += len;
            cp.uDistanceSinceLastSharpCorner = uDistanceSinceLastSharpCorner;
        }
        cp.angle = Spline.Angle(eout, ein);
        cp.isSharp = isSharp(cp.angle);
        var nIn = Spline.UnitNormal(ein);
        cp.bisector = nIn + Spline.UnitNormal(eout);
        // Negated because the angle is measured in the xy plane but applied as a turn about Y,
        // with the curve's y laid along z. A bisector of (1,1) gives -45.
        cp.bisectorAngle = -MathF.Atan2(cp.bisector.y, cp.bisector.x) * Mathf.Rad2Deg;
        // The section must widen at a bend to keep its width along both edges. For unit normals
        // (1,0) and (0,1) the bisector is (1,1) and d is 1, so the scale is 1.414; on a straight
        // stretch it is 2 / 2 = 1.
        float d = Vector2.Dot(nIn, cp.bisector);
        // A hairpin or a zero-length edge has no mitre: keep the section unstretched.
        cp.scaleX = d > 1e-3f ? cp.bisector.magnitude / d : 1f;
        cp.matrix = Matrix4x4.TRS(new Vector3(T.x, 0f, T.y), Quaternion.Euler(0f, cp.bisectorAngle, 0f), new Vector3(cp.scaleX, 1f, 1f));
    }

    public void setSharpUs()
    {
        foreach (var run in smoothSegments)
        {
            if (run.Count == 0) continue;
            derivedCurvePoints[run[0]].uSharps = 0f;
            var last = derivedCurvePoints[run[^1]];
            if (run.Count > 2)
            {
                // Inner samples get their share of the run's length: distances 0, 3, 7 and 10
                // become 0, 0.3, 0.7 and 1. A run without length gives 0 instead of dividing by
                // zero.
                float total = last.uDistanceSinceLastSharpCorner;
                for (int k = 1; k < run.Count - 1; k++)
                {
                    var p = derivedCurvePoints[run[k]];
                    p.uSharps = total > 0f ? p.uDistanceSinceLastSharpCorner / total : 0f;
                }
            }
            // A run shorter than 0.02 ends at 0.01 rather than 1, so it does not spread the full
            // range over almost no length.
            if (run.Count > 1) last.uSharps = last.uDistanceSinceLastSharpCorner >= 0.02f ? 1f : 0.01f;
        }
    }

    /// <summary>
    /// The placement at running distance u, heading along the edge it lies on. An open curve
    /// clamps u at its end; a closed one gives the identity past its perimeter.
    /// </summary>
    public Matrix4x4 getTransformationMatrixForLengthOnCurve(float u)
    {
        if (derivedCurvePoints.Count < 2) return Matrix4x4.identity;
        int n = derivedPointPositions.Count;
        // Searches positions rather than samples, so twins play no part. The closing edge counts
        // only for a closed curve.
        int lastK = Math.Min(isClosed ? n : n - 1, uDistances.Count - 1);
        for (int k = 1; k <= lastK; k++)
        {
            bool clampHere = !isClosed && k == lastK;
            // The comparison is strict, so a u exactly on a corner takes the edge that leaves it.
            // On a closed square of side 10, u = 25 stops at k = 3 with t = 0.5, halfway from
            // position 2 to 3.
            if (u < uDistances[k] || clampHere)
            {
                float span = uDistances[k] - uDistances[k - 1];
                // Coinciding positions give a span of 0, which must not be divided by. The clamp
                // also holds a negative u at the start.
                float t = span > 0f ? Mathf.Clamp01((u - uDistances[k - 1]) / span) : 0f;
                var p = Vector2.Lerp(thisPositionPoint(k - 1), thisPositionPoint(k), t);
                float heading = k - 1 < edgeAngles.Count ? -edgeAngles[k - 1] : 0f;
                return Matrix4x4.TRS(new Vector3(p.x, 0f, p.y), Quaternion.Euler(0f, heading, 0f), Vector3.one);
            }
        }
        return Matrix4x4.identity;
    }

    /// <summary>Cubic Bézier from a to b through a's outgoing and b's incoming handle.</summary>
    public static Vector2 bezierValue(CurveControlPoint2D a, CurveControlPoint2D b, float t) =>
        bezierValue(a.position, a.position + a.localHandleB, b.position + b.localHandleA, b.position, t);

    public static Vector2 bezierValue(Vector2 pt0, Vector2 pt1, Vector2 pt2, Vector2 pt3, float t)
    {
        float o = 1f - t;
        // The weights sum to 1, so t = 0 gives pt0, t = 1 gives pt3, and t = 0.5 weighs the points
        // 0.125, 0.375, 0.375 and 0.125.
        return o * o * o * pt0 + 3f * o * o * t * pt1 + 3f * o * t * t * pt2 + t * t * t * pt3;
    }

    /// <summary>
    /// Samples control points into an integer path: plain neighbours give their points, any other
    /// segment segs + 1 Bézier samples (its start only on the first segment), at most 51 tries of t per segment.
    /// </summary>
    public static List<IntPoint> GetPathFromCurve(List<CurveControlPoint2D>? curve, ShapeState shapeState, float segs)
    {
        var result = new List<IntPoint>();
        if (curve == null || curve.Count == 0) return result;
        // Fractions are dropped and the count is at least 1: 4.7 gives 4, while 0, negative,
        // infinite and NaN values give 1.
        int n = Math.Max(1, float.IsFinite(segs) ? (int)MathF.Floor(segs) : 1);
        int count = curve.Count;
        // Any state but Open adds the segment back to the first point. A closed triangle of plain
        // points therefore gives 4 points, the last repeating the first, and an open curve with
        // one point gives none.
        int last = shapeState == ShapeState.Open ? count - 1 : count;
        for (int i = 0; i < last; i++)
        {
            var a = curve[i];
            var b = curve[(i + 1) % count];
            if (a.isPoint() && b.isPoint())
            {
                if (i == 0) result.Add(Utilities.Vec2_2_IntPt(a.position));
                result.Add(Utilities.Vec2_2_IntPt(b.position));
                continue;
            }
            // Every value of t is a try, t = 0 included even where it adds nothing: when the
            // governor stops them, a later segment gives one sample fewer than the first.
            for (int j = 0; j <= n; j++)
            {
                if (j + 1 > SamplesPerSegmentGovernor)
                {
                    Log.Info("governor hit)");
                    break;
                }
                // The previous segment has already added this shared point.
                if (j == 0 && i != 0) continue;
                result.Add(Utilities.Vec2_2_IntPt(bezierValue(a, b, (float)j / n)));
            }
        }
        return result;
    }

    public void printSelf()
    {
        Log.Info("Curve2D: " + controlPoints.Count + " control points, " + derivedPointPositions.Count + " positions, "
            + derivedCurvePoints.Count + " samples");
        for (int i = 0; i < derivedCurvePoints.Count; i++)
        {
            var p = derivedCurvePoints[i];
            Log.Info("  [" + i + "] " + p.position + " angle=" + p.angle + " u=" + p.uDistance + " uSharps=" + p.uSharps);
        }
        Log.Info("smoothSegments: " + string.Join(" | ", smoothSegments.Select(s => string.Join(",", s))));
        // Read the printed indices two at a time, each pair being one edge.
        Log.Info("lines (in pairs): " + string.Join(",", lines));
    }
}
