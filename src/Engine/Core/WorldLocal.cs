namespace Engine;

/// <summary>
/// A value that each world holds apart: a subsystem's state, or the subscribers of a static event
/// whose handlers belong to one world's objects. Read and written on <see cref="World.Current"/>.
/// </summary>
/// <remarks>
/// A static event keeps its static surface and stores its handlers here:
/// <code>
/// static readonly WorldLocal&lt;Action&gt; s_fell = new(dropOnReset: true);
/// public static event Action? fell { add => s_fell.Value += value; remove => s_fell.Value -= value; }
/// </code>
/// Raising it reaches the current world's subscribers only; a reset or disposal of the world drops them.
/// </remarks>
public sealed class WorldLocal<T> where T : class
{
    private readonly int m_Index;
    private readonly Func<T>? m_Create;

    /// <param name="create">Makes the value the first time a world asks for it (<see cref="Get"/>).</param>
    /// <param name="dropOnReset">Forget the value on <see cref="World.Reset"/> too, not only on disposal.</param>
    public WorldLocal(Func<T>? create = null, bool dropOnReset = false)
    {
        m_Create = create;
        m_Index = WorldState.NewSlot(dropOnReset);
    }

    /// <summary>The current world's value, or null when it has none.</summary>
    public T? Value
    {
        get => (T?)World.Current.GetSlot(m_Index);
        set => World.Current.SetSlot(m_Index, value);
    }

    /// <summary>The current world's value, made on first use.</summary>
    public T Get() => In(World.Current);

    /// <summary>The given world's value, made on first use (for code that runs off the world's thread).</summary>
    public T In(WorldState world)
    {
        if (world.GetSlot(m_Index) is T v) return v;
        if (m_Create == null) throw new InvalidOperationException($"WorldLocal<{typeof(T).Name}> has no factory");
        v = m_Create();
        world.SetSlot(m_Index, v);
        return v;
    }
}
