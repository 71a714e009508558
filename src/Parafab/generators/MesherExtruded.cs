using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The mesher of generators whose mesh is a section swept along a plan: side and back-face
/// switches, the two end caps, the end-cap mesh input and the lips.
/// </summary>
public class MesherExtruded : Mesher
{
    public PFParameter? P_Sides;
    public PFParameter? P_Backfaces;
    public PFParameter? P_EndCapA;
    public PFParameter? P_EndCapB;
    public PFParameter? P_LipTop;
    public PFParameter? P_LipBottom;
    public PFParameter? P_LipEdge;
    public PFParameter? P_LipEdgeBottom;
    public float lipTop;
    public float lipBottom;
    public float lipEdge;
    public float lipEdgeBottom;

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Bool, "Sides", true);
        po.addParameter(DataType.Bool, "Backfaces", false);
        base.init_parametricObject();
    }

    /// <summary>
    /// The end-cap mesh, material, cap, lip and end-cap inputs of a section sweep, in the order
    /// that sweeps add them after their path and section inputs.
    /// </summary>
    protected static void addSweepParameters(PFParametricObject po)
    {
        po.addParameter(new PFParameter(DataType.Mesh, PFParameter.ParameterType.Input, "End Cap Mesh"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Top Cap Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "End Cap Material"));
        addCapAndLipSwitches(po);
    }

    /// <summary>The two cap switches, the three lip values and the two end-cap switches.</summary>
    protected static void addCapAndLipSwitches(PFParametricObject po)
    {
        po.addParameter(DataType.Bool, "Top Cap", true);
        po.addParameter(DataType.Bool, "Bottom Cap", true);
        po.addParameter(DataType.Float, "Lip Top", 0f, 0f, 1000f);
        po.addParameter(DataType.Float, "Lip Bottom", 0f, 0f, 1000f);
        po.addParameter(DataType.Float, "Lip Edge", 0f, 0f, 1000f);
        po.addParameter(DataType.Bool, "End Cap A", false);
        po.addParameter(DataType.Bool, "End Cap B", false);
    }

    /// <summary>
    /// The consumer frame of a plan-and-section sweep: the plan's source lies flat (mirrored when
    /// flipped); the section's stands on the section handle, or at the end cap of an open plan;
    /// an end-cap mesh sits on the end-cap handle. The plan is tried first, then the section.
    /// </summary>
    protected Matrix4x4 sectionSweepConsumerMatrix(PFParametricObject input_po, PFParameter? section_p, PFParametricObject? sectionSrc_po)
    {
        var flat = Quaternion.Euler(90f, 0f, 0f);
        var mirror = new Vector3(-1f, 1f, 1f);
        if (planSrc_po != null && ReferenceEquals(input_po, planSrc_po))
            return Matrix4x4.TRS(Vector3.zero, flat, P_Plan?.flipX == true ? mirror : Vector3.one);
        if (sectionSrc_po != null && ReferenceEquals(input_po, sectionSrc_po))
        {
            if (section_p?.flipX == true) return sectionHandleTransform * Matrix4x4.TRS(Vector3.zero, flat, mirror);
            if (P_Plan?.shapeState == ShapeState.Open) return endCapHandleTransform;
            return sectionHandleTransform * Matrix4x4.Rotate(flat);
        }
        var capSrc = P_EndCapMesh?.dependsOn?.parent;
        if (capSrc != null && ReferenceEquals(input_po, capSrc)) return endCapHandleTransform;
        return Matrix4x4.identity;
    }

    /// <summary>The point handle by which the user drags the "depth" value up and down.</summary>
    protected static void addDepthHandle(PFParametricObject po) =>
        po.addHandle("depth", HandleType.Point, "0", "depth", "0", "depth=han_y");

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_TopCapMaterial = po.getParameter("Top Cap Material");
        P_EndCapMaterial = po.getParameter("End Cap Material");
        P_EndCapMesh = po.getParameter("End Cap Mesh");
        P_Sides = po.getParameter("Sides");
        P_Backfaces = po.getParameter("Backfaces", "Insides");
        P_EndCapA = po.getParameter("End Cap A", "EndCap A", "Cap A", "endCap");
        P_EndCapB = po.getParameter("End Cap B", "EndCap B", "Cap B", "begCap");
        P_LipTop = po.getParameter("Lip Top");
        P_LipBottom = po.getParameter("Lip Bottom");
        P_LipEdge = po.getParameter("Lip Edge");
        P_LipEdgeBottom = po.getParameter("Lip Edge Bottom");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var src = P_EndCapMesh?.dependsOn;
        hasEndCapSourceMeshes = src?.meshes != null && src.meshes.Count > 0;
        hasSides = P_Sides?.boolval ?? true;
        hasBackfaces = P_Backfaces?.boolval ?? false;
        capA = P_EndCapA?.boolval ?? false;
        capB = P_EndCapB?.boolval ?? false;
        lipTop = P_LipTop?.val ?? 0f;
        lipBottom = P_LipBottom?.val ?? 0f;
        lipEdge = P_LipEdge?.val ?? 0f;
        lipEdgeBottom = P_LipEdgeBottom?.val ?? 0f;
    }

    /// <summary>Drops the lip edge below the first detail level, and the top and bottom lips below the second.</summary>
    protected void dropLipsForDetail(float edgeBelow, float lipsBelow)
    {
        float d = detailLevel;
        if (d < edgeBelow) lipEdge = 0f;
        if (d < lipsBelow)
        {
            lipTop = 0f;
            lipBottom = 0f;
        }
    }

    /// <summary>Whether an input takes its new source's open or closed state and break angles on every connection.</summary>
    protected virtual bool adoptsShapeOnConnection => false;

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (adoptsShapeOnConnection && po != null && from_p != null) adoptShapeSettings(po, to_p, from_p);
    }

    /// <summary>
    /// Of a new link, this object's end takes the source's open or closed state and break angles;
    /// gives both ends, this object's first.
    /// </summary>
    protected (PFParameter input, PFParameter source) adoptShapeSettings(PFParametricObject po, PFParameter to_p, PFParameter from_p)
    {
        var (input, source) = ReferenceEquals(to_p.parent, po) ? (to_p, from_p) : (from_p, to_p);
        input.shapeState = source.shapeState;
        input.breakGeom = source.breakGeom;
        input.breakNorm = source.breakNorm;
        return (input, source);
    }
}
