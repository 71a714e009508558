using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The base of the 3D repeaters: it resolves the mesh inputs (node, cell, span U, span V, corner)
/// to their sources and the "RepeaterU" and "RepeaterV" inputs to their spacing tools, sizes the
/// tools' bays once from the first mesh connected, deletes the tool nodes that feed only it, and
/// places node, cell and span copies along one row. Subclasses give the item matrix.
/// </summary>
public partial class RepeaterBase : Generator3D, IRepeater
{
    public const float NodeBayFactor = 3.5f;
    public const float CellBayFactor = 3.1f;
    public const float SpanBayFactor = 2.1f;

    public PFParameter? P_Node;
    public PFParameter? P_Cell;
    public PFParameter? P_SpanU;
    public PFParameter? P_SpanV;
    public PFParameter? P_Corner;
    public PFParameter? P_RepeaterU;
    public PFParameter? P_RepeaterV;
    public PFParameter? P_BoundingShape;
    public PFParameter? P_BoundingIsVoid;
    public PFParameter? P_zAxis;
    public PFParameter? P_ProgressiveRotationX;
    public PFParameter? P_ProgressiveRotationY;
    public PFParameter? P_ProgressiveRotationZ;
    public PFParameter? nodeSrc_p;
    public PFParametricObject? nodeSrc_po;
    public PFParameter? cellSrc_p;
    public PFParametricObject? cellSrc_po;
    public PFParameter? spanUSrc_p;
    public PFParametricObject? spanUSrc_po;
    public PFParameter? spanVSrc_p;
    public PFParametricObject? spanVSrc_po;
    public PFParameter? cornerSrc_p;
    public PFParametricObject? cornerSrc_po;
    public RepeaterTool? repeaterToolU;
    public RepeaterTool? repeaterToolV;
    public PFParameter? boundingShape_p;
    public PFParametricObject? boundingShapeSrc_po;
    public bool boundingIsVoid;
    public bool zAxis;
    public float progressiveRotationX;
    public float progressiveRotationY;
    public float progressiveRotationZ;
    public Vector3 translate;
    public Quaternion rotation;
    public float shiftU;
    public float shiftV;

    public RepeaterBase()
    {
        rotation = Quaternion.identity;
    }

    public override void initGUIColor()
    {
        GUIColor = new Color(0.6f, 0.67f, 0.9f, 0.8f);
        GUIColorPro = new Color(0.8f, 0.8f, 1f, 0.75f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Node = po.getParameter("Node Mesh");
        P_Cell = po.getParameter("Cell Mesh");
        P_SpanU = po.getParameter("SpanU Mesh", "Bay SpanU");
        P_SpanV = po.getParameter("SpanV Mesh", "Bay SpanV");
        P_Corner = po.getParameter("Corner Mesh");
        P_RepeaterU = po.getParameter("RepeaterU");
        P_RepeaterV = po.getParameter("RepeaterV");
        P_zAxis = po.getParameter("zAxis");
        P_ProgressiveRotationX = po.getParameter("IncrRotX");
        P_ProgressiveRotationY = po.getParameter("IncrRotY");
        P_ProgressiveRotationZ = po.getParameter("IncrRotZ");
    }

    /// <summary>Resolves the sources and tools through chained inputs and reads the switches, once per pass.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        (nodeSrc_p, nodeSrc_po) = SourceOf(P_Node);
        (cellSrc_p, cellSrc_po) = SourceOf(P_Cell);
        (spanUSrc_p, spanUSrc_po) = SourceOf(P_SpanU);
        (spanVSrc_p, spanVSrc_po) = SourceOf(P_SpanV);
        (cornerSrc_p, cornerSrc_po) = SourceOf(P_Corner);
        repeaterToolU = ToolOf(P_RepeaterU);
        repeaterToolV = ToolOf(P_RepeaterV);
        zAxis = P_zAxis?.boolval ?? false;
        progressiveRotationX = P_ProgressiveRotationX?.val ?? 0f;
        progressiveRotationY = P_ProgressiveRotationY?.val ?? 0f;
        progressiveRotationZ = P_ProgressiveRotationZ?.val ?? 0f;
    }

