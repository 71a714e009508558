using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A wall 0.5 units thick raised along a plan line, with a row of framed square windows punched
/// into each of its segments.
/// </summary>
public partial class WinWall : Generator3D, IMeshGenerator, ICustomNode
{
    public const float HalfThickness = 0.25f;
    public const float WindowSize = 2f;
    public const float WindowInset = 1.25f;
    public const float WindowSpacing = 3f;
    // Wall left over beside a row of windows: the share of the length the row may not use.
    public const float WindowMargin = 1.5f;
    // Window frames stand this far out of the outer face.
    public const float FrameOffset = -0.2f;

    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    public PFParametricObject? planSrc_po;
    public PFParameter? P_Height;
    public float height = 3f;
    public bool planIsClosed;
    public List<PFMesh>? pf_meshes;

    public override string GeneratorHandlerTypeName => "WinWallHandler";

    // Faces that come again: opposite walls of a plan match, and a drag that keeps a wall's
    // length keeps its face. The window frame is the same for every window.
    private readonly MeshMemo m_faceMemo = new(32);
    private readonly MeshMemo m_frameMemo = new(1);

    public override void clearReusedResults()
    {
        base.clearReusedResults();
        m_faceMemo.Clear();
        m_frameMemo.Clear();
    }

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Plan"));
        po.addParameter(DataType.Float, Role.GeometryControl, "Height", 2f, 0.01f, 1000f).sizeBindingAxis = Axis.Y;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        po.useSplineInputs = true;
        po.splineInputs = new List<PFParameter>();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Height = po.getParameter("Height");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        planSrc_p = P_Plan?.dependsOn;
        planSrc_po = planSrc_p?.parent;
        height = P_Height?.val ?? 3f;
    }

    /// <summary>The plan is drawn in the ground plane: its source is stood up about X, mirrored when the plan flips it.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po)
    {
        if (input_po == null || !ReferenceEquals(input_po, planSrc_po)) return Matrix4x4.identity;
        var scale = P_Plan?.flipX == true ? new Vector3(-1f, 1f, 1f) : Vector3.one;
        return Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), scale);
    }
}
