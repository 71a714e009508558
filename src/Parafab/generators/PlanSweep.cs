/*
 * Registers the Plan and Section inputs of a sweep and keeps its switches in step with what is
 * connected to them. Polling binds both parameters by name and then trims the lips for the detail
 * level. A new connection adopts the shape settings and, once both inputs have a source, picks the
 * caps; a broken one drops the cached source and the output's meshes. These steps share the
 * parametersHaveBeenPolled flag, which skips the trimming while set and is cleared when the caps
 * change.
 */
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
        // Taken before the base poll, so a change the base makes to the flag cannot hide that this
        // poll is a fresh one. The reduction belongs only after a fresh poll.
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
        // The parameter just joined counts as connected, so only the opposite one is checked for
        // an upstream source. With one side still empty the cap switches stay as they were.
        bool both = (input.Name == "Plan" && getUpstreamSourceParameter(section) != null)
                 || (input.Name == "Section" && getUpstreamSourceParameter(plan) != null);
        if (!both) return;
        setCapSwitches(plan.shapeState, section.shapeState);
    }

    /// <summary>The cap switches for the two shape states, set directly (no ripple).</summary>
    public void setCapSwitches(ShapeState plan, ShapeState section)
    {
        // A closed plan with an open section gets the top cap alone, and an open plan with a
        // closed section gets the two end caps alone. Two open or two closed shapes get none.
        bool planClosed = plan == ShapeState.Closed, planOpen = plan == ShapeState.Open;
        bool secClosed = section == ShapeState.Closed, secOpen = section == ShapeState.Open;
        setFlag("Bottom Cap", false);
        setFlag("Top Cap", planClosed && secOpen);
        bool ends = planOpen && secClosed;
        setFlag("End Cap A", ends);
        setFlag("End Cap B", ends);
        // The parameters were written directly, so values polled earlier may no longer match them;
        // clearing the flag makes the next poll count as fresh.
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
        // Reached only for Plan or Section; meshes swept from the lost shape must not stay on the
        // output.
        var o = getPreferredOutputParameter();
        if (o != null) o.meshes = null;
    }

    /// <summary>
    /// The lookup by name serves callers that ask before polling has bound P_Section.
    /// </summary>
    public override PFParameter? getPreferredInputParameter() => P_Section ?? parametricObject?.getParameter("Section");

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) =>
        sectionSweepConsumerMatrix(input_po, P_Section, sectionSrc_po);
}
