using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Lays meshes along a plan: per plan path it sweeps the section along the plan cut back at the
/// corners (the mesher's sweep pass), and places node copies at stations along every span between
/// the corners, cell copies between the stations and corner copies at the corners, each copy
/// jittered by the optional jitter tools and standing on the object's terrain.
/// </summary>
public partial class PlanRepeater : Mesher
{
    public const string DefaultNodeAddress = "node_0_0_0";
    public const string DefaultCellAddress = "cell_0_0_0";
    public const string DefaultCornerAddress = "corner_0_0";

    public PFParameter? P_Section;
    public PFParameter? sectionSrc_p;
    public PFParametricObject? sectionSrc_po;
    public PFParameter? P_Corner;
    public PFParameter? cornerSrc_p;
    public PFParametricObject? cornerSrc_po;
    public PFParameter? P_Node;
    public PFParameter? nodeSrc_p;
    public PFParametricObject? nodeSrc_po;
    public PFParameter? P_Cell;
    public PFParameter? cellSrc_p;
    public PFParametricObject? cellSrc_po;
    public PFParameter? P_Repeater;
    public RepeaterTool? repeaterTool;
    public PFParameter? P_ProgressiveRotation;
    public float progressiveRotation;
    public PFParameter? P_Inset;
    public float inset;
    public PFParameter? P_MaxSegmentLength;
    public float maxSegmentLength;
    public PFParameter? P_Bay;
    public float bay = 2f;
    public PFParameter? P_CornerBreakAngle;
    public float cornerBreakAngle;
    public PFParameter? P_CornerAngled;
    public PFParameter? P_ProgressiveRotationX;
    public PFParameter? P_ProgressiveRotationY;
    public PFParameter? P_ProgressiveRotationZ;
    public bool cornerAngled;
    public float progressiveRotationX;
    public float progressiveRotationY;
    public float progressiveRotationZ;
    public List<SubsplineIndices[]> paths_SubsplineIndices = new();
    public List<Matrix4x4> spanNodeTransforms = new();

    /// <summary>The plan of the last generation with its analysis; placements read it also between generations.</summary>
    public PlanWalk? planWalk;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public List<List<IntPoint>>? planPaths => planWalk?.paths;
    public Spline[]? planSplines => planWalk?.splines;

