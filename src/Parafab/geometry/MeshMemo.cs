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
