namespace Engine;

/// <summary>
/// Root of every engine-owned thing (scene objects, components, meshes, materials, textures).
/// A destroyed object compares equal to null, so ported code can keep its `obj == null` checks;
/// <see cref="IsAlive"/> says the same thing explicitly.
/// </summary>
public partial class Object
{
    private static int s_nextId;
    private readonly int m_InstanceId = Interlocked.Increment(ref s_nextId);
    private bool m_Destroyed;

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => m_InstanceId;

    /// <summary>True once the object has been destroyed.</summary>
    public bool isDestroyed => m_Destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o.m_Destroyed;

    /// <summary>Marks the object gone and releases what it holds; subclasses extend the release.</summary>
    internal void MarkDestroyed()
    {
        if (m_Destroyed) return;
        m_Destroyed = true;
        OnObjectDestroyed();
    }

    /// <summary>Called once when the object is destroyed (free native resources here).</summary>
    protected virtual void OnObjectDestroyed() { }

    /// <summary>Hook through which the scene layer schedules destruction; plain assets are freed at once.</summary>
    internal static Action<Object, float>? DestroyHandler;
    internal static Action<Object>? DestroyImmediateHandler;

    public static void Destroy(Object? obj) => Destroy(obj, 0f);

    public static void Destroy(Object? obj, float t)
    {
        if (!IsAlive(obj)) return;
        if (DestroyHandler != null) DestroyHandler(obj!, t);
        else obj!.MarkDestroyed();
    }

    public static void DestroyImmediate(Object? obj)
    {
        if (!IsAlive(obj)) return;
        if (DestroyImmediateHandler != null) DestroyImmediateHandler(obj!);
        else obj!.MarkDestroyed();
    }

    public static bool operator ==(Object? a, Object? b)
    {
        bool aGone = a is null || a.m_Destroyed, bGone = b is null || b.m_Destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && m_Destroyed;
    public override int GetHashCode() => m_InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";
}
