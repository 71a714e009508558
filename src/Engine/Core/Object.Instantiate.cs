/*
 * Implements Instantiate for scene objects, components, templates and assets. The public overloads
 * only choose arguments for InstantiateCore, which takes one of three routes: CopyAsset for things
 * without a game object, a rebuild by name for templates, and a tree copy for scene objects. A
 * component is copied by copying its whole game object and returning the matching component of the
 * copy.
 */
namespace Engine;

public partial class Object
{
    /// <summary>Copies an object (a scene object, one of its components, or a template) into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : Object => (T)InstantiateCore(original, null, false, null, null)!;

    /// <summary>Copies under a parent, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : Object => (T)InstantiateCore(original, parent, false, null, null)!;

    /// <summary>
    /// With true, a copied scene object keeps the source's world position and rotation under the
    /// new parent; templates and assets do not use the flag.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        (T)InstantiateCore(original, parent, instantiateInWorldSpace, null, null)!;

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)InstantiateCore(original, null, false, position, rotation)!;

    /// <summary>
    /// The position is in world space even with a parent: under an unrotated, unscaled parent at x
    /// = 10, position x = 3 gives local x = -7.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        (T)InstantiateCore(original, parent, false, position, rotation)!;

    /// <summary>A copy of an asset (mesh, material...) for Instantiate; null when the kind cannot be copied.</summary>
    protected virtual Object? CopyAsset() => null;

    private static Object? InstantiateCore(Object? original, Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        // The null returned here passes through the overloads' casts, so callers can receive null
        // despite the non-null return type.
        if (!IsAlive(original)) { Log.Error("Instantiate was given a missing or destroyed object"); return null; }
        var source = original switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (source == null)
        {
            // Assets have no transform, so parent and placement are ignored.
            var asset = original!.CopyAsset();
            if (asset != null) { asset.name = original.name + "(Clone)"; return asset; }
        }
        if (source == null) { Log.Error($"Instantiate cannot copy {original!.GetType().Name} '{original.name}'"); return null; }

        if (source.templateName != null)
        {
            // The pose is set after parenting, so it is a world pose here too.
            var built = GameObject.InstantiateTemplate(source.templateName, parent);
            if (built == null) return null;
            if (position.HasValue) built.transform.position = position.Value;
            if (rotation.HasValue) built.transform.rotation = rotation.Value;
            return original is Component oc ? built.GetComponent(oc.GetType()) : built;
        }

        // Copying, parenting and placing all happen inside the deferral. The finally ends it even
        // if the copy throws, and ReconcileTree runs only once the copy is in its final place.
        World.BeginDefer();
        GameObject copy;
        Dictionary<Object, Object> map;
        try
        {
            (copy, map) = InstanceCopier.CopyTree(source);
            copy.name = source.name + "(Clone)";
            var t = copy.transform;
            Vector3 worldPos = source.transform.position;
            Quaternion worldRot = source.transform.rotation;
            if (parent != null) t.SetParent(parent, false);
            else copy.MoveToScene(World.TargetScene);
            // A child copied without a parent becomes a root, where its local values would count
            // as world ones. With a source at local x = 2 under a plain parent at x = 10, the copy
            // must go to 12, not 2.
            bool fromChild = source.transform.parent != null;
            if (position.HasValue || rotation.HasValue)
            {
                if (rotation.HasValue) t.rotation = rotation.Value;
                if (position.HasValue) t.position = position.Value;
            }
            else if (keepWorld || (parent == null && fromChild))
            {
                t.rotation = worldRot;
                t.position = worldPos;
            }
        }
        finally { World.EndDefer(); }
        World.ReconcileTree(copy);
        // The map leads from each source object to its copy; a component with no entry gives null.
        return original is Component ? (map.TryGetValue(original, out var mc) ? mc : null) : copy;
    }
}
