namespace Engine;

/// <summary>
/// A named shading model. There are no shader programs here: the drawing backend maps a shader's
/// name to how it draws. <see cref="Find"/> returns one shared instance per known name.
/// </summary>
public sealed class Shader : Object
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);

    private static readonly (string Name, int Queue, string[] Properties)[] s_builtIn =
    {
        ("Standard", 2000, new[] { "_Color", "_MainTex", "_Glossiness", "_Metallic", "_BumpMap", "_EmissionColor", "_Cutoff" }),
        ("Unlit/Color", 2000, new[] { "_Color" }),
        ("Unlit/Texture", 2000, new[] { "_MainTex" }),
        ("Unlit/Transparent", 3000, new[] { "_MainTex" }),
        ("Sprites/Default", 3000, new[] { "_MainTex", "_Color" }),
        ("UI/Default", 3000, new[] { "_MainTex", "_Color" }),
        ("Legacy Shaders/Diffuse", 2000, new[] { "_Color", "_MainTex" }),
        ("Hidden/Internal-Colored", 2000, new[] { "_Color", "_ZWrite", "_Cull" }),
    };

    private readonly HashSet<string> m_Properties;

    private Shader(string name, int renderQueue, IEnumerable<string> properties)
    {
        this.name = name;
        this.renderQueue = renderQueue;
        m_Properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    /// <summary>The queue a material with this shader draws in unless it sets its own (2000 opaque, 3000 transparent).</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    /// <summary>The properties this shader declares.</summary>
    public IReadOnlyCollection<string> properties => m_Properties;

    internal bool Declares(string property) => m_Properties.Contains(property);

    /// <summary>The shared shader of that name, or null (with a log line) for a name nobody defined.</summary>
    public static Shader? Find(string name)
    {
        lock (s_lock)
        {
            if (s_shaders.Count == 0)
                foreach (var (n, q, p) in s_builtIn) s_shaders[n] = new Shader(n, q, p);
            if (name != null && s_shaders.TryGetValue(name, out var s)) return s;
        }
        Log.Warning($"Shader '{name}' not found.");
        return null;
    }

    /// <summary>Adds a named shader (for backends that draw more kinds); an existing name is returned as is.</summary>
    public static Shader Define(string name, int renderQueue, params string[] properties)
    {
        Find("Standard");
        lock (s_lock)
        {
            if (!s_shaders.TryGetValue(name, out var s)) s_shaders[name] = s = new Shader(name, renderQueue, properties);
            return s;
        }
    }

    public static int PropertyToID(string name)
    {
        lock (s_lock)
        {
            if (!s_propertyIds.TryGetValue(name, out int id)) s_propertyIds[name] = id = s_propertyIds.Count + 1;
            return id;
        }
    }

    // Built-in shaders are shared for the whole run; destroying one would break every material using it.
    protected override void OnObjectDestroyed() { }
}
