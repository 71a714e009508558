namespace PF.Geometry;

/// <summary>
/// The last few results made from inputs that may come again, each under the full record of what
/// it was made from, the most recently used first. Callers that may change what they get wrap it
/// so that a hit hands out a copy (<see cref="MeshMemo"/>); read-only results are shared as kept.
/// </summary>
public sealed class Memo<T>
{
    private readonly int m_capacity;
    private readonly List<(long[] key, T value)> m_entries = new();

    public Memo(int capacity = 4) { m_capacity = Math.Max(1, capacity); }

    public int Count => m_entries.Count;

    /// <summary>The kept result for the key, if any; a hit moves to the front.</summary>
    public bool TryGet(ReadOnlySpan<long> key, out T value)
    {
        for (int i = 0; i < m_entries.Count; i++)
        {
            if (!key.SequenceEqual(m_entries[i].key)) continue;
            var hit = m_entries[i];
            if (i > 0)
            {
                m_entries.RemoveAt(i);
                m_entries.Insert(0, hit);
            }
            value = hit.value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps the result under the key, in front, dropping the least recently used past the capacity.</summary>
    public void Keep(long[] key, T value)
    {
        m_entries.Insert(0, (key, value));
        if (m_entries.Count > m_capacity) m_entries.RemoveAt(m_entries.Count - 1);
    }

    /// <summary>The kept result for the key, made now and kept when there is none.</summary>
    public T GetOrMake(MemoKey key, Func<T> make)
    {
        if (TryGet(key.Values, out var kept)) return kept;
        // Written out before making: the key is the record of the inputs as they were asked for.
        var k = key.ToArray();
        var made = make();
        Keep(k, made);
        return made;
    }

    public void Clear() => m_entries.Clear();
}
