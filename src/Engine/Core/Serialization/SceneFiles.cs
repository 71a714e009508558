namespace Engine;

/// <summary>
/// Scenes and templates from content/scenes/NAME.json and content/templates/NAME.json.
/// <see cref="Install"/> hooks them into scene loading and template instantiation; the program
/// and the test harness call it.
/// </summary>
public static class SceneFiles
{
    private static readonly object s_lock = new();
    private static ComponentRegistry? s_registry;
    // Read templates and their built prototypes belong to one world (and its content folder).
    private sealed class Cache
    {
        internal readonly Dictionary<string, ObjectNode?> templateNodes = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, GameObject> prototypes = new(StringComparer.Ordinal);
    }

    private static readonly WorldLocal<Cache> s_cache = new(() => new Cache());
    private static Dictionary<string, ObjectNode?> s_templateNodes => s_cache.Get().templateNodes;
    private static Dictionary<string, GameObject> s_prototypes => s_cache.Get().prototypes;
    private static bool s_subscribed;

    /// <summary>Component types by stored name: every component class of the loaded assemblies.</summary>
    public static ComponentRegistry Registry
    {
        get { lock (s_lock) return s_registry ??= new ComponentRegistry(typeof(Component)); }
    }

    /// <summary>
    /// Raised after a scene file's objects are built (before they wake), for layers that read its
    /// settings (gravity, fog...). Process-wide: handlers act on <see cref="World.Current"/>, the world that built it.
    /// </summary>
    public static event Action<SceneDocument, Scene>? SceneBuilt;

    /// <summary>Makes scene loads read scene files and template instantiation read template files.</summary>
    public static void Install()
    {
        SceneManager.SceneBuilder = BuildScene;
        GameObject.TemplateInstantiator = InstantiateTemplate;
        lock (s_lock)
        {
            if (s_subscribed) return;
            s_subscribed = true;
        }
        // Cached templates belong to one world and one content folder.
        World.Resetting += ClearCache;
        ContentPaths.Changed += ClearCache;
    }

    /// <summary>Forgets cached template files and prototypes (they are read again on next use).</summary>
    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_templateNodes.Clear();
            s_prototypes.Clear();
        }
    }

    /// <summary>Builds content/scenes/NAME.json into the scene; false (logged) when the file is missing or not JSON.</summary>
    public static bool BuildScene(string name, Scene scene)
    {
        var path = ContentFile(ContentPaths.Scenes, name, "scene");
        if (path == null) return false;
        if (!File.Exists(path))
        {
            Log.Error($"No scene file for '{name}' at '{path}'.");
            return false;
        }
        var doc = SceneFile.Load(path);
        if (doc == null) return false;
        Build(doc);
        try { SceneBuilt?.Invoke(doc, scene); }
        catch (Exception e) { Log.Exception(e, $"A handler of the built scene '{name}' failed"); }
        return true;
    }

    /// <summary>Builds a read scene's objects as roots of the scene being loaded (or the active one).</summary>
    public static List<GameObject> Build(SceneDocument doc)
    {
        var builder = new TreeBuilder(doc.File, detached: false);
        var roots = doc.Objects.Select(o => builder.CreateRoot(o, null)).ToList();
        builder.Finish();
        return roots;
    }

    /// <summary>Builds the named template under a parent (null: a root of the active scene), awake; null (logged) when there is none.</summary>
    public static GameObject? InstantiateTemplate(string name, Transform? parent)
    {
        var node = TemplateNode(name, out var path, out var error);
        if (node == null)
        {
            Log.Error(error);
            return null;
        }
        var builder = new TreeBuilder(path!, detached: false);
        var root = builder.CreateRoot(node, parent);
        builder.Finish();
        return root;
    }

    /// <summary>
    /// The template as a prototype: a tree in no scene that never gets callbacks; Instantiate copies
    /// it. One per template name, shared by every field that names it.
    /// </summary>
    public static GameObject? TemplatePrototype(string name, out string? error)
    {
        lock (s_lock)
            if (s_prototypes.TryGetValue(name, out var cached) && Object.IsAlive(cached)) { error = null; return cached; }
        var node = TemplateNode(name, out var path, out error);
        if (node == null) return null;
        var builder = new TreeBuilder(path!, detached: true);
        var root = builder.CreateRoot(node, null);
        // Cached before its fields are set, so a template that names itself gets this same prototype.
        lock (s_lock) s_prototypes[name] = root;
        builder.Finish();
        return root;
    }

    private static ObjectNode? TemplateNode(string name, out string? path, out string? error)
    {
        error = null;
        path = ContentFile(ContentPaths.Templates, name, "template");
        if (path == null)
        {
            error = $"The template name '{name}' is not a plain name; refused.";
            return null;
        }
        lock (s_lock)
            if (s_templateNodes.TryGetValue(path, out var cached))
            {
                if (cached == null) error = $"Template '{name}' could not be read from '{path}'.";
                return cached;
            }
        ObjectNode? node = null;
        if (!File.Exists(path)) error = $"No template file for '{name}' at '{path}'.";
        else
        {
            node = SceneFile.LoadTemplate(path);
            if (node == null) error = $"Template '{name}' could not be read from '{path}'.";
        }
        lock (s_lock) s_templateNodes[path] = node;
        return node;
    }

    // The file for a scene or template name, or null (logged for scenes) when the name would leave its folder.
    private static string? ContentFile(string folder, string name, string what)
    {
        var parts = (name ?? "").Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or "..") || Path.IsPathRooted(name!) || name!.Contains(':') || name.Contains('\0'))
        {
            if (what == "scene") Log.Error($"The scene name '{name}' is not a plain name; refused.");
            return null;
        }
        return Path.Combine(folder, Path.Combine(parts) + ".json");
    }
}
