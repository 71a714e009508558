/*
 * Keeps the GPU copies of meshes, textures and render targets, created when drawing first asks for
 * them. ShapeFor and TextureFor compare a stored version with the object's own and upload again
 * when they differ, while TargetFor compares sizes. Meshes with an equal unit shape share one
 * counted upload, which Free releases with its last user. Each cached object also gets a
 * releaseGpu callback that drops its entry. The Unload methods clear those callbacks as they empty
 * the caches, and must run while the window is still open.
 */
using RL = Raylib_cs;

namespace Engine;

public sealed partial class RaylibBackend
{
    /// <summary>A mesh's shape on the GPU, shared by every mesh of that shape.</summary>
    private sealed class GpuShape
    {
        /// <summary>
        /// The key in m_Shapes, or null for a shape that is not shared and so has no entry there.
        /// </summary>
        public MeshShape? Key;
        /// <summary>
        /// Indexed by submesh. A submesh may need several pieces, since a piece's indices are
        /// 16-bit.
        /// </summary>
        public List<RL.Mesh>[] SubMeshes = Array.Empty<List<RL.Mesh>>();
        /// <summary>
        /// How many GpuMesh entries point here; the pieces are unloaded when it falls to zero.
        /// </summary>
        public int Users;
    }

    private sealed class GpuMesh
    {
        public int Version;
        public GpuShape? Shape;
        /// <summary>Shape coordinates to the mesh's own.</summary>
        public Matrix4x4 Fit = Matrix4x4.identity;
    }

    private sealed class GpuTexture
    {
        public RL.Texture2D Texture;
        public int Version;
    }

    /// <summary>
    /// Keyed by identity, so editing an object's contents does not lose its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RL.RenderTexture2D> m_Targets = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<MeshShape, GpuShape> m_Shapes = new();
    private static readonly List<RL.Mesh> s_NoPieces = new();

    /// <summary>
    /// The mesh's GPU shape (uploaded again when the mesh changed) and the matrix from the shape to
    /// the mesh. Meshes of one shape share a single upload and so can be drawn in one call.
    /// </summary>
    private (GpuShape Shape, Matrix4x4 Fit) ShapeFor(Mesh mesh)
    {
        if (!m_Meshes.TryGetValue(mesh, out var gpu))
        {
            // The version is a placeholder that makes the entry count as outdated; the null Shape
            // forces the first upload in any case.
            m_Meshes[mesh] = gpu = new GpuMesh { Version = int.MinValue };
            mesh.releaseGpu = () => { if (m_Meshes.Remove(mesh)) Free(gpu); };
        }
        if (gpu.Version != mesh.version || gpu.Shape == null)
        {
            // Gives up the old shape before looking for the new one, so the user counts stay right
            // when an edited mesh moves from one shape to another.
            Free(gpu);
            var unit = MeshShape.Unit(mesh, out var fit);
            // A shape already uploaded for another mesh is reused without an upload; only Fit
            // differs between the two.
            if (unit != null && m_Shapes.TryGetValue(unit, out var shared)) gpu.Shape = shared;
            else
            {
                // Without a unit shape the mesh's own data is uploaded, with normals worked out if
                // it has none.
                var shape = unit ?? MeshShape.Of(mesh, NormalsFor(mesh));
                gpu.Shape = new GpuShape { Key = unit, SubMeshes = Upload(shape, mesh.isDynamic) };
                if (unit != null) m_Shapes[unit] = gpu.Shape;
                m_Stats.MeshUploads++;
            }
            gpu.Shape.Users++;
            gpu.Fit = fit;
            gpu.Version = mesh.version;
        }
        return (gpu.Shape, gpu.Fit);
    }

    /// <summary>
    /// A submesh index out of range gives the shared empty list, so nothing is drawn. That list
    /// must stay empty.
    /// </summary>
    private static List<RL.Mesh> Pieces(GpuShape shape, int subMesh) =>
        subMesh >= 0 && subMesh < shape.SubMeshes.Length ? shape.SubMeshes[subMesh] : s_NoPieces;

    /// <summary>Lit drawing needs normals; a mesh without them gets them worked out for the upload, untouched itself.</summary>
    private static Vector3[]? NormalsFor(Mesh mesh)
    {
        // Null means the mesh already has one normal per vertex and no replacements are needed.
        if (mesh.NormalsView.Length == mesh.VerticesView.Length) return null;
        var copy = Mesh.Copy(mesh);
        copy.RecalculateNormals();
        var normals = copy.normals;
        copy.MarkDestroyed();
        return normals;
    }

