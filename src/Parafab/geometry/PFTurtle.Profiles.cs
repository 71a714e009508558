using Engine;

namespace PF.Geometry;

public partial class PFTurtle
{
    /// <summary>Counter-clockwise from (0, 0), or from the lower-left corner when centred.</summary>
    public static List<IntPoint> Rectangle(float width, float height, bool isCentered)
    {
        float x0 = isCentered ? -width / 2f : 0f, y0 = isCentered ? -height / 2f : 0f;
        var t = new PFTurtle();
        t.mov(x0, y0);
        t.dir(90f);
        t.right(width);
        t.fwd(height, 0f);
        t.left(width);
        return t.path!;
    }

    /// <summary>A centred rectangle with quarter-circle corners; grounded has no effect.</summary>
    public static List<IntPoint> RoundedRectangle(float width, float height, float r, int segs, bool grounded)
    {
        var t = new PFTurtle();
        t.mov(r - width / 2f, -height / 2f);
        t.dir(0f);
        for (int side = 0; side < 4; side++)
        {
            t.fwd(side % 2 == 0 ? width - 2f * r : height - 2f * r, 0f);
            t.arcl(90f, r, segs, 90f, 1);
        }
        return t.path!;
    }

    /// <summary>At least three points at equal angles, counter-clockwise from (radius, 0), the first not repeated.</summary>
    public static List<IntPoint> Circle(float radius, int segs, bool rectify)
    {
        int n = Math.Max(segs, 3);
        float p = Utilities.IntPointPrecision;
        var result = new List<IntPoint>(n);
        for (int i = 0; i < n; i++)
        {
            float theta = 360f / n * i * Mathf.Deg2Rad;
            result.Add(new IntPoint(ToLong(MathF.Cos(theta) * radius * p), ToLong(MathF.Sin(theta) * radius * p)));
        }
        return result;
    }

    /// <summary>segs + 1 points from begAngle to endAngle inclusive; fewer than one segment counts as one.</summary>
    public static List<IntPoint> Arc(float radius, float begAngle, float endAngle, int segs)
    {
        segs = Math.Max(segs, 1);
        float p = Utilities.IntPointPrecision;
        var result = new List<IntPoint>(segs + 1);
        for (int i = 0; i <= segs; i++)
        {
            float theta = ((endAngle - begAngle) / segs * i + begAngle) * Mathf.Deg2Rad;
            result.Add(new IntPoint(ToLong(MathF.Cos(theta) * p * radius), ToLong(MathF.Sin(theta) * p * radius)));
        }
        return result;
    }

    // Truncation toward zero; a non-number cannot become a coordinate.
    private static long ToLong(float v) => float.IsFinite(v) ? (long)v : 0L;

    /// <summary>
    /// The side profile of an extrusion of height H (x outward, y up): bottom fillet R1, top fillet
    /// R2, the top moved out by Taper, lips and lip edges.
    /// </summary>
    public static List<IntPoint> BiChamferSide(float H, float R2, float R1, int SegsPer90, bool BevelOut, float Taper,
        float TopLip, float BotLip, float LipEdge, float LipEdgeBot, int Segs)
    {
        float ry = H - R2 - R1, rx = R2 + Taper - R1;
        float g = MathF.Atan2(ry, rx) * Mathf.Rad2Deg;
        float L = MathF.Sqrt(rx * rx + ry * ry);
        float dr = MathF.Abs(R1 - R2);
        // The straight side cannot be shorter than nothing: when the fillets' centres lie closer
        // than their radius difference, the side shrinks to a point at the tangent limit.
        float sideLen = MathF.Sqrt(MathF.Max(0f, L * L - dr * dr));
        float sinH = L > 0f ? MathF.Min(1f, dr / L) : dr > 0f ? 1f : 0f;
        float h = MathF.Asin(sinH) * Mathf.Rad2Deg;

        float sideAngle, x0;
        if (R2 > R1) { sideAngle = 180f - (g + h); x0 = R2 - R1; }
        else { sideAngle = 270f - (g + 90f - h); x0 = 0f; }

        var t = new PFTurtle();
        if (BevelOut) t.mov(x0 - BotLip, LipEdgeBot);
        else t.mov(x0 - BotLip - R1, LipEdgeBot);
        t.dir(90f);
        if (LipEdgeBot != 0f) t.back(LipEdgeBot, 0f);
        t.dir(0f);
        if (BotLip > 0f) t.fwd(BotLip, 0f);
        if (R1 > 0f) t.arcl(sideAngle, R1, (int)MathF.Floor(sideAngle / 90f * SegsPer90), sideAngle, 1);
        else t.dir(sideAngle);
        if (Segs >= 1)
            for (int i = 0; i < Segs; i++) t.fwd(sideLen / Segs, 0f);
        if (R2 > 0f)
        {
            float a2 = 180f - sideAngle;
            t.arcl(a2, R2, (int)MathF.Floor(a2 / 90f * SegsPer90), a2, 1);
        }
        else t.dir(180f);
        if (TopLip > 0f) t.fwd(TopLip, 0f);
        if (LipEdge != 0f) t.left(LipEdge);
        return t.path!;
    }
}
