using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Places node copies at the stations of a spacing tool along X, centred on the origin, and cell
/// copies midway between them, and outputs their merged shape. It makes its own tool and sizes
/// the tool's bay from the first shape connected (node width × 1.5, cell width × 1.1).
/// </summary>
public class LinearRepeater2D : Repeater2D
{
    public const float NodeBayFactor = 1.5f;
    public const float CellBayFactor = 1.1f;

    public PFParameter? P_RepeaterU;
    public RepeaterTool? repeaterToolU;

    public override string GeneratorHandlerTypeName => "LinearRepeater2DHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        addShapeRepeaterParameters(po);
        initRepeaterTools();
        addOutputAndRotation(po);
    }

    public void initRepeaterTools()
    {
        var po = parametricObject;
        if (po == null) return;
        P_RepeaterU = addToolInput(po, "RepeaterU", nameof(RepeaterTool), 100);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_RepeaterU = parametricObject?.getParameter("RepeaterU");
        setupRepeaters();
        pollControlValuesFromParmeters();
    }

    public void setupRepeaters()
    {
        repeaterToolU = zAxis_p is { boolval: true } ? null : P_RepeaterU?.dependsOn?.parent?.generator as RepeaterTool;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null || repeaterToolU == null) return;
        base.connectionMadeWith(to_p, from_p);
        var (own, far) = Ends(to_p, from_p);
        if (own?.m_name == "RepeaterU") repeaterToolU = far?.parent?.generator as RepeaterTool;
    }

    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        if (repeaterToolU == null) return;
        float factor = pName == "Node Shape" ? NodeBayFactor : CellBayFactor;
        if (sourceWidth(pName) is not { } w) return;
        repeaterToolU.P_Bay?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(Mathf.Abs(w * factor));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        int n = Cells(repeaterToolU);
        generateCopies(repeaterToolU != null, n, n, true, (kind, i) => localMatrixFromAddress(kind, i, 0));
        deriveStatsETC(P_Output);
        return null;
    }

    /// <summary>The tool's cell count, kept within the repeaters' limit so a runaway count cannot stall generation.</summary>
    internal static int Cells(RepeaterTool? tool) => tool == null ? 0 : Math.Clamp(tool.cells, 0, RepeaterSpacing.MaxCells);

    /// <summary>
    /// Item i at u = bay × i from the centred start (cells half a bay further), jittered, scaled by
    /// the repeater's own scale, then turned by the progressive rotation.
    /// </summary>
    public override Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j)
    {
        var tool = repeaterToolU;
        if (tool == null) return Matrix4x4.identity;
        float b = tool.actualBay;
        int n = Cells(tool);
        shiftU = 0f - b * n * 0.5f;
        shiftV = 0f;
        float u = b * i + shiftU;
        if (ri != RepeaterItem.Node) u += b * 0.5f;

        var jitter = ItemJitter.InPlane(jitterTranslationTool, jitterRotationTool, jitterScaleTool,
            s => noise.Noise((u + s.Offset) * s.PerlinScale, s.PerlinScale * 0f), scaleX, scaleY);
        jitterScale = jitter.Scale;
        return jitter.At(new Vector3(u, 0f, 0f))
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, progressiveRotation * (i + j)), Vector3.one);
    }
}
