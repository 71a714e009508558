using Engine;
using PF.Model;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// The placement steps every 3D repeater shares for one item: a clone of each source mesh re-placed
/// by the item's matrix and tagged with its address, one bounds entry, and, when scene objects are
/// made, a copy of the source's prototype under the container.
/// </summary>
public sealed class RepeaterItemPlacer
{
    public readonly List<PFMesh> meshes = new();
    public readonly List<(Mesh? mesh, Matrix4x4 matrix)> boundsEntries = new();
    public GameObject? container;

    /// <summary>The bounds entry uses the source's unrotated local matrix instead of its full frame (the grid repeaters).</summary>
    public bool boundsInUnrotatedFrame;

    /// <summary>Places one item of the source; the meshes are shared with the source, not copied.</summary>
    public void Place(string address, ItemPlacement placement, RepeaterSource source, List<PFMesh>? meshList = null)
    {
        var m = placement.Matrix;
        foreach (var pm in meshList ?? source.Meshes ?? new List<PFMesh>())
        {
            if (pm == null) continue;
            var c = pm.Clone(m * pm.transMatrix);
            c.subItemAddress = address;
            meshes.Add(c);
        }
        boundsEntries.Add((source.Object.boundsMesh, m * (boundsInUnrotatedFrame ? source.UnrotatedFrame : source.Frame)));

        if (source.Prototype == null || container == null) return;
        var p = m * source.Frame;
        var copy = Engine.Object.Instantiate(source.Prototype, PFUtilities.GetPosition(p), PFUtilities.QuaternionFromMatrix(p));
        copy.transform.localScale = Vector3.Scale(copy.transform.localScale, placement.Scale);
        var marker = copy.GetComponent<PFGameObject>();
        if (marker != null) marker.consumerAddress = address;
        copy.name = copy.name + "_" + address;
        copy.transform.SetParent(container.transform, true);
    }
}
