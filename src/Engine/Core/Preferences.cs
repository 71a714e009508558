using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persisted preferences: integers, floats and texts by key, in one JSON file under the user's
/// configuration folder. Every set writes the whole file through a temporary file, a flush to disk
/// and an atomic rename, so a crash at any moment leaves either the old or the new file.
/// </summary>
public static class Preferences
{
    /// <summary>Environment variable that moves the file (tests, several installs side by side).</summary>
    public const string PathVariable = "PARAFAB_PREFS_PATH";
    public const string AppFolder = "Parafab";
    public const string FileName = "preferences.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly object s_lock = new();
    // A file set in code holds for the thread of execution that set it (tests side by side each
    // have their own); without one every thread reads the one default file.
    private sealed class Source(string? pathOverride)
    {
        internal readonly string? pathOverride = pathOverride;
        internal Dictionary<string, Entry>? values;
    }

    private static readonly Source s_defaultSource = new(null);
    private static readonly AsyncLocal<Source?> s_flowSource = new();
    private static Source S => s_flowSource.Value ?? s_defaultSource;
    private static ref Dictionary<string, Entry>? s_values => ref S.values;
    private static string? s_pathOverride => S.pathOverride;

    /// <summary>Called with the temporary file's path after it is written and before the rename (tests simulate a crash here).</summary>
    internal static Action<string>? AfterTempWritten { get => s_afterTempWritten.Value; set => s_afterTempWritten.Value = value; }
    private static readonly AsyncLocal<Action<string>?> s_afterTempWritten = new();

    /// <summary>
    /// The file in use. Setting it (tests) drops what was read and reads the new file on next use;
    /// setting null goes back to the environment variable or the default location.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string FilePath
    {
        get
        {
            lock (s_lock) return s_pathOverride ?? DefaultPath();
        }
        set
        {
            lock (s_lock)
            {
                s_flowSource.Value = value == null ? null : new Source(value);
                if (value == null) s_defaultSource.values = null;
            }
        }
    }

    /// <summary>Forgets what was read so the next access reads the file again (as a fresh start would).</summary>
    public static void Reload()
    {
        lock (s_lock) s_values = null;
    }

    private static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !System.IO.Path.IsPathRooted(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, AppFolder, FileName);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return Values().TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock) return Values().TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock) return Values().TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (Values().Remove(key)) Write();
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            Values().Clear();
            Write();
        }
    }

    /// <summary>Writes the file now. Every set already does; this is for callers that expect to flush.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            Values();
            Write();
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            Values()[key] = entry;
            Write();
        }
    }

    private static Dictionary<string, Entry> Values() => s_values ??= Read(FilePathUnlocked());

    private static string FilePathUnlocked() => s_pathOverride ?? DefaultPath();

    private static Dictionary<string, Entry> Read(string path)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return values;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences file '{path}': {e.Message}. Using defaults.");
            return values;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                Kind? kind = section.Name switch { "int" => Kind.Int, "float" => Kind.Float, "string" => Kind.String, _ => null };
                if (kind == null || section.Value.ValueKind != JsonValueKind.Object)
                    throw new JsonException($"unexpected section '{section.Name}'");
                foreach (var p in section.Value.EnumerateObject())
                    values[p.Name] = ReadEntry(kind.Value, p.Value) ?? throw new JsonException($"the value of '{p.Name}' is not a valid {section.Name}");
            }
            return values;
        }
        catch (JsonException e)
        {
            var aside = SetAside(path);
            Log.Error($"Preferences file '{path}' is corrupt ({e.Message}); " +
                      (aside != null ? $"kept it as '{aside}'" : "could not move it aside") + " and started from defaults.");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
    }

    private static Entry? ReadEntry(Kind kind, JsonElement v)
    {
        switch (kind)
        {
            case Kind.Int:
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new Entry(Kind.Int, i, 0f, null) : null;
            case Kind.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return new Entry(Kind.Float, 0, (float)d, null);
                // Non-finite floats have no JSON number form and are written as text.
                if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && !float.IsFinite(f))
                    return new Entry(Kind.Float, 0, f, null);
                return null;
            default:
                return v.ValueKind == JsonValueKind.String ? new Entry(Kind.String, 0, 0f, v.GetString()) : null;
        }
    }

    private static string? SetAside(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (int n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Write()
    {
        var path = FilePathUnlocked();
        var bytes = Serialize(s_values!);
        var tmp = path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old file is untouched; the value stays in memory for this run.
            Log.Error($"Could not save preferences to '{path}': {e.Message}");
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (section, kind) in new[] { ("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String) })
            {
                w.WriteStartObject(section);
                foreach (var (key, e) in values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(key, e.Int); break;
                        case Kind.Float:
                            if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                            else w.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString(key, e.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
