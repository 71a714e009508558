using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using PType = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Regenerates its prototype (the object feeding "Input Mesh") with its own geometry values,
/// takes the result at its own place, and gives the prototype its values back.
/// </summary>
public class Replicant : Generator3D, IRepeater, IReplica, ICustomNode
{
    public const string SceneObjectSuffix = " Replicant";
    public const string NoSceneObjectMessage = " Replicant GameObject not created....";

    public override void init_parametricObject()
    {
        Log.Info("Init Replicant");
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, PType.Input, "Input Mesh"));
        P_Output = po.addParameter(new PFParameter(DataType.Mesh, PType.Output, "Output Mesh"));
    }

    /// <summary>An input of this replicant linked to a prototype's output takes the prototype's controls and handles.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        var proto = from_p.parent ?? from_p.parametricObject;
        // The same hook runs when this replicant's own output gains a consumer: that is no prototype.
        if (po == null || proto == null || ReferenceEquals(proto, po) || to_p.m_ptype != PType.Input) return;
        if (!ReferenceEquals(to_p.parent ?? to_p.parametricObject, po)) return;
        po.syncControlsOfPTypeWith(PType.PositionControl, proto);
        po.syncControlsOfPTypeWith(PType.TextureControl, proto);
        po.syncControlsOfPTypeWith(PType.BoundsControl, proto);
        po.syncControlsOfPTypeWith(PType.GeometryControl, proto);
        po.syncHandlesWith(proto);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        var input = po?.getParameter("Input Mesh");
        if (po == null || input?.dependsOn == null || !po.isActive) return null;
        preGenerate();
        var proto = input.dependsOn.parent;
        if (proto == null || ReferenceEquals(proto, po)) return null;

        // The prototype's own placement, before any of the lent values can move it.
        var P = proto.localMatrix.inverse;
        // Output rendering stays off for the prototype: with it on, the replicant's values would
        // land in the prototype's own output and in the render list.
        using var loan = new PrototypeLoan(proto, proto.revertParametersFromCache);
        proto.cacheAndSetParameters(po.getAllParametersOfPType(PType.GeometryControl));

        if (makeGameObjects)
        {
            var go = proto.generateOutputNow(true, initiator_po, false, true);
            if (go == null)
            {
                Log.Info(proto.Name + NoSceneObjectMessage);
                return null;
            }
            go.name = proto.Name + SceneObjectSuffix;
            if (go.GetComponent<PFGameObject>() is { } marker) marker.makerPO_GUID = po.Guid;
            loan.Dispose();
            ScenePose.Apply(go, po.localMatrix, po.getLocalScaleAxisRotated());
            return go;
        }

        proto.generateOutputNow(false, po, false, true);
        var pf_meshes = new List<PFMesh>();
        if (proto.temporaryOutputMeshes != null)
        {
            Log.Info("HAVE TEMPS");
            foreach (var m in proto.temporaryOutputMeshes)
            {
                if (m == null) continue;
                Log.Info(po.localMatrix.ToString());
                // Back in the prototype's own frame; the finish puts the replicant's placement on.
                pf_meshes.Add(m.Clone(P * m.transMatrix));
            }
        }
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        return null;
    }
}
