/*
 * Scales the z of mesh points by two curves, one read at the point's x and the other at its y.
 * Polling binds the parameters and copies their values into fields; generate then refits the curve
 * keys to the source's bounds and passes deform to DeformFrame.MoveAll. Curve keys are therefore
 * derived data, rebuilt from the centre and scale fields, so those must be polled before the
 * curves are fitted. Making a connection also moves the centre and refits the curves at once.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Scales depth by a horizontal and a vertical curve that peak at a centre and fall to the edges of the input.</summary>
public class PillowDeformer : Deformer, ICustomNode, ILogic
{
    public PFParameter? P_ZModifierCurve;
    public PFParameter? P_Width;
    public PFParameter? P_Depth;
    public PFParameter? P_CenX;
    public PFParameter? P_ScaleL;
    public PFParameter? P_DepthC;
    public PFParameter? P_ScaleR;
    public PFParameter? P_CenY;
    public PFParameter? P_ScaleT;
    public PFParameter? P_ScaleB;
    public Vector3 center = Vector3.zero;
    public PFParameter? P_HorizontalCurve;
    public PFParameter? P_VerticalCurve;
    public float width;
    public float depth;
    /// <summary>
    /// In the units of the input's x and y, since Keys compares them directly with the edges of the
    /// bounds.
    /// </summary>
    public float cenX, cenY;
    /// <summary>
    /// Depth factors at the edges: left and bottom belong to the low x and y edges, right and top
    /// to the high ones.
    /// </summary>
    public float scaleT, scaleB, scaleL, scaleR;
    public float depthC;
    public AnimationCurve? modifierCurveH;
    public AnimationCurve? modifierCurveV;

    // The curves' slope scale at the edges.
    private const float EdgeSlope = 1.75f;

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "CenX", 0f, -1f, 1f);
        po.addParameter(DataType.Float, "CenY", 0f, -1f, 1f);
        po.addParameter(DataType.Float, "Width", 1f, 0.005f, 2f);
        po.addParameter(DataType.Float, "Depth", 1f, 0.005f, 2f);
        // These names are repeated as strings in the polling below; a name changed in one place
        // only leaves its reference null and its value 0.
        foreach (var n in new[] { "ScaleLeft", "ScaleRight", "ScaleTop", "ScaleBottom" }) po.addParameter(DataType.Float, n, 0.5f, 0.005f, 1f);
        po.addParameter(DataType.AnimationCurve, "H Modifier Curve").animationCurve = DepthCurves.Default();
        po.addParameter(DataType.AnimationCurve, "V Modifier Curve").animationCurve = DepthCurves.Default();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Width = po.getParameter("Width");
        P_Depth = po.getParameter("Depth");
        P_CenX = po.getParameter("CenX");
        P_CenY = po.getParameter("CenY");
        P_ScaleL = po.getParameter("ScaleLeft");
        P_ScaleR = po.getParameter("ScaleRight");
        P_ScaleT = po.getParameter("ScaleTop");
        P_ScaleB = po.getParameter("ScaleBottom");
        P_HorizontalCurve = po.getParameter("H Modifier Curve");
        P_VerticalCurve = po.getParameter("V Modifier Curve");
    }

    public override void pollControlValuesFromParmeters()
    {
        // Once polled, the fields keep their values until the flag is cleared. A missing number
        // parameter reads as 0, while a missing curve stays null and deform then takes its factor
        // as 1.
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        width = P_Width?.val ?? 0f;
        depth = P_Depth?.val ?? 0f;
        cenX = P_CenX?.val ?? 0f;
        cenY = P_CenY?.val ?? 0f;
        scaleL = P_ScaleL?.val ?? 0f;
        scaleR = P_ScaleR?.val ?? 0f;
        scaleT = P_ScaleT?.val ?? 0f;
        scaleB = P_ScaleB?.val ?? 0f;
        modifierCurveH = P_HorizontalCurve?.animationCurve;
        modifierCurveV = P_VerticalCurve?.animationCurve;
    }

    /// <summary>The centre starts at the left and bottom edges of a newly connected input, and the curves follow its bounds.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var source = connectedInputMeshSource(to_p, from_p);
        if (source == null) return;
        var po = parametricObject!;
        var b = source.m_bounds;
        // The low edge is the centre less half the size: bounds centred at x = 2 and 6 wide give
        // cenX = -1.
        cenX = b.center.x - b.size.x / 2f;
        cenY = b.center.y - b.size.y / 2f;
        // The parameter gets the value as well as the field, because the next polling overwrites
        // the field from the parameter.
        po.getParameter("CenX")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(cenX);
        po.getParameter("CenY")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(cenY);
        // Comes after cenX and cenY are set, as the keys are worked out from those fields.
        SetModifierCurve(b);
    }

    public override void parameterWasModified(PFParameter p)
    {
        if (p.m_name != "ZDIM") return;
        DepthCurves.ZDimModified(this, scaleL, width);
    }

    /// <summary>
    /// Each curve rises from its low edge's scale through 1 at the centre to its high edge's scale.
    /// A centre on an edge is that edge's key alone, and a zero run gives a flat tangent, so no
    /// two keys share a time and every tangent is finite.
    /// </summary>
    public void SetModifierCurve(Bounds b)
    {
        var c = b.center;
        var s = b.size;
        // Replaces the whole key array, so keys set on the curve earlier are lost. A curve that is
        // null is skipped.
        if (modifierCurveH != null) modifierCurveH.keys = Keys(c.x - s.x / 2f, c.x + s.x / 2f, cenX, scaleL, scaleR);
        if (modifierCurveV != null) modifierCurveV.keys = Keys(c.y - s.y / 2f, c.y + s.y / 2f, cenY, scaleB, scaleT);
    }

    /// <summary>
    /// With edges -5 and 5, centre 0 and both scales 0.5, the keys are (-5, 0.5), (0, 1) and (5,
    /// 0.5). The low key leaves with slope 0.5 * 1.75 / 5 = 0.175 and the high key arrives with
    /// -0.175, its run being negative.
    /// </summary>
    private static Keyframe[] Keys(float low, float high, float centre, float scaleLow, float scaleHigh)
    {
        var keys = new List<Keyframe> { new(low, scaleLow, 0f, Slope((1f - scaleLow) * EdgeSlope, centre - low)) };
        if (centre != low && centre != high) keys.Add(new Keyframe(centre, 1f, 0f, 0f));
        // An input with no extent on this axis has equal edges, and the low key then stands for
        // both.
        if (high != low) keys.Add(new Keyframe(high, scaleHigh, Slope((1f - scaleHigh) * EdgeSlope, centre - high), 0f));
        return keys.ToArray();
    }

    private static float Slope(float rise, float run)
    {
        if (run == 0f) return 0f;
        // A run close to zero can overflow the division, so the result is tested as well as the
        // run.
        float t = rise / run;
        return float.IsFinite(t) ? t : 0f;
    }

    /// <summary>
    /// The two factors multiply: z = 10 where both curves give 0.5 becomes 2.5. x and y pass
    /// through unchanged, and z = 0 stays 0.
    /// </summary>
    public Vector3 deform(Vector3 p) =>
        new(p.x, p.y, p.z * (modifierCurveH?.Evaluate(p.x) ?? 1f) * (modifierCurveV?.Evaluate(p.y) ?? 1f));

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        // Refitted on each run that gets here, since the source's bounds or the polled scales may
        // have changed. A source without a parent has no bounds to read, so the curves keep the
        // keys they have.
        if (src.parent != null) SetModifierCurve(src.parent.m_bounds);
        return DeformFrame.MoveAll(po, src, deform, makeGameObjects, isReplica);
    }
}
