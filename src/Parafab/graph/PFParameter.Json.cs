/*
 * Converts a parameter to its export text and back, and also builds one from a light record.
 * asJSON writes the members by hand in a fixed order, and fromJSON parses the text and fills a
 * freshly constructed parameter from the same keys, so a key renamed on one side must be renamed
 * on the other. A link to a source travels only as the dependsOnKey text. The live reference is
 * made later by setupReferencesBasedOnDependsOnKey, once the objects it names can be looked up.
 */
using System.Text;
using Engine;
using PF.Geometry;
using static PF.Graph.PFJson;

namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>A parameter made from the light record: its name, GUID, data type and the three plain values.</summary>
    public PFParameter(SerializableParameter record) : base(record.Name ?? "")
    {
        // The base constructor was given an empty string in place of a missing name; this
        // assignment puts the null back.
        m_name = record.Name;
        // An empty GUID in the record is passed over, so m_guid stays as construction left it.
        if (!string.IsNullOrEmpty(record.guid)) m_guid = record.guid;
        m_type = record.Type;
        val = record.val;
        intval = record.intval;
        boolval = record.boolval;
    }

    /// <summary>The export form: settings, values and limits in a fixed member order.</summary>
    public string asJSON()
    {
        var sb = new StringBuilder(1024);
        // The first member is appended without a comma, so each later Member call has to bring its
        // own separator.
        sb.Append("{\"guid\":").Append(Quote(m_guid));
        Member(sb, "name", Quote(m_name));
        // Enums are stored as their numbers, so renumbering an enum changes the meaning of text
        // exported earlier.
        Member(sb, "data_type", IntText((int)m_type));
        Member(sb, "parameter_type", IntText((int)m_ptype));
        Member(sb, "shape_state", IntText((int)shapeState));
        Member(sb, "merge_type", IntText((int)mergeType));
        Member(sb, "poly_type", IntText((int)polyType));
        Member(sb, "end_type", IntText((int)endType));
        Member(sb, "join_type", IntText((int)joinType));
        // The key differs from the field name here: thickness is stored as "wallthick", and
        // fromJSON reads it under that key.
        Member(sb, "wallthick", FloatText(thickness));
        Member(sb, "offset", FloatText(offset));
        Member(sb, "roundness", FloatText(roundness));
        Member(sb, "seglen", FloatText(seglen));
        Member(sb, "breakGeom", FloatText(breakGeom));
        Member(sb, "breakNorm", FloatText(breakNorm));
        Member(sb, "reverse", QuotedFlag(reverse));
        Member(sb, "symmetry", QuotedFlag(symmetry));
        Member(sb, "symSeperation", FloatText(symSeperation));
        Member(sb, "flipX", QuotedFlag(flipX));
        // Left out when there is no source, so the reader then finds no key and leaves
        // dependsOnKey untouched.
        if (!string.IsNullOrEmpty(dependsOnKey)) Member(sb, "dependsOnKey", Quote(dependsOnKey));
        Member(sb, "hasInputSocket", QuotedFlag(hasInputSocket));
        Member(sb, "hasOutputSocket", QuotedFlag(hasOutputSocket));
        Member(sb, "val", FloatText(val));
        Member(sb, "intval", IntText(intval));
        Member(sb, "boolval", QuotedFlag(boolval));
        Member(sb, "colorVal", ColorToJSON(colorVal));
        Member(sb, "min", FloatText(min));
        Member(sb, "max", FloatText(max));
        Member(sb, "intmin", IntText(intmin));
        Member(sb, "intmax", IntText(intmax));
        Member(sb, "sizeBindingAxis", IntText((int)sizeBindingAxis));
        Member(sb, "animationCurve", AnimationCurveToJSON(animationCurve));
        Member(sb, "exposeAsInterface", BoolText(exposeAsInterface));
        // Empty and null lists are both omitted, so the text does not tell them apart.
        if (floats != null && floats.Count > 0) Member(sb, "floats", FloatListToJSON(floats));
        if (expressions != null && expressions.Count > 0) Member(sb, "expressions", StringListToJSON(expressions));
        return sb.Append('}').ToString();
    }

    /// <summary>A parameter from its export text, or null (logged) when the text is not readable.</summary>
    public static PFParameter? fromJSON(string? json)
    {
        var node = PFJsonReader.Parse(json);
        return node == null ? null : fromJSON(node);
    }

    /// <summary>
    /// A new parameter with the plain constructor's defaults, then every member: those read only
    /// when present keep the default when absent, all others are assigned (absent as 0 or false).
    /// A form without a GUID gets a new one, so the parameter can still be indexed and related.
    /// </summary>
    public static PFParameter fromJSON(PFJsonNode n)
    {
        var p = new PFParameter();
        var guid = n["guid"].TextOrNone;
        // A GUID found in the text is kept, so reading the same text twice gives two parameters
        // with the same GUID.
        p.m_guid = string.IsNullOrEmpty(guid) ? NewGuid() : guid;
        p.m_name = n["name"].TextOrNone;
        // The current value, still the constructor's, is handed over as the fallback, and the key
        // name goes along with it.
        p.m_type = EnumFromJSON(n["data_type"], p.m_type, "data_type");
        p.m_ptype = EnumFromJSON(n["parameter_type"], p.m_ptype, "parameter_type");
        p.shapeState = EnumFromJSON(n["shape_state"], p.shapeState, "shape_state");
        p.mergeType = EnumFromJSON(n["merge_type"], p.mergeType, "merge_type");
        p.polyType = EnumFromJSON(n["poly_type"], p.polyType, "poly_type");
        p.endType = EnumFromJSON(n["end_type"], p.endType, "end_type");
        p.joinType = EnumFromJSON(n["join_type"], p.joinType, "join_type");
        // No HasKey test here: text without "seglen" sets seglen to 0 even if the constructor
        // chose another value.
        p.thickness = n["wallthick"].AsFloat;
        p.offset = n["offset"].AsFloat;
        p.roundness = n["roundness"].AsFloat;
        p.seglen = n["seglen"].AsFloat;
        p.breakGeom = n["breakGeom"].AsFloat;
        p.breakNorm = n["breakNorm"].AsFloat;
        p.reverse = n["reverse"].AsBool;
        p.symmetry = n["symmetry"].AsBool;
        p.symSeperation = n["symSeperation"].AsFloat;
        p.flipX = n["flipX"].AsBool;
        if (n.HasKey("dependsOnKey")) p.dependsOnKey = n["dependsOnKey"].Value;
        p.hasInputSocket = n["hasInputSocket"].AsBool;
        p.hasOutputSocket = n["hasOutputSocket"].AsBool;
        p.val = n["val"].AsFloat;
        p.intval = n["intval"].AsInt;
        p.boolval = n["boolval"].AsBool;
        if (n.HasKey("colorVal")) p.colorVal = ColorFromJSON(n["colorVal"]);
        // Limits are taken only when present, because reading a missing min and max as 0 would
        // shrink the range to 0..0.
        if (n.HasKey("min")) p.min = n["min"].AsFloat;
        if (n.HasKey("max")) p.max = n["max"].AsFloat;
        if (n.HasKey("intmin")) p.intmin = n["intmin"].AsInt;
        if (n.HasKey("intmax")) p.intmax = n["intmax"].AsInt;
        p.sizeBindingAxis = EnumFromJSON(n["sizeBindingAxis"], p.sizeBindingAxis, "sizeBindingAxis");
        if (n.HasKey("animationCurve")) p.animationCurve = AnimationCurveFromJSON(n["animationCurve"]);
        if (n.HasKey("exposeAsInterface")) p.exposeAsInterface = n["exposeAsInterface"].AsBool;
        // When the list reader returns null the constructor's list stays. The expressions below
        // have no such fallback and may become null, which asJSON and clone both test for.
        if (n.HasKey("floats")) p.floats = FloatListFromJSON(n["floats"]) ?? p.floats;
        if (n.HasKey("expressions")) p.expressions = StringListFromJSON(n["expressions"]);
        return p;
    }
}
