/*
 * Shears meshes vertically: each vertex keeps its x and z, and its y changes by an amount that
 * depends on x alone. The polling methods find the parameters and copy their values into fields,
 * which deform reads for each point. Generation hands deform to DeformFrame.MoveAll, which applies
 * it to the source found for this object.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Raises vertices in proportion to their x and by a curve over x.</summary>
public class ShearDeformer : Deformer
{
    public PFParameter? P_Amount;
    public PFParameter? P_ShearX;
    public PFParameter? P_ShearZ;
    public PFParameter? P_ModifierCurve;
    public float amount;
    public AnimationCurve? modifierCurve;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Amount", 0f);
        // Both keys are 0, so the curve adds nothing until it is edited.
        po.addParameter(DataType.AnimationCurve, "ModifierCurve").animationCurve =
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(10f, 0f));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Amount = po.getParameter("Amount", "amount");
        P_ModifierCurve = po.getParameter("ModifierCurve");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
        modifierCurve = P_ModifierCurve?.animationCurve;
    }

    /// <summary>
    /// With amount 0.5 and the flat default curve, (4, 1, 2) becomes (4, 3, 2), since 4 * 0.5 is
    /// added to y. A missing curve adds 0.
    /// </summary>
    public Vector3 deform(Vector3 p) => new(p.x, p.y + p.x * amount + (modifierCurve?.Evaluate(p.x) ?? 0f), p.z);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        return DeformFrame.MoveAll(po, src, deform, makeGameObjects, isReplica, recalculateNormals: true);
    }
}
