using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;


namespace PF.Generators;

/// <summary>
/// The base of the generators that turn a plan, and usually a section, into meshes. It owns the
/// plan and cap material inputs, the cap and side switches, the subdivision settings and the
/// records of the current generation, and the shared sweep pass (<see cref="generateFirstPass"/>).
/// </summary>
public partial class Mesher : Generator3D, IMeshGenerator
{
    public const string TooManyVertices = "Too many vertices";
    public const string TooManyVerticesPerNode = "Too many vertices. Try reducing the size of your mesh.";

    // Integer lengths meaning "do not subdivide" (the per-node pass uses the shorter one).
    public const long NoSegmenting = 9999999;
    public const long NoSegmentingPerNode = 999999;

    // Recursion limit of the per-node pass into islands inside holes.
    public const int MaxNodeGeneration = 10;

    // Caps of plans that come again: a height drag leaves the plan, and both caps often share one.
    private readonly MeshMemo m_capMemo = new();

    // Plan splines of outlines that come again (a height drag sweeps the same plan with a new
    // section). Sweeps only read a plan spline, so one is shared as kept.
    private readonly Memo<Spline> m_planSplineMemo = new(16);

    public override void clearReusedResults()
    {
        base.clearReusedResults();
        m_capMemo.Clear();
        m_planSplineMemo.Clear();
    }

    /// <summary>The plan spline of the path with these settings, made only when none is kept; callers must not change it.</summary>
    protected Spline planSplineOf(List<IntPoint> path, bool closed, float breakGeom, float breakNorm, bool autoBevel) =>
        m_planSplineMemo.GetOrMake(
            new MemoKey().Add(path).Add(closed).Add(breakGeom).Add(breakNorm).Add(autoBevel).Add((long)Utilities.IntPointPrecision),
            () => splineOf(path, closed, breakGeom, breakNorm, autoBevel));

    /// <summary>A copy of the cap made from these inputs, triangulated only when none is kept.</summary>
    private Mesh? memoCap(MemoKey key, PFTexCoords? capTex, long seglen, Func<Mesh?> make) =>
        m_capMemo.GetOrMake(key.Add(capTex).Add(seglen).Add(useSubdivisionGrid).Add((long)Utilities.IntPointPrecision), make);

    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    public PFParametricObject? planSrc_po;
    public PFParameter? P_TopCapMaterial;
    public PFParameter? P_BottomCapMaterial;
    public PFParameter? P_EndCapMaterial;
    public PFParameter? P_EndCapMesh;
    public PFParameter? P_TopCap;
    public PFParameter? P_BottomCap;
    public PFParameter? P_AutoBevelOpenEnds;
    public PFParameter? P_Subdivisions;
    public PFParameter? P_SubdivisionsGrid;
    public PFTexCoords? po_pfTex;
    public Material? po_mat;
    public bool topCapHasOwnMat;
    public PFTexCoords? topCapTex;
    public Material? topCap_mat;
    public bool botCapHasOwnMat;
    public PFTexCoords? botCapTex;
    public Material? botCap_mat;
    public bool topCap = true;
    public bool botCap = true;
    public bool planIsClosed;
    public bool sectionIsClosed;
    public bool endCapHasOwnMat;
    public PFTexCoords? endCapTex;
    public Material? endCap_mat;
    public bool texLockToTransY = true;
    public bool hasSides = true;
    public bool hasBackfaces;
    public bool capA = true;
    public bool capB = true;
    public bool autoBevelOpenEnds = true;
    public bool hasEndCapSourceMeshes;
    public Matrix4x4 sectionHandleTransform = Matrix4x4.identity;
    public Matrix4x4 endCapHandleTransform = Matrix4x4.identity;
    public int subdivisions = 1;
    public bool useSubdivisionGrid;
    public List<PFMesh>? pf_meshes;
    public bool planIsCCW = true;

