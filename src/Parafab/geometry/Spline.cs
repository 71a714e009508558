/*
 * Holds a spline's vertices, options and derived data, with the ways to build, change and index
 * it. Constructors set the open or closed state and any options before they store the vertices,
 * because initializeCurveMetrics reads them when it runs at the end. Reverse and a change of
 * shapeState run the metrics again. After shift, or after direct writes to the public fields, the
 * derived data stays old until the caller runs them.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace PF.Geometry;

/// <summary>
/// An analysed 2D polyline in the ground plane (a vertex (x, y) stands for (x, 0, y)). The curve
/// metrics derive, in one pass, everything that sweeps and repeaters read per vertex and per edge.
/// <see cref="isClosed"/> and <see cref="shapeState"/> are one flag seen two ways, so that the
/// derived arrays and every consumer always agree on whether the ring closes.
/// </summary>
public partial class Spline
{
    /// <summary>
    /// The input to the metrics. It can be the caller's own list, and the metrics may remove its
    /// last point.
    /// </summary>
    public List<Vector2> controlVertices = new();
    public List<Vector2> controlColors = new();
    public List<Vector2> derivedVertices = new();
    /// <summary>
    /// The turn at each vertex in degrees: 0 on a straight line, 90 at a square corner.
    /// </summary>
    public List<float> breakingAngles = new();
    /// <summary>
    /// Entry k is the edge from vertex k to k + 1, and the last entry is the closing edge, also
    /// when the spline is open.
    /// </summary>
    public List<float> edgeLengths = new();
    public List<float> edgeRotations = new();
    public List<Vector3> edgeNormals = new();
    public List<Vector3> nodeNormals = new();
    public List<float> nodeRotations = new();
    public List<Matrix4x4> nodeTransforms = new();
    public Matrix4x4 begTransform = Matrix4x4.identity;
    public Matrix4x4 capATransform = Matrix4x4.identity;
    public Matrix4x4 endTransform = Matrix4x4.identity;
    public Matrix4x4 capBTransform = Matrix4x4.identity;
    /// <summary>
    /// The repeater lists stay null until setRepeaterTransforms runs.
    /// </summary>
    public List<Vector2>? repeaterNodePositions;
    public List<Vector2>? repeaterCellPositions;
    public List<float>? repeaterNodeRotations;
    public List<float>? repeaterCellRotations;
    public List<Matrix4x4>? repeaterNodeTransforms;
    public List<Matrix4x4>? repeaterCellTransforms;
    public float perpAngleFirst;
    public float perpAngleLast;
    /// <summary>
    /// Half the turn at each vertex, signed. On an open spline the end entries are replaced by 0 or
    /// a borrowed bevel; bevelAnglesActual keeps the measured ones.
    /// </summary>
    public List<float> bevelAngles = new();
    public float[] bevelAnglesActual = Array.Empty<float>();
    public float bevelAngle0;
    /// <summary>
    /// Entry k is the edge arriving at vertex k, one place later than in edgeLengths; entry 0 is
    /// the closing edge.
    /// </summary>
    public List<float> segment_lengths = new();
    /// <summary>
    /// Has one entry more than there are vertices: it starts at 0 and ends with the full perimeter.
    /// </summary>
    public List<float> running_distances = new();
    /// <summary>
    /// Leaves out the closing edge when open. setRepeaterTransforms and matrixAtLength take 0 to
    /// mean that the metrics have not run.
    /// </summary>
    public float length;
    public List<float> normalizedUvalues = new();
    public float breakTolerance = 0.1f;
    /// <summary>
    /// Turns at or above this are sharp and get a doubled vertex in derivedVertices;
    /// breakAngleNormals is the upper limit for isBlend. At equal values a turn can satisfy both.
    /// </summary>
    public float breakAngleGeom = 60f;
    public float breakAngleNormals = 60f;
    public float breakAngleCorners = 60f;
    public bool isBeveledA;
    public bool isBeveledB;
    public int sharpVertsInside_Count;
    public int allocatedVerticesCount;
    /// <summary>
    /// Writing this field directly skips the metrics, which is what the constructors need before
    /// the vertices are in place.
    /// </summary>
    private ShapeState m_shapeState = ShapeState.Closed;
    public float samePointTolerence = 0.001f;
    public List<SubsplineIndices> subsplines = new();
    public int[] groupedIndicies = Array.Empty<int>();
    public int countOfGroupedNodes;
    public float breakAngleGrouping = 22.5f;
    public float min_segmentLength = 2f;
    public float max_segmentLength = 12f;
    public List<int> breakIndices = new();
    public List<List<int>> groupedCornerNodes = new();
    public List<Spline>? insetSplines;
    public List<Spline>? insetSpanSplines;
    public bool allSharp;
    /// <summary>
    /// Stretches node sections at corners so that a swept section keeps its width along the edges.
    /// </summary>
    public bool trueSideSection = true;
    public bool autoBevelOpenEnds = true;

    /// <summary>
    /// Whether the last vertex joins the first. Changing it through <see cref="shapeState"/>
    /// recomputes the metrics, so that derived data never disagrees with the flag.
    /// </summary>
    public bool isClosed
    {
        get => m_shapeState == ShapeState.Closed;
        set => shapeState = value ? ShapeState.Closed : ShapeState.Open;
    }

    public ShapeState shapeState
    {
        get => m_shapeState;
        set
        {
            // Setting the same state again costs nothing and leaves the derived data alone.
            if (m_shapeState == value) return;
            m_shapeState = value;
            if (controlVertices.Count > 0) initializeCurveMetrics(false);
        }
    }

    private bool Closed => m_shapeState == ShapeState.Closed;

    public Spline() { }

    /// <summary>An open spline of the path.</summary>
    public Spline(List<IntPoint> path)
    {
        m_shapeState = ShapeState.Open;
        init(path);
    }

    public Spline(List<IntPoint> path, bool _isClosed)
    {
        m_shapeState = _isClosed ? ShapeState.Closed : ShapeState.Open;
        init(path);
    }

    public Spline(List<IntPoint> path, bool _isClosed, float breakP, float breakN, bool _trueSideSection, bool _autoBevelOpenEnds)
    {
        m_shapeState = _isClosed ? ShapeState.Closed : ShapeState.Open;
        breakAngleGeom = breakP;
        breakAngleNormals = breakN;
        trueSideSection = _trueSideSection;
        autoBevelOpenEnds = _autoBevelOpenEnds;
        init(path);
    }

    /// <summary>Keeps the given list as the control vertices (no copy).</summary>
    public Spline(List<Vector2> verts, bool _isClosed)
    {
        m_shapeState = _isClosed ? ShapeState.Closed : ShapeState.Open;
        controlVertices = verts;
        initializeCurveMetrics(false);
    }

    public Spline(List<Vector2> verts, bool _isClosed, float breakP, float breakN, bool _trueSideSection)
    {
        m_shapeState = _isClosed ? ShapeState.Closed : ShapeState.Open;
        breakAngleGeom = breakP;
        breakAngleNormals = breakN;
        trueSideSection = _trueSideSection;
        controlVertices = verts;
        initializeCurveMetrics(false);
    }

    /// <summary>Drops a repeated closing point from the caller's path, converts the points and runs the metrics.</summary>
    public void init(List<IntPoint>? path)
    {
        controlVertices = new List<Vector2>();
        // A null or empty path leaves the spline without vertices, and the metrics are not run.
        if (path == null || path.Count == 0) return;
        // This shortens the caller's list and matches only exactly equal points; the metrics later
        // catch closing points that are merely near.
        if (path.Count > 1 && path[^1] == path[0]) path.RemoveAt(path.Count - 1);
        foreach (var ip in path) controlVertices.Add(Utilities.IntPt2Vec2(ip));
        initializeCurveMetrics(false);
    }

    public void setIsClosed(bool b) => isClosed = b;

    /// <summary>
    /// Reverses in place, including a list shared with the caller, and returns this same spline
    /// rather than a copy.
    /// </summary>
    public Spline Reverse()
    {
        controlVertices.Reverse();
        initializeCurveMetrics(false);
        return this;
    }

    /// <summary>
    /// Index 0, a negative index or one above the count gives the last vertex, as if the spline
    /// were a ring, even when it is open.
    /// </summary>
    public Vector2 previousPoint(int i)
    {
        int n = controlVertices.Count;
        if (n == 0) return Vector2.zero;
        return i <= 0 || i > n ? controlVertices[n - 1] : controlVertices[i - 1];
    }

    public Vector2 thisPoint(int i)
    {
        int n = controlVertices.Count;
        if (n == 0) return Vector2.zero;
        return i < 0 || i >= n ? controlVertices[0] : controlVertices[i];
    }

    public Vector2 nextPoint(int i)
    {
        int n = controlVertices.Count;
        if (n == 0) return Vector2.zero;
        return controlVertices[Wrap(i + 1, n)];
    }

    /// <summary>
    /// These four wrap a single step only: the step before 0 is the last index and the step after
    /// the last is 0. On an empty list the previous index is -1.
    /// </summary>
    public int prevControlIndex(int i) => i <= 0 ? controlVertices.Count - 1 : i - 1;
    public int nextControlIndex(int i) => i + 1 >= controlVertices.Count ? 0 : i + 1;
    public int prevSubsplineIndex(int i) => i <= 0 ? subsplines.Count - 1 : i - 1;
    public int nextSubsplineIndex(int i) => i + 1 >= subsplines.Count ? 0 : i + 1;

    /// <summary>
    /// The % operator keeps the sign of i, so n is added before the second %: for i = -1 and n = 5,
    /// -1 becomes 4.
    /// </summary>
    internal static int Wrap(int i, int n) => n == 0 ? 0 : ((i % n) + n) % n;

    public bool areSamePoints(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < samePointTolerence;

    /// <summary>Moves every vertex except the 999999 and 888888 markers; the metrics are not recomputed.</summary>
    public void shift(float x, float y)
    {
        for (int i = 0; i < controlVertices.Count; i++)
        {
            var v = controlVertices[i];
            // Markers are recognised by x alone, and moving one would change the value it is
            // recognised by.
            if (v.x == PFSpline.SubsplineMarker || v.x == PFSpline.HoleMarker) continue;
            controlVertices[i] = new Vector2(v.x + x, v.y + y);
        }
    }

    /// <summary>A spline whose vertices are this one's moved sideways by offset along each node frame.</summary>
    public Spline getpOffsetVersion(float offset)
    {
        var verts = new List<Vector2>();
        int n = controlVertices.Count;
        for (int k = 0; k < n && k < nodeTransforms.Count; k++)
        {
            var m = nodeTransforms[k];
            // The ends of an open spline use the end frames, which include a borrowed bevel,
            // instead of the node frames.
            if (!Closed && k == 0) m = begTransform;
            else if (!Closed && k == n - 1) m = endTransform;
            // Node frames carry the mitre stretch, so at a square corner an offset of 1 moves the
            // vertex 1.414 and both edges by 1.
            var p = m.MultiplyPoint3x4(new Vector3(offset, 0f, 0f));
            verts.Add(new Vector2(p.x, p.z));
        }
        // The result is closed whatever this spline's state, and it has the default break angles.
        return new Spline(verts, true);
    }

    /// <summary>
    /// Each corner turns by 360 / segs, so 6 segments turn 60 degrees and are sharp at breakP 60.
    /// The first point is not repeated.
    /// </summary>
    public static Spline Circle(float radius, int segs, float breakP, float breakN)
    {
        var verts = new List<Vector2>();
        for (int k = 0; k < segs; k++)
        {
            float a = 360f * k / segs * Mathf.Deg2Rad;
            verts.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        return new Spline(verts, true, breakP, breakN, true);
    }

    public static Spline Arc(float radius, float begAngle, float endAngle, int segs, float breakP, float breakN)
    {
        var verts = new List<Vector2>();
        float step = segs == 0 ? 0f : (endAngle - begAngle) / segs;
        // Gives segs + 1 points: 0 to 90 in 3 segments yields 0, 30, 60 and 90 degrees. Zero
        // segments give the single point at begAngle.
        for (int k = 0; k <= segs; k++)
        {
            float a = (begAngle + k * step) * Mathf.Deg2Rad;
            verts.Add(new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
        // The arc is passed as open unless one step spans a full turn, but if its ends meet, the
        // metrics drop the last point and close it.
        return new Spline(verts, MathF.Abs(step) >= 360f, breakP, breakN, true);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: one vertex (1, 2)
    /// prints as Spline (1) [ (1.0000, 2.0000) ].
    /// </summary>
    public string toString()
    {
        var sb = new StringBuilder("Spline (").Append(controlVertices.Count.ToString(CultureInfo.InvariantCulture)).Append(") [ ");
        for (int i = 0; i < controlVertices.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4})", controlVertices[i].x, controlVertices[i].y));
        }
        return sb.Append(" ]").ToString();
    }

    public override string ToString() => toString();
}
