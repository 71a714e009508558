using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Gathers the meshes of two inputs and, when scene objects are built, holds the rigid bodies of
/// the "to" input on the first body of the "from" input with fixed joints that break above a
/// given force.
/// </summary>
public class PhysicsJoiner : Organizer
{
    public PFParameter? P_FromMesh;
    public PFParameter? P_ToMesh;
    public PFParameter? P_BreakForce;
    public PFParameter? fromSrc_p;
    public PFParametricObject? fromSrc_po;
    public PFParameter? toSrc_p;
    public PFParametricObject? toSrc_po;
    public float breakForce = 10f;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "From Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "To Mesh"));
        po.addParameter(DataType.Float, Role.GeometryControl, "BreakForce", 10f, 0f, 5000f);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        P_FromMesh = po?.getParameter("From Mesh");
        P_ToMesh = po?.getParameter("To Mesh");
        P_BreakForce = po?.getParameter("BreakForce");
    }

    /// <summary>The two direct sources and the break force; a negative (or non-finite) force is written back as 0.</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        fromSrc_p = P_FromMesh?.dependsOn;
        fromSrc_po = fromSrc_p?.parent;
        toSrc_p = P_ToMesh?.dependsOn;
        toSrc_po = toSrc_p?.parent;
        if (P_BreakForce == null)
        {
            breakForce = 0f;
            return;
        }
        breakForce = P_BreakForce.val;
        if (!(breakForce >= 0f))
        {
            breakForce = 0f;
            P_BreakForce.val = 0f;
        }
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || fromSrc_po == null || toSrc_po == null) return null;
        preGenerate();

        var gathering = new Gathering(po, makeGameObjects, initiator_po, isReplica);
        // A source that makes no scene object is left out of the tree and of the joints.
        var from = Take(gathering, fromSrc_po, fromSrc_p);
        var to = Take(gathering, toSrc_po, toSrc_p);
        setBoundsWithCombinator(gathering.boundsEntries.ToArray());

        if (from != null && to != null)
        {
            var anchors = from.GetComponentsInChildren<Rigidbody>();
            if (anchors.Length > 0)
                foreach (var body in to.GetComponentsInChildren<Rigidbody>())
                {
                    var joint = anchors[0].gameObject.AddComponent<FixedJoint>();
                    joint.connectedBody = body;
                    joint.breakForce = breakForce;
                }
        }

        po.finishMultiPFMeshAndOutput(gathering.meshes, isReplica);
        // Placed as the output records are, so the built joiner stands where its preview does.
        if (gathering.container != null) Place(gathering.container, po);
        return gathering.container;
    }
}