    // Texture settings for objects that carry none of their own (the model's defaults stand in).
    private static readonly PFTexCoords s_defaultTex = new();

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Int, "Subdivisions", 1, 1, 36);
        po.addParameter(DataType.Bool, "SubdivisionGrid", false);
        base.init_parametricObject();
        po.addParameter(new PFParameter(DataType.Mesh, PFParameter.ParameterType.Output, "Output Mesh"));
    }

    public override void initGUIColor()
    {
        GUIColor = new Color(0.63f, 0.75f, 0.63f, 0.8f);
        GUIColorPro = new Color(0.77f, 1f, 0.77f, 0.8f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_TopCapMaterial = po.getParameter("Top Cap Material");
        P_BottomCapMaterial = po.getParameter("Bottom Cap Material");
        P_EndCapMaterial = po.getParameter("End Cap Material");
        P_TopCap = po.getParameter("Top Cap", "top cap", "topCap");
        P_BottomCap = po.getParameter("Bottom Cap", "bottom cap", "botCap");
        P_AutoBevelOpenEnds = po.getParameter("Auto Bevel Ends");
        P_Subdivisions = po.getParameter("Subdivisions");
        P_SubdivisionsGrid = po.getParameter("SubdivisionGrid");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;

        planSrc_p = getUpstreamSourceParameter(P_Plan);
        planSrc_po = planSrc_p?.parent;

        po_pfTex = texCoordsOf(po);
        po_mat = po.pfMat?.mat ?? po.model?.pfMat?.mat;

        topCap_mat = po_mat;
        topCapTex = po_pfTex;
        var topSrc = P_TopCapMaterial?.dependsOn?.parent;
        if (topSrc != null)
        {
            if (topSrc.pfMat?.mat != null) topCapHasOwnMat = true;
            topCapTex = texCoordsOf(topSrc);
        }

        // The bottom cap follows the top cap unless it has a material of its own.
        botCap_mat = topCap_mat;
        botCapTex = topCapTex;
        var botSrc = P_BottomCapMaterial?.dependsOn?.parent;
        if (botSrc != null)
        {
            if (botSrc.pfMat?.mat != null) botCapHasOwnMat = true;
            botCapTex = texCoordsOf(botSrc);
        }

        endCap_mat = po_mat;
        endCapTex = po_pfTex;
        var endSrc = P_EndCapMaterial?.dependsOn?.parent;
        if (endSrc != null)
        {
            if (endSrc.pfMat?.mat != null) endCapHasOwnMat = true;
            endCapTex = texCoordsOf(endSrc);
        }

        topCap = P_TopCap?.boolval ?? false;
        botCap = P_BottomCap?.boolval ?? false;
        autoBevelOpenEnds = P_AutoBevelOpenEnds?.boolval ?? true;
        subdivisions = P_Subdivisions?.intval ?? 1;
        useSubdivisionGrid = P_SubdivisionsGrid?.boolval ?? false;
    }

    /// <summary>
    /// The section handle at the middle of the plan's first segment, its forward axis up and its
    /// up axis along the segment. Nothing changes without a first segment.
    /// </summary>
    public void setSectionHandleTransform(PFParameter? plan_p)
    {
        var paths = plan_p?.getPaths();
        if (paths == null || paths.Count == 0 || paths[0].Count < 2) return;
        var p0 = Utilities.IntPt2Vec3(paths[0][0], 0f);
        var p1 = Utilities.IntPt2Vec3(paths[0][1], 0f);
        var rot = Quaternion.LookRotation(Vector3.up, p0 - p1);
        sectionHandleTransform = Matrix4x4.TRS(p1 + 0.5f * (p0 - p1), rot, Vector3.one);
    }

    /// <summary>Empties the output's paths, tree and meshes.</summary>
    public void clearOutput()
    {
        var o = getPreferredOutputParameter();
        if (o == null) return;
        o.paths = new List<List<IntPoint>>();
        o.polyTree = null;
        o.meshes = new List<PFMesh>();
    }

    /// <summary>Empties the output's mesh list and single mesh, so a failed pass leaves no stale mesh downstream.</summary>
    protected void emptyOutputMeshes()
    {
        var o = getPreferredOutputParameter();
        if (o == null) return;
        o.meshes = new List<PFMesh>();
        o.mesh = null;
    }

    /// <summary>
    /// The consumer frame of a generator whose plan lies flat: the plan's source turned 90° about
    /// X, other inputs the other way; the identity while no plan is connected.
    /// </summary>
    protected Matrix4x4 flatPlanConsumerMatrix(PFParametricObject input_po)
    {
        if (planSrc_po == null) return Matrix4x4.identity;
        return Matrix4x4.Rotate(Quaternion.Euler(ReferenceEquals(input_po, planSrc_po) ? 90f : -90f, 0f, 0f));
    }

    /// <summary>The object's texture settings, else its model's; the shared defaults when neither has any.</summary>
    protected static PFTexCoords texCoordsOf(PFParametricObject? po) => po?.pfTex ?? po?.model?.pfTex ?? s_defaultTex;

    /// <summary>The object's name, as the records are named after it.</summary>
    protected string objectName => parametricObject?.Name ?? "";

    /// <summary>The model's detail level; 1 without a model.</summary>
    protected float detailLevel => parametricObject?.model?.segmentReductionFactor ?? 1f;
}
