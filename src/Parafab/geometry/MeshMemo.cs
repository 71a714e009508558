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
    private readonly Memo<Mesh?> m_memo;

    public MeshMemo(int capacity = 4) { m_memo = new Memo<Mesh?>(capacity); }

    public int Count => m_memo.Count;

    /// <summary>A copy of the mesh made from the key's inputs, made now when none is kept.</summary>
    public Mesh? GetOrMake(MemoKey key, Func<Mesh?> make)
    {
        if (m_memo.TryGet(key.Values, out var hit)) return hit == null ? null : Mesh.Copy(hit);
        var k = key.ToArray();
        var made = make();
        // Kept untouched: the caller gets a copy and may raise, flip or recompute it.
        m_memo.Keep(k, made == null ? null : Mesh.Copy(made));
        return made;
    }

    public void Clear() => m_memo.Clear();
}
