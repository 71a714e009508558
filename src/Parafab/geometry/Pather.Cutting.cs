using Engine;

namespace PF.Geometry;

public partial class Pather
{
    /// <summary>
    /// A copy with a vertex inserted wherever an edge strictly crosses the horizontal line at
    /// height y world units (the closing edge is not examined). Needs at least one point.
    /// </summary>
    public static List<IntPoint> YDivide(List<IntPoint> path, float y)
    {
        long Y = Float2IntPoint(y);
        var result = new List<IntPoint>(path.Count + 4) { path[0] };
        for (int i = 0; i + 1 < path.Count; i++)
        {
            IntPoint a = path[i], b = path[i + 1];
            if ((a.Y < Y && b.Y > Y) || (a.Y > Y && b.Y < Y))
            {
                float x0 = a.X, y0 = a.Y, x1 = b.X, y1 = b.Y;
                long X = Mathf.Approximately(x0, x1)
                    ? a.X
                    : Utilities.TruncateToInt((Y - y0) / ((y1 - y0) / (x1 - x0)) + x0);
                result.Add(new IntPoint(X, Y));
            }
            result.Add(b);
        }
        return result;
    }

    /// <summary>
    /// Drops the inner vertices where the path turns by less than decimationAng degrees. Every
    /// inner vertex is tested against the last kept one; the first and last points are kept once.
    /// Paths of fewer than 3 points come back as copies.
    /// </summary>
    public static List<IntPoint> decimatePath(List<IntPoint> path, float decimationAng)
    {
        int n = path.Count;
        if (n < 3) return new List<IntPoint>(path);
        var result = new List<IntPoint> { path[0] };
        var A = IP2Vector2(path[0]);
        for (int j = 1; j < n - 1; j++)
        {
            var B = IP2Vector2(path[j]);
            var C = IP2Vector2(path[j + 1]);
            float turn = Vector2.SignedAngle((B - A).normalized, (C - B).normalized);
            if (MathF.Abs(turn) >= decimationAng)
            {
                result.Add(path[j]);
                A = B;
            }
        }
        result.Add(path[n - 1]);
        return result;
    }
}
