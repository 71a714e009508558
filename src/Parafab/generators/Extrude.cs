/*
 * Holds the controls of an extrusion and keeps them within limits before generate sweeps the side
 * profile along the plan. init_parametricObject creates the parameters, the reference poll looks
 * them up by name into the P_ fields, and the value poll turns them into the plain fields that
 * buildProfile reads. The reference poll must therefore come first. Connecting a shape to the plan
 * sets the axis and the caps to suit it, while disconnecting it clears the output and leaves
 * generate returning null until there is a source again.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Raises a 2D plan shape to a height: the section is the bevelled side profile of the height,
/// bevel radii, taper, lips and segments, swept along the plan by the mesher's sweep pass.
/// </summary>
public partial class Extrude : MesherExtruded
{
    // A bevel may take at most this share of the height, so the two never meet.
    public const float MaxBevelShare = 0.49f;

    /// <summary>
    /// The reference poll refreshes these. One may be null when the object lacks the parameter, and
    /// the value poll then uses a fallback.
    /// </summary>
    public PFParameter? P_Extrude;
    public PFParameter? P_Bevels_Unified;
    public PFParameter? P_Bevel_Top;
    public PFParameter? P_Bevel_Bottom;
    public PFParameter? P_BevelHardEdge;
    public PFParameter? P_BevelSegs;
    public PFParameter? P_BevelOut;
    public PFParameter? P_Taper;
    public PFParameter? P_Segs;
    /// <summary>
    /// These starting values hold only until the first value poll. Its fallbacks differ: a missing
    /// height reads as 1 and a missing bevel as 0.
    /// </summary>
    public float extrude = 2f;
    public bool bevelsUnified = true;
    public float bevelTop = 0.05f;
    public float bevelBottom = 0.05f;
    public bool bevelHardEdge;
    public int bevelSegs = 1;
    public bool bevelOut = true;
    public float taper;
    public int segs;

    public override string GeneratorHandlerTypeName => "ExtrudeHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Plan");
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Top Cap Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Bottom Cap Material"));
        var height = po.addParameter(DataType.Float, PFParameter.ParameterType.GeometryControl, "Height", 2f, 0.01f, 1000f);
        // Ties the height to the object's size along Y.
        height.sizeBindingAxis = Axis.Y;
        po.addParameter(DataType.Bool, "Bevels Unified", true);
        po.addParameter(DataType.Float, "Bevel Top", 0f, 0f, 100f);
        po.addParameter(DataType.Float, "Bevel Bottom", 0f, 0f, 100f);
        po.addParameter(DataType.Bool, "Bevel Out", false);
        po.addParameter(DataType.Bool, "Bevel Hard Edge", false);
        po.addParameter(DataType.Int, "Bevel Segs", 1, 1, 5);
        po.addParameter(DataType.Float, "Taper");
        po.addParameter(DataType.Bool, "Top Cap", true);
        po.addParameter(DataType.Bool, "Bottom Cap", true);
        po.addParameter(DataType.Float, "Lip Top", 0f, 0f, 1000f);
        po.addParameter(DataType.Float, "Lip Edge");
        po.addParameter(DataType.Float, "Lip Bottom", 0f, 0f, 1000f);
        po.addParameter(DataType.Float, "Lip Edge Bottom");
        po.addParameter(DataType.Int, "Segs", 1, 1, 36);
        base.init_parametricObject();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        // The height and the two bevels are each looked up under two names, so an object carrying
        // either one works.
        P_Extrude = po.getParameter("Height", "Extrude");
        P_Bevels_Unified = po.getParameter("Bevels Unified");
        P_Bevel_Top = po.getParameter("Bevel Top", "Bevel Radius Top");
        P_Bevel_Bottom = po.getParameter("Bevel Bottom", "Bevel Radius Bottom");
        P_BevelHardEdge = po.getParameter("Bevel Hard Edge");
        P_BevelSegs = po.getParameter("Bevel Segs");
        P_BevelOut = po.getParameter("Bevel Out");
        P_Taper = po.getParameter("Taper");
        // An object without "Segs" gets it here, with the same default and range as in
        // init_parametricObject.
        P_Segs = po.getParameter("Segs") ?? po.addParameter(DataType.Int, "Segs", 1, 1, 36);
    }

    public override void pollControlValuesFromParmeters()
    {
        // Read before the base poll, which may set the flag. The base still runs on a repeated
        // call, but the values below are not read or thinned again.
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        var po = parametricObject;
        if (po == null) return;

        // The height has to be read before the bevels, because clampBevel takes its limit from
        // this field.
        extrude = P_Extrude?.val ?? 1f;
        bevelsUnified = P_Bevels_Unified?.boolval ?? true;
        bevelTop = clampBevel(P_Bevel_Top);
        bevelBottom = clampBevel(P_Bevel_Bottom);
        bevelHardEdge = P_BevelHardEdge?.boolval ?? false;
        if (P_BevelSegs != null)
        {
            bevelSegs = Math.Clamp(P_BevelSegs.intval, 1, 5);
            // Only the range correction is written back to the parameter. The thinning for the
            // detail level comes later and stays in the field, so the user's own setting survives
            // a low-detail pass.
            if (bevelSegs != P_BevelSegs.intval) po.intValue("Bevel Segs", bevelSegs);
        }
        else bevelSegs = 1;
        bevelOut = P_BevelOut?.boolval ?? false;
        taper = P_Taper?.val ?? 0f;
        segs = P_Segs?.intval ?? 0;
        // Must come last, since it cuts down the values just read.
        reduceValuesForDetailLevel();
    }

    /// <summary>The bevel radius cut to 0 … 0.49 × height; the cut value is written back for the user to see.</summary>
    private float clampBevel(PFParameter? p)
    {
        if (p == null) return 0f;
        // At height 2 the limit is 0.98, so a bevel of 1.5 becomes 0.98 and two full bevels still
        // leave 0.04 of straight side. The outer Max keeps the limit from going below 0 for a
        // negative height, where Clamp would throw.
        float max = Math.Max(0f, MaxBevelShare * extrude);
        // NaN and infinities become 0, so they reach neither the profile nor the parameter.
        float v = float.IsFinite(p.val) ? Math.Clamp(p.val, 0f, max) : 0f;
        p.val = v;
        return v;
    }

    /// <summary>Thins the bevels and lips at the model's detail level.</summary>
    public void reduceValuesForDetailLevel()
    {
        float d = detailLevel;
        // Rounds down but keeps at least one segment: 5 segments at detail 0.5 give 2, and at 0.1
        // give 1. It works on the current field, so a second call without a fresh poll thins
        // again.
        bevelSegs = Math.Max(1, (int)MathF.Floor(d * bevelSegs));
        // Two steps: at detail 0.2 the bevels and lipEdge are gone but lipTop and lipBottom
        // remain; below 0.16 those go as well.
        if (d < 0.26f)
        {
            bevelTop = 0f;
            bevelBottom = 0f;
            lipEdge = 0f;
        }
        if (d < 0.16f)
        {
            lipTop = 0f;
            lipBottom = 0f;
        }
    }

    /// <summary>With unified bevels, an edit of one bevel radius moves the other along.</summary>
    public override float validateFloatValue(PFParameter p, float v)
    {
        // Uses the setting from the last value poll. The edited value is returned unchanged and
        // its partner gets the same number; the cut to the height's limit waits for clampBevel.
        if (!bevelsUnified) return v;
        if (p.Name is "Bevel Top" or "Bevel Radius Top") { if (P_Bevel_Bottom != null) P_Bevel_Bottom.val = v; }
        else if (p.Name is "Bevel Bottom" or "Bevel Radius Bottom") { if (P_Bevel_Top != null) P_Bevel_Top.val = v; }
        return v;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null) return;
        var (input, source) = adoptShapeSettings(po, to_p, from_p);
        // The axis is taken over only from a 2D source and only while this object's own axis is 0,
        // so an axis already chosen is kept.
        var fromPo = from_p.parent;
        if (fromPo != null && fromPo.is2D() && po.intValue("Axis") == 0)
            po.intValue("Axis", fromPo.intValue("Axis"));
        if (input.Name == "Plan")
        {
            // A closed outline encloses an area that caps can cover; an open one does not, so both
            // caps are switched off. The state is read after adoptShapeSettings has run.
            bool closed = input.shapeState == ShapeState.Closed;
            po.boolValue("Top Cap", closed);
            po.boolValue("Bottom Cap", closed);
        }
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name != "Plan") return;
        // generate gives up while this is null, so no later pass rebuilds the mesh from the shape
        // that was unplugged.
        planSrc_po = null;
        clearOutput();
    }

    /// <summary>
    /// Falls back to a lookup by name, so it also answers before the P_Plan reference has been set.
    /// </summary>
    public override PFParameter? getPreferredInputParameter() => P_Plan ?? parametricObject?.getParameter("Plan");

    /// <summary>The plan lies flat (turned 90° about X), mirrored in x when the plan flips; other inputs stand the other way.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var flat = Quaternion.Euler(90f, 0f, 0f);
        // The socket's name decides first and gives the plain rotation. The mirrored form below is
        // reached when the socket is absent or has another name but the object is the plan's
        // source.
        if (input_p?.Name == "Plan") return Matrix4x4.Rotate(flat);
        if (planSrc_po == null) return Matrix4x4.identity;
        if (ReferenceEquals(input_po, planSrc_po))
            return Matrix4x4.TRS(Vector3.zero, flat, P_Plan?.flipX == true ? new Vector3(-1f, 1f, 1f) : Vector3.one);
        return Matrix4x4.Rotate(Quaternion.Euler(-90f, 0f, 0f));
    }
}
