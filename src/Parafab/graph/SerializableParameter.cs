/*
 * Converts a parameter's record to JSON text and back. The keys written by asJSON must match those
 * fromJSON reads, so a renamed key has to change in both.
 */
using System.Text;
using static PF.Graph.PFJson;
using static PF.Graph.PFParameter;

namespace PF.Graph;

/// <summary>The light parameter record of the export forms: identity, data type and the three plain values.</summary>
public class SerializableParameter
{
    public string? guid;
    public string? Name;
    public DataType Type;
    public float val;
    public int intval;
    public bool boolval;

    public SerializableParameter() { }

    /// <summary>
    /// The guid opens the object by hand, and the other members are appended after it; Type is
    /// stored as its number, so renumbering DataType changes what saved text means.
    /// </summary>
    public string asJSON()
    {
        var sb = new StringBuilder("{\"guid\":").Append(Quote(guid));
        Member(sb, "name", Quote(Name));
        Member(sb, "data_type", IntText((int)Type));
        Member(sb, "val", FloatText(val));
        Member(sb, "intval", IntText(intval));
        Member(sb, "boolval", QuotedFlag(boolval));
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Returns null when the parser yields no node, so callers must check before using the record.
    /// </summary>
    public static SerializableParameter? fromJSON(string? json)
    {
        var node = PFJsonReader.Parse(json);
        return node == null ? null : fromJSON(node);
    }

    public static SerializableParameter fromJSON(PFJsonNode n) => new()
    {
        guid = n["guid"].TextOrNone,
        Name = n["name"].TextOrNone,
        Type = EnumFromJSON(n["data_type"], DataType.Float, "data_type"),
        val = n["val"].AsFloat,
        intval = n["intval"].AsInt,
        boolval = n["boolval"].AsBool,
    };
}
