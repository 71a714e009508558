using PF.Lang;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

/// <summary>
/// Name binding for expressions evaluated on this object: GUID keys of the model's parameters,
/// the object's own parameters by name, the model's detail level and the script variables.
/// </summary>
public partial class PFParametricObject : IExpressionContext
{
    /// <summary>The text's value with this object's names bound; the text "0" gives 0 without parsing.</summary>
    public double parseMath_ValueOnly(string text) =>
        ExpressionBinding.parseMath_ValueOnly(Parafab.GetMathParser(), this, text);

    /// <summary>The value as a float together with the names the expression used.</summary>
    public MathParseResults parseMathWithResults(string text) =>
        ExpressionBinding.parseMathWithResults(Parafab.GetMathParser(), this, text);

    public static bool IsValidGUID(string? text) => ExpressionBinding.IsValidGUID(text);

    public bool TryGetParameterValue(string name, out double value)
    {
        var p = getParameter(name);
        value = ValueOf(p);
        return p != null;
    }

    public bool TryGetParameterValueByGUID(string guid, out double value)
    {
        var p = model?.getParameterByGUID(guid);
        value = ValueOf(p);
        return p != null;
    }

    public double DetailLevel => model?.segmentReductionFactor ?? 1f;

    public bool TryGetVariable(string name, out double value)
    {
        value = 0;
        if (vars == null || !vars.TryGetValue(name, out var v)) return false;
        value = v;
        return true;
    }

    private static double ValueOf(PFParameter? p) => p?.m_type switch
    {
        DataType.Int => p.intval,
        DataType.Float => p.val,
        _ => 0,
    };
}
