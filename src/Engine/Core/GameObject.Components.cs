/*
 * Adds components to a scene object and looks them up by type or type name, on the object itself,
 * down its children or up its parents. Adding has two stages: CreateComponent checks the type,
 * constructs and attaches, then AddComponent hands the result to the scheduler, which runs the
 * callbacks. InstanceCopier uses the first stage alone, so a copied tree stays silent while it is
 * built. The lookups scan m_Components in the order of adding, with the Transform first, and skip
 * destroyed entries.
 */
using System.Reflection;

namespace Engine;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T))!;

    /// <summary>
    /// Adds a component; on an active object its Awake and OnEnable run inside this call.
    /// Returns null (and logs) for a type that is not a creatable component.
    /// </summary>
    public Component? AddComponent(Type type)
    {
        var c = CreateComponent(type);
        if (c == null) return null;
        // Must follow creation: by now the component is attached and listed, so its Awake can use
        // gameObject and find its siblings.
        World.Reconcile(c);
        return c;
    }

    /// <summary>Creates and attaches a component without running its callbacks (scene building, copying).</summary>
    internal Component? CreateComponent(Type type, bool addRequired = true)
    {
        if (isDestroyed) { Log.Error($"Cannot add {type.Name} to the destroyed object '{name}'"); return null; }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            Log.Error($"AddComponent on '{name}': {type.FullName} is not a component type that can be created");
            return null;
        }
        // The constructor already made the one Transform, which m_Transform holds for the object's
        // whole life.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            Log.Error($"'{name}' already has a Transform");
            return null;
        }
        // Required components go through AddComponent, so on an active object they are awake
        // before the dependent one is constructed. One already present, even as a derived type, is
        // not added again. InstanceCopier passes false because it copies the original's components
        // one by one and would otherwise get duplicates.
        if (addRequired)
        {
            foreach (RequireComponent req in type.GetCustomAttributes(typeof(RequireComponent), true))
                foreach (var t in req.types)
                    if (t != null && GetComponent(t) == null) AddComponent(t);
        }
        Component c;
        try
        {
            // A non-public parameterless constructor will do. It runs before Attach, so gameObject
            // is still null inside it.
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by the constructor; unwrapping it logs the real
            // cause.
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"Creating {type.Name} on '{name}' failed: {inner}");
            return null;
        }
        c.Attach(this);
        m_Components.Add(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => m_Components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Compares the exact short type name, so neither a base class name nor a namespace-qualified
    /// name matches.
    /// </summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in m_Components)
            if (!c.isDestroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in m_Components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type) =>
        m_Components.Where(c => type.IsInstanceOfType(c) && !c.isDestroyed).ToArray();

    /// <summary>
    /// Depth-first, the object itself before its children. A template has no scene and so counts as
    /// inactive: searching one needs includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in m_Transform.ChildrenInternal)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        // Skips the whole subtree, since nothing below an inactive object can be active in the
        // hierarchy.
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.m_Components)
            if (c is T t && !c.isDestroyed) into.Add(t);
        foreach (var child in go.m_Transform.ChildrenInternal) CollectInChildren(child.gameObject, includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = m_Transform; t != null; t = t.parent)
        {
            // Goes on upwards instead of stopping, because an inactive object can still have
            // active parents.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = m_Transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.m_Components)
                if (c is T x && !c.isDestroyed) list.Add(x);
        }
        return list.ToArray();
    }
}
