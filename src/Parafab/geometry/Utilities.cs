using Engine;
using Poly2Tri;

namespace PF.Geometry;

/// <summary>
/// Float ↔ integer conversions at the current precision factor, and static helpers on integer
/// paths, path sets and poly trees.
/// </summary>
public static partial class Utilities
{
    /// <summary>The factor a thread reads before anything set one: the real-time meter scale.</summary>
    public const int DefaultIntPointPrecision = 1000;

    // Private to the flow of control that set it (a thread, and the tasks it starts), so that
    // two threads or two models never read each other's factor. 0: nothing set here yet.
    private static readonly AsyncLocal<int> s_precision = new();

    /// <summary>
    /// Integer units per world unit for the conversions running now: the factor of the innermost
    /// <see cref="UsePrecision"/> scope (a model's pass sets its own), else the last one set on
    /// this thread by the static setters. Setting it outside a scope lasts on this thread only;
    /// inside a scope, until the scope ends.
    /// </summary>
    public static int IntPointPrecision
    {
        get
        {
            int p = s_precision.Value;
            return p != 0 ? p : DefaultIntPointPrecision;
        }
        set => s_precision.Value = value > 0 ? value : DefaultIntPointPrecision;
    }

    /// <summary>
    /// Sets the factor until the returned scope is disposed, then puts back the one before it,
    /// exceptions included: <c>using var _ = Utilities.UsePrecision(scale);</c>.
    /// </summary>
    public static PrecisionScope UsePrecision(int precision)
    {
        var scope = new PrecisionScope(s_precision.Value);
        IntPointPrecision = precision;
        return scope;
    }

    /// <summary>Restores the factor that was current when it was made.</summary>
    public readonly struct PrecisionScope : IDisposable
    {
        private readonly int m_saved;
        internal PrecisionScope(int saved) => m_saved = saved;
        public void Dispose() => s_precision.Value = m_saved;
    }

    internal static int s_overflowLogged;

    public static void setRealtimePrecisionFactor(PrecisionLevel level) => IntPointPrecision = RealtimePrecision(level);

    public static void setBuildPrecisionFactor(PrecisionLevel level) => IntPointPrecision = BuildPrecision(level);

    /// <summary>Integer units per world unit for interactive passes at a precision level.</summary>
    public static int RealtimePrecision(PrecisionLevel level) => level switch
    {
        PrecisionLevel.Millimeter => 10000,
        PrecisionLevel.Meter => 1000,
        PrecisionLevel.Kilometer => 100,
        _ => 1000,
    };

    /// <summary>Integer units per world unit for builds at a precision level.</summary>
    public static int BuildPrecision(PrecisionLevel level) => level switch
    {
        PrecisionLevel.Millimeter => 1000000,
        PrecisionLevel.Meter => 10000,
        PrecisionLevel.Kilometer => 1000,
        _ => 10000,
    };

    /// <summary>
    /// The float truncated toward zero to a 32-bit integer. NaN gives 0; a value outside the
    /// 32-bit range is clamped (logged once) rather than wrapped, since a wrapped coordinate
    /// would fold the geometry onto the far side of the plane.
    /// </summary>
    public static long TruncateToInt(float f)
    {
        if (float.IsNaN(f)) return 0;
        if (f >= 2147483647f || f < -2147483648f) return Clamped(f);
        return (int)f;
    }

    /// <summary>The float rounded toward minus infinity to a 32-bit integer, with the same guards.</summary>
    public static long FloorToInt(float f)
    {
        if (float.IsNaN(f)) return 0;
        f = MathF.Floor(f);
        if (f >= 2147483647f || f < -2147483648f) return Clamped(f);
        return (int)f;
    }

    private static long Clamped(float f)
    {
        if (Interlocked.Exchange(ref s_overflowLogged, 1) == 0)
            Log.Warning($"Coordinate {f} is out of range at precision {IntPointPrecision}; clamped.");
        return f > 0 ? int.MaxValue : int.MinValue;
    }

    public static IntPoint Vec2_2_IntPt(Vector2 v)
    {
        int p = IntPointPrecision;
        return new IntPoint(TruncateToInt(v.x * p), TruncateToInt(v.y * p));
    }

    public static Vector2 IntPt2Vec2(IntPoint ip)
    {
        float p = IntPointPrecision;
        return new Vector2((float)ip.X / p, (float)ip.Y / p);
    }

    public static float cInt2f(int n) => n / (float)IntPointPrecision;

    /// <summary>The point in the ground plane at height y.</summary>
    public static Vector3 IntPt2Vec3(IntPoint ip, float y)
    {
        float p = IntPointPrecision;
        return new Vector3((float)ip.X / p, y, (float)ip.Y / p);
    }

    /// <summary>Triangulator points in double precision.</summary>
    public static List<PolygonPoint> path2polygonPts(List<IntPoint> path)
    {
        double p = IntPointPrecision;
        var result = new List<PolygonPoint>(path.Count);
        foreach (var ip in path) result.Add(new PolygonPoint(ip.X / p, ip.Y / p));
        return result;
    }

    /// <summary>For <see cref="Axis.Y"/> the path lies in the ground plane at height axisVal; otherwise in the XY plane at depth axisVal.</summary>
    public static Vector3[] path2Vec3s(List<IntPoint> path, Axis axis, float axisVal)
    {
        float p = IntPointPrecision;
        var result = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            float x = (float)path[i].X / p, y = (float)path[i].Y / p;
            result[i] = axis == Axis.Y ? new Vector3(x, axisVal, y) : new Vector3(x, y, axisVal);
        }
        return result;
    }

    /// <summary>Both coordinates differ by less than 10 integer units, whatever the precision.</summary>
    public static bool IntPointsAreNear(IntPoint a, IntPoint b) =>
        MathF.Abs((float)a.X - b.X) < 10f && MathF.Abs((float)a.Y - b.Y) < 10f;
}
