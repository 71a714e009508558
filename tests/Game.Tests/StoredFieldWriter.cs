using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests;

/// <summary>
/// Writes an object's stored fields as the JSON that the scene reader's field binder reads back:
/// the same fields (<see cref="FieldBinder.StoredFields"/>), the same value forms (engine value
/// types as arrays, enums by name, nested data as objects of their stored fields), and only the
/// values that differ from a freshly made object's. Engine objects (meshes, materials, scene
/// objects) are left out: a stored graph links by GUID keys, and what it generates is not stored.
/// A reference cycle among the data is an error: stored data is a tree.
/// </summary>
public static class StoredFieldWriter
{
    private const int MaxDepth = 32;

    private static readonly Dictionary<Type, object?> s_defaults = new();

    /// <summary>The object's stored fields that differ from a new object's of its type.</summary>
    public static JsonObject Fields(object target, IEnumerable<string>? only = null)
    {
        var visiting = new HashSet<object>(ReferenceEqualityComparer.Instance);
        return Fields(target, only, visiting, 0);
    }

    private static JsonObject Fields(object target, IEnumerable<string>? only, HashSet<object> visiting, int depth)
    {
        var type = target.GetType();
        var fresh = only == null ? DefaultOf(type) : null;
        var obj = new JsonObject();
        var fields = FieldBinder.StoredFields(type);
        foreach (var (name, f) in only == null ? fields : only.Select(n => new KeyValuePair<string, FieldInfo>(n, fields[n])))
        {
            if (typeof(Engine.Object).IsAssignableFrom(f.FieldType)) continue;
            var node = Value(f.GetValue(target), f.FieldType, visiting, depth + 1, $"{type.Name}.{name}");
            if (fresh != null && JsonNode.DeepEquals(node, Value(f.GetValue(fresh), f.FieldType, new(ReferenceEqualityComparer.Instance), depth + 1, name)))
                continue;
            obj[name] = node;
        }
        return obj;
    }

    private static object? DefaultOf(Type t)
    {
        lock (s_defaults)
        {
            if (s_defaults.TryGetValue(t, out var d)) return d;
            try { d = Activator.CreateInstance(t, nonPublic: true); }
            catch (MissingMethodException) { d = null; }
            s_defaults[t] = d;
            return d;
        }
    }

    private static JsonNode? Value(object? v, Type declared, HashSet<object> visiting, int depth, string path)
    {
        if (depth > MaxDepth) throw new InvalidOperationException($"{path}: stored data nested too deeply");
        if (v == null) return null;
        var t = v.GetType();
        switch (v)
        {
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case float f: return JsonValue.Create(f);
            case double d: return JsonValue.Create(d);
            case int or long or short or byte or uint or ulong or ushort or sbyte or decimal:
                return JsonNode.Parse(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!);
            case Enum e:
                return t.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(t, e)
                    ? JsonValue.Create(e.ToString())
                    : JsonValue.Create(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
            case Vector2 a: return Floats(a.x, a.y);
            case Vector3 a: return Floats(a.x, a.y, a.z);
            case Vector4 a: return Floats(a.x, a.y, a.z, a.w);
            case Quaternion q: return Floats(q.x, q.y, q.z, q.w);
            case Color c: return Floats(c.r, c.g, c.b, c.a);
            case Color32 c: return new JsonArray(c.r, c.g, c.b, c.a);
            case Rect r: return Floats(r.x, r.y, r.width, r.height);
            case Bounds bo: return new JsonObject { ["center"] = Value(bo.center, typeof(Vector3), visiting, depth + 1, path), ["size"] = Value(bo.size, typeof(Vector3), visiting, depth + 1, path) };
            case Engine.Object: return null;
        }
        if (!t.IsValueType && !visiting.Add(v)) throw new InvalidOperationException($"{path}: stored data refers back to itself ({t.Name})");
        try
        {
            if (v is IDictionary dict)
            {
                var o = new JsonObject();
                foreach (DictionaryEntry kv in dict) o[(string)kv.Key] = Value(kv.Value, typeof(object), visiting, depth + 1, $"{path}.{kv.Key}");
                return o;
            }
            if (v is IList list)
            {
                var a = new JsonArray();
                int i = 0;
                foreach (var item in list) a.Add(Value(item, typeof(object), visiting, depth + 1, $"{path}[{i++}]"));
                return a;
            }
            if (t.Name == "AnimationCurve" && t.GetProperty("keys")?.GetValue(v) is Array keys)
                return new JsonObject { ["keys"] = Value(keys, keys.GetType(), visiting, depth + 1, path + ".keys") };
            return Fields(v, null, visiting, depth);
        }
        finally { if (!t.IsValueType) visiting.Remove(v); }
    }

    private static JsonArray Floats(params float[] f)
    {
        var a = new JsonArray();
        foreach (var x in f) a.Add(JsonValue.Create(x));
        return a;
    }

    /// <summary>
    /// JSON text with every container that fits in <paramref name="width"/> characters on one
    /// line and the others spread one item a line, so that a stored graph reads object by
    /// object and parameter by parameter.
    /// </summary>
    public static string Format(JsonNode? node, int width = 180)
    {
        var sb = new StringBuilder();
        Format(node, sb, 0, width);
        return sb.ToString();
    }

    private static readonly JsonSerializerOptions s_compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void Format(JsonNode? node, StringBuilder sb, int indent, int width)
    {
        var compact = node?.ToJsonString(s_compact) ?? "null";
        if (node is not (JsonObject or JsonArray) || compact.Length + indent <= width)
        {
            sb.Append(compact);
            return;
        }
        string pad = new(' ', indent + 2);
        if (node is JsonObject o)
        {
            sb.Append("{\n");
            int i = 0;
            foreach (var (k, v) in o)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(k, s_compact)).Append(": ");
                Format(v, sb, indent + 2, width);
                sb.Append(++i < o.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append('}');
        }
        else
        {
            var a = (JsonArray)node;
            sb.Append("[\n");
            for (int i = 0; i < a.Count; i++)
            {
                sb.Append(pad);
                Format(a[i], sb, indent + 2, width);
                sb.Append(i + 1 < a.Count ? ",\n" : "\n");
            }
            sb.Append(' ', indent).Append(']');
        }
    }
}
