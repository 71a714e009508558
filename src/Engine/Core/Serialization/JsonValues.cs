/*
 * Converts single JSON elements into the engine's vectors, rotations, colours, rectangles and
 * bounds. The Try methods report a wrong shape by returning false and log nothing, so the caller
 * decides what to say and which default stays. The array forms go through TryFloats, which checks
 * kind, length and elements before the numbers are mapped by position, while colour texts go
 * through TryHexColor. SceneFile uses these readers for its typed keys and puts Describe's wording
 * into its messages.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Reading engine value types out of JSON: vectors and colours as arrays, colours also as "#RRGGBB[AA]".</summary>
internal static class JsonValues
{
    /// <summary>
    /// Worded to follow "found" in a message. A list is given with its length because a wrong count
    /// is a likely mismatch: [1, 2] where a vector of three is wanted reads "found a list of 2".
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The kind is tested first because TryGetDouble throws on an element that is not a number
    /// instead of returning false.
    /// </summary>
    public static bool TryFloat(JsonElement e, out float f)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d)) { f = (float)d; return true; }
        f = 0f;
        return false;
    }

    /// <summary>An array of between min and max numbers.</summary>
    public static bool TryFloats(JsonElement e, int min, int max, out float[] values)
    {
        // The result is handed over only once every element has been read, so a failure at the
        // third of four items still leaves the caller an empty array.
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array) return false;
        int n = e.GetArrayLength();
        if (n < min || n > max) return false;
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
            if (!TryFloat(item, out result[i++])) return false;
        values = result;
        return true;
    }

    public static bool TryVector2(JsonElement e, out Vector2 v)
    {
        v = default;
        if (!TryFloats(e, 2, 2, out var f)) return false;
        v = new Vector2(f[0], f[1]);
        return true;
    }

    public static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (!TryFloats(e, 3, 3, out var f)) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    public static bool TryVector4(JsonElement e, out Vector4 v)
    {
        v = default;
        if (!TryFloats(e, 4, 4, out var f)) return false;
        v = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>Euler degrees [x, y, z] or the components [x, y, z, w].</summary>
    public static bool TryQuaternion(JsonElement e, out Quaternion q)
    {
        // On failure the caller gets identity, not the all-zero default of the struct, which is no
        // rotation at all.
        q = Quaternion.identity;
        if (!TryFloats(e, 3, 4, out var f)) return false;
        // The length alone picks the form: [0, 90, 0] is taken as Euler degrees, [0, 0, 0, 1] as
        // components, which are passed on without being normalised here.
        q = f.Length == 3 ? Quaternion.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>[r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryColor(JsonElement e, out Color c)
    {
        c = default;
        if (e.ValueKind == JsonValueKind.String) return TryHexColor(e.GetString()!, out c);
        if (!TryFloats(e, 3, 4, out var f)) return false;
        c = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    /// <summary>[r, g, b] or [r, g, b, a] in 0..255, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryColor32(JsonElement e, out Color32 c)
    {
        c = default;
        if (e.ValueKind == JsonValueKind.String)
        {
            if (!TryHexColor(e.GetString()!, out var col)) return false;
            c = col;
            return true;
        }
        // The floor test refuses fractions such as 127.5, and the range test refuses 256 and -1,
        // so the byte casts below lose nothing.
        if (!TryFloats(e, 3, 4, out var f) || f.Any(x => x < 0 || x > 255 || x != MathF.Floor(x))) return false;
        c = new Color32((byte)f[0], (byte)f[1], (byte)f[2], f.Length == 4 ? (byte)f[3] : (byte)255);
        return true;
    }

    public static bool TryHexColor(string s, out Color c)
    {
        c = default;
        // The length is tested first, so indexing s[0] cannot fail on an empty text.
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and FF fills the gap: "#FF8000"
        // parses to 0x00FF8000 and becomes 0xFF8000FF, giving the bytes FF, 80, 00 and an opaque
        // FF.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>[x, y, width, height].</summary>
    public static bool TryRect(JsonElement e, out Rect r)
    {
        r = default;
        if (!TryFloats(e, 4, 4, out var f)) return false;
        r = new Rect(f[0], f[1], f[2], f[3]);
        return true;
    }

    /// <summary>{"center": [..], "size": [..]} (or "extents"), or [cx, cy, cz, sx, sy, sz].</summary>
    public static bool TryBounds(JsonElement e, out Bounds b)
    {
        b = default;
        // The flat list is tried first. TryFloats returns false for an object, which then goes on
        // to the keyed form, while a list of another length is refused by the kind test below.
        if (TryFloats(e, 6, 6, out var f))
        {
            b = new Bounds(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]));
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object) return false;
        Vector3 center = default, size = default;
        bool sized = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "center": if (!TryVector3(p.Value, out center)) return false; break;
                case "size": if (!TryVector3(p.Value, out size)) return false; sized = true; break;
                // Extents are half the size, so [1, 2, 3] gives a size of [2, 4, 6]. When both
                // keys are present, the later one in the file wins.
                case "extents": if (!TryVector3(p.Value, out var ext)) return false; size = ext * 2f; sized = true; break;
                // A single unknown key refuses the whole value, so a misspelt key is not silently
                // read as zero.
                default: return false;
            }
        }
        b = new Bounds(center, sized ? size : Vector3.zero);
        return true;
    }
}
