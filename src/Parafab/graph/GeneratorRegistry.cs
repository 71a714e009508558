using System.Linq.Expressions;
using System.Reflection;
using PF.Generators;

namespace PF.Graph;

/// <summary>
/// The one table of generator classes, built once from this assembly: every concrete class in
/// the generator namespace that derives from <see cref="Generator"/>, by full name, with a
/// factory. Nothing read from a stored file can make the program create a type outside it.
/// </summary>
public static class GeneratorRegistry
{
    public const string Namespace = "PF.Generators";

    private sealed record Entry(Type Type, Func<Generator> Factory);

    private static readonly Lazy<Dictionary<string, Entry>> s_byName = new(Build);

    private static Dictionary<string, Entry> Build()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var t in typeof(Generator).Assembly.GetTypes())
        {
            if (t.Namespace != Namespace || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Generator).IsAssignableFrom(t)) continue;
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (ctor == null) continue;
            var factory = Expression.Lambda<Func<Generator>>(Expression.New(ctor)).Compile();
            map[t.FullName!] = new Entry(t, factory);
        }
        return map;
    }

    /// <summary>The generator class of that full name ("PF.Generators.Shape"), or none.</summary>
    public static Type? Find(string fullName) => s_byName.Value.TryGetValue(fullName, out var e) ? e.Type : null;

    /// <summary>A new generator of a registered class; none for any other type.</summary>
    public static Generator? Create(Type? type)
    {
        if (type?.FullName == null) return null;
        return s_byName.Value.TryGetValue(type.FullName, out var e) && e.Type == type ? e.Factory() : null;
    }

    public static IEnumerable<Type> Types => s_byName.Value.Values.Select(e => e.Type);
}
