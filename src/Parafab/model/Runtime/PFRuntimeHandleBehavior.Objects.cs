using Engine;
using PF.Graph;

namespace PF.Model;

public partial class PFRuntimeHandleBehavior
{
    /// <summary>
    /// Makes the scene object of every runtime alias of the model that has none yet, under the
    /// model's "runtimeHandles" child: a sphere with its collider (for the pointer), its own
    /// material (for the state colours) and this component bound to the handle. Returns the
    /// behaviours made.
    /// </summary>
    public static List<PFRuntimeHandleBehavior> makeRuntimeHandleObjects(PFModel model)
    {
        var made = new List<PFRuntimeHandleBehavior>();
        if (model.runtimeHandleAliases.Count == 0) return made;
        var holder = model.runtimeHandlesGameObjects;
        if (holder == null) return made;
        var existing = new HashSet<string>();
        foreach (var rh in holder.GetComponentsInChildren<PFRuntimeHandleBehavior>(true))
            if (IsAlive(rh) && rh.handleGuid != null) existing.Add(rh.handleGuid);
        foreach (var alias in model.runtimeHandleAliases)
        {
            var han = alias.handle ?? model.getHandleByGUID(alias.handleGuid);
            if (han == null)
            {
                Log.Warning($"{model.name}: runtime handle \"{alias.alias}\" names no handle of the model ({alias.handleGuid}); no handle object made");
                continue;
            }
            if (existing.Contains(han.Guid)) continue;
            var b = makeRuntimeHandleObject(holder.transform, han, alias.alias);
            existing.Add(han.Guid);
            made.Add(b);
        }
        return made;
    }

    /// <summary>One handle object under the parent, bound to the handle and showing the resting colour.</summary>
    public static PFRuntimeHandleBehavior makeRuntimeHandleObject(Transform parent, PFHandle han, string? objectName = null)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        go.name = objectName ?? han.parametricObject?.Name + "." + han.Name;
        go.transform.SetParent(parent, false);
        var b = go.AddComponent<PFRuntimeHandleBehavior>();
        b.handleGuid = han.Guid;
        b.handle = han;
        han.runtimeHandleBehavior = b;
        b.SetColor(b.normalColor);
        return b;
    }
}
