namespace PF.Graph;

public partial class PFParameter
{
    /// <summary>
    /// A copy of the data type, name, sockets, values of every kind, limits and expression lines;
    /// no shape settings, links or relations. With sameGuid the copy keeps this parameter's GUID.
    /// </summary>
    public PFParameter clone(bool sameGuid)
    {
        var c = new PFParameter(m_type, m_name ?? "", hasInputSocket, hasOutputSocket);
        c.copyValues(this);
        c.expressions = expressions == null ? new List<string>() : new List<string>(expressions);
        if (sameGuid) c.m_guid = m_guid;
        return c;
    }

    /// <summary>
    /// Takes the other parameter's data type, role, limits and every value a control can hold:
    /// numbers, flag, text, colour, vector, number list, option labels and curve. Lists and the
    /// curve are copied, so the two parameters never share them.
    /// </summary>
    public void copyValues(PFParameter other)
    {
        m_type = other.m_type;
        m_ptype = other.m_ptype;
        val = other.val;
        min = other.min;
        max = other.max;
        intval = other.intval;
        intmin = other.intmin;
        intmax = other.intmax;
        boolval = other.boolval;
        sizeBindingAxis = other.sizeBindingAxis;
        StringVal = other.StringVal;
        colorVal = other.colorVal;
        vector3 = other.vector3;
        floats = other.floats == null ? null : new List<float>(other.floats);
        optionLabels = other.optionLabels == null ? null : new List<string>(other.optionLabels);
        animationCurve = CopyCurve(other.animationCurve);
    }

    private static Engine.AnimationCurve? CopyCurve(Engine.AnimationCurve? c) =>
        c == null ? null : new Engine.AnimationCurve(c.keys) { preWrapMode = c.preWrapMode, postWrapMode = c.postWrapMode };

    public void showAllRelated(bool flag)
    {
        foreach (var r in m_relations)
            r.getRelatedTo(this)?.openToRoot(0);
    }

    public void foldAllRelated()
    {
        foreach (var r in m_relations)
            r.getRelatedTo(this)?.foldToRoot(0);
    }
}
