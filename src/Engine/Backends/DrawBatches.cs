using NMatrix = System.Numerics.Matrix4x4;

namespace Engine;

/// <summary>
/// Groups a camera's draw items into one draw per shape, sub-mesh and material: on software drawing
/// each call costs the game thread vertex work, so a figure of boxes in three colours becomes
/// three calls. A shape is what the device uploaded for a mesh (meshes may share one), with the
/// matrix that fits it onto each mesh. Only opaque items group (depth decides what shows, so their order does not change
/// the picture); a group takes the place of its first item, and transparent items keep their own
/// places, one draw each, so blending stays back to front.
/// </summary>
internal sealed class DrawBatches<TShape> where TShape : class
{
    /// <summary>One draw: the first item's shape, material and state, with every copy's matrix.</summary>
    public sealed class Batch
    {
        public DrawItem First;
        public TShape Shape = null!;
        public readonly List<NMatrix> Matrices = new();
    }

    private readonly List<Batch> m_Pool = new();
    private readonly List<Batch> m_Result = new();
    private readonly Dictionary<(TShape, int, Material, bool, int), Batch> m_Open = new();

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
            if (queue < RenderPipeline.TransparentQueue)
            {
                var key = (shape, item.SubMesh, mat, item.Reflects, queue);
                if (m_Open.TryGetValue(key, out var open)) { open.Matrices.Add(matrix); continue; }
                m_Open[key] = Start(item, shape, matrix);
            }
            else Start(item, shape, matrix);
        }
        return m_Result;
    }

    private Batch Start(DrawItem item, TShape shape, NMatrix matrix)
    {
        if (m_Result.Count == m_Pool.Count) m_Pool.Add(new Batch());
        var b = m_Pool[m_Result.Count];
        b.First = item;
        b.Shape = shape;
        b.Matrices.Clear();
        b.Matrices.Add(matrix);
        m_Result.Add(b);
        return b;
    }
}