    /// <summary>Records a new source or tool at once; the first mesh connected of the repeater's life sizes the bays.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        bool toIsOwn = to_p != null && ReferenceEquals(to_p.parent, po);
        var own = toIsOwn ? to_p! : from_p;
        var other = toIsOwn ? from_p : to_p;
        var otherGen = other?.parent?.generator;
        switch (own.m_name)
        {
            case "RepeaterU": repeaterToolU = otherGen as RepeaterTool; break;
            case "RepeaterV": repeaterToolV = otherGen as RepeaterTool; break;
            case "Jitter Translation": jitterTranslationTool = otherGen as JitterTool; break;
            case "Jitter Rotation": jitterRotationTool = otherGen as JitterTool; break;
            case "Jitter Scale": jitterScaleTool = otherGen as JitterTool; break;
            case "Node Mesh": nodeSrc_p = other; BaysOnFirstMesh(own.m_name); break;
            case "Cell Mesh": cellSrc_p = other; BaysOnFirstMesh(own.m_name); break;
            case "SpanU Mesh" or "Bay SpanU": spanUSrc_p = other; BaysOnFirstMesh(own.m_name); break;
            case "SpanV Mesh" or "Bay SpanV": spanVSrc_p = other; BaysOnFirstMesh(own.m_name); break;
        }
    }

    private void BaysOnFirstMesh(string? name)
    {
        if (parametricObject is { isInitialized: false }) initializeBays(name);
    }

    /// <summary>
    /// Once in the repeater's life: the bays of its tools become the first connected source's
    /// bounds times a factor per input (node 3.5, cell 3.1, "Bay Span" 2.1); the object is marked
    /// initialized whether or not anything was sized.
    /// </summary>
    public virtual void initializeBays(string? pName)
    {
        var po = parametricObject;
        if (po == null || po.isInitialized) return;
        po.isInitialized = true;
        if (pName == null) return;
        (float factor, PFParameter? src) = pName switch
        {
            "Node Mesh" => (NodeBayFactor, nodeSrc_p),
            "Cell Mesh" => (CellBayFactor, cellSrc_p),
            "Bay SpanU" => (SpanBayFactor, spanUSrc_p),
            "Bay SpanV" => (SpanBayFactor, spanVSrc_p),
            _ => (0f, null),
        };
        var srcPO = src?.parent;
        if (srcPO == null) return;
        var s = srcPO.bounds.size;
        repeaterToolU?.P_Bay?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(s.x * factor);
        repeaterToolV?.P_Bay?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(s.z * factor);
    }

    /// <summary>The spacing and jitter tool nodes that feed only this repeater go with it.</summary>
    public override void deleteRequested()
    {
        var model = parametricObject?.model;
        if (model == null) return;
        var doomed = new List<PFParametricObject>();
        foreach (Generator? tool in new Generator?[] { repeaterToolU, repeaterToolV, jitterTranslationTool, jitterRotationTool, jitterScaleTool })
        {
            var tpo = tool?.parametricObject;
            if (tpo == null || tool!.hasMoreThanOneDependent() || doomed.Contains(tpo)) continue;
            doomed.Add(tpo);
        }
        foreach (var tpo in doomed)
            if (model.parametricObjects.Contains(tpo)) model.deletePO(tpo);
    }

    /// <summary>Whether the item whose index equals the cell count is placed (a closed ring leaves it out).</summary>
    public virtual bool shouldDoLastItem(RepeaterItem ri) => true;

    /// <summary>The placement of an item; the identity here.</summary>
    public virtual ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k) => ItemPlacement.Identity;

    private static (PFParameter?, PFParametricObject?) SourceOf(PFParameter? input)
    {
        var src = getUpstreamSourceParameter(input);
        return (src, src?.parent);
    }

    private static RepeaterTool? ToolOf(PFParameter? input) => getUpstreamSourceParameter(input)?.parent?.generator as RepeaterTool;
}
