namespace Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and components. Created objects go
/// into the active scene as roots; an object in no scene is a template and gets no callbacks.
/// </summary>
public sealed partial class GameObject : Object
{
    private readonly List<Component> m_Components = new();
    private readonly Transform m_Transform;
    private bool m_ActiveSelf = true;
    private string m_Tag = "Untagged";
    private int m_Layer;

    internal Scene? m_Scene;
    internal bool m_Dying;
    // Set on template placeholders: instantiating this object builds the named template instead.
    private string? m_TemplateName;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, World.TargetScene) { }

    public GameObject(string name, params Type[] components) : this(name, World.TargetScene)
    {
        foreach (var t in components) AddComponent(t);
    }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        m_Transform = new Transform();
        m_Transform.Attach(this);
        m_Components.Add(m_Transform);
        if (scene != null)
        {
            m_Scene = scene;
            scene.AddRoot(this);
        }
    }

    internal static GameObject CreateDetached(string name) => new(name, (Scene?)null);

    /// <summary>Creates an object in no scene: a template to instantiate from; it never gets callbacks.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>
    /// A placeholder standing for a named template (a `{"template": name}` value): instantiating it
    /// builds the template through <see cref="TemplateInstantiator"/>.
    /// </summary>
    public static GameObject TemplateReference(string templateName) =>
        new(templateName, (Scene?)null) { m_TemplateName = templateName };

    /// <summary>The template name when this object is a template placeholder, else null.</summary>
    public string? templateName => m_TemplateName;

    public Transform transform => m_Transform;
    public GameObject gameObject => this;

    /// <summary>The scene holding the object; null for templates.</summary>
    public Scene? scene => m_Scene;

    public string tag
    {
        get => m_Tag;
        set => m_Tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => m_Tag == t;

    public int layer
    {
        get => m_Layer;
        set
        {
            if (value is < 0 or > 31) { Log.Error($"Layer {value} on '{name}' is out of range 0..31"); return; }
            m_Layer = value;
        }
    }

    public bool activeSelf => m_ActiveSelf;

    /// <summary>Active itself and in all its parents, alive and in a scene.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = m_Transform; t != null; t = t.parent)
            {
                var g = t.gameObject;
                if (!g.m_ActiveSelf || g.m_Dying || g.isDestroyed) return false;
                if (t.parent == null) return g.m_Scene != null;
            }
            return false;
        }
    }

    /// <summary>Switches the object on or off; the callbacks of it and its children run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (isDestroyed || m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        World.ReconcileTree(this);
    }

    internal void MoveToScene(Scene? target)
    {
        if (m_Scene == target) return;
        if (transform.parent == null)
        {
            m_Scene?.RemoveRoot(this);
            target?.AddRoot(this);
        }
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene? target)
    {
        m_Scene = target;
        foreach (var c in m_Transform.ChildrenInternal) c.gameObject.SetSceneRecursive(target);
    }

    internal List<Component> ComponentsInternal => m_Components;

    internal void SetActiveSelfSilently(bool value) => m_ActiveSelf = value;

    public override string ToString() => name;
}
