using System.Text;
using static PF.Graph.PFJson;

namespace PF.Graph;

public partial class PFShape
{
    /// <summary>
    /// The name, the input parameters and the six outputs as parameter forms; the combine type is
    /// not carried. An output the shape lacks (or a missing input list) is left out rather than
    /// failing the whole export, and reads back as absent.
    /// </summary>
    public string asJSON()
    {
        var sb = new StringBuilder("{\"name\":").Append(Quote(m_name));
        if (inputs != null) sb.Append(", \"inputs\": [").Append(string.Join(", ", inputs.Select(p => p.asJSON()))).Append(']');
        Output(sb, "difference", difference);
        Output(sb, "differenceRail", differenceRail);
        Output(sb, "intersection", intersection);
        Output(sb, "intersectionRail", intersectionRail);
        Output(sb, "union", union);
        Output(sb, "grouped", grouped);
        return sb.Append('}').ToString();
    }

    private static void Output(StringBuilder sb, string key, PFParameter? p)
    {
        if (p != null) sb.Append(", \"").Append(key).Append("\": ").Append(p.asJSON());
    }

    public static PFShape? fromJSON(PFParametricObject? po, string? json)
    {
        var node = PFJsonReader.Parse(json);
        return node == null ? null : fromJSON(po, node);
    }

    /// <summary>
    /// A new shape owned by the object, with the inputs and outputs the form holds. Unlike the
    /// constructor it makes neither missing outputs nor an empty input list, and the parameters
    /// read are not linked to the object.
    /// </summary>
    public static PFShape fromJSON(PFParametricObject? po, PFJsonNode n)
    {
        var s = new PFShape
        {
            m_name = n["name"].TextOrNone,
            geometryBreakAngle = 60f,
            normalBreakAngle = 60f,
            outputParametersOpen = true,
            combineType = CombineType.Difference,
            _parametricObject = po,
            parent = po,
        };
        s.ParentNode = po;
        if (n.HasKey("inputs")) s.inputs = n["inputs"].Elements.Select(PFParameter.fromJSON).ToList();
        s.difference = OutputFrom(n, "difference");
        s.differenceRail = OutputFrom(n, "differenceRail");
        s.intersection = OutputFrom(n, "intersection");
        s.intersectionRail = OutputFrom(n, "intersectionRail");
        s.union = OutputFrom(n, "union");
        s.grouped = OutputFrom(n, "grouped");
        return s;
    }

    private static PFParameter? OutputFrom(PFJsonNode n, string key) => n.HasKey(key) ? PFParameter.fromJSON(n[key]) : null;
}
