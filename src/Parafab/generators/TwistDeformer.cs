/*
 * Deforms copies of a source's meshes by rotating each vertex about the origin, through angles
 * that grow with the vertex's own coordinates. Polling binds the parameters and copies their
 * values into fields; generate then hands deform to the DeformFrame helpers for both the meshes
 * and the bounds. Since deform reads those fields when called, they must be current before
 * generate starts, which does no polling itself.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>Turns each vertex by angles that grow with its coordinates: twists about and bends along the axes.</summary>
public class TwistDeformer : Deformer
{
    public PFParameter? P_Twist_X;
    public PFParameter? P_Twist_Y;
    public PFParameter? P_Twist_Z;
    public PFParameter? P_Bend_X;
    public PFParameter? P_Bend_Y;
    public PFParameter? P_Bend_Z;
    public PFParameter? P_Amount;
    public float twistX, twistY, twistZ;
    public float bendX, bendY, bendZ;
    public float amount = 1f;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        DeformFrame.AddSockets(po);
        foreach (var n in new[] { "Twist_X", "Twist_Y", "Twist_Z", "Bend_X", "Bend_Y", "Bend_Z" }) po.addParameter(DataType.Float, n, 0f);
        po.addParameter(DataType.Float, "Amount", 1f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Twist_X = po.getParameter("Twist_X");
        P_Twist_Y = po.getParameter("Twist_Y");
        P_Twist_Z = po.getParameter("Twist_Z");
        P_Bend_X = po.getParameter("Bend_X");
        P_Bend_Y = po.getParameter("Bend_Y");
        P_Bend_Z = po.getParameter("Bend_Z");
        P_Amount = po.getParameter("Amount", "amount");
    }

    public override void pollControlValuesFromParmeters()
    {
        // Once the flag is set, the fields keep whatever values they hold, including any assigned
        // directly.
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        twistX = P_Twist_X?.val ?? 0f;
        twistY = P_Twist_Y?.val ?? 0f;
        twistZ = P_Twist_Z?.val ?? 0f;
        bendX = P_Bend_X?.val ?? 0f;
        bendY = P_Bend_Y?.val ?? 0f;
        bendZ = P_Bend_Z?.val ?? 0f;
        amount = P_Amount?.val ?? 1f;
    }

    /// <summary>
    /// The rightmost rotation applies first, so the order is z, x, then y, but all three take their
    /// angles from the unrotated p. With twistY 10, amount 1 and the rest 0, k is 2: a point at y =
    /// 3 turns 60 degrees about Y, and one at y = 0 stays put.
    /// </summary>
    public Vector3 deform(Vector3 p)
    {
        float k = amount + 1f;
        var q = Quaternion.Euler(bendX * k * p.y, twistY * k * p.y, bendZ * k * p.y)
              * Quaternion.Euler(twistX * k * p.x, bendY * k * p.x, bendZ * k * p.x)
              * Quaternion.Euler(bendX * k * p.z, bendY * k * p.z, twistZ * k * p.z);
        return q * p;
    }

    /// <summary>
    /// At Amount 0 nothing moves: the copies keep their vertices and get fresh normals, and the
    /// bounds are the source's.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        // At amount 0 the factor k in deform is 1, not 0, so this case has to bypass deform for
        // the meshes and the bounds alike.
        bool still = amount == 0f;
        var outputs = DeformFrame.Copies(src, m => still
            ? DeformFrame.Copy(m, recalculateNormals: true)
            : DeformFrame.MovedCopy(m, deform, recalculateNormals: true));
        if (still) DeformFrame.BoundsOfSource(po, src.parent);
        else DeformFrame.BoundsFromMovedCopy(po, src.parent, deform);
        return DeformFrame.Finish(po, outputs, makeGameObjects, isReplica);
    }
}
