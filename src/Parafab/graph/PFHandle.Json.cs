using System.Text;
using static PF.Graph.PFJson;

namespace PF.Graph;

public partial class PFHandle
{
    /// <summary>The name, kind number and expression texts, all quoted; the assignment lines when there are any.</summary>
    public string asJSON()
    {
        var sb = new StringBuilder("{  \"name\":").Append(Quote(Name));
        Member(sb, "type", Quote(IntText((int)m_type)));
        Member(sb, "pos_x", Quote(pos_x));
        Member(sb, "pos_y", Quote(pos_y));
        Member(sb, "pos_z", Quote(pos_z));
        Member(sb, "radius", Quote(radius));
        Member(sb, "tangent", Quote(tangent));
        Member(sb, "angle", Quote(angle));
        Member(sb, "len", Quote(len));
        if (expressions != null && expressions.Count > 0) Member(sb, "expressions", StringListToJSON(expressions));
        return sb.Append('}').ToString();
    }

    public static PFHandle? fromJSON(string? json)
    {
        var node = PFJsonReader.Parse(json);
        return node == null ? null : fromJSON(node);
    }

    /// <summary>
    /// A new handle (new GUID, bound to no object) with the texts of the form; absent texts read as
    /// empty. The centre texts are not part of the form and keep their defaults unless given.
    /// </summary>
    public static PFHandle fromJSON(PFJsonNode n)
    {
        var h = new PFHandle
        {
            Name = n["name"].Value,
            m_type = EnumFromJSON(n["type"], HandleType.Point, "type"),
            pos_x = n["pos_x"].Value,
            pos_y = n["pos_y"].Value,
            pos_z = n["pos_z"].Value,
            radius = n["radius"].Value,
            tangent = n["tangent"].Value,
            angle = n["angle"].Value,
            len = n["len"].Value,
        };
        if (n.HasKey("cen_x")) h.cen_x = n["cen_x"].Value;
        if (n.HasKey("cen_y")) h.cen_y = n["cen_y"].Value;
        if (n.HasKey("cen_z")) h.cen_z = n["cen_z"].Value;
        if (n.HasKey("expressions")) h.expressions = StringListFromJSON(n["expressions"]);
        return h;
    }
}
