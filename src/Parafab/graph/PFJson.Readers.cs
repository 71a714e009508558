using Engine;
using PF.Geometry;

namespace PF.Graph;

public static partial class PFJson
{
    /// <summary>The text of each element, in order.</summary>
    public static List<string> StringListFromJSON(PFJsonNode node) => node.Elements.Select(e => e.Value).ToList();

    /// <summary>Each element read as a number; any element that is not a number fails the whole list (null, logged).</summary>
    public static List<float>? FloatListFromJSON(PFJsonNode node)
    {
        var list = new List<float>(node.Count);
        foreach (var e in node.Elements)
        {
            if (e.IsObject || e.IsArray || !PFJsonNode.TryFloat(e.Value, out float f))
            {
                Log.Warning("JSON: list of numbers holds \"" + e + "\", which is not a number");
                return null;
            }
            list.Add(f);
        }
        return list;
    }

    public static Vector2 Vector2FromJSON(PFJsonNode node) => new(node[0].AsFloat, node[1].AsFloat);

    public static Vector3 Vector3FromJSON(PFJsonNode node) => new(node[0].AsFloat, node[1].AsFloat, node[2].AsFloat);

    public static Vector4 Vector4FromJSON(PFJsonNode node) => new(node[0].AsFloat, node[1].AsFloat, node[2].AsFloat, node[3].AsFloat);

    public static Rect RectFromJSON(PFJsonNode node) => new(node[0].AsFloat, node[1].AsFloat, node[2].AsFloat, node[3].AsFloat);

    public static Color ColorFromJSON(PFJsonNode node) => new(node[0].AsFloat, node[1].AsFloat, node[2].AsFloat, node[3].AsFloat);

    public static Bounds BoundsFromJSON(PFJsonNode node) => new(Vector3FromJSON(node["center"]), Vector3FromJSON(node["size"]));

    public static Matrix4x4 Matrix4x4FromJSON(PFJsonNode node) =>
        new(Vector4FromJSON(node[0]), Vector4FromJSON(node[1]), Vector4FromJSON(node[2]), Vector4FromJSON(node[3]));

    /// <summary>
    /// A new point at "position"; its handles are read only from arrays, so a handle given as a
    /// text keeps the new point's default. A type number outside the known kinds reads as Point.
    /// </summary>
    public static CurveControlPoint2D CurvePointFromJSON(PFJsonNode node)
    {
        var p = new CurveControlPoint2D(Vector2FromJSON(node["position"]));
        p.curvePointType = EnumFromJSON(node["curvePointType"], CurvePointType.Point, "curvePointType");
        var a = node["localHandleA"];
        if (a.IsPresent && a.Value.Length == 0) p.localHandleA = Vector2FromJSON(a);
        var b = node["localHandleB"];
        if (b.IsPresent && b.Value.Length == 0) p.localHandleB = Vector2FromJSON(b);
        return p;
    }

    public static List<CurveControlPoint2D> CurveFromJSON(PFJsonNode node) => node.Elements.Select(CurvePointFromJSON).ToList();

    public static Keyframe KeyframeFromJSON(PFJsonNode node) =>
        new(node["time"].AsFloat, node["value"].AsFloat, node["inTangent"].AsFloat, node["outTangent"].AsFloat);

    /// <summary>A new curve with one key per element (the curve keeps them in time order).</summary>
    public static AnimationCurve AnimationCurveFromJSON(PFJsonNode node) => new(node.Elements.Select(KeyframeFromJSON).ToArray());

    /// <summary>
    /// An enumeration stored as its number. A number that names no member would leave the value
    /// outside every case the code handles, so it keeps the fallback, with a log line.
    /// </summary>
    public static T EnumFromJSON<T>(PFJsonNode node, T fallback, string key) where T : struct, Enum
    {
        int n = node.AsInt;
        var value = (T)Enum.ToObject(typeof(T), n);
        if (Enum.IsDefined(value)) return value;
        Log.Warning("JSON: \"" + key + "\" holds " + n + ", which is no " + typeof(T).Name);
        return fallback;
    }
}
