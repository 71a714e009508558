using Engine;

namespace PF.Geometry;

public static partial class Utilities
{
    /// <summary>
    /// Turns every point clockwise by degs about the integer origin, then moves it by (xx, yy)
    /// world units. Empty for no set.
    /// </summary>
    public static List<List<IntPoint>> transformPaths(List<List<IntPoint>>? paths, float xx, float yy, float degs)
    {
        var result = new List<List<IntPoint>>();
        if (paths == null) return result;
        float a = -degs * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        int p = IntPointPrecision;
        long dx = TruncateToInt(xx * p), dy = TruncateToInt(yy * p);
        foreach (var path in paths)
        {
            var np = new List<IntPoint>(path.Count);
            foreach (var ip in path)
            {
                float x = ip.X, y = ip.Y;
                np.Add(new IntPoint(TruncateToInt(c * x - s * y) + dx, TruncateToInt(s * x + c * y) + dy));
            }
            result.Add(np);
        }
        return result;
    }

    public static List<List<IntPoint>>? transformPaths(List<List<IntPoint>>? paths, Matrix4x4 m)
    {
        if (paths == null) return null;
        var result = new List<List<IntPoint>>(paths.Count);
        foreach (var path in paths) result.Add(transformPath(path, m)!);
        return result;
    }

    /// <summary>Maps each point (as (x, y, 0) in world units) by the matrix's affine part; z is dropped.</summary>
    public static List<IntPoint>? transformPath(List<IntPoint>? path, Matrix4x4 m)
    {
        if (path == null) return null;
        var result = new List<IntPoint>(path.Count);
        foreach (var ip in path) result.Add(TransformPoint(ip, m));
        return result;
    }

    private static IntPoint TransformPoint(IntPoint ip, Matrix4x4 m)
    {
        float p = IntPointPrecision;
        var v = m.MultiplyPoint3x4(new Vector3((float)ip.X / p, (float)ip.Y / p, 0f));
        return new IntPoint(TruncateToInt(v.x * p), TruncateToInt(v.y * p));
    }

    /// <summary>
    /// A new set mirrored in x about the integer origin. Negating x is exact, where a scale of -1
    /// through world units could move points by one unit.
    /// </summary>
    public static List<List<IntPoint>> mirrorPathsInX(List<List<IntPoint>> paths)
    {
        var result = new List<List<IntPoint>>(paths.Count);
        foreach (var path in paths)
        {
            var np = new List<IntPoint>(path.Count);
            foreach (var ip in path) np.Add(new IntPoint(-ip.X, ip.Y));
            result.Add(np);
        }
        return result;
    }

    /// <summary>Rewrites every contour of the tree in place.</summary>
    public static void transformPolyTree(PolyNode? tree, Matrix4x4 m)
    {
        if (tree == null) return;
        var contour = tree.Contour;
        for (int i = 0; i < contour.Count; i++) contour[i] = TransformPoint(contour[i], m);
        foreach (var c in tree.Childs) transformPolyTree(c, m);
    }

    /// <summary>Heading of d in degrees from +Y toward +X, in [0, 360); 0 for a null direction.</summary>
    internal static float Yaw(Vector2 d)
    {
        if (d.x * d.x + d.y * d.y < 1e-10f) return 0f;
        float a = MathF.Atan2(d.x, d.y) * Mathf.Rad2Deg;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    private static Vector3 Ground(IntPoint ip) => IntPt2Vec3(ip, 0f);

    /// <summary>The placement of an end cap at the start of an open path, facing back along the first edge.</summary>
    public static Matrix4x4 getEndTransformA(List<IntPoint>? path)
    {
        if (path == null || path.Count == 0) return Matrix4x4.identity;
        if (path.Count < 2) return Matrix4x4.TRS(Ground(path[0]), Quaternion.Euler(-90f, 0f, 180f), Vector3.one);
        var d = IntPt2Vec2(path[0]) - IntPt2Vec2(path[1]);
        return Matrix4x4.TRS(Ground(path[0]), Quaternion.Euler(-90f, Yaw(d), 180f), Vector3.one);
    }

    /// <summary>
    /// The placement of an end cap at the end of an open path. A repeated closing point is removed
    /// from the caller's path first. When bevelled the cap turns by half the last corner.
    /// </summary>
    public static Matrix4x4 getEndTransformB(List<IntPoint>? path, bool isBeveled)
    {
        if (path == null || path.Count == 0) return Matrix4x4.identity;
        if (path.Count > 1 && path[0] == path[^1]) path.RemoveAt(path.Count - 1);
        if (path.Count == 2) return getEndTransformB2(path);
        if (path.Count < 2) return Matrix4x4.identity;
        int L = path.Count - 1;
        var d1 = IntPt2Vec2(path[L]) - IntPt2Vec2(path[L - 1]);
        var d2 = IntPt2Vec2(path[L - 1]) - IntPt2Vec2(path[L - 2]);
        float yaw = Yaw(d1);
        if (isBeveled)
        {
            // The turn between the last two edges, wrapped so that a turn across north is a small one.
            float turn = yaw - Yaw(d2);
            if (turn > 180f) turn -= 360f;
            else if (turn <= -180f) turn += 360f;
            yaw += 0.5f * turn;
        }
        return Matrix4x4.TRS(Ground(path[L]), Quaternion.Euler(90f, yaw, 180f), new Vector3(-1f, -1f, -1f));
    }

    public static Matrix4x4 getEndTransformB2(List<IntPoint>? path)
    {
        if (path == null || path.Count == 0) return Matrix4x4.identity;
        if (path.Count > 1 && path[0] == path[^1]) path.RemoveAt(path.Count - 1);
        if (path.Count < 2) return Matrix4x4.identity;
        var d = IntPt2Vec2(path[0]) - IntPt2Vec2(path[1]);
        return Matrix4x4.TRS(Ground(path[1]), Quaternion.Euler(90f, Yaw(d), 0f), new Vector3(-1f, -1f, -1f));
    }
}
