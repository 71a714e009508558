using Engine;

namespace PF.Geometry;

/// <summary>
/// The last few meshes a generator made from inputs that may come again (a cap of a plan that a
/// height drag leaves as it was, both caps of one plan), each under the full record of what it
/// was made from. <see cref="GetOrMake"/> hands out a separate copy on a hit, so callers may
/// change what they get; <see cref="GetOrMakeShared"/> hands out the mesh it handed out before
/// while nobody has changed it, so that readers downstream see the same mesh again. Either way
/// the result is the same, vertex for vertex, as making it afresh.
/// </summary>
public sealed class MeshMemo
{
    private sealed class Entry
    {
        public required long[] key;
        public Mesh? kept;
        public Mesh? handed;
        public int handedVersion;
    }

    private readonly int m_capacity;
    private readonly List<Entry> m_entries = new();

    public MeshMemo(int capacity = 4) { m_capacity = Math.Max(1, capacity); }

    public int Count => m_entries.Count;

    /// <summary>A copy of the mesh made from the key's inputs, made now when none is kept.</summary>
    public Mesh? GetOrMake(MemoKey key, Func<Mesh?> make)
    {
        var hit = Find(key.ToArray(), out var k);
        if (hit != null) return hit.kept == null ? null : Mesh.Copy(hit.kept);
        return Add(k, make());
    }

    /// <summary>
    /// The mesh made from the key's inputs: the one handed out last for them when it is unchanged
    /// and not destroyed, else a copy of the kept one; made now when none is kept. The caller must
    /// not change it in place (a change is noticed and the next caller gets a fresh copy).
    /// </summary>
    public Mesh? GetOrMakeShared(MemoKey key, Func<Mesh?> make)
    {
        var hit = Find(key.ToArray(), out var k);
        if (hit == null)
        {
            var made = Add(k, make());
            Hand(m_entries[0], made);
            return made;
        }
        if (hit.kept == null) return null;
        if (hit.handed == null || !Engine.Object.IsAlive(hit.handed) || hit.handed.version != hit.handedVersion
            || hit.handed.name != hit.kept.name || hit.handed.indexFormat != hit.kept.indexFormat || hit.handed.bounds != hit.kept.bounds)
            Hand(hit, Mesh.Copy(hit.kept));
        return hit.handed;
    }

    public void Clear() => m_entries.Clear();

    private Entry? Find(long[] k, out long[] key)
    {
        key = k;
        for (int i = 0; i < m_entries.Count; i++)
        {
            if (!k.AsSpan().SequenceEqual(m_entries[i].key)) continue;
            var hit = m_entries[i];
            if (i > 0)
            {
                m_entries.RemoveAt(i);
                m_entries.Insert(0, hit);
            }
            return hit;
        }
        return null;
    }

    private Mesh? Add(long[] k, Mesh? made)
    {
        // Kept untouched: what is handed out may be raised, flipped or recomputed by its caller.
        m_entries.Insert(0, new Entry { key = k, kept = made == null ? null : Mesh.Copy(made) });
        if (m_entries.Count > m_capacity) m_entries.RemoveAt(m_entries.Count - 1);
        return made;
    }

    private static void Hand(Entry e, Mesh? m)
    {
        e.handed = m;
        e.handedVersion = m?.version ?? 0;
    }
}
