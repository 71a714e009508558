/*
 * Wraps MathF under short names and adds clamping, interpolation, angle and power-of-two helpers,
 * with no mutable state. Clamp01 limits the blend factor of the clamped interpolations, and Repeat
 * is the wrapping step beneath PingPong, DeltaAngle and LerpAngle. Angles in those helpers are
 * degrees, whereas the trigonometric wrappers take and return radians. PerlinNoise hands its work
 * to Perlin.
 */
namespace Engine;

/// <summary>Float maths helpers with the game engine's familiar semantics.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    // π/180 and 180/π worked out in double precision, then narrowed: 180f / MathF.PI would come
    // out one step low (57.295776) because MathF.PI itself is already rounded.
    public const float Deg2Rad = (float)(Math.PI / 180.0);
    public const float Rad2Deg = (float)(180.0 / Math.PI);
    /// <summary>
    /// The smallest positive float, about 1.4E-45, and not a rounding tolerance; Approximately
    /// scales it for its lower limit.
    /// </summary>
    public static readonly float Epsilon = float.Epsilon;

    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Abs(float f) => MathF.Abs(f);
    public static int Abs(int v) => v < 0 ? -v : v;
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float p) => MathF.Exp(p);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float b) => MathF.Log(f, b);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    public static float Floor(float f) => MathF.Floor(f);
    /// <summary>Rounds half to even, as the engine does.</summary>
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// If either argument is NaN the comparison is false and b is returned, so the order of
    /// arguments matters then.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Min(params float[] values) => Least(values);
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Min(params int[] values) => Least(values);
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Max(params float[] values) => Greatest(values);
    public static int Max(int a, int b) => a > b ? a : b;
    public static int Max(params int[] values) => Greatest(values);

    // The list forms: an empty list gives 0; a NaN only wins when it comes first.
    private static T Least<T>(T[] values) where T : struct, System.Numerics.IComparisonOperators<T, T, bool>
    {
        // Guards the read of the first element, which seeds the search.
        if (values.Length == 0) return default;
        T m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i];
        return m;
    }

    private static T Greatest<T>(T[] values) where T : struct, System.Numerics.IComparisonOperators<T, T, bool>
    {
        if (values.Length == 0) return default;
        T m = values[0];
        for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i];
        return m;
    }

    /// <summary>Clamps without throwing when min &gt; max (the min bound wins first, then max).</summary>
    public static float Clamp(float value, float min, float max)
    {
        // With bounds the wrong way round, such as min 5 and max 3, a value of 4 becomes 5 and 6
        // becomes 3. NaN fails both tests and passes through.
        if (value < min) value = min;
        else if (value > max) value = max;
        return value;
    }
    public static int Clamp(int value, int min, int max)
    {
        if (value < min) value = min;
        else if (value > max) value = max;
        return value;
    }
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. Descending ranges work: from 10 to 0, the
    /// value 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Floor, unlike a remainder, wraps negatives upwards: Repeat(-30, 360) is -30 + 360 = 330. The
    /// clamp catches rounding that would step outside 0..length. A zero length gives NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One full cycle is up and back, hence twice the length. With length 3, t = 4 stays 4 and
        // the result is 3 - |4 - 3| = 2.
        t = Repeat(t, length * 2f);
        return length - Abs(t - length);
    }

    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        // Takes the shorter way round, so the result lies above -180 and up to 180. From 10 to 350
        // the wrapped difference is 340, which becomes -20.
        if (delta > 180f) delta -= 360f;
        return delta;
    }
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        // The result is not wrapped again: halfway from 350 to 10 is 360, not 0.
        return a + delta * Clamp01(t);
    }
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Returning the target itself once it is in reach prevents overshoot. A negative maxDelta
        // fails this test and moves away from the target.
        if (Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Restates the target next to current, so that the linear step takes the shorter way: from
        // 350 towards 10 by 5, the target becomes 370 and the result 355.
        target = current + delta;
        return MoveTowards(current, target, maxDelta);
    }
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve 3t² - 2t³ is flat at both ends; t = 0.25 becomes 0.1875 - 0.03125 = 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
    /// <summary>
    /// The tolerance grows with the larger magnitude, about 0.001 near 1000. The lower limit
    /// matters near zero: the comparison is strict, so 0 and 0 would otherwise not match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        Abs(b - a) < Max(1E-06f * Max(Abs(a), Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Clearing the lowest set bit leaves 0 when it was the sole one: 8 &amp; 7 = 0, but 6 &amp; 5
    /// = 4.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 1) return 1;
        // Decrementing first keeps an exact power as it is: 8 becomes 7, then 8 again.
        value--;
        // Copies the highest set bit into every lower position, so adding 1 carries into the next
        // power: 5 becomes 4 (100), then 7 (111), then 8. Inputs above 2^30 have no answer that
        // fits an int.
        value |= value >> 1; value |= value >> 2; value |= value >> 4; value |= value >> 8; value |= value >> 16;
        return value + 1;
    }

    /// <summary>2D gradient noise in 0..1, repeatable for the same coordinates.</summary>
    public static float PerlinNoise(float x, float y) => Perlin.Noise2(x, y);
}
