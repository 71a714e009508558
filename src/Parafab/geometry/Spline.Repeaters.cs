using Engine;

namespace PF.Geometry;

public partial class Spline
{
    private const int NodesPerSegmentGovernor = 151;

    /// <summary>Angle from a toward b along the shorter way, by an unclamped fraction.</summary>
    internal static float LerpAngleUnclamped(float a, float b, float t) => a + Mathf.DeltaAngle(a, b) * t;

    /// <summary>
    /// Places nodes at evenly spaced stations (the length divided by the bay, rounded up) and a cell
    /// midway between each pair, with headings that follow the edges and blend at shallow vertices.
    /// The closing segment of a closed spline is not walked.
    /// </summary>
    public void setRepeaterTransforms(int i, float inset, float bay)
    {
        repeaterNodePositions = new List<Vector2>();
        repeaterCellPositions = new List<Vector2>();
        repeaterNodeRotations = new List<float>();
        repeaterCellRotations = new List<float>();
        repeaterNodeTransforms = new List<Matrix4x4>();
        repeaterCellTransforms = new List<Matrix4x4>();
        if (length == 0f) initializeCurveMetrics(true);
        if (!(length > 0f) || !(bay > 0f) || !float.IsFinite(length)) return;

        var cv = controlVertices;
        int n = cv.Count;
        int count = Math.Max(1, (int)MathF.Ceiling(length / bay));
        float step = length / count;
        // Stations that land a hair past a vertex through rounding still belong to its segment.
        float snap = 0.01f * step;
        float d = 0f, covered = 0f;
        var prevPos = Vector2.zero;
        float prevHeading = 0f;

        for (int k = 0; k + 1 < n && k + 1 < segment_lengths.Count; k++)
        {
            float segLen = segment_lengths[k + 1];
            float end = covered + segLen;
            int placed = 0;
            while (d <= end + snap)
            {
                if (++placed > NodesPerSegmentGovernor)
                {
                    Log.Info("governor hit)");
                    return;
                }
                float t = segLen > 0f ? (d - covered) / segLen : 0f;
                var pos = Vector2.Lerp(cv[k], cv[k + 1], t);
                float heading = edgeRotations[k];
                if (n > 2 && k != 0 && k != nodeRotations.Count - 2
                    && MathF.Abs(bevelAngles[k]) < 22f && MathF.Abs(bevelAngles[k + 1]) < 22f)
                    heading = LerpAngleUnclamped(nodeRotations[k] - 90f, nodeRotations[k + 1] - 90f, t);

                repeaterNodePositions.Add(pos);
                repeaterNodeRotations.Add(heading);
                repeaterNodeTransforms.Add(Matrix4x4.TRS(Ground(pos), Quaternion.Euler(0f, heading, 0f), Vector3.one));
                if (repeaterNodePositions.Count >= 2)
                {
                    var mid = (prevPos + pos) * 0.5f;
                    float cellHeading = LerpAngleUnclamped(prevHeading, heading, 0.5f);
                    repeaterCellPositions.Add(mid);
                    repeaterCellRotations.Add(cellHeading);
                    repeaterCellTransforms.Add(Matrix4x4.TRS(Ground(mid), Quaternion.Euler(0f, cellHeading, 0f), Vector3.one));
                }
                prevPos = pos;
                prevHeading = heading;
                d += step;
            }
            covered = end;
        }
    }
}
