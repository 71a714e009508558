using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Places node copies at the sector angles of a radial tool on a circle of the tool's radius,
/// each turned to face along the ring, and cell copies half a sector further, and outputs their
/// merged shape. It makes its own radial tool and sizes the radius from the first shape
/// connected (node width × 3.5, cell width × 2.5).
/// </summary>
public class RadialRepeater2D : Repeater2D
{
    public const float NodeRadiusFactor = 3.5f;
    public const float CellRadiusFactor = 2.5f;

    public PFParameter? P_RepeaterU;
    public RadialRepeaterTool? repeaterToolU;

    public override string GeneratorHandlerTypeName => "RadialRepeater2DHandler";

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
        P_RepeaterU = addToolInput(po, "RepeaterU", nameof(RadialRepeaterTool));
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
        repeaterToolU = zAxis_p is { boolval: true } ? null : P_RepeaterU?.dependsOn?.parent?.generator as RadialRepeaterTool;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null || repeaterToolU == null) return;
        base.connectionMadeWith(to_p, from_p);
        var (own, far) = Ends(to_p, from_p);
        if (own?.m_name == "RepeaterU") repeaterToolU = far?.parent?.generator as RadialRepeaterTool;
    }

    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        if (repeaterToolU == null) return;
        float factor = pName == "Node Shape" ? NodeRadiusFactor : CellRadiusFactor;
        if (sourceWidth(pName) is not { } w) return;
        repeaterToolU.radius = w * factor;
        repeaterToolU.P_Radius?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(repeaterToolU.radius);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        int n = LinearRepeater2D.Cells(repeaterToolU);
        // An open output keeps the copies as separate paths: merging would close them.
        bool nodeUsesTree = P_Output?.shapeState == ShapeState.Closed;
        generateCopies(repeaterToolU != null, n, n, nodeUsesTree, (kind, i) => localMatrixFromAddress(kind, i, 0));
        deriveStatsETC(P_Output);
        return null;
    }

    /// <summary>
    /// Item i at the angle bay × i (cells half a sector further) on the ring of the tool's radius,
    /// its local Y along the ring, turned by the progressive rotation; jitter is sampled at the
    /// index angle and applied about the centre.
    /// </summary>
    public override Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j)
    {
        var tool = repeaterToolU;
        if (tool == null) return Matrix4x4.identity;
        float b = tool.actualBay;
        float a = b * i;
        float theta = ri == RepeaterItem.Node ? a : a + b * 0.5f;
        if (!float.IsFinite(theta)) return Matrix4x4.identity;

        var ring = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, theta), Vector3.one)
            * Matrix4x4.TRS(new Vector3(tool.radius, 0f, 0f), Quaternion.identity, Vector3.one)
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, -90f), Vector3.one);

        var jitter = ItemJitter.Of(jitterTranslationTool, jitterRotationTool, jitterScaleTool, s => noise.Noise(a * s.PerlinScale, 0f));
        // Shapes stay in their plane: the translation jitter's depth is dropped.
        jitter = jitter with { Offset = new Vector3(jitter.Offset.x, jitter.Offset.y, 0f) };
        jitterScale = jitter.ScaleOffset;
        return jitter.At(Vector3.zero) * ring
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, progressiveRotation * i), Vector3.one);
    }
}
