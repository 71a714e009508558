/*
 * Derives the per-vertex and per-edge data of a spline from controlVertices, and tells whether a
 * vertex counts as sharp, blended or a seam. initializeCurveMetrics makes one pass that treats the
 * vertices as a ring, then corrects the two ends if the spline is open. The static helpers do the
 * angle arithmetic, and the query methods compare the stored breakingAngles with the thresholds.
 * Those queries read stored data, so the metrics must run again after controlVertices changes.
 */
using Engine;

namespace PF.Geometry;

public partial class Spline
{
    /// <summary>Heading of a direction in degrees: minus its angle from +X, in [0, 360). 0 for a null vector.</summary>
    internal static float Heading(float x, float y)
    {
        // Direction (0, 1) gives -90 here and 270 after the wrap.
        float a = -MathF.Atan2(y, x) * Mathf.Rad2Deg;
        if (a < 0f) a += 360f;
        // A tiny negative angle plus 360 can round to exactly 360f, which has to fold back to 0 to
        // stay in range.
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Right-hand unit normal (dy, -dx); zero for a zero-length edge.</summary>
    internal static Vector2 UnitNormal(Vector2 e) => new Vector2(e.y, -e.x).normalized;

    /// <summary>Unsigned angle in degrees; 0 when either vector has no length.</summary>
    internal static float Angle(Vector2 a, Vector2 b)
    {
        double root = Math.Sqrt((double)a.sqrMagnitude * b.sqrMagnitude);
        if (root < 1e-15) return 0f;
        // Rounding can push the cosine just past 1 or -1, where Acos would return NaN.
        double c = Math.Clamp((a.x * (double)b.x + a.y * (double)b.y) / root, -1.0, 1.0);
        return (float)(Math.Acos(c) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Brings an angle into (-180, 180]: 270 becomes -90, and -180 becomes 180.
    /// </summary>
    internal static float WrapSigned(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }

    private static Vector3 Ground(Vector2 v) => new(v.x, 0f, v.y);

    /// <summary>Recomputes every derived list from the control vertices.</summary>
    public void initializeCurveMetrics(bool allowClosingPoint)
    {
        allSharp = true;
        // With no vertices, the lists from an earlier call stay as they were.
        if (controlVertices.Count == 0) return;

        derivedVertices = new List<Vector2>();
        edgeLengths = new List<float>();
        edgeRotations = new List<float>();
        edgeNormals = new List<Vector3>();
        nodeNormals = new List<Vector3>();
        nodeRotations = new List<float>();
        nodeTransforms = new List<Matrix4x4>();
        bevelAngles = new List<float>();
        breakingAngles = new List<float>();
        segment_lengths = new List<float>();
        running_distances = new List<float> { 0f };
        normalizedUvalues = new List<float>();

        var cv = controlVertices;
        // A last point that repeats the first would make a zero-length closing edge, so it is
        // dropped and the spline becomes closed, even if it was open. The removal acts on
        // controlVertices itself, which may be a list the caller passed to a constructor.
        if (!allowClosingPoint && cv.Count > 1 && Vector2.Distance(cv[^1], cv[0]) < samePointTolerence)
        {
            cv.RemoveAt(cv.Count - 1);
            m_shapeState = ShapeState.Closed;
        }
        int n = cv.Count;
        bevelAnglesActual = new float[n];
        bool closed = Closed;

        allocatedVerticesCount = 1;
        derivedVertices.Add(cv[0]);
        var begPoint = Ground(cv[0]);
        var endPoint = Ground(cv[n - 1]);

        // Vertices are visited as 1, 2, ... n - 1, 0. The edge into vertex 1 is edge 0, so edge
        // lists fill in index order, while vertex lists end up with vertex 0 last.
        for (int visit = 1; visit <= n; visit++)
        {
            int v = visit == n ? 0 : visit;
            var P = cv[Wrap(v - 1, n)];
            var T = cv[v];
            var N = cv[Wrap(v + 1, n)];
            var ein = T - P;
            var eout = N - T;
            var nIn = UnitNormal(ein);
            var nOut = UnitNormal(eout);
            // edgeNormals gets n + 1 entries: edge 0 is added here and once more when vertex 0 is
            // visited.
            if (visit == 1) edgeNormals.Add(new Vector3(nIn.x, nIn.y, 0f));
            edgeNormals.Add(new Vector3(nOut.x, nOut.y, 0f));

            if (v != 0) derivedVertices.Add(T);
            float corner = Angle(eout, ein);
            breakingAngles.Add(corner);
            // A sharp corner is stored twice in derivedVertices; vertex 0 and the last vertex of
            // an open spline are not doubled here.
            if (SharpAngle(corner) && ((v >= 1 && v <= n - 2) || (v == n - 1 && closed))) derivedVertices.Add(T);

            float lin = ein.magnitude;
            edgeLengths.Add(lin);
            edgeRotations.Add(Heading(ein.x, ein.y));

            var nn = nIn + nOut;
            nodeNormals.Add(new Vector3(nn.x, nn.y, 0f));
            float nodeHeading = Heading(nn.x, nn.y);
            nodeRotations.Add(nodeHeading);

            // The bevel is half the turn, with a sign. For a square left turn, edges (1, 0) then
            // (0, 1), the normals sum to (1, -1), which is 135 degrees from the outgoing edge, so
            // the bevel is 45; a right turn gives -45.
            float bevel = Angle(nn, eout) - 90f;
            if (v == 0) bevelAngle0 = bevel;
            bevelAngles.Add(bevel);
            bevelAnglesActual[v] = bevel;

            float sx = 1f;
            if (trueSideSection)
            {
                // A hairpin has no mitre direction: keep the section unstretched rather than infinite.
                float d = Vector2.Dot(nIn, nn.normalized);
                // At a square corner d is cos 45 = 0.707, so the section is stretched by 1.414 and
                // keeps its width along both edges.
                sx = d > 1e-3f ? 1f / d : 1f;
            }
            nodeTransforms.Add(Matrix4x4.TRS(Ground(T), Quaternion.Euler(-90f, 0f, nodeHeading), new Vector3(sx, 1f, 1f)));

            if (v == 1) perpAngleFirst = MathF.Atan2(nIn.y, nIn.x) * Mathf.Rad2Deg;
            if (v == n - 1 && n > 1) perpAngleLast = MathF.Atan2(nIn.y, nIn.x) * Mathf.Rad2Deg;

            // segment_lengths[k] is the edge arriving at vertex k, so the closing edge belongs at
            // index 0.
            if (v == 0) segment_lengths.Insert(0, lin);
            else segment_lengths.Add(lin);
            running_distances.Add(running_distances[^1] + lin);
        }

        // Entries were appended in visiting order (vertex 0 last): bring vertex 0's to the front.
        MoveLastToFront(breakingAngles);
        MoveLastToFront(bevelAngles);
        MoveLastToFront(nodeNormals);
        MoveLastToFront(nodeRotations);
        MoveLastToFront(nodeTransforms);

        isBeveledA = false;
        isBeveledB = false;
        float a = -perpAngleFirst;
        if (!closed && edgeLengths.Count >= 2)
        {
            int v2 = Wrap(2, n);
            // If the bevels at vertices 1 and 2 are gentle and the first edge is at most 1.1 times
            // the second, the open start borrows vertex 2's bevel; otherwise its bevel is 0.
            // bevelAnglesActual keeps the measured values.
            if (autoBevelOpenEnds && MathF.Abs(bevelAngles[1]) < 20f && MathF.Abs(bevelAngles[v2]) < 20f
                && edgeLengths[0] <= 1.1f * edgeLengths[1])
            {
                isBeveledA = true;
                bevelAngles[0] = bevelAngles[v2];
                a = bevelAngles[v2] - perpAngleFirst;
            }
            else bevelAngles[0] = 0f;
        }
        a = WrapSigned(a);
        begTransform = Matrix4x4.TRS(begPoint, Quaternion.Euler(-90f, 0f, a), Vector3.one);
        capATransform = Matrix4x4.TRS(begPoint, Quaternion.Euler(0f, 0f, a), Vector3.one);

        float b = -perpAngleLast;
        if (!closed)
        {
            // The far end borrows from vertex n - 2 and subtracts the bevel, where the start adds
            // it.
            if (autoBevelOpenEnds && n >= 4 && MathF.Abs(bevelAngles[n - 2]) < 20f
                && edgeLengths[n - 2] < 1.1f * edgeLengths[n - 3])
            {
                isBeveledB = true;
                bevelAngles[n - 1] = bevelAngles[n - 2];
                b = -perpAngleLast - bevelAngles[n - 2];
            }
            else if (edgeLengths.Count >= 2) bevelAngles[n - 1] = 0f;
        }
        b = WrapSigned(b);
        endTransform = Matrix4x4.TRS(endPoint, Quaternion.Euler(-90f, 0f, b), Vector3.one);
        capBTransform = Matrix4x4.TRS(endPoint, Quaternion.Euler(0f, 0f, b), Vector3.one);

        if (closed) allocatedVerticesCount++;

        // The pass built both end nodes with the closing chord as a neighbour, so an open spline
        // replaces them with frames that follow its first and last real edges.
        if (!closed && n >= 2)
        {
            nodeRotations[0] = edgeRotations[0];
            nodeTransforms[0] = Matrix4x4.TRS(Ground(cv[0]), Quaternion.Euler(-90f, 90f, nodeRotations[0]), Vector3.one);
            // The end node follows the last real edge, not the closing chord back to vertex 0.
            nodeRotations[n - 1] = edgeRotations[n - 2] + 90f;
            nodeTransforms[n - 1] = Matrix4x4.TRS(Ground(cv[n - 1]), Quaternion.Euler(-90f, -90f, nodeRotations[n - 1]), Vector3.one);
        }
        else if (closed) derivedVertices.Add(cv[0]);

        // This total includes the closing edge even for an open spline. Open vertices (0, 0), (3,
        // 0), (3, 4) have edges 3, 4 and 5, so the u values are 0, 0.25 and 0.583, while length
        // comes to 7.
        float perimeter = running_distances[n];
        for (int k = 0; k < n; k++) normalizedUvalues.Add(perimeter > 0f ? running_distances[k] / perimeter : 0f);

        if (n < 2) length = 0f;
        else if (n == 2) length = segment_lengths[1];
        else
        {
            float sum = 0f;
            for (int k = closed ? 0 : 1; k < n; k++) sum += segment_lengths[k];
            length = sum;
        }
    }

    /// <summary>
    /// Turns the visiting order [1, 2, 0] into the index order [0, 1, 2].
    /// </summary>
    private static void MoveLastToFront<T>(List<T> list)
    {
        if (list.Count < 2) return;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        list.Insert(0, last);
    }

    /// <summary>
    /// Both sides are rounded to whole degrees, so a turn of 59.6 is sharp at a threshold of 60.
    /// </summary>
    private bool SharpAngle(float angle) => Mathf.Round(angle) >= Mathf.Round(breakAngleGeom);

    public bool isSharp(int i) => i >= 0 && i < breakingAngles.Count && SharpAngle(breakingAngles[i]);

    public bool isBlend(int i)
    {
        if (i < 0 || i >= breakingAngles.Count) return false;
        return Mathf.Round(breakingAngles[i]) <= Mathf.Round(breakAngleNormals);
    }

    /// <summary>
    /// Vertex 0 of a closed spline is a seam however flat it is, because the ring starts and ends
    /// there.
    /// </summary>
    public bool isSeam(int i)
    {
        if (i < 0 || i >= breakingAngles.Count) return false;
        return isSharp(i) || (i == 0 && Closed);
    }

    public bool jointIsAcute(int i) => i > 0 && i < controlVertices.Count - 1 && isSharp(i);
    public bool bevelJointIsAcute(int i) => isSharp(i);
    public bool closeJointIsAcute() => isSharp(0);
}
