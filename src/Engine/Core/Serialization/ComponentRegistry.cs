using System.Reflection;

namespace Engine;

/// <summary>
/// Maps the type names that stored files use to component classes: every concrete subclass of the
/// base type in the loaded assemblies, by short name and by full name. A name that resolves to
/// nothing in it is refused, so a file can never make the program create any other type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Type m_BaseType;
    private readonly object m_Lock = new();
    private readonly Dictionary<string, Type> m_ByFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> m_ByShortName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> m_Scanned = new();

    public ComponentRegistry(Type baseType)
    {
        m_BaseType = baseType;
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { lock (m_Lock) Scan(e.LoadedAssembly); };
        lock (m_Lock)
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    public Type BaseType => m_BaseType;

    /// <summary>The component type for a stored name, or null with the reason.</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "the component has no type name";
            return null;
        }
        lock (m_Lock)
        {
            if (!m_ByFullName.ContainsKey(name) && !m_ByShortName.ContainsKey(name)) LoadReferencedOnce();
            if (m_ByFullName.TryGetValue(name, out var t)) return t;
            if (m_ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                error = $"the type name '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName).OrderBy(x => x, StringComparer.Ordinal))}); use the full name";
                return null;
            }
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    public IReadOnlyCollection<Type> Types
    {
        get { lock (m_Lock) return m_ByFullName.Values.ToArray(); }
    }

    private bool m_LoadedReferences;

    // The runtime loads an assembly only when code first touches it, so a scene may name a
    // component whose assembly isn't loaded yet: load what the program references, once.
    private void LoadReferencedOnce()
    {
        if (m_LoadedReferences) return;
        m_LoadedReferences = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry == null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(entry);
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            Scan(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                var n = r.Name ?? "";
                if (n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
                    || n is "netstandard" or "mscorlib" || !seen.Add(n))
                    continue;
                if (TryLoad(r) is { } loaded) queue.Enqueue(loaded);
            }
        }
    }

    /// <summary>The referenced assembly, or null with a log line saying why it could not be loaded.</summary>
    internal static Assembly? TryLoad(AssemblyName name)
    {
        try { return Assembly.Load(name); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Info($"Component types: assembly '{name.Name}' not scanned: {e.Message}");
            return null;
        }
    }

    private void Scan(Assembly assembly)
    {
        if (!m_Scanned.Add(assembly) || assembly.IsDynamic) return;
        // Only assemblies that can see the base type can hold subclasses of it.
        var baseAssembly = m_BaseType.Assembly.GetName().Name;
        if (assembly != m_BaseType.Assembly && !assembly.GetReferencedAssemblies().Any(r => r.Name == baseAssembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
            var first = e.LoaderExceptions.FirstOrDefault(x => x != null);
            Log.Info($"Component types: some types of '{assembly.GetName().Name}' could not be loaded: {first?.Message ?? e.Message}");
        }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.ContainsGenericParameters || !m_BaseType.IsAssignableFrom(t) || t.FullName == null) continue;
            m_ByFullName[t.FullName] = t;
            if (!m_ByShortName.TryGetValue(t.Name, out var list)) m_ByShortName[t.Name] = list = new List<Type>();
            if (!list.Contains(t)) list.Add(t);
        }
    }
}
