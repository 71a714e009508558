using Engine;
using PF.Graph;

namespace PF.Generators;

public partial class Generator3D
{
    /// <summary>The object's bounds (in its own frame, before its local placement) and bounds mesh from generated meshes.</summary>
    public void setBoundaryFromPFMeshes(List<PFMesh>? meshes)
    {
        var po = parametricObject;
        if (po == null || meshes == null || meshes.Count == 0) return;
        var inv = po.localMatrix.inverse;
        var pairs = new CombineInstance[meshes.Count];
        for (int i = 0; i < meshes.Count; i++)
            pairs[i] = new CombineInstance { mesh = meshes[i]?.mesh, transform = inv * (meshes[i]?.transMatrix ?? Matrix4x4.identity) };
        setBoundsWithCombinator(pairs);
    }

    /// <summary>Bounds and bounds mesh from prepared pairs; nothing changes when there are none or one has no mesh.</summary>
    public void setBoundsWithCombinator(CombineInstance[]? pairs)
    {
        var po = parametricObject;
        if (po == null || pairs == null || pairs.Length == 0) return;
        foreach (var p in pairs)
            if (!Engine.Object.IsAlive(p.mesh)) return;
        po.m_bounds = Mesh.BoundsOfCombined(pairs);
        setCubeMeshFromBounds(po.m_bounds);
    }

    /// <summary>Bounds from other 3D objects' bounds meshes as they place them; the size goes into "SizeX", "SizeY" and "SizeZ" where they exist.</summary>
    public void setBoundsFromPOs(List<PFParametricObject>? pos)
    {
        var po = parametricObject;
        if (po == null || pos == null) return;
        var pairs = new List<CombineInstance>();
        foreach (var o in pos)
            if (o != null && o.is3D() && o.boundsMesh != null)
                pairs.Add(new CombineInstance { mesh = o.boundsMesh, transform = o.generator!.localMatrixWithAxisRotationAndAlignment });
        setBoundsWithCombinator(pairs.ToArray());
        var size = po.m_bounds.size;
        if (po.getParameter("SizeX") is { } sx) sx.val = size.x;
        if (po.getParameter("SizeY") is { } sy) sy.val = size.y;
        if (po.getParameter("SizeZ") is { } sz) sz.val = size.z;
    }

    /// <summary>A new eight-corner mesh of the bounds with two triangles; later bounds combining reads its vertices.</summary>
    public void setCubeMeshFromBounds(Bounds b)
    {
        var po = parametricObject;
        if (po == null) return;
        var c = b.center;
        var e = b.extents;
        var mesh = new Mesh
        {
            vertices = new[]
            {
                new Vector3(c.x - e.x, c.y - e.y, c.z - e.z), new Vector3(c.x + e.x, c.y - e.y, c.z - e.z),
                new Vector3(c.x + e.x, c.y - e.y, c.z + e.z), new Vector3(c.x - e.x, c.y - e.y, c.z + e.z),
                new Vector3(c.x - e.x, c.y + e.y, c.z - e.z), new Vector3(c.x + e.x, c.y + e.y, c.z - e.z),
                new Vector3(c.x + e.x, c.y + e.y, c.z + e.z), new Vector3(c.x - e.x, c.y + e.y, c.z + e.z),
            },
            triangles = new[] { 0, 1, 2, 4, 5, 6 },
        };
        po.boundsMesh = mesh;
    }
}
