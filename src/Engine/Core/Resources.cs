using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads packaged assets from content/resources by path without extension ("materials/Ground"):
/// materials (.mat.json), images as textures or sprites, and text or binary files as text assets.
/// Loaded assets are cached; a missing asset or a path leaving the resources folder logs a line
/// and gives null.
/// </summary>
public static class Resources
{
    private sealed record Loader(Type AssetType, string[] Extensions, Func<string, string, Object?> Load);

    private sealed class CacheEntry(Object asset)
    {
        public Object? Strong = asset;
        public readonly WeakReference<Object> Weak = new(asset);

        public Object? Get()
        {
            var o = Strong;
            if (o == null && Weak.TryGetTarget(out var t)) o = Strong = t;
            return Object.IsAlive(o) ? o : null;
        }
    }

    private static readonly object s_lock = new();
    private static readonly List<Loader> s_loaders = new();
    // Each world loads its own copies: a world that changes a material does not change another's.
    private static readonly WorldLocal<Dictionary<(string Path, Type Type), CacheEntry>> s_worldCache = new(() => new());
    private static Dictionary<(string Path, Type Type), CacheEntry> s_cache => s_worldCache.Get();

    private static readonly string[] s_imageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".psd" };

    static Resources()
    {
        // Order matters: an untyped load takes the first kind that has a file.
        s_loaders.Add(new Loader(typeof(Material), new[] { ".mat.json" }, LoadMaterial));
        s_loaders.Add(new Loader(typeof(Texture2D), s_imageExtensions, LoadTexture));
        s_loaders.Add(new Loader(typeof(Sprite), s_imageExtensions, LoadSprite));
        s_loaders.Add(new Loader(typeof(TextAsset), new[] { ".txt", ".json", ".bytes", ".csv", ".xml" }, LoadText));
        ContentPaths.Changed += ClearCache;
    }

    /// <summary>
    /// Adds a kind of asset (sounds, for instance): files with these extensions load through the
    /// function (file path, resource path) when that type or a base of it is asked for.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, string, T?> load, params string[] extensions) where T : Object
    {
        lock (s_lock) s_loaders.Add(new Loader(typeof(T), extensions, (f, p) => load(f, p)));
    }

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static Object? Load(string path, Type systemTypeInstance)
    {
        var asset = TryLoad(path, systemTypeInstance, out var error);
        if (asset == null) Log.Warning(error);
        return asset;
    }

    /// <summary>Like <see cref="Load(string, Type)"/> but hands the reason back instead of logging it.</summary>
    public static Object? TryLoad(string path, Type type, out string? error)
    {
        error = null;
        if (type == null || !typeof(Object).IsAssignableFrom(type))
        {
            error = $"Resources: '{type}' is not an asset type (loading '{path}').";
            return null;
        }
        if (!TryResolve(path, allowEmpty: false, out var rel, out var full, out error)) return null;

        List<Loader> loaders;
        lock (s_lock) loaders = s_loaders.Where(l => type.IsAssignableFrom(l.AssetType)).ToList();
        foreach (var loader in loaders)
            foreach (var ext in loader.Extensions)
            {
                var file = full + ext;
                if (!File.Exists(file)) continue;
                if (!Confined(file))
                {
                    error = LeavesFolder(path);
                    return null;
                }
                var asset = LoadCached(loader, file, rel, out error);
                if (asset != null) return asset;
                return null;
            }
        error = loaders.Count == 0
            ? $"Resources: no loader for type {type.Name} (loading '{path}')."
            : $"Resource '{path}' ({type.Name}) not found in '{ContentPaths.Resources}'.";
        return null;
    }

    public static T[] LoadAll<T>(string path) where T : Object => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    public static Object[] LoadAll(string path) => LoadAll(path, typeof(Object));

    /// <summary>Every asset of the type under the folder and its subfolders, ordered by path.</summary>
    public static Object[] LoadAll(string path, Type systemTypeInstance)
    {
        if (!TryResolve(path ?? "", allowEmpty: true, out var rel, out var full, out var error))
        {
            Log.Warning(error);
            return Array.Empty<Object>();
        }
        if (!Directory.Exists(full)) return Array.Empty<Object>();

        List<Loader> all;
        lock (s_lock) all = s_loaders.ToList();
        var result = new List<Object>();
        var files = Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentPaths.Resources, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // The longest matching extension decides the file's kind (".mat.json" over ".json").
            var ext = all.SelectMany(l => l.Extensions).Where(e => file.EndsWith(e, StringComparison.Ordinal))
                .OrderByDescending(e => e.Length).FirstOrDefault();
            if (ext == null) continue;
            var loader = all.FirstOrDefault(l => l.Extensions.Contains(ext) && systemTypeInstance.IsAssignableFrom(l.AssetType));
            if (loader == null) continue;
            var resourcePath = file[..^ext.Length];
            if (!Confined(Path.Combine(ContentPaths.Resources, file)))
            {
                Log.Warning(LeavesFolder(resourcePath));
                continue;
            }
            var asset = LoadCached(loader, Path.Combine(ContentPaths.Resources, file), resourcePath, out var loadError);
            if (asset != null) result.Add(asset);
            else Log.Warning(loadError);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Lets go of the cache's hold on loaded assets. Assets still referenced elsewhere stay the
    /// same instances on the next load; the rest are left to the collector.
    /// </summary>
    public static void UnloadUnusedAssets()
    {
        lock (s_lock)
            foreach (var e in s_cache.Values) e.Strong = null;
    }

    /// <summary>Drops one asset from the cache, so the next load reads its file again.</summary>
    public static void UnloadAsset(Object assetToUnload)
    {
        lock (s_lock)
            foreach (var key in s_cache.Where(p => ReferenceEquals(p.Value.Strong, assetToUnload) || (p.Value.Weak.TryGetTarget(out var t) && ReferenceEquals(t, assetToUnload))).Select(p => p.Key).ToList())
                s_cache.Remove(key);
    }

    internal static void ClearCache()
    {
        lock (s_lock) s_cache.Clear();
    }

    private static Object? LoadCached(Loader loader, string file, string resourcePath, out string? error)
    {
        error = null;
        var key = (resourcePath, loader.AssetType);
        lock (s_lock)
            if (s_cache.TryGetValue(key, out var entry) && entry.Get() is { } cached) return cached;

        Object? asset;
        try
        {
            asset = loader.Load(file, resourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Resource '{resourcePath}' could not be read from '{file}': {e.Message}";
            return null;
        }
        if (asset == null)
        {
            error = $"Resource '{resourcePath}' ({loader.AssetType.Name}) in '{file}' could not be loaded.";
            return null;
        }
        lock (s_lock) s_cache[key] = new CacheEntry(asset);
        return asset;
    }

    /// <summary>Checks a resource path and gives it relative (with '/') and as a full path without extension.</summary>
    private static bool TryResolve(string path, bool allowEmpty, out string relative, out string full, out string? error)
    {
        relative = full = "";
        error = null;
        if (path == null || (!allowEmpty && string.IsNullOrWhiteSpace(path)))
        {
            error = "Resources: an empty path was given.";
            return false;
        }
        var unified = path.Replace('\\', '/');
        var parts = unified.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToArray();
        if (Path.IsPathRooted(path) || unified.StartsWith('/') || unified.Contains(':') || parts.Contains("..") || unified.Contains('\0'))
        {
            error = LeavesFolder(path);
            return false;
        }
        if (!allowEmpty && parts.Length == 0)
        {
            error = "Resources: an empty path was given.";
            return false;
        }
        var root = Path.GetFullPath(ContentPaths.Resources);
        relative = string.Join('/', parts);
        full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = LeavesFolder(path);
            return false;
        }
        return true;
    }

    private static string LeavesFolder(string path) => $"Resources: the path '{path}' leaves the resources folder; refused.";

    /// <summary>Whether the file, with every link on its way resolved, lies inside the resources folder.</summary>
    private static bool Confined(string file)
    {
        var root = RealPath(Path.GetFullPath(ContentPaths.Resources));
        var real = RealPath(Path.GetFullPath(file));
        return root != null && real != null
            && real.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// The full path with each link along it replaced by its target, from the root down, so that a
    /// linked folder counts where it really is; null when the links loop or cannot be read.
    /// </summary>
    private static string? RealPath(string full, int hops = 0)
    {
        if (hops > 40) return null;
        var rootPart = Path.GetPathRoot(full) ?? "";
        var current = rootPart;
        foreach (var part in full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            string? target;
            try
            {
                target = info.LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (target != null)
            {
                var resolved = RealPath(Path.GetFullPath(Path.Combine(current, target)), hops + 1);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    private static string AssetName(string resourcePath)
    {
        int slash = resourcePath.LastIndexOf('/');
        return slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
    }

    private static Object? LoadTexture(string file, string resourcePath)
    {
        var tex = new Texture2D(1, 1) { name = AssetName(resourcePath) };
        return tex.LoadImage(File.ReadAllBytes(file)) ? tex : null;
    }

    private static Object? LoadSprite(string file, string resourcePath)
    {
        var tex = Load<Texture2D>(resourcePath);
        if (tex == null) return null;
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f);
        if (sprite != null) sprite.name = tex.name;
        return sprite;
    }

    private static Object? LoadText(string file, string resourcePath) => new TextAsset(File.ReadAllBytes(file), AssetName(resourcePath));

    private static Object? LoadMaterial(string file, string resourcePath)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"Material file '{file}' is not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Material file '{file}': the top level must be an object.");
                return null;
            }
            return MaterialFile.Read(doc.RootElement, file, AssetName(resourcePath));
        }
    }
}
