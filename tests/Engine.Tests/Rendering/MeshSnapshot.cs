using Engine;

namespace Engine.Tests.Rendering;

/// <summary>
/// Placed meshes written out bit for bit (vertices, normals, uvs, every sub-mesh's triangles and
/// the placing matrix), so that two sets compare equal only when they are the same vertex for vertex.
/// </summary>
public static class MeshSnapshot
{
    public static List<int> Of(IEnumerable<(Mesh? mesh, Matrix4x4 matrix)> placed)
    {
        var bits = new List<int>();
        void F(float v) => bits.Add(BitConverter.SingleToInt32Bits(v));
        foreach (var (mesh, m) in placed)
        {
            for (int i = 0; i < 16; i++) F(m[i]);
            if (mesh == null) { bits.Add(-1); continue; }
            bits.Add(mesh.vertexCount);
            foreach (var v in mesh.VerticesView) { F(v.x); F(v.y); F(v.z); }
            bits.Add(mesh.NormalsView.Length);
            foreach (var n in mesh.NormalsView) { F(n.x); F(n.y); F(n.z); }
            bits.Add(mesh.UvView.Length);
            foreach (var uv in mesh.UvView) { F(uv.x); F(uv.y); }
            bits.Add(mesh.subMeshCount);
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                bits.Add(mesh.TrianglesView(s).Length);
                foreach (int t in mesh.TrianglesView(s)) bits.Add(t);
            }
        }
        return bits;
    }
}
