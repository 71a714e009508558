using Engine;

namespace PF.Geometry;

/// <summary>
/// Deep copies of meshes that a generator reads from other objects, by the mesh they copy: within
/// one generation a mesh met again (one mesh placed many times) is copied once, and in the next
/// the same mesh at the same version (an input that was not regenerated) gets the copy made
/// before, as long as nothing changed or destroyed that copy since. What one generation did not
/// ask for is dropped at the start of the next, so the memo holds one generation's sources.
/// </summary>
public sealed class MeshCopyMemo
{
    private sealed record Entry(int sourceVersion, string sourceName, HandedMesh copy);

    private Dictionary<Mesh, Entry> m_last = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Mesh, Entry> m_now = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sources kept for the next generation.</summary>
    public int Count => m_now.Count;

    /// <summary>Starts a generation: what the last one asked for may be handed out again, the rest goes.</summary>
    public void BeginGeneration()
    {
        (m_last, m_now) = (m_now, m_last);
        m_now.Clear();
    }

    /// <summary>The copy of the source, made by <paramref name="copy"/> unless one made from it as it now stands is kept.</summary>
    public Mesh CopyOf(Mesh source, Func<Mesh, Mesh> copy)
    {
        if ((m_now.TryGetValue(source, out var e) || m_last.TryGetValue(source, out e)) && Fresh(e, source))
        {
            m_now[source] = e;
            return e.copy.mesh;
        }
        var made = copy(source);
        m_now[source] = new Entry(source.version, source.name, HandedMesh.Of(made));
        return made;
    }

    public void Clear()
    {
        m_last.Clear();
        m_now.Clear();
    }

    private static bool Fresh(Entry e, Mesh source) =>
        e.sourceVersion == source.version && e.sourceName == source.name && e.copy.Untouched(source.name, source.indexFormat);
}
