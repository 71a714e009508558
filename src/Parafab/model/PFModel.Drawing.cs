using Engine;

namespace PF.Model;

public partial class PFModel
{
    public const string NoMaterialMessage = "No Material. Is default material missing?";

    /// <summary>
    /// Draws the render list once at the model's transform, each record with its own material, else
    /// its maker's, else the model's default. A record without any ends the pass for this frame.
    /// </summary>
    public void drawMeshesInScene()
    {
        if (renderMode != RenderMode.DrawMesh) return;
        var world = transform.localToWorldMatrix;
        for (int i = 0; i < pfRenderMeshCount; i++)
        {
            var rec = pfRenderMeshes[i];
            if (rec == null) continue;
            // A mesh without a material of its own shows its maker's, as the build shows it.
            var mat = rec.mat ?? rec.makerPO?.pfMat?.mat ?? pfMat?.mat;
            if (mat == null)
            {
                Log.Warning(NoMaterialMessage);
                return;
            }
            var mesh = rec.drawMesh;
            if (!IsAlive(mesh)) continue;
            Graphics.DrawMesh(mesh!, world * rec.transMatrix, mat, 0);
        }
    }
}
