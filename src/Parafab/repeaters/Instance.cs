/*
 * Re-emits the meshes of a connected source output relative to the source object, as this object's
 * own output. Polling binds the input parameter, and generation follows its link to the source, so
 * the binding must exist first. Without scene objects, the source's current mesh list is read as
 * it stands; with them, the source generates first and its returned object is renamed, re-marked
 * and posed here.
 */
using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Outputs the meshes of the object it reads, placed by its own controls: the source's own
/// placement is taken off each mesh before the instance's is put on.
/// </summary>
public class Instance : Generator3D, IRepeater, IReplica
{
    public const string SceneObjectSuffix = " (Inst)";

    public override string GeneratorHandlerTypeName => "InstanceHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Input Mesh"));
        P_Output = po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Input = parametricObject?.getParameter("Input Mesh");
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        var src_p = P_Input?.dependsOn;
        if (po == null || !po.isActive || src_p?.meshes == null || src_p.meshes.Count == 0) return null;
        var src_po = inputSrc_po ?? src_p.parent;
        if (src_po == null) return null;
        preGenerate();

        GameObject? go = null;
        if (makeGameObjects)
        {
            go = src_po.generator?.generate(true, initiator_po, renderToOutputParameter);
            // A source that yields no scene object ends the call before this object's bounds and
            // output meshes are written.
            if (go == null) return null;
            go.name += SceneObjectSuffix;
            if (go.GetComponent<PFGameObject>() is { } marker) marker.makerPO_GUID = po.Guid;
        }

        // Read after the source's generation above, which may have replaced the list.
        var unplace = src_po.localMatrix.inverse;
        // With a source moved by 5 along X and a mesh matrix at 7, the clone's matrix sits at 2.
        var pf_meshes = new List<PFMesh>();
        foreach (var m in src_p.meshes ?? new List<PFMesh>())
            if (m != null) pf_meshes.Add(m.Clone(unplace * m.transMatrix));

        po.m_bounds = src_po.m_bounds;
        po.boundsMesh = src_po.boundsMesh;
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);

        // Null here means only that no scene object was asked for; the output meshes have already
        // been handed on.
        if (go == null) return null;
        var L = po.localMatrix;
        ScenePose.Apply(go, L, PFUtilities.GetScale(L));
        return go;
    }
}
