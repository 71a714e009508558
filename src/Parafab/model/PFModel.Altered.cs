using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public void setAltered(PFParametricObject po)
    {
        AlteredPOs ??= new List<PFParametricObject>();
        if (!AlteredPOs.Contains(po)) AlteredPOs.Add(po);
        po.isAltered = true;
        noteChange();
    }

    public void setAlteredHead(PFParametricObject po)
    {
        AlteredHeadPOs ??= new List<PFParametricObject>();
        if (!AlteredHeadPOs.Contains(po)) AlteredHeadPOs.Add(po);
        noteChange();
    }

    /// <summary>
    /// Appends to the render list; records past the limit are dropped without a message, so the
    /// list holds at most 5001 records.
    /// </summary>
    public void addPFMeshes(List<PFMesh>? meshes)
    {
        if (meshes == null) return;
        foreach (var m in meshes)
        {
            if (pfRenderMeshCount > RenderListLimit) return;
            pfRenderMeshes[pfRenderMeshCount++] = m;
        }
    }
}
