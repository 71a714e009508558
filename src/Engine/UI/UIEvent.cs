namespace Engine;

/// <summary>A list of listeners called in the order added; a listener that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new();

    public void AddListener(Action call) { if (call != null) m_Listeners.Add(call); }
    public void RemoveListener(Action call) => m_Listeners.Remove(call);
    public void RemoveAllListeners() => m_Listeners.Clear();
    public int listenerCount => m_Listeners.Count;

    public void Invoke()
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"A user-interface listener threw: {e}"); }
        }
    }
}

/// <summary>An event that hands its listeners one value.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public void AddListener(Action<T> call) { if (call != null) m_Listeners.Add(call); }
    public void RemoveListener(Action<T> call) => m_Listeners.Remove(call);
    public void RemoveAllListeners() => m_Listeners.Clear();
    public int listenerCount => m_Listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in m_Listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"A user-interface listener threw: {e}"); }
        }
    }
}
