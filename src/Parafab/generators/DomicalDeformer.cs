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
        po.addParameter(DataType.Float, "CenX", 0f);
        po.addParameter(DataType.Float, "CenY", 1f);
        po.addParameter(DataType.Float, "CenZ", 0f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Amount = po.getParameter("Amount", "amount");
        P_CenX = po.getParameter("CenX");
        P_CenY = po.getParameter("CenY");
        P_CenZ = po.getParameter("CenZ");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
        cenX = P_CenX?.val ?? 0f;
        cenY = P_CenY?.val ?? 0f;
        cenZ = P_CenZ?.val ?? 0f;
        center = new Vector3(cenX, cenY, cenZ);
    }

    public Vector3 deform(Vector3 p)
    {
        float dx = p.x - cenX, dz = p.z - cenZ;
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
