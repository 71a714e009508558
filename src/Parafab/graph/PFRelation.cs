using Engine;

namespace PF.Graph;

/// <summary>
/// A two-way expression tie between parameters A and B: when A changes, expression_AB gives B
/// its value, and the other way round. Expressions name parameters by their expression keys.
/// </summary>
public partial class PFRelation
{
    public string? pA_guid;
    public string? pB_guid;
    public string? expression_AB;
    public string? expression_BA;
    public string? expression_AB_prev;
    public string? expression_BA_prev;
    [NotStored] public PFParameter? m_pA;
    [NotStored] public PFParameter? m_pB;
    public bool isVisibleInGraphEditor;
    [NotStored] public Vector2 startPosition, endPosition, startTangent, endTangent;

    public PFRelation() { }

    /// <summary>The identity relation: each expression is the changed parameter's own key.</summary>
    public PFRelation(PFParameter? a, PFParameter? b)
    {
        if (a == null || b == null) return;
        m_pA = a;
        m_pB = b;
        pA_guid = a.Guid;
        pB_guid = b.Guid;
        expression_AB = a.guidAsEpressionKey;
        expression_BA = b.guidAsEpressionKey;
    }

    public PFParameter? pA { get => m_pA; set => m_pA = value; }
    public PFParameter? pB { get => m_pB; set => m_pB = value; }

    public PFParameter? getRelatedTo(PFParameter p) => ReferenceEquals(p, m_pA) ? m_pB : m_pA;

    public void memorize()
    {
        expression_AB_prev = expression_AB;
        expression_BA_prev = expression_BA;
    }

    public void revert()
    {
        expression_AB = expression_AB_prev;
        expression_BA = expression_BA_prev;
    }

    public void setupReferencesInModel(IPFModel model)
    {
        if (pA_guid == null || pB_guid == "") return;
        m_pA = model.getParameterByGUID(pA_guid);
        m_pB = model.getParameterByGUID(pB_guid);
    }

    public void setupFullReferencesInModel(IPFModel model)
    {
        if (pA_guid == null || pB_guid == "") return;
        m_pA = model.getParameterByGUID(pA_guid);
        if (m_pA != null && !m_pA.relations.Contains(this)) m_pA.relations.Add(this);
        m_pB = model.getParameterByGUID(pB_guid);
        if (m_pB != null && !m_pB.relations.Contains(this)) m_pB.relations.Add(this);
    }

    /// <summary>
    /// Re-keys a relation copied with both its parameters: every key of the table is rewritten in
    /// both expressions (an expression may name further copied parameters besides its own end), so
    /// the copy is not tied to the original. Nothing changes unless both GUIDs are in the table.
    /// </summary>
    public void remapGuids(Dictionary<string, string> guidMap)
    {
        if (pA_guid == null || pB_guid == null) return;
        if (!guidMap.ContainsKey(pA_guid) || !guidMap.ContainsKey(pB_guid)) return;
        expression_AB = RemapKeys(expression_AB, guidMap);
        expression_BA = RemapKeys(expression_BA, guidMap);
        pA_guid = PFUtilities.swapOutGuids(pA_guid, guidMap);
        pB_guid = PFUtilities.swapOutGuids(pB_guid, guidMap);
    }

    private static string? RemapKeys(string? expression, Dictionary<string, string> guidMap)
    {
        if (string.IsNullOrEmpty(expression)) return expression;
        foreach (var (oldGuid, newGuid) in guidMap)
            expression = expression.Replace(ParafabUtils.guidToKey(oldGuid), ParafabUtils.guidToKey(newGuid), StringComparison.Ordinal);
        return expression;
    }

    public override string ToString()
    {
        if (m_pA == null || m_pB == null) return "null values in Relation=";
        return "relation: " + m_pA.parent?.Name + "." + m_pA.Name + "---" + m_pB.parent?.Name + "." + m_pB.Name
            + " ... pA_guid=" + pA_guid + ", pB_guid=" + pB_guid + ", expression_AB=" + expression_AB + ", expression_BA=" + expression_BA;
    }

    public string toString() => ToString();
}
