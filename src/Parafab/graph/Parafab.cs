using Engine;
using PF.Generators;
using PF.Lang;

namespace PF.Graph;

/// <summary>The package's main class: version, the one shared expression parser, the older script interpreter and custom node discovery.</summary>
public static class Parafab
{
    public const string version = "1.05";

    public static float Version = 1.05f;

    public static IEnumerable<Type>? customNodeTypes;

    public static List<string>? customNodeNames;

    public static string? ParafabAssetPath;

    private static readonly Lazy<PFParser> parser = new(() => new PFParser());

    /// <summary>The older script interpreter; created with the package, never run by it.</summary>
    public static readonly PFScriptParser scriptParser = new();

    /// <summary>The one parser every expression of the program is evaluated with, made on first use.</summary>
    public static PFParser GetMathParser() => parser.Value;

    /// <summary>Lists the registered generator classes that carry the custom-node marker; not while playing.</summary>
    public static void discoverThirdPartyNodes()
    {
        if (Application.isPlaying) return;
        var types = GeneratorRegistry.Types.Where(t => typeof(ICustomNode).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        var names = new List<string>();
        foreach (var t in types)
        {
            var full = t.FullName!;
            names.Add(full[(full.LastIndexOf('.') + 1)..]);
        }
        // Published whole: worlds on other threads may be reading the lists (every world finds the same types).
        customNodeTypes = types;
        customNodeNames = names;
    }
}
