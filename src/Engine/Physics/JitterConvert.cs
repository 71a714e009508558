/*
 * Copies vectors and quaternions component by component in both directions, with no axis flip,
 * rescaling or normalising, so values keep their frame and units.
 */
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Conversions between the engine's value types and the physics library's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);
    public static Vector3 ToE(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static Quaternion ToE(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One NaN or infinite component fails the whole vector; the gravity setter and mesh vertex
    /// check rely on this.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
