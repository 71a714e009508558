using System.Text;
using static PF.Graph.PFJson;

namespace PF.Graph;

public partial class PFRelation
{
    /// <summary>The two GUIDs and four expressions; the parameter references are not carried.</summary>
    public string asJSON()
    {
        var sb = new StringBuilder("{\"pA_guid\":").Append(Quote(pA_guid));
        Member(sb, "pB_guid", Quote(pB_guid));
        Member(sb, "expression_AB", Quote(expression_AB));
        Member(sb, "expression_BA", Quote(expression_BA));
        Member(sb, "expression_AB_prev", Quote(expression_AB_prev));
        Member(sb, "expression_BA_prev", Quote(expression_BA_prev));
        return sb.Append('}').ToString();
    }

    public static PFRelation? fromJSON(string? json)
    {
        var node = PFJsonReader.Parse(json);
        return node == null ? null : fromJSON(node);
    }

    /// <summary>A relation with the six texts (absent ones as none); the model resolves its parameters from the GUIDs.</summary>
    public static PFRelation fromJSON(PFJsonNode n) => new()
    {
        pA_guid = n["pA_guid"].TextOrNone,
        pB_guid = n["pB_guid"].TextOrNone,
        expression_AB = n["expression_AB"].TextOrNone,
        expression_BA = n["expression_BA"].TextOrNone,
        expression_AB_prev = n["expression_AB_prev"].TextOrNone,
        expression_BA_prev = n["expression_BA_prev"].TextOrNone,
    };
}
