using Engine;
using PF.Graph;

namespace PF.Model;

// The model's own child scene objects besides the generated one: the run-time handle container,
// the template container, and stamps (frozen copies of the generated objects).
public partial class PFModel
{
    public const string RuntimeHandlesChildName = "runtimeHandles";
    public const string PrototypesChildName = "prototypGameObjects";
    public const string StampSuffix = " (Stamp)";

    /// <summary>The model's child "runtimeHandles", made when missing; none once the model is gone.</summary>
    public GameObject? runtimeHandlesGameObjects
    {
        get => OwnChild(ref _runtimeHandlesGameObjects, RuntimeHandlesChildName);
        set => _runtimeHandlesGameObjects = value;
    }

    /// <summary>The model's child that holds the template objects, made when missing.</summary>
    public GameObject? prototypeGameObjects
    {
        get => OwnChild(ref _prototypeGameObjects, PrototypesChildName);
        set => _prototypeGameObjects = value;
    }

    /// <summary>Destroys the handle container (at the end of the frame while playing); the next read makes a new one.</summary>
    public void clearRuntimeHandleGameObjects()
    {
        Destroy(runtimeHandlesGameObjects);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Replaces the template container with a new empty child.</summary>
    public void resetPrototypeGameObjects()
    {
        if (_prototypeGameObjects == null && IsAlive(this) && transform.Find(PrototypesChildName) is { } t) _prototypeGameObjects = t.gameObject;
        if (_prototypeGameObjects != null) DestroyImmediate(_prototypeGameObjects);
        _prototypeGameObjects = IsAlive(this) ? NewChild(PrototypesChildName) : null;
    }

    /// <summary>A new empty scene object named "prototype_" and the running prototype number.</summary>
    public GameObject createNewPrototypeGameObject() => new("prototype_" + lastProtypeID++);

    /// <summary>
    /// A copy of the generated objects at their world placement, named after the model with
    /// " (Stamp)", with no markers on its active objects, so that it no longer belongs to the model.
    /// None when nothing has been built.
    /// </summary>
    public GameObject? stamp()
    {
        if (!IsAlive(generatedGameObjects)) return null;
        var source = generatedGameObjects!.transform;
        var copy = Instantiate(generatedGameObjects, source.position, source.rotation);
        if (copy == null) return null;
        // The copy stands at the top of the scene, so it takes the scale the model gave the original.
        copy.transform.localScale = source.lossyScale;
        var owner = source.parent != null ? source.parent.gameObject.name : gameObject.name;
        copy.name = owner.Replace(" (PF)", "", StringComparison.Ordinal) + StampSuffix;
        foreach (var marker in copy.GetComponentsInChildren<PFGameObject>()) DestroyImmediate(marker);
        deselectAll();
        return copy;
    }

    private GameObject? OwnChild(ref GameObject? field, string childName)
    {
        if (field != null) return field;
        if (!IsAlive(this)) return null;
        var t = transform.Find(childName);
        // A destroyed reference tests as null but is not one: replace it either way.
        field = t != null ? t.gameObject : NewChild(childName);
        return field;
    }

    private GameObject NewChild(string childName)
    {
        var go = new GameObject(childName);
        go.transform.SetParent(transform, false);
        return go;
    }
}
