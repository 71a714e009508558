namespace PF.Graph;

/// <summary>An empty record kept so that stored models naming it still load; nothing creates it.</summary>
public class PFCurvePointParameterBinding
{
}
