namespace Engine;

public partial class Object
{
    /// <summary>The first component of type T on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects (all objects with includeInactive) in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in World.AllObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentsInternal)
                if (c is T t && !c.isDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public static T? FindFirstObjectByType<T>() where T : class => FindObjectOfType<T>();

    /// <summary>Keeps the object (moved to a root if it is not one) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        var go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!IsAlive(go)) return;
        var root = go!.transform.root.gameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad only works for root objects; keeping the root '{root.name}' of '{go.name}'");
        root.MoveToScene(SceneManager.DontDestroyScene);
    }
}
