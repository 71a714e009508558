using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Turns a 2D section about the vertical axis: a circular (or, for a partial sweep, arc-shaped)
/// plan of the radius and segment count is swept with the section by the mesher's pass. The
/// section's x is distance from the axis added to the radius; its y is height.
/// </summary>
public partial class Lathe : MesherExtruded
{
    // The plan circle is never smaller than this, so that a section on the axis still sweeps.
    public const float MIN_RAD = 2f;

    public PFParameter? P_Section;
    public PFParameter? P_Radius;
    public PFParameter? P_Segs;
    public PFParameter? P_SweepAngle;
    public PFParameter? P_Faceted;
    public PFParameter? P_ContinuousU;
    public PFParameter? sectionSrc_p;
    public PFParametricObject? sectionSrc_po;
    public float radius;
    public int segs = 16;
    public float sweepAngle = 360f;
    public bool faceted;
    public bool continuousU = true;
    public float snappedSweepAngle;
    public float prevSnappedSweepAngle;

    /// <summary>This object's own section and end-cap shift (the static one is overwritten by every lathe).</summary>
    public Matrix4x4 shiftRad;

    public override string GeneratorHandlerTypeName => "LatheHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Section");
        po.addParameter(new PFParameter(DataType.Mesh, PFParameter.ParameterType.Input, "End Cap Mesh"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Top Cap Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "End Cap Material"));
        po.addParameter(DataType.Float, PFParameter.ParameterType.GeometryControl, "Radius", 0f, 0f, 3000f);
        po.addParameter(DataType.Int, "Segs", 16, 3, 64);
        po.addParameter(DataType.Float, "SweepAngle", 360f, 1f, 360f);
        po.addParameter(DataType.Bool, "Faceted", false);
        po.addParameter(DataType.Bool, "ContinuousU", true);
        base.init_parametricObject();
        addCapAndLipSwitches(po);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Section = po.getParameter("Section");
        P_Radius = po.getParameter("Radius", "radius");
        P_Segs = po.getParameter("Segs", "segs");
        P_SweepAngle = po.getParameter("SweepAngle", "end angle");
        P_Faceted = po.getParameter("Faceted");
        P_ContinuousU = po.getParameter("ContinuousU");
    }

    /// <summary>Whether polling forces the sweep's open ends to be bevelled (the shell keeps the polled switch).</summary>
    protected virtual bool forcesAutoBevel => true;

    public override void pollControlValuesFromParmeters()
    {
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        var po = parametricObject;
        if (po == null) return;
        if (forcesAutoBevel) autoBevelOpenEnds = true;

        sectionSrc_p = getUpstreamSourceParameter(P_Section);
        sectionSrc_po = sectionSrc_p?.parent;

        radius = P_Radius?.val ?? 0f;
        if (!float.IsFinite(radius)) radius = 0f;
        if (P_Segs != null)
        {
            segs = P_Segs.intval;
            if (segs <= 2)
            {
                segs = 3;
                P_Segs.intval = 3;
            }
        }
        else segs = 8;

        sweepAngle = P_SweepAngle?.val ?? 360f;
        // A sweep that is no number turns fully rather than collapsing the plan onto one point.
        snappedSweepAngle = !float.IsFinite(sweepAngle) || sweepAngle < 2f || sweepAngle > 358f ? 360f : sweepAngle;

        faceted = P_Faceted?.boolval ?? false;
        continuousU = P_ContinuousU?.boolval ?? false;

        // Going from a full turn to a partial one opens the ends, and back closes them.
        if (prevSnappedSweepAngle == 360f && snappedSweepAngle < 360f)
        {
            P_EndCapA?.initiateRipple_setBoolValueFromGUIChange(true);
            P_EndCapB?.initiateRipple_setBoolValueFromGUIChange(true);
        }
        else if (prevSnappedSweepAngle < 360f && snappedSweepAngle == 360f)
        {
            P_EndCapA?.initiateRipple_setBoolValueFromGUIChange(false);
            P_EndCapB?.initiateRipple_setBoolValueFromGUIChange(false);
        }
        capA = P_EndCapA?.boolval ?? false;
        capB = P_EndCapB?.boolval ?? false;
        prevSnappedSweepAngle = snappedSweepAngle;

        reduceValuesForDetailLevel();
    }

    /// <summary>Drops the lip edge below detail 0.26, and the top and bottom lips below 0.16.</summary>
    public void reduceValuesForDetailLevel()
    {
        dropLipsForDetail(0.26f, 0.16f);
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null || from_p == null) return;
        var (input, source) = adoptShapeSettings(po, to_p, from_p);
        parametersHaveBeenPolled = false;
        pollControlValuesFromParmeters();
        if (sectionSrc_p == null) return;
        if (!po.isInitialized)
        {
            po.isInitialized = true;
            if (P_Section != null) P_Section.breakNorm = faceted ? 10f : 135f;
        }
        if (input.Name == "Section" && input.shapeState == ShapeState.Closed)
        {
            po.boolValue("Top Cap", false);
            po.boolValue("Bottom Cap", false);
        }
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name != "Section") return;
        sectionSrc_po = null;
        var o = getPreferredOutputParameter();
        if (o != null) o.meshes = null;
    }

    public override PFParameter? getPreferredInputParameter() => P_Section ?? parametricObject?.getParameter("Section");

    /// <summary>The end-cap mesh input's frame: the object's own radius shift.</summary>
    protected virtual Matrix4x4 endCapInputShift => shiftRad;

    /// <summary>The section stands at the radius on the section handle; an end-cap mesh at the shifted end.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (sectionSrc_po != null && ReferenceEquals(input_po, sectionSrc_po))
            return sectionHandleTransform * Matrix4x4.Translate(new Vector3(radius, 0f, 0f));
        var capSrc = P_EndCapMesh?.dependsOn?.parent;
        if (capSrc != null && ReferenceEquals(input_po, capSrc))
            return endCapHandleTransform * endCapInputShift;
        return Matrix4x4.identity;
    }
}