    private static unsafe List<RL.Mesh>[] Upload(MeshShape shape, bool dynamic)
    {
        var verts = shape.Positions;
        var normals = shape.Normals;
        var uv = shape.Uv;
        var colors = shape.Colors;
        var result = new List<RL.Mesh>[shape.Triangles.Length];
        for (int s = 0; s < result.Length; s++)
        {
            result[s] = new List<RL.Mesh>();
            // The window draws right-handed: z is flipped by the view, so each triangle's winding is reversed.
            foreach (var chunk in MeshChunker.Split(shape.Triangles[s], verts.Length, Mesh.MaxUInt16Vertices, reverseWinding: true))
            {
                // The piece has its own vertex numbering: VertexMap leads from a piece vertex to
                // the shape's vertex, and Indices refer to the piece's vertices.
                var m = new RL.Mesh { VertexCount = chunk.VertexMap.Length, TriangleCount = chunk.Indices.Length / 3 };
                m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
                for (int i = 0; i < chunk.VertexMap.Length; i++)
                {
                    int v = chunk.VertexMap[i];
                    var p = verts[v];
                    // The arrays are flat: piece vertex 2 fills Vertices 6 to 8, TexCoords 4 and
                    // 5, and Colors 8 to 11.
                    m.Vertices[i * 3] = p.x; m.Vertices[i * 3 + 1] = p.y; m.Vertices[i * 3 + 2] = p.z;
                    // Optional arrays may be shorter than the positions; vertices past their end
                    // get an up normal, a zero texture coordinate and white.
                    var n = v < normals.Length ? normals[v] : Vector3.up;
                    m.Normals[i * 3] = n.x; m.Normals[i * 3 + 1] = n.y; m.Normals[i * 3 + 2] = n.z;
                    var t = v < uv.Length ? uv[v] : Vector2.zero;
                    m.TexCoords[i * 2] = t.x; m.TexCoords[i * 2 + 1] = t.y;
                    Color32 c = v < colors.Length ? colors[v] : new Color32(255, 255, 255, 255);
                    m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
                }
                for (int i = 0; i < chunk.Indices.Length; i++) m.Indices[i] = chunk.Indices[i];
                RL.Raylib.UploadMesh(ref m, dynamic);
                result[s].Add(m);
            }
        }
        return result;
    }

    private void Free(GpuMesh gpu)
    {
        // Clearing Shape makes a repeated call harmless, so one mesh cannot lower the count twice.
        if (gpu.Shape is not { } shape) return;
        gpu.Shape = null;
        // With two meshes on a shape, the first call leaves Users at 1 and returns; the second
        // reaches 0 and unloads the pieces.
        if (--shape.Users > 0) return;
        // The entry must go too, or a later mesh of this shape would be handed unloaded pieces.
        if (shape.Key != null) m_Shapes.Remove(shape.Key);
        foreach (var list in shape.SubMeshes)
            foreach (var m in list) RL.Raylib.UnloadMesh(m);
        shape.SubMeshes = Array.Empty<List<RL.Mesh>>();
    }

    /// <summary>The GPU texture for a material's texture; null draws untextured.</summary>
    private RL.Texture2D? TextureFor(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                // A render texture has an entry once TargetFor has made its target; until then the
                // draw is untextured.
                return m_Targets.TryGetValue(rt, out var target) ? target.Texture : null;
            case Texture2D t when t.width > 0 && t.height > 0:
                if (!m_Textures.TryGetValue(t, out var gpu))
                {
                    m_Textures[t] = gpu = new GpuTexture { Version = int.MinValue };
                    // Reads gpu.Texture when called, so it unloads the current texture even after
                    // a change of size. Id 0 means nothing was uploaded.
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
            // An unchanged size overwrites the pixels in place and keeps the id. Going from 64 x
            // 64 to 128 x 64 unloads the old texture and makes a new one.
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == t.width && gpu.Texture.Height == t.height)
                RL.Raylib.UpdateTexture(gpu.Texture, p);
            else
            {
                if (gpu.Texture.Id != 0) RL.Raylib.UnloadTexture(gpu.Texture);
                var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        // Filter and wrap are set on each upload, so a change to them reaches the GPU together
        // with a new version.
        RL.Raylib.SetTextureFilter(gpu.Texture, t.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(gpu.Texture, t.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        gpu.Version = t.version;
    }

    private RL.RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (m_Targets.TryGetValue(rt, out var target) && target.Texture.Width == rt.width && target.Texture.Height == rt.height)
            return target;
        // A failed lookup leaves target at its default with Id 0; a non-zero Id is a target of the
        // wrong size, whose drawn contents are dropped.
        if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = RL.Raylib.LoadRenderTexture(rt.width, rt.height);
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        m_Targets[rt] = target;
        rt.releaseGpu = () =>
        {
            // Looks the target up when called, so it frees whichever one is current after any
            // resizing.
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
        // Free changes m_Shapes but not m_Meshes, so this loop may call it while enumerating.
        // Shared shapes are unloaded when their last mesh is reached.
        foreach (var (mesh, gpu) in m_Meshes) { Free(gpu); mesh.releaseGpu = null; }
        m_Meshes.Clear();
        m_Shapes.Clear();
        foreach (var (t, gpu) in m_Textures) { if (gpu.Texture.Id != 0) RL.Raylib.UnloadTexture(gpu.Texture); t.releaseGpu = null; }
        m_Textures.Clear();
    }
}
