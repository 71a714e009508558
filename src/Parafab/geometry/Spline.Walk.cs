using Engine;

namespace PF.Geometry;

public partial class Spline
{
    /// <summary>
    /// The placement at a distance along the spline: at the point, turned about Y by the heading of
    /// the edge it lies on. A closed spline walks backwards for a negative distance; an open one
    /// extrapolates along its first or last edge before its start or past its end.
    /// </summary>
    public Matrix4x4 matrixAtLength(float len)
    {
        if (length == 0f) initializeCurveMetrics(true);
        var cv = controlVertices;
        int n = cv.Count;
        if (n < 2 || !float.IsFinite(len)) return Matrix4x4.identity;
        bool closed = Closed;
        bool backwards = len < 0f && closed;
        float target = backwards ? -len : len;

        int cur = 0;
        float covered = 0f;
        for (int step = 0; step <= 1001; step++)
        {
            if (step == 1001) return Matrix4x4.identity;
            int other = backwards ? Wrap(cur - 1, n) : Wrap(cur + 1, n);
            float seg = Vector2.Distance(cv[cur], cv[other]);
            bool lastOpen = !closed && cur == n - 2;
            if (covered + seg > target || lastOpen)
            {
                float r = target - covered;
                var a = cv[cur];
                var b = cv[other];
                Vector2 p;
                bool extrapolate = !closed && ((len < 0f && cur == 0) || (lastOpen && r > seg));
                if (extrapolate) p = a + (b - a).normalized * r;
                else p = Vector2.Lerp(a, b, seg > 0f ? r / seg : 0f);
                int edge = backwards ? other : cur;
                float heading = edge < edgeRotations.Count ? edgeRotations[edge] : 0f;
                return Matrix4x4.TRS(Ground(p), Quaternion.Euler(0f, heading, 0f), Vector3.one);
            }
            covered += seg;
            cur = other;
        }
        return Matrix4x4.identity;
    }
}
