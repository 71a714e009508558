/*
 * Describes a run of spline vertices from beg_i to end_i, wrapping past the last vertex, and
 * spaces nodes evenly along it. The indices are set first, then calcLength() sums the run, and
 * getNodeTransforms() divides that stored length into bays and walks the edges to place nodes. It
 * does not measure the run itself, so a changed spline or range needs calcLength() again.
 */
using Engine;

namespace PF.Geometry;

/// <summary>One smooth run of a <see cref="Spline"/>'s vertices between corners, with its length and bay values.</summary>
public class SubsplineIndices
{
    public Spline? spline;
    public int beg_i;
    public int end_i = 1;
    public int cursor;
    public List<int> splineIndices = new();
    public float length;
    public float inset;
    public float bay;
    public int nbays;
    public float actual_bay;

    public SubsplineIndices() { }

    public SubsplineIndices(Spline s) { spline = s; }

    private int Count => spline?.controlVertices.Count ?? 0;

    public void setIndicesToAllSplinePoints()
    {
        splineIndices = new List<int>();
        for (int i = 0; i < Count; i++) splineIndices.Add(i);
        beg_i = 0;
        // The run ends at the last vertex, so the segment from there back to the first is not
        // counted; an empty spline gives -1.
        end_i = Count - 1;
    }

    public int nextIndex(int i) => Spline.Wrap(i + 1, Count);
    public int prevIndex(int i) => Spline.Wrap(i - 1, Count);

    public void reset() => cursor = beg_i;

    public int next()
    {
        cursor = nextIndex(cursor);
        return cursor;
    }

    /// <summary>Sum of the segments after beg_i up to and including end_i; once around when they are equal.</summary>
    public void calcLength()
    {
        length = 0f;
        if (spline == null || Count == 0) return;
        var seg = spline.segment_lengths;
        int i = beg_i;
        for (int guard = 0; guard < Count; guard++)
        {
            // Stepping before adding means seg[i] is the segment that ends at vertex i: a run from
            // 1 to 3 adds seg[2] and seg[3].
            i = nextIndex(i);
            if (i < seg.Count) length += seg[i];
            if (i == end_i) break;
        }
    }

    public void calcRepeaterMemberValues()
    {
        if (length < 2f * inset) { nbays = 0; return; }
        float usable = length - 2f * inset;
        // Rounding down makes the actual bay at least as long as the requested one: length 10,
        // inset 1 and bay 3 leave 8 usable, giving 2 bays of 4.
        nbays = bay > 0f ? (int)MathF.Floor(usable / bay) : 0;
        actual_bay = nbays > 0 ? usable / nbays : 0f;
    }

    /// <summary>Node placements every actual bay along the run, starting at the inset; null when no bay fits.</summary>
    public Matrix4x4[]? getNodeTransforms(float _inset, float _bay)
    {
        inset = _inset;
        bay = _bay;
        calcRepeaterMemberValues();
        if (nbays == 0 || spline == null) return null;
        var s = spline;
        var cv = s.controlVertices;
        var result = new List<Matrix4x4>();
        // d is the distance along the run of the next node, covered the length of the edges
        // already passed.
        float d = inset, covered = 0f;
        int k = beg_i;
        for (int guardSeg = 0; guardSeg < Count && result.Count <= nbays; guardSeg++)
        {
            int k1 = nextIndex(k);
            float segLen = Vector2.Distance(cv[k], cv[k1]);
            int placed = 0;
            // Bays need one node more than their number, hence <=: 2 bays of 4 after an inset of 1
            // put nodes at 1, 5 and 9. The small tolerance keeps rounding from losing a node at an
            // edge's end.
            while (d <= covered + segLen + 1e-4f && result.Count <= nbays)
            {
                // Caps one edge at 1001 nodes; beyond that the nodes placed so far are returned.
                if (++placed > 1001) { Log.Info("governor hit)"); return result.ToArray(); }
                float t = segLen > 0f ? (d - covered) / segLen : 0f;
                var p = Vector2.Lerp(cv[k], cv[k1], t);
                float heading = k < s.edgeRotations.Count ? s.edgeRotations[k] : 0f;
                // Where both ends bend by less than 22 degrees the heading blends between the node
                // rotations, so nodes turn gradually; at a sharper corner they keep the edge's own
                // heading.
                if (k < s.bevelAngles.Count && k1 < s.bevelAngles.Count
                    && MathF.Abs(s.bevelAngles[k]) < 22f && MathF.Abs(s.bevelAngles[k1]) < 22f)
                    heading = Mathf.LerpAngle(s.nodeRotations[k] - 90f, s.nodeRotations[k1] - 90f, t);
                result.Add(Matrix4x4.TRS(new Vector3(p.x, 0f, p.y), Quaternion.Euler(0f, heading, 0f), Vector3.one));
                d += actual_bay;
            }
            covered += segLen;
            // Tested after the edge is walked, so a run whose beg_i equals end_i goes once around.
            if (k1 == end_i) break;
            k = k1;
        }
        return result.ToArray();
    }

    public void print()
    {
        Log.Info("Subspline :: " + beg_i + "-" + end_i + " length=" + length + ", nbays=" + nbays + ", actual_bay=" + actual_bay);
    }
}
