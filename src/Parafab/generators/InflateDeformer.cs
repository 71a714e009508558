using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Pushes vertices away from a centre, most near it and not at all from the radius outwards.</summary>
public class InflateDeformer : Deformer
{
    public PFParameter? P_Amount;
    public PFParameter? P_Radius;
    public PFParameter? P_CenX;
    public PFParameter? P_CenY;
    public PFParameter? P_CenZ;
    public Vector3 center;
    public PFParameter? P_ModifierCurve;
    public float amount;
    public float radius;
    public float cenX, cenY, cenZ;
    public AnimationCurve? modifierCurve;

    public override string GeneratorHandlerTypeName => "InflateDeformerHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Amount", 1f);
        po.addParameter(DataType.Float, "Radius", 10f);
        addCentreParameters(po, 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Amount = po.getParameter("Amount", "amount");
        P_Radius = po.getParameter("Radius");
        (P_CenX, P_CenY, P_CenZ) = centreParameters(po);
    }

    /// <summary>Holds Amount at Radius and at −2 and writes a held value back into its parameter.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
        radius = P_Radius?.val ?? 0f;
        float held = amount > radius ? radius : amount < -2f ? -2f : amount;
        if (held != amount)
        {
            amount = held;
            P_Amount?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(held);
        }
        center = centreOf(P_CenX, P_CenY, P_CenZ);
        (cenX, cenY, cenZ) = (center.x, center.y, center.z);
    }

    /// <summary>The centre's height follows the middle of a newly connected input.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var source = connectedInputMeshSource(to_p, from_p);
        if (source == null) return;
        cenY = source.m_bounds.center.y;
        parametricObject!.floatValue("CenY", cenY);
        center = new Vector3(cenX, cenY, cenZ);
    }

    /// <summary>
    /// p moved along its direction from the centre; a vertex at the centre has no direction and
    /// stays, as does one at the radius or beyond.
    /// </summary>
    public Vector3 deform(Vector3 p)
    {
        var r = p - center;
        float len = r.magnitude;
        if (!(len < radius) || len <= 0f) return p;
        return p + r / len * (amount * (1f - len / radius));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        return DeformFrame.MoveAll(po, src, deform, makeGameObjects, isReplica, passOn: amount == 0f);
    }
}
