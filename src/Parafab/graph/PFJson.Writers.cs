/*
 * Turns lists, vectors, geometry values and curves into JSON text by joining strings, with numbers
 * passing through FloatText or IntText and texts through Quote. Larger forms nest smaller ones: a
 * matrix is four Vector4 arrays, and a curve joins the objects CurvePointToJSON builds. The
 * matching FromJSON readers take array parts by position and object members by key, so reordering
 * array parts here would silently swap values on import.
 */
using System.Text;
using Engine;
using PF.Geometry;

namespace PF.Graph;

public static partial class PFJson
{
    /// <summary>
    /// A null list gives "[]", and a null element becomes "", so it reads back as an empty text,
    /// not as null.
    /// </summary>
    public static string StringListToJSON(IEnumerable<string?>? list) =>
        "[" + string.Join(", ", (list ?? Enumerable.Empty<string?>()).Select(Quote)) + "]";

    public static string FloatListToJSON(IEnumerable<float>? list) =>
        "[" + string.Join(", ", (list ?? Enumerable.Empty<float>()).Select(FloatText)) + "]";

    public static string Vector2ToJSON(Vector2 v) => "[" + FloatText(v.x) + "," + FloatText(v.y) + "]";

    public static string Vector3ToJSON(Vector3 v) => "[" + FloatText(v.x) + "," + FloatText(v.y) + "," + FloatText(v.z) + "]";

    public static string Vector4ToJSON(Vector4 v) =>
        "[" + FloatText(v.x) + "," + FloatText(v.y) + "," + FloatText(v.z) + "," + FloatText(v.w) + "]";

    public static string RectToJSON(Rect r) =>
        "[" + FloatText(r.x) + "," + FloatText(r.y) + "," + FloatText(r.width) + "," + FloatText(r.height) + "]";

    /// <summary>
    /// Alpha must stay in the text: ColorFromJSON reads a missing fourth element as 0.
    /// </summary>
    public static string ColorToJSON(Color c) =>
        "[" + FloatText(c.r) + "," + FloatText(c.g) + "," + FloatText(c.b) + "," + FloatText(c.a) + "]";

    public static string BoundsToJSON(Bounds b) =>
        "{\"center\":" + Vector3ToJSON(b.center) + ", \"size\":" + Vector3ToJSON(b.size) + "}";

    /// <summary>Column-major: four columns, each as a 4D vector.</summary>
    public static string Matrix4x4ToJSON(Matrix4x4 m) =>
        "[" + Vector4ToJSON(m.GetColumn(0)) + "," + Vector4ToJSON(m.GetColumn(1)) + ","
        + Vector4ToJSON(m.GetColumn(2)) + "," + Vector4ToJSON(m.GetColumn(3)) + "]";

    /// <summary>Type, position and handles; the point's GUID, angle, sharpness, expressions and click time are not carried.</summary>
    public static string CurvePointToJSON(CurveControlPoint2D p) =>
        "{\"curvePointType\":" + IntText((int)p.curvePointType) + ", \"position\":" + Vector2ToJSON(p.position)
        + ", \"localHandleA\":" + Vector2ToJSON(p.localHandleA) + ", \"localHandleB\":" + Vector2ToJSON(p.localHandleB) + "}";

    /// <summary>
    /// Null points are dropped, so later ones move up: a null between two points gives a
    /// two-element array.
    /// </summary>
    public static string CurveToJson(IEnumerable<CurveControlPoint2D?>? points) =>
        "[" + string.Join(", ", (points ?? Enumerable.Empty<CurveControlPoint2D?>()).Where(p => p != null).Select(p => CurvePointToJSON(p!))) + "]";

    public static string KeyframeToJSON(Keyframe k) =>
        "{  \"inTangent\":" + FloatText(k.inTangent) + ", \"outTangent\":" + FloatText(k.outTangent)
        + ", \"time\":" + FloatText(k.time) + ", \"value\":" + FloatText(k.value) + "}";

    /// <summary>The keys in time order; an absent curve is the empty text.</summary>
    public static string AnimationCurveToJSON(AnimationCurve? curve)
    {
        // After a key, the empty text makes PFJsonReader treat that key as absent, whereas a curve
        // without keys gives "[]" and reads as present.
        if (curve == null) return "";
        var sb = new StringBuilder("[");
        for (int i = 0; i < curve.length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(KeyframeToJSON(curve[i]));
        }
        return sb.Append(']').ToString();
    }
}
