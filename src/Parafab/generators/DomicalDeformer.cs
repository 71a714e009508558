/*
 * Scales each vertex's height by a factor that falls with its squared horizontal distance from a
 * centre. The polls bring the amount and the centre into plain fields, which deform reads for
 * every vertex, so they must be current before generate runs. generate leaves the copying, the
 * change of coordinates and the output to DeformFrame and supplies only the formula.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Lowers heights by the square of the horizontal distance from a centre: a dome or a bowl.</summary>
public class DomicalDeformer : Deformer
{
    public PFParameter? P_Amount;
    public PFParameter? P_CenX;
    public PFParameter? P_CenY;
    public PFParameter? P_CenZ;
    public Vector3 center;
    public float amount;
    public float cenX, cenY, cenZ;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Amount", 0f);
        addCentreParameters(po, 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Amount = po.getParameter("Amount", "amount");
        (P_CenX, P_CenY, P_CenZ) = centreParameters(po);
    }

    public override void pollControlValuesFromParmeters()
    {
        // The flag is tested before the base poll, which may set it; testing it afterwards could
        // skip the reads below.
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
        center = centreOf(P_CenX, P_CenY, P_CenZ);
        (cenX, cenY, cenZ) = (center.x, center.y, center.z);
    }

    public Vector3 deform(Vector3 p)
    {
        float dx = p.x - cenX, dz = p.z - cenZ;
        // With amount 1, a vertex 2 away from the centre at height 5 gets the factor 1 − 4 / 20 =
        // 0.8 and ends at height 4. Vertices at height 0 stay put, and once amount × distance²
        // passes 20 the factor turns negative and the height changes sign.
        return new Vector3(p.x, p.y * (1f - amount * (dx * dx + dz * dz) / 20f), p.z);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        var outputs = DeformFrame.Copies(src, m => DeformFrame.MovedCopy(m, deform));
        if (src.parent != null) po.m_bounds = src.parent.m_bounds;
        return DeformFrame.Finish(po, outputs, makeGameObjects, isReplica);
    }
}
