using Engine;

namespace PF.Model;

public partial class PFModel
{
    public const string NoMaterialMessage = "No Material. Is default material missing?";

    /// <summary>
    /// Draws the render list once at the model's transform, each record with its own material or
    /// the model's default. A record without either ends the pass for this frame.
    /// </summary>
    public void drawMeshesInScene()
    {
        if (renderMode != RenderMode.DrawMesh) return;
        var world = transform.localToWorldMatrix;
        for (int i = 0; i < pfRenderMeshCount; i++)
        {
            var rec = pfRenderMeshes[i];
            if (rec == null) continue;
            var mat = rec.mat ?? pfMat?.mat;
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
