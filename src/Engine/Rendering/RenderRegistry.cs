namespace Engine;

/// <summary>The running renderers, cameras and lights, kept by their enable and disable callbacks.</summary>
internal static class RenderRegistry
{
    private sealed class State
    {
        internal readonly LiveList<Renderer> renderers = new();
        internal readonly LiveList<Camera> cameras = new();
        internal readonly LiveList<Light> lights = new();
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    public static LiveList<Renderer> renderers => s_state.Get().renderers;
    public static LiveList<Camera> cameras => s_state.Get().cameras;
    public static LiveList<Light> lights => s_state.Get().lights;

    public static void Clear()
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
    }
}

/// <summary>An ordered set of engine objects that drops destroyed entries when read.</summary>
internal sealed class LiveList<T> where T : Object
{
    private readonly List<T> m_Items = new();

    public void Add(T item) { if (!m_Items.Contains(item)) m_Items.Add(item); }
    public void Remove(T item) => m_Items.Remove(item);
    public void Clear() => m_Items.Clear();

    /// <summary>The living entries themselves, in the order they were added: for reading only, with nothing added or removed meanwhile.</summary>
    public List<T> Live()
    {
        m_Items.RemoveAll(s_Dead);
        return m_Items;
    }

    private static readonly Predicate<T> s_Dead = i => !Object.IsAlive(i);

    /// <summary>A snapshot of the living entries, in the order they were added.</summary>
    public List<T> Snapshot()
    {
        m_Items.RemoveAll(i => !Object.IsAlive(i));
        return new List<T>(m_Items);
    }
}
