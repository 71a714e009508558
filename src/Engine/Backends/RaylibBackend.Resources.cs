using RL = Raylib_cs;

namespace Engine;

public sealed partial class RaylibBackend
{
    private sealed class GpuMesh
    {
        public int Version;
        public List<RL.Mesh>[] SubMeshes = Array.Empty<List<RL.Mesh>>();
    }

    private sealed class GpuTexture
    {
        public RL.Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<Mesh, GpuMesh> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> m_Targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The mesh's GPU pieces for a sub-mesh, uploaded again when the mesh changed.</summary>
    private List<RL.Mesh> MeshFor(Mesh mesh, int subMesh)
    {
        if (!m_Meshes.TryGetValue(mesh, out var gpu))
        {
            m_Meshes[mesh] = gpu = new GpuMesh { Version = int.MinValue };
            mesh.releaseGpu = () => { if (m_Meshes.Remove(mesh)) Free(gpu); };
        }
        if (gpu.Version != mesh.version)
        {
            Free(gpu);
            gpu.SubMeshes = Upload(mesh);
            m_Stats.MeshUploads++;
            gpu.Version = mesh.version;
        }
        return subMesh < gpu.SubMeshes.Length ? gpu.SubMeshes[subMesh] : new List<RL.Mesh>();
    }

    private static unsafe List<RL.Mesh>[] Upload(Mesh mesh)
    {
        var verts = mesh.VerticesView;
        var normals = mesh.NormalsView;
        var uv = mesh.UvView;
        var colors = mesh.ColorsView;
        Vector3[]? computed = null;
        if (normals.Length != verts.Length)
        {
            // Lit drawing needs normals; work them out for the upload without touching the mesh.
            var copy = Mesh.Copy(mesh);
            copy.RecalculateNormals();
            computed = copy.normals;
            copy.MarkDestroyed();
        }
        var result = new List<RL.Mesh>[mesh.subMeshCount];
        for (int s = 0; s < result.Length; s++)
        {
            result[s] = new List<RL.Mesh>();
            // The window draws right-handed: z is flipped by the view, so each triangle's winding is reversed.
            foreach (var chunk in MeshChunker.Split(mesh.TrianglesView(s), verts.Length, Mesh.MaxUInt16Vertices, reverseWinding: true))
            {
                var m = new RL.Mesh { VertexCount = chunk.VertexMap.Length, TriangleCount = chunk.Indices.Length / 3 };
                m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
                for (int i = 0; i < chunk.VertexMap.Length; i++)
                {
                    int v = chunk.VertexMap[i];
                    var p = verts[v];
                    m.Vertices[i * 3] = p.x; m.Vertices[i * 3 + 1] = p.y; m.Vertices[i * 3 + 2] = p.z;
                    var n = computed != null ? computed[v] : normals[v];
                    m.Normals[i * 3] = n.x; m.Normals[i * 3 + 1] = n.y; m.Normals[i * 3 + 2] = n.z;
                    var t = v < uv.Length ? uv[v] : Vector2.zero;
                    m.TexCoords[i * 2] = t.x; m.TexCoords[i * 2 + 1] = t.y;
                    Color32 c = v < colors.Length ? colors[v] : new Color32(255, 255, 255, 255);
                    m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
                }
                for (int i = 0; i < chunk.Indices.Length; i++) m.Indices[i] = chunk.Indices[i];
                RL.Raylib.UploadMesh(ref m, mesh.isDynamic);
                result[s].Add(m);
            }
        }
        return result;
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var list in gpu.SubMeshes)
            foreach (var m in list) RL.Raylib.UnloadMesh(m);
        gpu.SubMeshes = Array.Empty<List<RL.Mesh>>();
    }

    /// <summary>The GPU texture for a material's texture; null draws untextured.</summary>
    private RL.Texture2D? TextureFor(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return m_Targets.TryGetValue(rt, out var target) ? target.Texture : null;
            case Texture2D t when t.width > 0 && t.height > 0:
                if (!m_Textures.TryGetValue(t, out var gpu))
                {
                    m_Textures[t] = gpu = new GpuTexture { Version = int.MinValue };
                    t.releaseGpu = () => { if (m_Textures.Remove(t) && gpu.Texture.Id != 0) RL.Raylib.UnloadTexture(gpu.Texture); };
                }
                if (gpu.Version != t.version) { UploadTexture(t, gpu); m_Stats.TextureUploads++; }
                return gpu.Texture;
            default:
                return null;
        }
    }

    private static unsafe void UploadTexture(Texture2D t, GpuTexture gpu)
    {
        var px = t.PixelsView;
        // Rows go up bottom row first, so texture coordinate v = 0 samples the bottom, as the engine expects.
        fixed (Color32* p = px)
        {
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == t.width && gpu.Texture.Height == t.height)
                RL.Raylib.UpdateTexture(gpu.Texture, p);
            else
            {
                if (gpu.Texture.Id != 0) RL.Raylib.UnloadTexture(gpu.Texture);
                var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        RL.Raylib.SetTextureFilter(gpu.Texture, t.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(gpu.Texture, t.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        gpu.Version = t.version;
    }

    private RL.RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (m_Targets.TryGetValue(rt, out var target) && target.Texture.Width == rt.width && target.Texture.Height == rt.height)
            return target;
        if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = RL.Raylib.LoadRenderTexture(rt.width, rt.height);
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        m_Targets[rt] = target;
        rt.releaseGpu = () =>
        {
            if (m_Targets.Remove(rt, out var t) && t.Id != 0) RL.Raylib.UnloadRenderTexture(t);
        };
        return target;
    }

    private void UnloadResources()
    {
        UnloadMeshesAndTextures();
        foreach (var (rt, target) in m_Targets) { RL.Raylib.UnloadRenderTexture(target); rt.releaseGpu = null; }
        m_Targets.Clear();
    }

    /// <summary>Frees what can be uploaded again from the engine's own copy; render targets hold drawn pixels and stay.</summary>
    private void UnloadMeshesAndTextures()
    {
        foreach (var (mesh, gpu) in m_Meshes) { Free(gpu); mesh.releaseGpu = null; }
        m_Meshes.Clear();
        foreach (var (t, gpu) in m_Textures) { if (gpu.Texture.Id != 0) RL.Raylib.UnloadTexture(gpu.Texture); t.releaseGpu = null; }
        m_Textures.Clear();
    }
}
