/*
 * Bends the depth of the input's meshes through a curve fitted to how deep the source is, leaving
 * x and y alone. generate takes half the source's depth, has setCurve write the keys for it, and
 * then sends the placed vertices and the source's bounds mesh through deform. The curve is shared
 * state: setCurve must run before the first deform, with the same half depth. Flatness comes from
 * the value poll, and the ratio of depth to width goes to "Scale_Z".
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Remaps depth through a curve built from the input's depth: flat in the middle as Flatness grows.</summary>
public class FlattenerDeformer : Deformer, ICustomNode, ILogic
{
    public PFParameter? P_ZModifierCurve;
    public PFParameter? P_Flatness;
    public PFParameter? P_Width;
    public PFParameter? P_Depth;
    public Vector3 center = Vector3.zero;
    public PFParameter? P_ModifierCurve;
    public float width;
    public float flatness;
    public float depth;
    public AnimationCurve? zModifierCurve;

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Flatness", 0f, 0f, 1f);
        // The minimum of 0.005 on "Width" keeps the divisor in this expression above zero.
        po.addParameter(DataType.Float, "Depth", 1f, 0.005f, 2f).expressions = new List<string> { "Scale_Z=Depth/Width" };
        po.addParameter(DataType.Float, "Width", 1f, 0.005f, 2f);
        po.addParameter(DataType.AnimationCurve, "Z Modifier Curve").animationCurve = DepthCurves.Default();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_ZModifierCurve = po.getParameter("Z Modifier Curve");
        P_Flatness = po.getParameter("Flatness");
        P_Width = po.getParameter("Width");
        P_Depth = po.getParameter("Depth");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        flatness = P_Flatness?.val ?? 0f;
        width = P_Width?.val ?? 0f;
        depth = P_Depth?.val ?? 0f;
        scaleZ = parametricObject?.getParameter("Scale_Z")?.val ?? 0f;
        zModifierCurve = P_ZModifierCurve?.animationCurve;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        // A connection without a far end is dropped here, before the base handler sees it.
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
    }

    public override void parameterWasModified(PFParameter p)
    {
        // Other parameters need no reaction here; "ZDIM" resets the depth scale from the last
        // polled depth and width, for example 1 / 2 = 0.5.
        if (p.m_name != "ZDIM") return;
        DepthCurves.ZDimModified(this, depth, width);
    }

    /// <summary>
    /// The depth curve's keys for a source of half depth h: from −h through 0 at the middle to h,
    /// with end tangents 1 − Flatness and a middle tangent 1 + 2·Flatness.
    /// </summary>
    public void setCurve(float h)
    {
        // Whatever keys the curve held are replaced. At Flatness 0 the tangents are all 1 and the
        // curve is a straight line that returns z unchanged. At Flatness 1 the ends are level and
        // the middle slope is 3, so with h = 1 a vertex at z = 0.5 moves to 0.875, closer to the
        // face.
        if (zModifierCurve == null) return;
        zModifierCurve.keys = new[]
        {
            new Keyframe(0f, -h, 0f, 1f - flatness),
            new Keyframe(h, 0f, 1f + 2f * flatness, 1f + 2f * flatness),
            new Keyframe(2f * h, h, 1f - flatness, 0f),
        };
    }

    /// <summary>
    /// Adding h shifts depths of −h to h onto the curve's range of 0 to 2h. The curve must not be
    /// null, which generate makes sure of before calling.
    /// </summary>
    public Vector3 deform(Vector3 p, float h) => new(p.x, p.y, zModifierCurve!.Evaluate(h + p.z));

    /// <summary>A source without depth has no curve to remap through: its copies stay as they are.</summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        // A source parameter without an owning object counts as having no depth.
        float h = (src.parent?.m_bounds.size.z ?? 0f) / 2f;
        // Written as !(h > 0f) so that NaN is caught along with zero and negative depths; the next
        // test catches infinity.
        bool flat = !(h > 0f) || !float.IsFinite(h) || zModifierCurve == null;
        if (!flat) setCurve(h);
        // Even the flat case makes deep copies, so the output does not share the source's engine
        // meshes.
        var outputs = DeformFrame.Copies(src, m => flat ? DeformFrame.Copy(m, false) : DeformFrame.MovedCopy(m, p => deform(p, h)));
        if (!flat) DeformFrame.BoundsFromMovedCopy(po, src.parent, p => deform(p, h));
        else DeformFrame.BoundsFromMovedCopy(po, src.parent, p => p);
        return DeformFrame.Finish(po, outputs, makeGameObjects, isReplica);
    }
}
