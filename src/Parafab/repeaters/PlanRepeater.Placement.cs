using Engine;
using PF.Geometry;

namespace PF.Generators;

public partial class PlanRepeater
{

    /// <summary>
    /// Where a copy goes: nodes and cells at station k of span j of plan path i (nodes turned
    /// further by the progressive rotation per station), corners at plan vertex j, turned to the
    /// corner's direction when "CornerAngled" is on. The copy stands on the object's terrain and is
    /// jittered by the tools (no scale along Z). The identity outside the last generation's plan.
    /// </summary>
    public virtual ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        jitterScale = Vector3.zero;
        var s = planWalk?.VertexSpline(i, j);
        if (s == null) return ItemPlacement.Identity;

        var p = s.controlVertices[j];
        float ax = 0f, ay = 0f, az = 0f;
        var span = PlanWalk.Span(s, j);
        switch (ri)
        {
            case RepeaterItem.Node when span?.repeaterNodePositions is { } pos && span.repeaterNodeRotations is { } rot
                                        && k >= 0 && k < (span.repeaterNodeTransforms?.Count ?? 0) && k < pos.Count && k < rot.Count:
                p = pos[k];
                ax = progressiveRotationX * k;
                ay = rot[k] + progressiveRotationY * k;
                az = progressiveRotationZ * k;
                break;
            case RepeaterItem.Cell when span?.repeaterCellPositions is { } pos && span.repeaterCellRotations is { } rot
                                        && k >= 0 && k < pos.Count && k < rot.Count:
                p = pos[k];
                ay = rot[k];
                break;
            case RepeaterItem.Corner:
                if (cornerAngled) ay = cornerHeading(s, j);
                break;
        }

        float x = p.x, z = p.y;
        float h = ObjectTerrain.HeightUnder(parametricObject, new Vector3(x, 0f, z));
        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float Sample(JitterSettings? t) => t is { } v ? noise.Noise((x + v.Offset) * v.PerlinScale, z * v.PerlinScale) : 1f;

        var position = new Vector3(x, h, z);
        if (jt is { } tt) position += RepeaterJitter.CentredOffset(Sample(jt), tt.Amount);
        var rotation = Quaternion.Euler(ax, ay, az);
        if (jr is { } tr) rotation = rotation * RepeaterJitter.Rotation(Sample(jr), tr.Amount);
        if (js is { } ts)
        {
            float n = Sample(js);
            jitterScale = new Vector3(RepeaterJitter.Centred(n, ts.Amount.x), RepeaterJitter.Centred(n, ts.Amount.y), 0f);
        }
        var scale = Vector3.one + jitterScale;
        return new ItemPlacement(Matrix4x4.TRS(position, rotation, scale), scale);
    }

    /// <summary>
    /// The heading of a corner copy: at an open plan's ends that of the nearest span's first
    /// station, elsewhere the negated direction of the two edges summed.
    /// </summary>
    private static float cornerHeading(Spline s, int j)
    {
        var spans = s.insetSpanSplines;
        int count = spans?.Count ?? 0;
        if (!s.isClosed)
        {
            if (j == 0 && count > 0 && spans![0].repeaterNodeRotations is { Count: > 0 } first) return first[0];
            if (j == count - 1 && j >= 1 && spans![j - 1].repeaterNodeRotations is { Count: > 0 } last) return last[0];
        }
        var v = s.controlVertices[j];
        var d1 = (v - s.previousPoint(j)).normalized;
        var d2 = (s.nextPoint(j) - v).normalized;
        return -MathF.Atan2(d1.y + d2.y, d1.x + d2.x) * Mathf.Rad2Deg;
    }
}
