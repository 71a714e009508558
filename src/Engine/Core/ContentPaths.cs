namespace Engine;

/// <summary>
/// Where the game's content folder (scenes/, templates/, resources/) is. Found from the
/// PARAFAB_CONTENT environment variable, else by walking up from the program's folder until a
/// folder holding content/ turns up. Tests set <see cref="Root"/> directly.
/// </summary>
public static class ContentPaths
{
    public const string Variable = "PARAFAB_CONTENT";

    private static readonly object s_lock = new();
    private static string? s_found;
    // A root set in code holds for the thread of execution that set it (and what it starts), so
    // that tests running side by side each see their own content.
    private static readonly AsyncLocal<string?> s_root = new();

    /// <summary>The content folder itself. Setting null goes back to finding it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get
        {
            var set = s_root.Value;
            if (set != null) return set;
            lock (s_lock) return s_found ??= Find();
        }
        set
        {
            s_root.Value = value == null ? null : Path.GetFullPath(value);
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when the root is set, so caches of loaded content can be dropped.</summary>
    public static event Action? Changed;

    public static string Resources => Path.Combine(Root, "resources");
    public static string Scenes => Path.Combine(Root, "scenes");
    public static string Templates => Path.Combine(Root, "templates");

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            var full = Path.GetFullPath(env);
            // Either the content folder or the folder that holds it.
            var inner = Path.Combine(full, "content");
            return Directory.Exists(inner) && !Directory.Exists(Path.Combine(full, "resources")) ? inner : full;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        // Nothing found: a folder beside the program, so lookups fail with clear "not found" lines.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
