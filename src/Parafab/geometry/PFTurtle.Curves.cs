using Engine;

namespace PF.Geometry;

public partial class PFTurtle
{
    public void arcl(float degs, float radius, int segs) => arcl(degs, radius, segs, degs, 1);
    public void arcr(float degs, float radius, int segs) => arcr(degs, radius, segs, degs, 1);

    /// <summary>Counter-clockwise arc as chords, tangent to the incoming heading.</summary>
    public void arcl(float degs, float radius, int segs, float perAngle, int min) => arc(degs, radius, segs, perAngle, min, 1f);

    /// <summary>Clockwise arc as chords, tangent to the incoming heading.</summary>
    public void arcr(float degs, float radius, int segs, float perAngle, int min) => arc(degs, radius, segs, perAngle, min, -1f);

    private void arc(float degs, float radius, int segs, float perAngle, int min, float turn)
    {
        ensurePath();
        if (!float.IsFinite(degs) || !float.IsFinite(radius)) return;
        float r = MathF.Max(minRadius, radius);
        bool fullCircle = MathF.Abs(MathF.Abs(degs) - 360f) < 1e-4f;

        // A hair of slack, so that 360 / (360 / 7) counts 7 steps and not 6.
        float q = degs / (perAngle / segs);
        int n = float.IsFinite(q) ? (int)MathF.Floor(q + 1e-4f) : 0;
        int m = min;
        if (m <= 1 && degs > 120f) m = 2;
        if (m <= 2 && degs > 240f) m = 3;
        // A full circle needs three corners; and at least one chord, or the step is undefined.
        if (fullCircle) m = Math.Max(m, 3);
        n = Math.Max(Math.Max(n, m), 1);
        // The per-angle form scales the count by the angle: cap it as the plain count is capped.
        if (n > PF.Lang.ShapeScript.SegmentGovernor)
        {
            Log.Warning(PF.Lang.ShapeScript.GovernorHit);
            n = PF.Lang.ShapeScript.SegmentGovernor;
        }

        float step = degs / n;
        float a = step * ratio;
        float chord = MathF.Sqrt(MathF.Pow(r * MathF.Sin(a), 2f) + MathF.Pow(r - r * MathF.Cos(a), 2f));

        // The last chord of a full circle would land on the start point again: the path's
        // closing edge stands for it, while the heading still turns all the way round.
        int drawn = fullCircle ? n - 1 : n;
        setHeading(rotation + turn * step / 2f);
        for (int i = 0; i < n && !exhausted; i++)
        {
            if (i < drawn) fwd(chord, 0f);
            if (i < n - 1) setHeading(rotation + turn * step);
        }
        setHeading(rotation + turn * step / 2f);
    }

    /// <summary>Appends the curve's points for t = 1/segs … 1 (not a itself); the heading follows the last control leg.</summary>
    public void bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int segs)
    {
        ensurePath(a.x, a.y);
        appendBezier(a, b, c, d, segs);
        if (c.x == d.x && c.y != d.y) setHeading(c.y < d.y ? 90f : 270f);
        else setHeading(MathF.Atan2(d.y - c.y, d.x - c.x) * Mathf.Rad2Deg);
    }

    private void appendBezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int segs)
    {
        if (path == null || segs < 1) return;
        float inc = 1f / segs;
        for (int i = 1; i <= segs; i++)
        {
            float t = i * inc;
            float u = 1f - t;
            float k0 = MathF.Pow(u, 3f), k1 = 3f * MathF.Pow(u, 2f) * t, k2 = 3f * u * MathF.Pow(t, 2f), k3 = MathF.Pow(t, 3f);
            float x = a.x * k0 + b.x * k1 + c.x * k2 + d.x * k3;
            float y = a.y * k0 + b.y * k1 + c.y * k2 + d.y * k3;
            if (!put(new IntPoint(sup(x), sup(y)))) return;
        }
    }

    /// <summary>One of the six classical moulding profiles from a to b; the heading is kept.</summary>
    public void molding(string? type, Vector2 a, Vector2 b, int segs, float tension)
    {
        ensurePath(a.x, a.y);
        float dx = b.x - a.x, dy = b.y - a.y;
        float mx = a.x + dx / 2f, my = a.y + dy / 2f;
        float T = tension;
        var mid = new Vector2(mx, my);
        switch (type)
        {
            case "cove":
            case "dome":
                appendBezier(a, new Vector2(a.x, a.y + dy * T), new Vector2(b.x - dx * T, b.y), b, segs);
                break;
            case "ovolo":
                appendBezier(a, new Vector2(a.x + dx * T, a.y), new Vector2(b.x, b.y - dy * T), b, segs);
                break;
            case "cymarecta":
                T = 0.3f;
                appendBezier(a, new Vector2(a.x + dx * T, a.y), new Vector2(mx - dx * T / 2f, my - dy * T), mid, segs);
                appendBezier(mid, new Vector2(mx + dx * T / 2f, my + dy * T), new Vector2(b.x - dx * T, b.y), b, segs);
                break;
            case "cymareversa":
                T = 0.3f;
                appendBezier(a, new Vector2(a.x, a.y + dy * T), new Vector2(mx - dx * T, my - dy * T / 2f), mid, segs);
                appendBezier(mid, new Vector2(mx + dx * T, my + dy * T / 2f), new Vector2(b.x, b.y - dy * T), b, segs);
                break;
            case "onion":
            {
                int n = Math.Max(segs, 3);
                float e = a.x - 0.2f * dx;
                float ax = 1.2f * MathF.Abs(dx * T), ay = MathF.Abs(dy * T);
                var em = new Vector2(e, my);
                appendBezier(a, new Vector2(a.x + ax, a.y), new Vector2(e + ax, my - 0.2f * ay), em, n);
                appendBezier(em, new Vector2(e - ax, my + 0.2f * ay), new Vector2(b.x, b.y - 0.1f * ay), b, n);
                break;
            }
        }
    }
}
