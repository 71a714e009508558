using System.Text;
using Engine;

namespace PF.Geometry;

/// <summary>
/// Operations on integer paths and path sets. Everything is static and returns new containers
/// unless it says it works in place. An instance wraps one path with its cached edge lengths.
/// </summary>
public partial class Pather
{
    /// <summary>The wrapped path (shared, not copied).</summary>
    public List<IntPoint> path;

    /// <summary>Entry i is the length of the edge arriving at point i; entry 0 is the closing edge.</summary>
    public int[] segment_lengths;

    public Pather(List<IntPoint> path)
    {
        this.path = path;
        int n = path?.Count ?? 0;
        segment_lengths = new int[n];
        for (int i = 0; i < n; i++)
            segment_lengths[i] = (int)Distance(path![i == 0 ? n - 1 : i - 1], path[i]);
    }

    // ---- conversions at the global precision factor ----

    public static IntPoint Vector2IPWithPrecision(Vector2 v) => Utilities.Vec2_2_IntPt(v);

    public static IntPoint Vector2IP(Vector2 v) => new(Utilities.TruncateToInt(v.x), Utilities.TruncateToInt(v.y));

    /// <summary>Rounds toward minus infinity, unlike the point conversions.</summary>
    public static long Float2IntPoint(float f) => Utilities.FloorToInt(f * Utilities.IntPointPrecision);

    public static Vector2 IP2Vector2WithPrecision(IntPoint ip) => Utilities.IntPt2Vec2(ip);

    public static Vector2 IP2Vector2(IntPoint ip) => new(ip.X, ip.Y);

    public static float IntPoint2Float(long n) => n / (float)Utilities.IntPointPrecision;

    // ---- metrics ----

    public static bool Equals(IntPoint a, IntPoint b) => a.X == b.X && a.Y == b.Y;

    public static long DistanceSquared(IntPoint a, IntPoint b) => Utilities.DistanceSquared(a, b);

    /// <summary>Euclidean distance in single precision, truncated.</summary>
    public static long Distance(IntPoint a, IntPoint b)
    {
        if (a == b) return 0;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return (long)MathF.Sqrt(dx * dx + dy * dy);
    }

    public static IntPoint Lerp(IntPoint a, IntPoint b, float f) => Utilities.Lerp(a, b, f);

    public static IntRect getBounds(List<List<IntPoint>>? paths) => Clipper.GetBounds(paths);

    /// <summary>The larger side of the set's bounds divided into subdivision pieces; 10000 below 1.</summary>
    public static int getSegLenBasedOnSubdivision(List<List<IntPoint>>? paths, int subdivision)
    {
        if (subdivision < 1) return 10000;
        var b = getBounds(paths);
        int w = Math.Abs((int)b.right - (int)b.left);
        int h = Math.Abs((int)b.bottom - (int)b.top);
        return Math.Max(w, h) / subdivision;
    }

    public static Vector2[] path2Vector2Array(List<IntPoint>? path)
    {
        if (path == null || path.Count == 0) return Array.Empty<Vector2>();
        var result = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++) result[i] = IP2Vector2WithPrecision(path[i]);
        return result;
    }

    /// <summary>The path in the ground plane at height newy; null for no points.</summary>
    public static List<Vector3>? path2Vector3List(List<IntPoint>? path, float newy)
    {
        if (path == null || path.Count == 0) return null;
        var result = new List<Vector3>(path.Count);
        foreach (var ip in path)
        {
            var v = IP2Vector2WithPrecision(ip);
            result.Add(new Vector3(v.x, newy, v.y));
        }
        return result;
    }

    public static void printPath(List<IntPoint>? path)
    {
        var sb = new StringBuilder();
        if (path != null)
            for (int i = 0; i < path.Count; i++)
                sb.Append("  [").Append(i).Append("] (").Append(path[i].X).Append(", ").Append(path[i].Y).Append(")\r");
        Log.Info(sb.ToString());
    }

    // ---- copying and moving ----

    /// <summary>A copy moved by shift world units (floored to integer units).</summary>
    public static List<IntPoint> clone(List<IntPoint> path, Vector2 shift)
    {
        var (dx, dy) = ShiftUnits(shift);
        var result = new List<IntPoint>(path.Count);
        foreach (var ip in path) result.Add(new IntPoint(ip.X + dx, ip.Y + dy));
        return result;
    }

    public static List<List<IntPoint>>? clone(List<List<IntPoint>>? paths, Vector2 shift)
    {
        if (paths == null || paths.Count == 0) return null;
        var result = new List<List<IntPoint>>(paths.Count);
        foreach (var p in paths) result.Add(clone(p, shift));
        return result;
    }

    private static (long, long) ShiftUnits(Vector2 shift)
    {
        float p = Utilities.IntPointPrecision;
        return (Utilities.FloorToInt(shift.x * p), Utilities.FloorToInt(shift.y * p));
    }

    /// <summary>Moves every point in place.</summary>
    public static void shiftPath(List<IntPoint>? path, IntPoint ip)
    {
        if (path == null) return;
        for (int i = 0; i < path.Count; i++) path[i] = new IntPoint(path[i].X + ip.X, path[i].Y + ip.Y);
    }

    public static void shiftPaths(List<List<IntPoint>>? paths, IntPoint ip)
    {
        if (paths == null) return;
        foreach (var p in paths) shiftPath(p, ip);
    }
}