    public override string GeneratorHandlerTypeName => "PlanRepeaterHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Plan");
        po.addSplineParameter("Section");
        foreach (var n in new[] { "Corner Mesh", "Node Mesh", "Cell Mesh" })
            po.addParameter(new PFParameter(DataType.Mesh, Role.Input, n));
        foreach (var n in new[] { "Material", "End Cap Material" })
            po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, n));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
        base.init_parametricObject();
        po.addParameter(DataType.Float, "Inset", 1f, 0f, 100f);
        po.addParameter(DataType.Float, "Max Segment Length", 25f, 1f, 1000f);
        po.addParameter(DataType.Float, "Bay Width", 2f, 0.01f, 100f);
        po.addParameter(DataType.Float, "Corner Break Angle", 30f, 0.01f, 180f);
        po.addParameter(DataType.Bool, "CornerAngled", true);
        po.addParameter(DataType.Float, "IncrRotX", 0f);
        po.addParameter(DataType.Float, "IncrRotY", 0f);
        po.addParameter(DataType.Float, "IncrRotZ", 0f);
        po.addParameter(DataType.Bool, "End Cap A", false);
        po.addParameter(DataType.Bool, "End Cap B", false);
    }

    public override void initGUIColor()
    {
        GUIColor = new Color(0.7f, 0.8f, 1f, 0.7f);
        GUIColorPro = new Color(0.85f, 0.85f, 1f, 1f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Section = po.getParameter("Section");
        P_Inset = po.getParameter("Inset");
        P_MaxSegmentLength = po.getParameter("Max Segment Length");
        P_Bay = po.getParameter("Bay Width", "Bay");
        P_CornerBreakAngle = po.getParameter("Corner Break Angle");
        P_Corner = po.getParameter("Corner Mesh");
        P_Node = po.getParameter("Node Mesh");
        P_Cell = po.getParameter("Cell Mesh");
        P_Repeater = po.getParameter("Repeater");
        P_CornerAngled = po.getParameter("CornerAngled");
        P_ProgressiveRotationX = po.getParameter("IncrRotX");
        P_ProgressiveRotationY = po.getParameter("IncrRotY");
        P_ProgressiveRotationZ = po.getParameter("IncrRotZ");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        cornerSrc_p = getUpstreamSourceParameter(P_Corner);
        cornerSrc_po = cornerSrc_p?.parent;
        nodeSrc_p = getUpstreamSourceParameter(P_Node);
        nodeSrc_po = nodeSrc_p?.parent;
        cellSrc_p = getUpstreamSourceParameter(P_Cell);
        cellSrc_po = cellSrc_p?.parent;
        inset = P_Inset?.val ?? 0f;
        maxSegmentLength = P_MaxSegmentLength?.val ?? 0f;
        bay = P_Bay?.val ?? 2f;
        cornerBreakAngle = P_CornerBreakAngle?.val ?? 0f;
        cornerAngled = P_CornerAngled?.boolval ?? false;
        progressiveRotationX = P_ProgressiveRotationX?.val ?? 0f;
        progressiveRotationY = P_ProgressiveRotationY?.val ?? 0f;
        progressiveRotationZ = P_ProgressiveRotationZ?.val ?? 0f;
    }

    public override PFParameter? getPreferredInputParameter() => P_Plan ?? parametricObject?.getParameter("Plan");

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        clearPlan();
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        clearPlan();
        switch (p?.Name)
        {
            case "Corner Mesh": cornerSrc_po = null; break;
            case "Plan": planSrc_po = null; break;
            case "Section": sectionSrc_po = null; break;
            default: return;
        }
        var output = getPreferredOutputParameter();
        if (output != null) output.meshes = null;
    }

    /// <summary>A changed link invalidates the plan held in the input; the next generation refills it.</summary>
    private void clearPlan()
    {
        var plan = getPreferredInputParameter();
        if (plan == null) return;
        plan.polyTree = null;
        plan.paths = new List<List<IntPoint>>();
    }

    /// <summary>
    /// The plan's source lies flat in X-Z, the section's stands on the section handle; a copied
    /// source is shown at the copy of its selected address ("node_c_j_k", "cell_c_j_k",
    /// "corner_c_b"), an unaddressed one at the first copy corrected by its own placement.
    /// </summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (input_po == null) return Matrix4x4.identity;
        var flat = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        if (input_p?.Name == "Plan" || ReferenceEquals(input_po, planSrc_po)) return flat;
        if (input_p?.Name == "Section" || ReferenceEquals(input_po, sectionSrc_po)) return sectionHandleTransform * flat;

        string? defaultAddress = ReferenceEquals(input_po, nodeSrc_po) ? DefaultNodeAddress
            : ReferenceEquals(input_po, cellSrc_po) ? DefaultCellAddress
            : ReferenceEquals(input_po, cornerSrc_po) ? DefaultCornerAddress
            : null;
        // An empty address is only filled in: the filled address gets the same matrix on the next call.
        var c = ConsumerAddressing.Correction(input_po, parametricObject, defaultAddress);
        bool selectedHere = ReferenceEquals(input_po.selectedConsumer, parametricObject);
        if (!selectedHere || !PlanAddress.TryParse(input_po.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        var source = a.Kind switch
        {
            RepeaterItem.Corner => cornerSrc_po,
            RepeaterItem.Node => nodeSrc_po,
            _ => cellSrc_po,
        };
        if (!ReferenceEquals(input_po, source)) return Matrix4x4.identity;
        return localMatrixFromAddress(a.Kind, a.C, a.J, a.K).Matrix * c;
    }
}
