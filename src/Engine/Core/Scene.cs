/*
 * Keeps a scene's root objects in order, giving public callers copies without destroyed objects
 * while engine code works on the live list.
 */
namespace Engine;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = new();

    internal Scene(string name) { this.name = name; }

    public string name { get; }

    /// <summary>True from the end of its load until it is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public bool IsValid() => isLoaded;

    public int rootCount => m_Roots.Count;

    public GameObject[] GetRootGameObjects() => m_Roots.Where(g => !g.isDestroyed).ToArray();

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(m_Roots.Where(g => !g.isDestroyed));
    }

    /// <summary>
    /// The live list, destroyed objects included; copy it before a loop that may add or remove
    /// roots.
    /// </summary>
    internal List<GameObject> RootsInternal => m_Roots;

    internal void AddRoot(GameObject go)
    {
        if (!m_Roots.Contains(go)) m_Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    internal int RootIndex(GameObject go) => m_Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removing first shortens the list the index is clamped to: with A, B, C, moving A to 5
        // gives B, C, A.
        if (!m_Roots.Remove(go)) return;
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), go);
    }

    public override string ToString() => name;
}
