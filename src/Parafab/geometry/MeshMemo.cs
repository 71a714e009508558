using Engine;

namespace PF.Geometry;

/// <summary>
/// The last few meshes a generator made from inputs that may come again (a cap of a plan that a
/// height drag leaves as it was, both caps of one plan), each under the full record of what it
/// was made from. A hit hands out a separate copy, so callers may change what they get and the
/// result is the same, vertex for vertex, as making it afresh.
/// </summary>
public sealed class MeshMemo
{
    private readonly int m_capacity;
    private readonly List<(long[] key, Mesh? mesh)> m_entries = new();

    public MeshMemo(int capacity = 4) { m_capacity = Math.Max(1, capacity); }

    public int Count => m_entries.Count;

    /// <summary>A copy of the mesh made from the key's inputs, made now when none is kept.</summary>
    public Mesh? GetOrMake(MemoKey key, Func<Mesh?> make)
    {
        var k = key.ToArray();
        for (int i = 0; i < m_entries.Count; i++)
        {
            if (!k.AsSpan().SequenceEqual(m_entries[i].key)) continue;
            var hit = m_entries[i];
            if (i > 0)
            {
                m_entries.RemoveAt(i);
                m_entries.Insert(0, hit);
            }
            return hit.mesh == null ? null : Mesh.Copy(hit.mesh);
        }
        var made = make();
        // Kept untouched: the caller gets a copy and may raise, flip or recompute it.
        var kept = made == null ? null : Mesh.Copy(made);
        m_entries.Insert(0, (k, kept));
        if (m_entries.Count > m_capacity) m_entries.RemoveAt(m_entries.Count - 1);
        return made;
    }

    public void Clear() => m_entries.Clear();
}

/// <summary>Everything an operation reads, written out as numbers, so that equal records mean equal results.</summary>
public sealed class MemoKey
{
    private readonly List<long> m_values = new();

    public MemoKey Add(long v) { m_values.Add(v); return this; }
    public MemoKey Add(bool v) => Add(v ? 1L : 0L);
    public MemoKey Add(float v) => Add((long)BitConverter.SingleToInt32Bits(v));
    public MemoKey Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));
    public MemoKey Add(Vector2 v) => Add(v.x).Add(v.y);
    public MemoKey Add(Rect r) => Add(r.x).Add(r.y).Add(r.width).Add(r.height);

    public MemoKey Add(List<IntPoint>? path)
    {
        if (path == null) return Add(-1L);
        Add((long)path.Count);
        foreach (var p in path) Add(p.X).Add(p.Y);
        return this;
    }

    public MemoKey Add(List<List<IntPoint>>? paths)
    {
        if (paths == null) return Add(-1L);
        Add((long)paths.Count);
        foreach (var p in paths) Add(p);
        return this;
    }

    /// <summary>A node's contour, openness and children, depth first.</summary>
    public MemoKey Add(PolyNode? node)
    {
        if (node == null) return Add(-1L);
        Add(node.IsOpen).Add(node.Contour).Add((long)node.ChildCount);
        foreach (var c in node.Childs) Add(c);
        return this;
    }

    /// <summary>Every setting a cap's texture coordinates read.</summary>
    public MemoKey Add(PFTexCoords? tex)
    {
        if (tex == null) return Add(-1L);
        return Add(tex.scale).Add(tex.scaleIsUnified).Add(tex.shift).Add(tex.runningU).Add(tex.rotateSidesTex)
            .Add(tex.rotateCapsTex).Add(tex.useRectMapping).Add(tex.boundsRect).Add(tex.atlasRect)
            .Add(tex.mU).Add(tex.mV).Add(tex.u1).Add(tex.v1).Add(tex.x1).Add(tex.y1);
    }

    public long[] ToArray() => m_values.ToArray();
}
