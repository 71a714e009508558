using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Places node copies at the crossings of a U × V grid (only within the edge band the tools'
/// edge counts set) and cell copies at the cell centres, and outputs their merged shape. The
/// object's script runs first, without drawing, so its assignments apply to this generation.
/// </summary>
public class GridRepeater2D : Repeater2D
{
    public const float NodeBayFactor = 1.5f;
    public const float CellBayFactor = 1.1f;

    public PFParameter? P_RepeaterU;
    public PFParameter? P_RepeaterV;
    public RepeaterTool? repeaterToolU;
    public RepeaterTool? repeaterToolV;

    public override string GeneratorHandlerTypeName => "GridRepeater2DHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        addShapeRepeaterParameters(po);
        initRepeaterTools();
        addOutputAndRotation(po);
    }

    public virtual void initRepeaterTools()
    {
        var po = parametricObject;
        if (po == null) return;
        P_RepeaterU = addToolInput(po, "RepeaterU", nameof(RepeaterTool), 50);
        P_RepeaterV = addToolInput(po, "RepeaterV", nameof(RepeaterTool), 50);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_RepeaterU = parametricObject?.getParameter("RepeaterU");
        P_RepeaterV = parametricObject?.getParameter("RepeaterV");
        setupRepeaters();
        pollControlValuesFromParmeters();
    }

    public void setupRepeaters()
    {
        var u = P_RepeaterU?.dependsOn?.parent?.generator as RepeaterTool;
        var v = P_RepeaterV?.dependsOn?.parent?.generator as RepeaterTool;
        bool swap = zAxis_p is { boolval: true };
        repeaterToolU = swap ? v : u;
        repeaterToolV = swap ? u : v;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        pollInputParmetersAndSetUpLocalReferences();
        var (own, far) = Ends(to_p, from_p);
        // The own end takes the shape settings even while a tool is unbound; the output keeps its own state.
        if (own != null && far != null) takeShapeSettings(own, far);
        P_Output ??= getPreferredOutputParameter();
        if (repeaterToolU == null || repeaterToolV == null || own == null) return;
        if (own.m_name == "RepeaterU") repeaterToolU = far?.parent?.generator as RepeaterTool;
        else if (own.m_name == "RepeaterV") repeaterToolV = far?.parent?.generator as RepeaterTool;
        else bindEnd(own, far);
    }

    public override void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        float factor = pName == "Node Shape" ? NodeBayFactor : CellBayFactor;
        var size = pName switch
        {
            "Node Shape" => nodeSrc_p?.parent?.bounds.size,
            "Cell Shape" => cellSrc_p?.parent?.bounds.size,
            _ => null,
        };
        if (size is not { } s) return;
        repeaterToolU?.P_Bay?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(Mathf.Abs(s.x * factor));
        repeaterToolV?.P_Bay?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(Mathf.Abs(s.y * factor));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        bool hasTools = repeaterToolU != null && repeaterToolV != null;
        // Only assignments and control flow matter here; the script draws nothing.
        if (hasTools && po != null && !string.IsNullOrEmpty(po.code))
        {
            po.TryExecuteCodeBloc(po.code.Split('\n'));
            // Re-read the controls so values the script assigned are the ones placed with.
            parametersHaveBeenPolled = false;
            pollControlValuesFromParmeters();
        }
        int nU = LinearRepeater2D.Cells(repeaterToolU), nV = LinearRepeater2D.Cells(repeaterToolV);
        int eU = repeaterToolU?.edgeCount ?? 0, eV = repeaterToolV?.edgeCount ?? 0;
        var nodes = new List<(int i, int j)>();
        if (hasTools)
            for (int i = 0; i <= nU; i++)
                for (int j = 0; j <= nV; j++)
                    if (i <= eU || i >= nU - eU || j <= eV || j >= nV - eV) nodes.Add((i, j));
        generateCopies(hasTools, nodes.Count - 1, nU * nV, true, (kind, k) =>
        {
            var (i, j) = kind == RepeaterItem.Node ? nodes[k] : (k % nU, k / nU);
            return localMatrixFromAddress(kind, i, j);
        });
        deriveStatsETC(P_Output);
        return null;
    }

    /// <summary>Crossing (i, j) from the centred corner (cells half a bay further on both axes), jittered, scaled, then turned.</summary>
    public override Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j)
    {
        if (repeaterToolU is not { } tu || repeaterToolV is not { } tv) return Matrix4x4.identity;
        float bU = tu.actualBay, bV = tv.actualBay;
        int nU = LinearRepeater2D.Cells(tu), nV = LinearRepeater2D.Cells(tv);
        shiftU = bU * -nU * 0.5f;
        shiftV = bV * -nV * 0.5f;
        float x, y;
        if (!zAxis) { x = shiftU + bU * i; y = shiftV + bV * j; }
        else { x = shiftV + bU * j; y = shiftU + bV * i; }
        if (ri != RepeaterItem.Node) { x += bU * 0.5f; y += bV * 0.5f; }

        // Translation and rotation sample the cell's point itself; only the scale shifts it by the tool's offset.
        var jitter = ItemJitter.InPlane(jitterTranslationTool, jitterRotationTool, jitterScaleTool,
            s => noise.Noise(x * s.PerlinScale, y * s.PerlinScale), scaleX, scaleY,
            s => noise.Noise((x + s.Offset) * s.PerlinScale, (y + s.Offset) * s.PerlinScale));
        jitterScale = jitter.Scale;
        return jitter.At(new Vector3(x, y, 0f))
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, progressiveRotation * (i + j)), Vector3.one);
    }
}
