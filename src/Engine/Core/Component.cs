namespace Engine;

/// <summary>
/// Base of everything attached to a scene object. Components are created only through
/// <see cref="GameObject.AddComponent{T}"/> (or a scene load / Instantiate), never with `new`.
/// </summary>
public class Component : Object
{
    // Set once, right after construction, by the object that owns the component.
    private GameObject? m_GameObject;

    // Life-cycle state kept by the scheduler (World).
    internal bool m_Awoken;
    internal bool m_Running;      // OnEnable has run and OnDisable has not yet
    internal bool m_Dying;        // being torn down: wants no further enable

    public GameObject gameObject => m_GameObject!;
    public Transform transform => m_GameObject!.transform;

    internal void Attach(GameObject owner) => m_GameObject = owner;

    public override string name
    {
        get => m_GameObject?.name ?? base.name;
        set { if (m_GameObject != null) m_GameObject.name = value; else base.name = value; }
    }

    /// <summary>The object's name for log lines; the component may be destroyed by the time one is written.</summary>
    internal string objectNameForLog => isDestroyed ? "(destroyed)" : gameObject.name;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Whether this component itself is switched on (Behaviour, Renderer and Collider override it).</summary>
    internal virtual bool enabledSelf => true;

    /// <summary>
    /// Sets a component's own on/off switch and lets the scheduler run OnEnable or OnDisable to match.
    /// Shared by the components that have an <c>enabled</c> property.
    /// </summary>
    private protected void SetEnabled(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        World.Reconcile(this);
    }

    // Life-cycle hooks for engine-side components (colliders, renderers, cameras...).
    // Script components get their public callbacks through Behaviour's overrides.
    internal virtual void EngineAwake() { }
    internal virtual void EngineOnEnable() { }
    internal virtual void EngineOnDisable() { }
    internal virtual void EngineOnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
