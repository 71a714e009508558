/*
 * Reads the MeshFilter's sharedMesh afresh for each bounds query and draw collection, so a swapped
 * mesh shows at the next call and the filter never makes its private copy merely for drawing.
 */
namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            return mesh == null ? base.bounds : TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    internal override void Collect(List<DrawItem> into)
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        // Without vertices, no draw items are added.
        if (mesh == null || mesh.vertexCount == 0) return;
        var m = transform.localToWorldMatrix;
        for (int s = 0; s < mesh.subMeshCount; s++)
            into.Add(new DrawItem(mesh, s, m, MaterialFor(s), gameObject.layer, sortingOrder));
    }
}
