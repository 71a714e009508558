using NMatrix = System.Numerics.Matrix4x4;
using NVector4 = System.Numerics.Vector4;

namespace Engine;

/// <summary>
/// Groups a camera's draw items into one draw per shape, sub-mesh and look: on software drawing
/// each call costs the game thread vertex work and the rasteriser a command, so a scene of boxes in
/// many colours becomes one call. A shape is what the device uploaded for a mesh (meshes may share
/// one), with the matrix that fits it onto each mesh. Materials that differ only in colour share a
/// draw, each copy carrying its own colour. Only opaque items group (depth decides what shows, so
/// their order does not change the picture); a group takes the place of its first item and keeps
/// its copies in the items' order, and transparent items keep their own places, one draw each, so
/// blending stays back to front.
/// </summary>
internal sealed class DrawBatches<TShape> where TShape : class
{
    /// <summary>One draw: the first item's shape, material and state, with every copy's matrix and colour.</summary>
    public sealed class Batch
    {
        public DrawItem First;
        public TShape Shape = null!;
        public readonly List<NMatrix> Matrices = new();
        /// <summary>Each copy's material colour, as the shader takes it (0 to 1 from the 8-bit colour).</summary>
        public readonly List<NVector4> Colors = new();
    }

    /// <summary>What of a material decides how its draw is set up; the colour goes per copy.</summary>
    private readonly record struct Look(string Shader, Texture? Texture, Vector2 Scale, Vector2 Offset, int Queue);

    private readonly List<Batch> m_Pool = new();
    private readonly List<Batch> m_Result = new();
    private readonly Dictionary<(TShape, int, int, bool), Batch> m_Open = new();
    // Each material's look (by number) and colour, read again when the material changes: reading
    // them is several lookups by name, for every item of every frame otherwise.
    private readonly Dictionary<Material, (int Version, int Look, NVector4 Color)> m_Materials = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Look, int> m_Looks = new();

    /// <summary>The items as draws, in order; the list and its batches are reused by the next call.</summary>
    public List<Batch> Group(IReadOnlyList<DrawItem> items, Func<Mesh, (TShape Shape, Matrix4x4 Fit)> shapeOf)
    {
        m_Result.Clear();
        m_Open.Clear();
        foreach (var item in items)
        {
            var mat = item.Material ?? RenderPipeline.defaultMaterial;
            int queue = mat.renderQueue;
            var (shape, fit) = shapeOf(item.Mesh);
            var matrix = RaylibBackend.ToNumerics(item.Matrix * fit);
            var (look, color) = LookOf(mat);
            if (queue < RenderPipeline.TransparentQueue)
            {
                var key = (shape, item.SubMesh, look, item.Reflects);
                if (m_Open.TryGetValue(key, out var open)) { open.Matrices.Add(matrix); open.Colors.Add(color); continue; }
                m_Open[key] = Start(item, shape, matrix, color);
            }
            else Start(item, shape, matrix, color);
        }
        return m_Result;
    }

    /// <summary>Drops what is known of materials (after a scene load, so that the old scene's can go).</summary>
    public void Forget()
    {
        m_Materials.Clear();
        m_Looks.Clear();
    }

    private (int Look, NVector4 Color) LookOf(Material mat)
    {
        if (m_Materials.TryGetValue(mat, out var known) && known.Version == mat.version) return (known.Look, known.Color);
        var look = new Look(mat.shader?.name ?? "", mat.mainTexture, mat.mainTextureScale, mat.mainTextureOffset, mat.renderQueue);
        if (!m_Looks.TryGetValue(look, out int id)) m_Looks[look] = id = m_Looks.Count;
        // A material that is gone leaves its entry behind; a scene's worth is little, and a scene load forgets them all (Forget).
        m_Materials[mat] = (mat.version, id, ColorOf(mat));
        return (id, ColorOf(mat));
    }

    /// <summary>The material's colour as its 8-bit value scaled to 0..1, as a single draw's uniform gets it.</summary>
    public static NVector4 ColorOf(Material mat)
    {
        Color32 c = mat.color;
        return new NVector4(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    }

    private Batch Start(DrawItem item, TShape shape, NMatrix matrix, NVector4 color)
    {
        if (m_Result.Count == m_Pool.Count) m_Pool.Add(new Batch());
        var b = m_Pool[m_Result.Count];
        b.First = item;
        b.Shape = shape;
        b.Matrices.Clear();
        b.Matrices.Add(matrix);
        b.Colors.Clear();
        b.Colors.Add(color);
        m_Result.Add(b);
        return b;
    }
}
