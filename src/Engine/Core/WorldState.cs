namespace Engine;

/// <summary>
/// One engine world: its clock, objects and their life-cycle queues, routines, scenes, physics,
/// input, interface and render settings. The static API (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Physics"/>, <see cref="Input"/>, ...) acts on <see cref="World.Current"/>, the world
/// current on the calling thread of execution, so that worlds can run side by side on different
/// threads. The program runs in the process's default world; tests create one each.
/// </summary>
public sealed class WorldState : IDisposable
{
    private static readonly object s_slotLock = new();
    private static int s_slotCount;
    private static int[] s_dropOnReset = Array.Empty<int>();

    internal readonly World.State core = new();
    private object?[] m_Slots = new object?[32];

    /// <summary>A new, empty world; it becomes current through <see cref="MakeCurrent"/>.</summary>
    public static WorldState Create() => new();

    /// <summary>True once disposed.</summary>
    public bool isDisposed { get; private set; }

    /// <summary>
    /// Makes this world the current one for the calling thread of execution (and what it starts)
    /// until the returned scope is disposed, which makes the previous one current again.
    /// </summary>
    public IDisposable MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(isDisposed, this);
        var previous = World.CurrentOrNull;
        World.SetCurrent(this);
        return new Scope(previous);
    }

    /// <summary>
    /// Releases everything the world holds: its objects (no callbacks run), physics bodies and
    /// shapes, caches and the static-event subscriptions its components made.
    /// </summary>
    public void Dispose()
    {
        if (isDisposed) return;
        using (MakeCurrent()) World.Reset();
        isDisposed = true;
        Array.Clear(m_Slots);
    }

    private sealed class Scope(WorldState? previous) : IDisposable
    {
        private bool m_Done;
        public void Dispose()
        {
            if (m_Done) return;
            m_Done = true;
            World.SetCurrent(previous);
        }
    }

    // ---- per-world slots (see WorldLocal) ----

    internal static int NewSlot(bool dropOnReset)
    {
        lock (s_slotLock)
        {
            int index = s_slotCount++;
            if (dropOnReset) s_dropOnReset = [.. s_dropOnReset, index];
            return index;
        }
    }

    internal object? GetSlot(int index)
    {
        var slots = m_Slots;
        return index < slots.Length ? slots[index] : null;
    }

    internal void SetSlot(int index, object? value)
    {
        if (index >= m_Slots.Length) Array.Resize(ref m_Slots, Math.Max(index + 1, m_Slots.Length * 2));
        m_Slots[index] = value;
    }

    /// <summary>Drops what the world's objects subscribed to world-local events (a reset forgets the objects).</summary>
    internal void DropResetSlots()
    {
        foreach (int i in s_dropOnReset) if (i < m_Slots.Length) m_Slots[i] = null;
    }
}
