using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The tool node holding per-axis jitter amounts (never negative) with a noise scale and offset;
/// a consumer links up to three of them, one each for translation, rotation and scale.
/// </summary>
public class JitterTool : PFTool
{
    public PFParameter? P_PerlinScale;
    public PFParameter? P_Offset;
    public PFParameter? P_Jitter_X;
    public PFParameter? P_Jitter_Y;
    public PFParameter? P_Jitter_Z;
    /// <summary>The factor applied to the position at which consumers sample their noise.</summary>
    public float perlinScale;
    /// <summary>Added to that position before the factor.</summary>
    public float offset;
    public float x, y, z;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Float, "PerlinScale", 1f);
        po.addParameter(DataType.Float, "Offset", 1f);
        po.addParameter(DataType.Float, "Jitter_X", 0.5f);
        po.addParameter(DataType.Float, "Jitter_Y", 0.5f);
        po.addParameter(DataType.Float, "Jitter_Z", 0.5f);
        po.addParameter(new PFParameter(DataType.JitterTool, Role.Output, "Output"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        if (parametersHaveBeenPolled) return;
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_PerlinScale = po.getParameter("PerlinScale");
        P_Offset = po.getParameter("Offset");
        P_Jitter_X = po.getParameter("Jitter_X");
        P_Jitter_Y = po.getParameter("Jitter_Y");
        P_Jitter_Z = po.getParameter("Jitter_Z");
    }

    /// <summary>Re-reads the values at every call (only the protocol's step is once per pass); negative amounts become 0 in their parameters too.</summary>
    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        perlinScale = P_PerlinScale?.val ?? 0f;
        offset = P_Offset?.val ?? 1f;
        x = Amount(P_Jitter_X);
        y = Amount(P_Jitter_Y);
        z = Amount(P_Jitter_Z);
    }

    private static float Amount(PFParameter? p)
    {
        if (p == null) return 0f;
        if (p.val < 0f) p.val = 0f;
        return p.val;
    }
}
