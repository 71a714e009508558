using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Two node copies, one on each side of the origin at the separation (along X, or along Y with
/// "zAxis"), and two cell copies at the origin; with "Symmetrical" on the second of each is
/// mirrored. Needs no spacing tool; the first node shape connected sizes the separation.
/// </summary>
public class PairRepeater2D : Repeater2D
{
    public const float SeparationFactor = 1.5f;

    public PFParameter? P_Separation;
    public PFParameter? P_Symmetrical;
    public float separation = 3f;
    public bool symmetrical = true;

    public override string GeneratorHandlerTypeName => "PairRepeater2DHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        addShapeRepeaterParameters(po);
        po.addParameter(DataType.Float, "Separation", 0.5f, 0f, 2000f);
        po.addParameter(DataType.Bool, "zAxis", false);
        po.addParameter(DataType.Bool, "Symmetrical", true);
        addProgressiveRotation(po);
        addOutput(po);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Cell = po.getParameter("Cell Shape");
        // Older objects stored the lower-case names.
        P_Separation = po.getParameter("Separation") ?? po.getParameter("separation");
        P_Symmetrical = po.getParameter("Symmetrical") ?? po.getParameter("symetrical");
        pollControlValuesFromParmeters();
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        separation = P_Separation?.val ?? 3f;
        symmetrical = P_Symmetrical?.boolval ?? true;
    }

    /// <summary>The first node shape sets the separation to 1.5 × its width, written straight into "Separation".</summary>
    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        if (pName != "Node Shape" || sourceWidth(pName) is not { } w) return;
        separation = w * SeparationFactor;
        if (P_Separation != null) P_Separation.val = separation;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        // The second node copy's paths go in reverse list order.
        generateCopies(true, 1, 2, true, (kind, i) => localMatrixFromAddress(kind, i, 0),
            (kind, i) => kind == RepeaterItem.Node && i == 1);
        deriveStatsETC(P_Output);
        return null;
    }

    /// <summary>
    /// Node i + j at ∓separation/2, cells at the origin; the copy with index 1 along the
    /// separation (across it for the second axis) is mirrored when symmetrical. Jitter is sampled
    /// at the unjittered position; then the progressive rotation.
    /// </summary>
    public override Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j)
    {
        float d = ri == RepeaterItem.Node ? separation * (i + j) - separation * 0.5f : 0f;
        var pos = zAxis ? new Vector3(0f, d, 0f) : new Vector3(d, 0f, 0f);
        float x = pos.x, y = pos.y;

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float NoiseOf(JitterSettings s) => noise.Noise(x * s.PerlinScale, y * s.PerlinScale);

        if (jt is { } tj)
        {
            float nt = NoiseOf(tj);
            pos.x += RepeaterJitter.Centred(nt, tj.Amount.x);
            pos.y += RepeaterJitter.Centred(nt, tj.Amount.y);
        }
        var rot = jr is { } rj ? Quaternion.Euler(0f, 0f, RepeaterJitter.Centred(NoiseOf(rj), rj.Amount.z)) : Quaternion.identity;

        int along = zAxis ? j : i, across = zAxis ? i : j;
        float startX = symmetrical && along == 1 ? -scaleX : scaleX;
        float startY = symmetrical && across == 1 ? -scaleY : scaleY;
        var scale = new Vector3(startX, startY, 1f);
        if (js is { } sj)
        {
            float ns = NoiseOf(sj);
            scale.x = RepeaterJitter.ScaleAxis(ns, sj.Amount.x, scaleX, startX);
            scale.y = RepeaterJitter.ScaleAxis(ns, sj.Amount.y, scaleY, startY);
        }
        jitterScale = scale;
        return Matrix4x4.TRS(pos, rot, scale)
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, progressiveRotation * (i + j)), Vector3.one);
    }
}
