using Engine;
using PF.Generators;

namespace PF.Graph;

public partial class PFParametricObject
{
    public const string NoOutputParameterMessage = "Node has no Output Paramter ";

    public void finishSingleMeshAndOutput(Mesh? mesh, Matrix4x4 tm) => finishSingleMeshAndOutput(mesh, tm, null, false);

    public void finishSingleMeshAndOutput(Mesh? mesh, Matrix4x4 tm, Material? mat) => finishSingleMeshAndOutput(mesh, tm, mat, false);

    /// <summary>
    /// The mesh becomes the object's only output record, placed by the object's local matrix
    /// (tm is not used), with the given material, else the object's, else the model's.
    /// </summary>
    public void finishSingleMeshAndOutput(Mesh? mesh, Matrix4x4 tm, Material? mat, bool isReplica)
    {
        if (m_generator?.P_Output == null) return;
        var rec = new PFMesh(mesh, tm, mat ?? pfMat?.mat ?? model?.pfMat?.mat) { name = m_name ?? "" };
        FinishSingle(rec);
    }

    public void finishSinglePFMeshAndOutput(PFMesh? pfmesh) => finishSinglePFMeshAndOutput(pfmesh, false);

    /// <summary>The record becomes the object's only output, placed by the object's local matrix; its name and material stay.</summary>
    public void finishSinglePFMeshAndOutput(PFMesh? pfmesh, bool isReplica)
    {
        if (m_generator?.P_Output == null || pfmesh == null) return;
        transMatrix = localMatrix;
        FinishSingle(pfmesh);
    }

    private void FinishSingle(PFMesh rec)
    {
        var output = m_generator!.P_Output!;
        var mesh = rec.mesh;
        if (mesh != null) m_bounds = mesh.bounds;
        rec.rot_Y_rand = boolValue("rot_Y_Rand");
        rec.transMatrix = localMatrix;
        rec.makerPO = this;
        output.meshes ??= new List<PFMesh>();
        output.meshes.Clear();
        output.meshes.Add(rec);
        m_stats_VertCount = mesh?.vertexCount ?? 0;
        m_stats_TriangleCount = (mesh?.triangleIndexCount ?? 0) / 3;
        if (shouldRenderSelf(false)) model?.addPFMeshes(output.meshes);
    }

    /// <summary>
    /// Places each record by the object's local matrix (in place) and makes the records that a
    /// non-trigger object made the object's output, drawn by the drawing rule; without
    /// renderToOutputParameter they go to the temporary output instead. A record without a mesh
    /// is skipped with a warning so the rest of the output still arrives.
    /// </summary>
    public void finishMultiPFMeshAndOutput(List<PFMesh>? pf_meshes, bool renderToOutputParameter)
    {
        m_stats_VertCount = 0;
        m_stats_TriangleCount = 0;
        var records = pf_meshes ?? new List<PFMesh>();
        if (!renderToOutputParameter)
        {
            temporaryOutputMeshes = new List<PFMesh>();
            foreach (var r in records)
            {
                if (r == null) continue;
                r.transMatrix = localMatrix * r.transMatrix;
                temporaryOutputMeshes.Add(r);
            }
            return;
        }

        var output = m_generator?.P_Output;
        if (output == null)
        {
            Log.Warning(NoOutputParameterMessage);
            return;
        }
        output.meshes ??= new List<PFMesh>();
        output.meshes.Clear();
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            if (r?.mesh == null)
            {
                Log.Warning($"{m_name}: output record {i + 1} has no mesh; skipped");
                continue;
            }
            r.transMatrix = localMatrix * r.transMatrix;
            if (r.makerPO == null || r.makerPO.isTrigger) continue;
            output.meshes.Add(r);
            m_stats_VertCount += r.mesh.vertexCount;
            m_stats_TriangleCount += r.mesh.triangleIndexCount / 3;
        }
        if (shouldRenderSelf(false)) model?.addPFMeshes(output.meshes);
    }

    /// <summary>
    /// Whether the object's own output goes into the model's render list: never for 2D objects or
    /// groupees outside their grouper's call; always for objects that feed nothing; for the rest
    /// only when an instance-like consumer and no grouper consumes them.
    /// </summary>
    public bool shouldRenderSelf(bool calledFromGrouper)
    {
        if (is2D()) return false;
        if (grouper != null && !calledFromGrouper) return false;
        var output = m_generator?.P_Output;
        if (output == null) return true;
        if (output.dependents == null || output.dependents.Count == 0) return true;
        foreach (var d in output.dependents)
            if (d?.parent?.m_generator is Grouper) return false;
        foreach (var d in output.dependents)
            if (d?.parent?.m_generator is IReplica) return true;
        return false;
    }
}
