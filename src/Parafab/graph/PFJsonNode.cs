using System.Globalization;

namespace PF.Graph;

/// <summary>
/// A node of a JSON tree read by <see cref="PFJsonReader"/>: an object, an array or a value.
/// Numbers, quoted texts and bare words are all values holding their text; they are read as a
/// number, integer or flag on demand. An absent key or position gives <see cref="None"/>, which
/// reads as the empty text, 0, false and an array without elements, so readers never test first.
/// </summary>
public sealed class PFJsonNode
{
    public enum NodeKind { None, Object, Array, Value }

    /// <summary>The node every absent key or position yields.</summary>
    public static readonly PFJsonNode None = new(NodeKind.None, null);

    private readonly List<KeyValuePair<string, PFJsonNode>>? m_members;
    private readonly List<PFJsonNode>? m_elements;
    private readonly string? m_text;

    private PFJsonNode(NodeKind kind, string? text)
    {
        Kind = kind;
        m_text = text;
        if (kind == NodeKind.Object) m_members = new();
        else if (kind == NodeKind.Array) m_elements = new();
    }

    public static PFJsonNode NewObject() => new(NodeKind.Object, null);
    public static PFJsonNode NewArray() => new(NodeKind.Array, null);
    public static PFJsonNode NewValue(string text, bool quoted) => new(NodeKind.Value, text) { IsQuoted = quoted };

    public NodeKind Kind { get; }

    /// <summary>False for <see cref="None"/>: the key or position was absent (or its value empty).</summary>
    public bool IsPresent => Kind != NodeKind.None;
    public bool IsObject => Kind == NodeKind.Object;
    public bool IsArray => Kind == NodeKind.Array;

    /// <summary>The value was written between double quotes (as opposed to a number or bare word).</summary>
    public bool IsQuoted { get; private init; }

    /// <summary>Elements of an array, or members of an object; 0 for a value or none.</summary>
    public int Count => m_elements?.Count ?? m_members?.Count ?? 0;

    /// <summary>The member under a key (the first one, should the key repeat), else none.</summary>
    public PFJsonNode this[string key]
    {
        get
        {
            if (m_members == null) return None;
            foreach (var (k, v) in m_members)
                if (string.Equals(k, key, StringComparison.Ordinal)) return v;
            return None;
        }
    }

    /// <summary>The element at a position (of an object, its member's value there), else none.</summary>
    public PFJsonNode this[int index]
    {
        get
        {
            if (index < 0) return None;
            if (m_elements != null) return index < m_elements.Count ? m_elements[index] : None;
            if (m_members != null) return index < m_members.Count ? m_members[index].Value : None;
            return None;
        }
    }

    public bool HasKey(string key) => this[key].IsPresent;

    public IEnumerable<string> Keys => m_members?.Select(m => m.Key) ?? Enumerable.Empty<string>();

    /// <summary>The elements of an array (or values of an object); nothing for a value or none.</summary>
    public IReadOnlyList<PFJsonNode> Elements =>
        m_elements ?? (IReadOnlyList<PFJsonNode>?)m_members?.Select(m => m.Value).ToList() ?? Array.Empty<PFJsonNode>();

    /// <summary>A value's text; empty for objects, arrays and none.</summary>
    public string Value => m_text ?? "";

    /// <summary>A value's text, or null when absent (objects and arrays have no text of their own).</summary>
    public string? TextOrNone => Kind == NodeKind.None ? null : m_text ?? "";

    /// <summary>The text read as a float in the invariant culture; a text that is not a number gives 0.</summary>
    public float AsFloat => TryFloat(Value, out float f) ? f : 0f;

    /// <summary>The text read as an integer; a fractional or exponent form is truncated, anything else gives 0.</summary>
    public int AsInt
    {
        get
        {
            var s = Value;
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                && double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            return 0;
        }
    }

    /// <summary>True for any case of "true", false for any case of "false", else whether the text is not empty.</summary>
    public bool AsBool
    {
        get
        {
            var s = Value;
            if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(s, "false", StringComparison.OrdinalIgnoreCase)) return false;
            return s.Length > 0;
        }
    }

    /// <summary>Reads a number text as the writers write it (NaN and the infinities included).</summary>
    public static bool TryFloat(string? s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);

    internal void AddMember(string key, PFJsonNode value) => m_members?.Add(new(key, value));

    internal void AddElement(PFJsonNode value) => m_elements?.Add(value);

    public override string ToString() => Kind switch
    {
        NodeKind.None => "none",
        NodeKind.Value => Value,
        NodeKind.Array => "array of " + Count,
        _ => "object of " + Count,
    };
}
