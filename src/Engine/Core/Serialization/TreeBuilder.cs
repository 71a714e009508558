namespace Engine;

/// <summary>
/// Builds scene objects from a stored tree in three passes: every object and component is created
/// (objects held inactive), then every component's fields are set (so references find any object
/// of the file), then the roots take their own active flags, so Awake sees the fields set.
/// </summary>
internal sealed class TreeBuilder : IReferenceResolver
{
    private readonly string m_File;
    private readonly bool m_Detached;
    private readonly Dictionary<string, GameObject> m_ById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> m_ByPath = new(StringComparer.Ordinal);
    private readonly List<(Component Component, ComponentNode Node, string Place)> m_Pending = new();
    private readonly List<(GameObject Root, bool Active)> m_Roots = new();

    /// <param name="detached">Build template prototypes: objects in no scene that never get callbacks.</param>
    public TreeBuilder(string file, bool detached)
    {
        m_File = file;
        m_Detached = detached;
    }

    /// <summary>Creates one root's tree (under a parent, keeping local placement); call <see cref="Finish"/> after the last.</summary>
    public GameObject CreateRoot(ObjectNode node, Transform? parent)
    {
        var go = m_Detached ? GameObject.CreateTemplate(node.Name) : new GameObject(node.Name);
        // Held inactive until every component has its fields.
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        Fill(go, node);
        m_Roots.Add((go, node.Active));
        return go;
    }

    /// <summary>Sets every component's fields, then lets the roots take their active flags.</summary>
    public void Finish()
    {
        foreach (var (component, node, place) in m_Pending)
        {
            if (!Object.IsAlive(component)) continue;
            var fields = node.Fields;
            // "enabled" switches a behaviour, as its property does.
            if (component is Behaviour && !FieldBinder.StoredFields(component.GetType()).ContainsKey("enabled"))
                fields = fields.Select(f => f.Key == "enabled" ? new KeyValuePair<string, System.Text.Json.JsonElement>("m_Enabled", f.Value) : f).ToList();
            try
            {
                FieldBinder.Bind(component, fields, new BindContext(m_File, place, this));
            }
            catch (Exception e)
            {
                // Whatever went wrong stays with this component; the rest of the file loads.
                Log.Error($"'{m_File}': {place}: setting its fields failed: {e.Message}");
            }
        }
        m_Pending.Clear();
        foreach (var (root, active) in m_Roots)
            if (Object.IsAlive(root)) root.SetActive(active);
        m_Roots.Clear();
    }

    private void CreateChild(ObjectNode node, Transform parent)
    {
        var go = m_Detached ? GameObject.CreateTemplate(node.Name) : new GameObject(node.Name);
        go.SetActive(node.Active);
        go.transform.SetParent(parent, false);
        Fill(go, node);
    }

    private void Fill(GameObject go, ObjectNode node)
    {
        var t = go.transform;
        t.localPosition = node.Position;
        t.localRotation = node.Rotation;
        t.localScale = node.Scale;
        if (node.LayerName != null)
        {
            // Scene files name layers; a name the table lacks takes a free slot.
            go.layer = LayerMask.EnsureLayer(node.LayerName);
        }
        else if (node.LayerNumber is int layer) go.layer = layer;
        if (node.Tag != null) go.tag = node.Tag;

        if (node.Id != null) m_ById.TryAdd(node.Id, go);
        m_ByPath.TryAdd(node.Path, go);

        var claimed = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var comp in node.Components)
        {
            var place = $"object '{node.Path}', component '{comp.TypeName}'";
            var type = SceneFiles.Registry.Resolve(comp.TypeName, out var error);
            if (type == null)
            {
                Log.Error($"'{m_File}': object '{node.Path}', components[{comp.Index}]: {error}; skipped.");
                continue;
            }
            Component? c;
            if (type == typeof(Transform)) c = go.transform;
            else
            {
                // A component that an earlier one required may already be there: use it rather than add a second.
                c = go.GetComponents<Component>().FirstOrDefault(x => x.GetType() == type && !claimed.Contains(x) && x is not Transform);
                c ??= go.AddComponent(type);
            }
            if (c == null) continue;
            claimed.Add(c);
            if (c is Transform)
            {
                if (comp.Fields.Count > 0) Log.Warning($"'{m_File}': {place}: the transform is set by position, rotation and scale; its fields are ignored.");
                continue;
            }
            m_Pending.Add((c, comp, place));
        }
        foreach (var child in node.Children) CreateChild(child, go.transform);
    }

    public object? ResolveRef(string key, Type fieldType, out string? error)
    {
        error = null;
        if (!m_ById.TryGetValue(key, out var go) && !m_ByPath.TryGetValue(key, out go))
        {
            error = "no object has that id or path in this file";
            return null;
        }
        if (!Object.IsAlive(go))
        {
            error = "the object is gone";
            return null;
        }
        if (fieldType.IsAssignableFrom(typeof(GameObject))) return go;
        if (typeof(Component).IsAssignableFrom(fieldType))
        {
            var c = go.GetComponent(fieldType);
            if (c == null) error = $"object '{go.name}' has no {fieldType.Name}";
            return c;
        }
        error = $"a ref points at objects and components; use {{\"asset\": ...}} for a {fieldType.Name}";
        return null;
    }

    public object? ResolveAsset(string path, Type fieldType, out string? error)
    {
        if (typeof(Component).IsAssignableFrom(fieldType) || fieldType == typeof(GameObject))
        {
            error = $"a {fieldType.Name} is not an asset; use {{\"ref\": ...}} or {{\"template\": ...}}";
            return null;
        }
        return Resources.TryLoad(path, fieldType, out error);
    }

    public object? ResolveTemplate(string name, Type fieldType, out string? error)
    {
        if (!fieldType.IsAssignableFrom(typeof(GameObject)))
        {
            error = $"a template fills a GameObject field, not a {fieldType.Name}";
            return null;
        }
        return SceneFiles.TemplatePrototype(name, out error);
    }
}
