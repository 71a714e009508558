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
        public Mesh? kept;
        public HandedMesh? handed;
    }

    private readonly Memo<Entry> m_memo;

    public MeshMemo(int capacity = 4) { m_memo = new Memo<Entry>(capacity); }

    public int Count => m_memo.Count;

    /// <summary>A copy of the mesh made from the key's inputs, made now when none is kept.</summary>
    public Mesh? GetOrMake(MemoKey key, Func<Mesh?> make)
    {
        if (m_memo.TryGet(key.Values, out var hit)) return hit.kept == null ? null : Mesh.Copy(hit.kept);
        return Add(key, make).made;
    }

    /// <summary>
    /// The mesh made from the key's inputs: the one handed out last for them when it is unchanged
    /// and not destroyed, else a copy of the kept one; made now when none is kept. The caller must
    /// not change it in place (a change is noticed and the next caller gets a fresh copy).
    /// </summary>
    public Mesh? GetOrMakeShared(MemoKey key, Func<Mesh?> make)
    {
        if (!m_memo.TryGet(key.Values, out var hit))
        {
            var (entry, made) = Add(key, make);
            if (made != null) entry.handed = HandedMesh.Of(made);
            return made;
        }
        if (hit.kept == null) return null;
        if (hit.handed is not { } h || !h.Untouched(hit.kept.name, hit.kept.indexFormat))
            hit.handed = HandedMesh.Of(Mesh.Copy(hit.kept));
        return hit.handed.Value.mesh;
    }

    public void Clear() => m_memo.Clear();

    private (Entry entry, Mesh? made) Add(MemoKey key, Func<Mesh?> make)
    {
        // Written out before making: the key is the record of the inputs as they were asked for.
        var k = key.ToArray();
        var made = make();
        // Kept untouched: what is handed out may be raised, flipped or recomputed by its caller.
        var entry = new Entry { kept = made == null ? null : Mesh.Copy(made) };
        m_memo.Keep(k, entry);
        return (entry, made);
    }
}
