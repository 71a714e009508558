using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Sweeps a section shape along a plan shape with the mesher's pass; a single open section can
/// gain flat lips at its ends. The caps follow whether plan and section are open or closed.
/// </summary>
public partial class PlanSweep : MesherExtruded
{
    public PFParameter? P_Section;
    public PFParameter? sectionSrc_p;
    public PFParametricObject? sectionSrc_po;

    public override string GeneratorHandlerTypeName => "PlanSweepHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Plan");
        po.addSplineParameter("Section");
        addSweepParameters(po);
        po.addParameter(DataType.Bool, "Auto Bevel Ends", true);
        base.init_parametricObject();
        addDepthHandle(po);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Section = po.getParameter("Section");
    }

    public override void pollControlValuesFromParmeters()
    {
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        reduceValuesForDetailLevel();
    }

    /// <summary>Drops the lip edge below detail 0.3, and the top and bottom lips below 0.2.</summary>
    public void reduceValuesForDetailLevel()
    {
        dropLipsForDetail(0.3f, 0.2f);
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null || from_p == null) return;
        var (input, source) = adoptShapeSettings(po, to_p, from_p);

        var plan = P_Plan;
        var section = P_Section;
        if (plan == null || section == null) return;
        bool both = (input.Name == "Plan" && getUpstreamSourceParameter(section) != null)
                 || (input.Name == "Section" && getUpstreamSourceParameter(plan) != null);
        if (!both) return;
        setCapSwitches(plan.shapeState, section.shapeState);
    }

    /// <summary>The cap switches for the two shape states, set directly (no ripple).</summary>
    public void setCapSwitches(ShapeState plan, ShapeState section)
    {
        bool planClosed = plan == ShapeState.Closed, planOpen = plan == ShapeState.Open;
        bool secClosed = section == ShapeState.Closed, secOpen = section == ShapeState.Open;
        setFlag("Bottom Cap", false);
        setFlag("Top Cap", planClosed && secOpen);
        bool ends = planOpen && secClosed;
        setFlag("End Cap A", ends);
        setFlag("End Cap B", ends);
        parametersHaveBeenPolled = false;
    }

    private void setFlag(string name, bool on)
    {
        var p = parametricObject?.getParameter(name);
        if (p != null) p.boolval = on;
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name == "Plan") planSrc_po = null;
        else if (p.Name == "Section") sectionSrc_po = null;
        else return;
        var o = getPreferredOutputParameter();
        if (o != null) o.meshes = null;
    }

    public override PFParameter? getPreferredInputParameter() => P_Section ?? parametricObject?.getParameter("Section");

    /// <summary>
    /// The plan lies flat (mirrored when flipped); the section stands on the section handle, or at
    /// the end cap of an open plan; an end-cap mesh sits on the end-cap handle.
    /// </summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var flat = Quaternion.Euler(90f, 0f, 0f);
        var mirror = new Vector3(-1f, 1f, 1f);
        if (planSrc_po != null && ReferenceEquals(input_po, planSrc_po))
            return Matrix4x4.TRS(Vector3.zero, flat, P_Plan?.flipX == true ? mirror : Vector3.one);
        if (sectionSrc_po != null && ReferenceEquals(input_po, sectionSrc_po))
        {
            if (P_Section?.flipX == true) return sectionHandleTransform * Matrix4x4.TRS(Vector3.zero, flat, mirror);
            if (P_Plan?.shapeState != ShapeState.Open) return sectionHandleTransform * Matrix4x4.Rotate(flat);
            return endCapHandleTransform;
        }
        var capSrc = P_EndCapMesh?.dependsOn?.parent;
        if (capSrc != null && ReferenceEquals(input_po, capSrc)) return endCapHandleTransform;
        return Matrix4x4.identity;
    }
}
