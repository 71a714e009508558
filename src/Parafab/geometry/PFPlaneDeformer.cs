using Engine;

namespace PF.Geometry;

/// <summary>Drops or lifts a mesh's vertices vertically onto a plane.</summary>
public class PFPlaneDeformer
{
    /// <summary>Each vertex goes where the upward ray from its ground point meets the plane; unmet vertices stay.</summary>
    public Mesh? flatten(Mesh? mesh, Plane plane)
    {
        if (mesh == null) return null;
        var verts = mesh.vertices;
        for (int i = 0; i < verts.Length; i++)
        {
            var ray = new Ray(new Vector3(verts[i].x, 0f, verts[i].z), Vector3.up);
            if (plane.Raycast(ray, out float enter) && float.IsFinite(enter)) verts[i] = new Vector3(verts[i].x, enter, verts[i].z);
        }
        mesh.vertices = verts;
        return mesh;
    }
}
