using Engine;

namespace PF.Graph;

public partial class PFParametricObject
{
    public void createGameObjectPrototype()
    {
        if (prototypeGameObject == null && model != null) prototypeGameObject = model.createNewPrototypeGameObject();
    }

    /// <summary>Adds one fresh component of each kind on the prototype (not its transform or marker); no values are copied.</summary>
    public void copyComponentsFromPrototypeToGameObject(GameObject go)
    {
        if (prototypeGameObject == null || go == null) return;
        foreach (var c in prototypeGameObject.GetComponents<Component>())
        {
            if (c is Transform || c.GetType().Name == nameof(PFPrototype)) continue;
            go.AddComponent(c.GetType());
        }
    }
}
